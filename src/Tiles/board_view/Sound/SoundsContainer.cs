using Harborlin.Sound;
using Platform.Audio;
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
