using Platform;
using Platform.Audio;
using Platform.Scene;

namespace Tiles;

/// <summary>
/// One music layer: plays its clips one after another in a random order (each once per cycle) and fades its volume
/// in and out linearly. A layer without clips stays silent.
/// </summary>
public sealed class TrackPlayer : Component
{
    private readonly List<int> availableIndexes = new();
    private AudioSource? audioSource;
    private bool isPlaying;
    private bool isFullVolume;
    private bool fading;
    private float fadeFrom;
    private float fadeTo;
    private float fadeDuration;
    private float fadeElapsed;

    public AudioClip[] AudioClips { get; set; } = [];

    public AudioSource AudioSource => audioSource ??= GetOrAddComponent<AudioSource>();

    public bool IsPlaying => isPlaying;

    /// <summary>The layer is faded in or fading in.</summary>
    public bool IsFullVolume => isFullVolume;

    public float Volume => AudioSource.Volume;

    public void Play()
    {
        isPlaying = true;
        if (AudioClips.Length == 0) return;
        var source = AudioSource;
        source.Clip = AudioClips[NextClipIndex()];
        source.Time = 0f;
        source.Play();
    }

    public void Stop()
    {
        fading = false;
        isPlaying = false;
        isFullVolume = false;
        AudioSource.Volume = 0f;
        AudioSource.Stop();
    }

    public void FadeIn(float duration)
    {
        if (isFullVolume) return;
        isFullVolume = true;
        BeginFade(1f, duration);
    }

    public void FadeOut(float duration)
    {
        if (!isFullVolume) return;
        isFullVolume = false;
        BeginFade(0f, duration);
    }

    protected override void OnEnable()
    {
        AudioSource.Volume = 0f;
        AudioSource.Loop = false;
    }

    protected override void Update()
    {
        if (fading)
        {
            fadeElapsed += Time.UnscaledDeltaTime;
            var k = fadeDuration <= 0f ? 1f : System.Math.Clamp(fadeElapsed / fadeDuration, 0f, 1f);
            AudioSource.Volume = fadeFrom + (fadeTo - fadeFrom) * k;
            if (k >= 1f) fading = false;
        }

        // The clip ended: the next one follows within a frame.
        if (isPlaying && AudioClips.Length > 0 && !AudioSource.IsPlaying) Play();
    }

    private void BeginFade(float target, float duration)
    {
        fadeFrom = AudioSource.Volume;
        fadeTo = target;
        fadeDuration = duration;
        fadeElapsed = 0f;
        fading = true;
        if (duration <= 0f) Update();
    }

    private int NextClipIndex()
    {
        if (availableIndexes.Count == 0)
        {
            for (var i = 0; i < AudioClips.Length; i++) availableIndexes.Add(i);
        }

        var at = EngineRandom.Shared.Next(availableIndexes.Count);
        var index = availableIndexes[at];
        availableIndexes.RemoveAt(at);
        return index;
    }
}

/// <summary>
/// The music for the whole process: its layers (the <see cref="TrackPlayer"/>s of its children, in child order)
/// play together, and <see cref="Intensity"/> (0 to 1) decides how many sound: at 0 only the first, and layer k
/// joins once the intensity reaches k / n.
/// </summary>
public sealed class TrackController : Component
{
    private readonly List<TrackPlayer> trackPlayers = new();
    private int activeIndex = -1;
    private bool isPlaying;
    private float intensity;

    public float Intensity
    {
        get => intensity;
        set => intensity = float.IsNaN(value) ? 0f : System.Math.Clamp(value, 0f, 1f);
    }

    public float FadeInDuration { get; set; } = 5f;

    public float FadeOutDuration { get; set; } = 2f;

    public IReadOnlyList<TrackPlayer> TrackPlayers => trackPlayers;

    public bool IsPlaying => isPlaying;

    /// <summary>The highest layer index faded in; −1 while stopped.</summary>
    public int ActiveIndex => activeIndex;

    /// <summary>The layer index that an intensity makes the highest audible one among <paramref name="layers"/>.</summary>
    public static int LayerIndexFor(float intensity, int layers)
    {
        var product = intensity * layers;
        return float.IsPositiveInfinity(product) ? int.MinValue : (int)MathF.Floor(product);
    }

    public void Play()
    {
        if (isPlaying) return;
        foreach (var player in trackPlayers) player.Play();
        isPlaying = true;
    }

    public void Stop()
    {
        if (!isPlaying) return;
        foreach (var player in trackPlayers) player.Stop();
        isPlaying = false;
        activeIndex = -1;
    }

    protected override void OnEnable()
    {
        trackPlayers.Clear();
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i).GameObject.GetComponent<TrackPlayer>() is { } player) trackPlayers.Add(player);
        }
    }

    protected override void Start() => Play();

    protected override void Update()
    {
        if (!isPlaying) return;
        var i = LayerIndexFor(intensity, trackPlayers.Count);
        if (i == activeIndex) return;
        activeIndex = i;
        for (var k = 0; k < trackPlayers.Count; k++)
        {
            if (k > i) trackPlayers[k].FadeOut(FadeOutDuration);
            else trackPlayers[k].FadeIn(FadeInDuration);
        }
    }
}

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

/// <summary>
/// The music of the game scene: the intensity follows the share of tiles matched in the current game (not in a
/// tutorial) and falls to 0 at each game start and when the map scene loads. The drop on the map's load is heard
/// by <see cref="MapMusicReset"/>, which lives for the process, so game scenes leave no handler behind.
/// </summary>
public sealed class TileGameMusic : IDisposable
{
    private readonly TrackController trackController;
    private readonly IGameModel gameModel;
    private readonly GameEvents gameEvents;
    private readonly IGameProcess gameProcess;
    private readonly AppEvents appEvents;
    private int tilesCountStart;
    private float tilesCount;
    private bool subscribedToMatches;

    public TileGameMusic(TrackController trackController, IGameModel gameModel, GameEvents gameEvents, IGameProcess gameProcess, AppEvents appEvents)
    {
        this.trackController = trackController;
        this.gameModel = gameModel;
        this.gameEvents = gameEvents;
        this.gameProcess = gameProcess;
        this.appEvents = appEvents;
        appEvents.NewSceneLoaded += OnNewSceneLoaded;
        gameProcess.GameStarted += OnGameStarted;
        gameProcess.GameStopped += OnGameStopped;
        trackController.Intensity = 0f;
    }

    public void Dispose()
    {
        appEvents.NewSceneLoaded -= OnNewSceneLoaded;
        gameProcess.GameStarted -= OnGameStarted;
        gameProcess.GameStopped -= OnGameStopped;
        Unsubscribe();
    }

    private void OnGameStarted(IGame game)
    {
        tilesCountStart = game.Board.TilesCount;
        tilesCount = tilesCountStart;
        trackController.Intensity = 0f;
        Unsubscribe();
        if (gameModel.IsTutorialActive) return;
        gameEvents.TilesMatched += OnTilesMatched;
        subscribedToMatches = true;
    }

    private void OnGameStopped(IGame game) => Unsubscribe();

    // Three a match, also in match-four levels where four leave.
    private void OnTilesMatched(int icon)
    {
        tilesCount -= 3;
        if (tilesCountStart > 0) trackController.Intensity = 1f - tilesCount / tilesCountStart;
    }

    private void OnNewSceneLoaded(string sceneName)
    {
        if (sceneName == TileGameScenes.MetaScene) trackController.Intensity = 0f;
    }

    private void Unsubscribe()
    {
        if (!subscribedToMatches) return;
        gameEvents.TilesMatched -= OnTilesMatched;
        subscribedToMatches = false;
    }
}

/// <summary>Drops the music to its first layer whenever the map scene loads, for the whole process.</summary>
public sealed class MapMusicReset : IDisposable
{
    private readonly TrackController trackController;
    private readonly AppEvents appEvents;

    public MapMusicReset(TrackController trackController, AppEvents appEvents)
    {
        this.trackController = trackController;
        this.appEvents = appEvents;
        appEvents.NewSceneLoaded += OnNewSceneLoaded;
    }

    public void Dispose() => appEvents.NewSceneLoaded -= OnNewSceneLoaded;

    private void OnNewSceneLoaded(string sceneName)
    {
        if (sceneName == TileGameScenes.MetaScene) trackController.Intensity = 0f;
    }
}
