/*
 * Checks how the music maps a game's progress to layers and how those layers sound. The layer
 * tests build a controller on a bare TestHost through Music, give each track player its own clips,
 * then move the clock and read volumes or the record of played clips. The last test uses a full
 * BoardKit instead and raises matches as events, to see what intensity the game side hands to the
 * same controller.
 */
using Platform.Audio;
using Platform.Scene;
using Platform.Testing;
using Xunit;

namespace Tiles.Tests.BoardView;

/// <summary>The music's layers: which sound at an intensity, their fades and clip order, and the intensity of a game.</summary>
public class LayeredMusicTests
{
    /// <summary>
    /// With four layers each quarter of intensity adds one: 0.24 gives 0 and 0.25 gives 1. Full
    /// intensity gives 4, one past the last index, so a result may equal the layer count. An
    /// infinite intensity gives int.MinValue, below every layer.
    /// </summary>
    [Theory]
    [InlineData(0f, 4, 0)]
    [InlineData(0.24f, 4, 0)]
    [InlineData(0.25f, 4, 1)]
    [InlineData(0.5f, 4, 2)]
    [InlineData(0.75f, 4, 3)]
    [InlineData(1f, 4, 4)]
    [InlineData(0.5f, 1, 0)]
    [InlineData(float.PositiveInfinity, 4, int.MinValue)]
    public void TheIntensityChoosesTheHighestAudibleLayer(float intensity, int layers, int expected) =>
        Assert.Equal(expected, TrackController.LayerIndexFor(intensity, layers));

    /// <summary>
    /// The caller owns the returned host and must dispose it. Clips are assigned before the first
    /// frame runs, and an empty array makes a layer with nothing to play.
    /// </summary>
    private static (TestHost Host, TrackController Controller) Music(params AudioClip[][] layers)
    {
        var host = new TestHost();
        var mixer = AudioMixer.CreateStandard();
        var music = GameMusic.Create(new GameObject("App").Transform, mixer.FindGroup("Music")!, layers.Length, synthesise: false);
        var players = music.Controller.TrackPlayers;
        for (var i = 0; i < layers.Length; i++) players[i].AudioClips = layers[i];
        host.Frames(1);
        return (host, music.Controller);
    }

    private static AudioClip Clip(string name, float seconds = 1f) => AudioSynth.Tone(name, 220f, seconds);

    [Fact]
    public void LayersFadeInAsTheIntensityRisesAndOutWhenItFalls()
    {
        var (host, controller) = Music([Clip("a")], [Clip("b")], [Clip("c")], [Clip("d")]);
        using var _ = host;
        // Slightly longer than a full fade in, so the volumes can be compared exactly with 1.
        host.Advance(TimeSpan.FromSeconds(5.1));
        Assert.Equal([1f, 0f, 0f, 0f], controller.TrackPlayers.Select(p => p.Volume).ToArray());

        controller.Intensity = 0.25f;
        host.Advance(TimeSpan.FromSeconds(5.1));
        Assert.Equal([1f, 1f, 0f, 0f], controller.TrackPlayers.Select(p => p.Volume).ToArray());
        Assert.All(controller.TrackPlayers, p => Assert.True(p.AudioSource.IsPlaying));

        // Out while still fading in: it turns back from where it stood.
        controller.Intensity = 1f;
        host.Advance(TimeSpan.FromSeconds(1));
        var reached = controller.TrackPlayers[3].Volume;
        // One second into the fade gives about 0.2, which fits a rise of five seconds from 0 to 1.
        Assert.InRange(reached, 0.15f, 0.25f);
        controller.Intensity = 0f;
        host.Frames(1);
        Assert.True(controller.TrackPlayers[3].Volume <= reached);
        // Long enough for layer 1 to fade out from full volume, not just for layer 3 to drop from
        // about 0.2.
        host.Advance(TimeSpan.FromSeconds(2.1));
        Assert.Equal([1f, 0f, 0f, 0f], controller.TrackPlayers.Select(p => p.Volume).ToArray());
    }

    [Fact]
    public void EachClipPlaysOncePerCycleALoneClipRepeatsAndALayerWithoutClipsStaysSilent()
    {
        var (host, controller) = Music([Clip("x", 0.2f), Clip("y", 0.2f), Clip("z", 0.2f)], [Clip("solo", 0.2f)], []);
        using var _ = host;
        host.Advance(TimeSpan.FromSeconds(2.05));
        var played = AudioRuntime.For(host.Engine).Played.Select(p => p.Clip).ToList();
        var cycle = played.Where(c => c is "x" or "y" or "z").ToList();
        Assert.True(cycle.Count >= 9);
        // Walks the plays in whole groups of three, each of which must hold x, y and z once. A
        // cycle cut short at the end is left out.
        for (var start = 0; start + 3 <= cycle.Count; start += 3) Assert.Equal(3, cycle.Skip(start).Take(3).Distinct().Count());
        Assert.True(played.Count(c => c == "solo") >= 9);
        // The layer without clips counts as playing although its audio source is idle.
        Assert.False(controller.TrackPlayers[2].AudioSource.IsPlaying);
        Assert.True(controller.TrackPlayers[2].IsPlaying);
    }

    [Fact]
    public void AGameRaisesTheIntensityByTheShareMatchedButATutorialGameDoesNot()
    {
        using var kit = new BoardKit();
        kit.Settle();
        var controller = kit.Container.Resolve<TrackController>();
        var tiles = kit.Game.Board.TilesCount;
        for (var i = 0; i < 2; i++) kit.Events.InvokeTilesMatched(1);
        // Each event counts as three tiles, so two of them give 6 over the tile count. The board
        // itself is not touched.
        Assert.Equal(6f / tiles, controller.Intensity, 4);

        kit.Container.Resolve<AppEvents>().InvokeNewSceneLoaded(TileGameScenes.MetaScene);
        Assert.Equal(0f, controller.Intensity);

        Assert.True(kit.Play(BoardScene.BuiltInRecord(1), 1, tutorial: true));
        kit.Events.InvokeTilesMatched(1);
        Assert.Equal(0f, controller.Intensity);

        Assert.True(kit.Play(BoardScene.BuiltInRecord(1), 1));
        kit.Events.InvokeTilesMatched(1);
        // The share starts from zero in the new game: one event gives 3 over the tile count, with
        // nothing carried over.
        Assert.Equal(3f / kit.Game.Board.TilesCount, controller.Intensity, 4);
    }
}
