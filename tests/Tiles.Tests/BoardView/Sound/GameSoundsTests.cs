/*
 * Drives the board scene through a BoardKit and reads back what the audio runtime recorded. The
 * three tests let the deal settle, trigger plays, taps or power-ups, and then look at clip names
 * or gains. Count works on the list Played builds from the runtime's record, which keeps growing,
 * so the first two tests clear it after the deal and their later counts include everything since.
 */
using Platform.Audio;
using Xunit;

namespace Tiles.Tests.BoardView;

/// <summary>The game's sounds on the board scene: what each event plays, one match chime a frame, and the music's layers.</summary>
public class GameSoundsTests
{
    private static List<string> Played(BoardKit kit) => AudioRuntime.For(kit.Host.Engine).Played.Select(p => p.Clip).ToList();

    private static int Count(BoardKit kit, string clip) => Played(kit).Count(c => c == clip);

    [Fact]
    public void TapsClickPowerUpsSoundTheirOwnAndMagicMatchMovesDoNotClick()
    {
        using var kit = new BoardKit();
        kit.Settle();
        AudioRuntime.For(kit.Host.Engine).ClearRecord();
        var inventory = kit.Container.Resolve<Inventory>();
        foreach (var id in PowerUpConstants.PowerUps) inventory.Add(id, 1);

        kit.Tap(kit.FreeTiles()[0]);
        kit.Settle();
        Assert.Equal(1, Count(kit, "tile_tap"));

        Assert.True(kit.Container.Resolve<PowerUpUndo>().Use());
        kit.Settle();
        Assert.Equal(1, Count(kit, "undo"));

        Assert.True(kit.Container.Resolve<PowerUpMagicMatch>().Use());
        kit.Settle();
        Assert.Equal(1, Count(kit, "magic_match"));
        Assert.Equal(1, Count(kit, "tiles_match"));
        // Still 1, from the player's own tap at the start: the tiles the power-up moves add no
        // click.
        Assert.Equal(1, Count(kit, "tile_tap"));

        Assert.True(kit.Container.Resolve<PowerUpShuffle>().Use());
        kit.Settle();
        Assert.Equal(1, Count(kit, "shuffle"));
    }

    [Fact]
    public void MatchAnimationsStartingInOneFrameChimeOnce()
    {
        using var kit = new BoardKit();
        kit.Settle();
        AudioRuntime.For(kit.Host.Engine).ClearRecord();
        var sounds = kit.Container.Resolve<GameSounds>();
        sounds.OnMatchAnimationStarted();
        sounds.OnMatchAnimationStarted();
        Assert.Equal(1, Count(kit, "tiles_match"));
        // A new frame lets the chime sound again: the two calls before it gave one play, the call
        // after it makes two.
        kit.Host.Frames(1);
        sounds.OnMatchAnimationStarted();
        Assert.Equal(2, Count(kit, "tiles_match"));
    }

    [Fact]
    public void TheEndOfAPlaySoundsItsResultAndTheSwitchSilencesEffectsOnly()
    {
        using var kit = new BoardKit();
        kit.Settle();
        var manager = Harborlin.Sound.SoundManager.Instance!;
        manager.SoundEnabled = false;
        kit.Game.ForceWinGame();
        kit.Settle();
        // With effects switched off the clip is still recorded, so the silence shows in its gain
        // and not as a missing entry.
        var win = AudioRuntime.For(kit.Host.Engine).Played.Last(p => p.Clip == "win");
        Assert.Equal(0f, win.Gain);
        var music = kit.Container.Resolve<TrackController>().TrackPlayers[0].AudioSource;
        Assert.True(music.OutputAudioMixerGroup!.EffectiveGain > 0f);
        manager.MusicEnabled = false;
        Assert.Equal(0f, music.OutputAudioMixerGroup.EffectiveGain);
    }
}
