using Harborlin.Sound;
using Platform.Audio;
using Platform.DI;
using Platform.Scene;

namespace Tiles;

/// <summary>The game's sound players, built once with their synthesised effects on the effects group of the mixer.</summary>
public sealed class SoundsContainer : Component
{
    public SoundEffectPlayer SoundTileTap { get; private set; } = null!;

    public SoundEffectPlayer SoundTilesMatch { get; private set; } = null!;

    public SoundEffectPlayer SoundRevive { get; private set; } = null!;

    public SoundEffectPlayer SoundUndo { get; private set; } = null!;

    /// <summary>The magic-match player (the name is kept as the game's other code knows it).</summary>
    public SoundEffectPlayer SoundSMagicMatch { get; private set; } = null!;

    public SoundEffectPlayer SoundShuffle { get; private set; } = null!;

    public SoundEffectPlayer SoundWin { get; private set; } = null!;

    public SoundEffectPlayer SoundLose { get; private set; } = null!;

    /// <summary>Builds the players under this object, their effects routed to <paramref name="effectsGroup"/>.</summary>
    public void Build(AudioMixerGroup effectsGroup)
    {
        SoundTileTap = Player("SoundTileTap", GameSoundLibrary.TileTap(), effectsGroup, pitchVariation: 0.06f);
        SoundTilesMatch = Player("SoundTilesMatch", GameSoundLibrary.TilesMatch(), effectsGroup, pitchVariation: 0.02f);
        SoundRevive = Player("SoundRevive", GameSoundLibrary.Revive(), effectsGroup);
        SoundUndo = Player("SoundUndo", GameSoundLibrary.Undo(), effectsGroup);
        SoundSMagicMatch = Player("SoundMagicMatch", GameSoundLibrary.MagicMatch(), effectsGroup);
        SoundShuffle = Player("SoundShuffle", GameSoundLibrary.Shuffle(), effectsGroup);
        // The result of a play: one group, so a win or a loss never sounds over the other.
        SoundWin = Player("SoundWin", GameSoundLibrary.Win(), effectsGroup, group: "game_result", priority: 1);
        SoundLose = Player("SoundLose", GameSoundLibrary.Lose(), effectsGroup, group: "game_result", priority: 1);
    }

    private SoundEffectPlayer Player(string name, AudioClip clip, AudioMixerGroup mixerGroup, float pitchVariation = 0f, string group = "", int priority = 0)
    {
        var player = new GameObject(name, Transform).AddComponent<SoundEffectPlayer>();
        player.SoundEffects =
        [
            new SoundEffect(name)
            {
                AudioClip = clip,
                MixerGroup = mixerGroup,
                PitchVariation = pitchVariation,
                GroupId = group,
                PriorityInGroup = priority,
                BehaviourOnPriorityCollision = SoundEffect.Behaviour.Interrupt,
            },
        ];
        return player;
    }
}

/// <summary>
/// Ties the game's events to its sound players: a tap into the hand clicks (not the moves of magic match), a match
/// chimes once a frame however many match animations start in it, each power-up and the revive sound their own,
/// and the end of a play sounds a win or a loss.
/// </summary>
public sealed class GameSounds : ITickable, IDisposable
{
    private readonly SoundsContainer sounds;
    private readonly Reviver reviver;
    private readonly TileGamePresenter presenter;
    private readonly GameEvents gameEvents;
    private readonly IPowerUp? undo;
    private readonly IPowerUp? magicMatch;
    private readonly IPowerUp? shuffle;
    private readonly Action onUndo;
    private readonly Action onMagicMatch;
    private readonly Action onShuffle;
    private bool hasPlayedMatchThisFrame;
    private GameCompletionResult? lastResult;

    public GameSounds(SoundsContainer sounds, Reviver reviver, TileGamePresenter presenter, PowerUpsContainer powerUps, GameEvents gameEvents)
    {
        this.sounds = sounds;
        this.reviver = reviver;
        this.presenter = presenter;
        this.gameEvents = gameEvents;
        onUndo = sounds.SoundUndo.Play;
        onMagicMatch = sounds.SoundSMagicMatch.Play;
        onShuffle = sounds.SoundShuffle.Play;
        gameEvents.TileMovedToHand += OnTileMovedToHand;
        gameEvents.GameFinishedCompletely += OnGameFinishedCompletely;
        presenter.MatchAnimationStarted += OnMatchAnimationStarted;
        reviver.ReviverUsed += OnReviverUsed;
        undo = Subscribe(powerUps, PowerUpConstants.Undo, onUndo);
        magicMatch = Subscribe(powerUps, PowerUpConstants.MagicMatch, onMagicMatch);
        shuffle = Subscribe(powerUps, PowerUpConstants.Shuffle, onShuffle);
    }

    public void Tick() => hasPlayedMatchThisFrame = false;

    public void Dispose()
    {
        gameEvents.TileMovedToHand -= OnTileMovedToHand;
        gameEvents.GameFinishedCompletely -= OnGameFinishedCompletely;
        presenter.MatchAnimationStarted -= OnMatchAnimationStarted;
        reviver.ReviverUsed -= OnReviverUsed;
        if (undo is not null) undo.Used -= onUndo;
        if (magicMatch is not null) magicMatch.Used -= onMagicMatch;
        if (shuffle is not null) shuffle.Used -= onShuffle;
    }

    private static IPowerUp? Subscribe(PowerUpsContainer powerUps, string type, Action handler)
    {
        var powerUp = powerUps.GetPowerUp(type);
        if (powerUp is not null) powerUp.Used += handler;
        return powerUp;
    }

    private void OnTileMovedToHand(Tile tile, bool clickedByPlayer)
    {
        if (!tile.IsMovedByMagicMatch) sounds.SoundTileTap.Play();
    }

    internal void OnMatchAnimationStarted()
    {
        if (hasPlayedMatchThisFrame) return;
        hasPlayedMatchThisFrame = true;
        sounds.SoundTilesMatch.Play();
    }

    private void OnReviverUsed() => sounds.SoundRevive.Play();

    // A loss that was offered a revive sounded already; its final loss stays quiet.
    private void OnGameFinishedCompletely(GameCompletionResult result)
    {
        if (result == GameCompletionResult.Victory) sounds.SoundWin.Play();
        else if (result == GameCompletionResult.LossRevivable || lastResult != GameCompletionResult.LossRevivable) sounds.SoundLose.Play();
        lastResult = result;
    }
}

/// <summary>
/// The sound of a game scene: the game's sounds and the music's intensity, both created at once so they hear the
/// first game. The project (or the scene) supplies the sound players and the music controller.
/// </summary>
public sealed class GameSoundsInstaller : Installer
{
    public override void InstallBindings()
    {
        Container.Bind<GameSounds, ITickable, IDisposable>().To<GameSounds>().AsSingle().NonLazy();
        Container.Bind<TileGameMusic, IDisposable>().To<TileGameMusic>().AsSingle().NonLazy();
    }
}
