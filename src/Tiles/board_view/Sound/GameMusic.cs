using Platform.Audio;
using Platform.Scene;

namespace Tiles;

/// <summary>
/// Builds the game's music: a <see cref="TrackController"/> with four layers routed to the mixer's music group. The
/// layers' clips are synthesised a few frames after the start, so the first frame does not wait for them; until then
/// the layers are silent.
/// </summary>
public sealed class GameMusic : Component
{
    /// <summary>Frames after its start when the clips are made.</summary>
    public const int BuildDelayFrames = 3;

    private int frames;
    private bool built;

    public TrackController Controller { get; private set; } = null!;

    /// <param name="synthesise">False leaves the clips to the caller (tests).</param>
    public static GameMusic Create(Transform parent, AudioMixerGroup musicGroup, int layers = 4, bool synthesise = true)
    {
        var root = new GameObject("Music", parent);
        root.SetActive(false);
        for (var i = 0; i < layers; i++)
        {
            var layer = new GameObject("Layer" + i, root.Transform);
            layer.AddComponent<AudioSource>().OutputAudioMixerGroup = musicGroup;
            layer.AddComponent<TrackPlayer>();
        }

        var music = root.AddComponent<GameMusic>();
        music.built = !synthesise;
        music.Controller = root.AddComponent<TrackController>();
        root.SetActive(true);
        return music;
    }

    /// <summary>Makes and hands out the clips now (tests; the game waits <see cref="BuildDelayFrames"/> frames).</summary>
    public void BuildClips()
    {
        if (built) return;
        built = true;
        var layers = GameSoundLibrary.MusicLayers();
        var players = Controller.TrackPlayers;
        for (var i = 0; i < players.Count && i < layers.Length; i++) players[i].AudioClips = layers[i];
    }

    protected override void Update()
    {
        if (built) return;
        if (++frames >= BuildDelayFrames) BuildClips();
    }
}
