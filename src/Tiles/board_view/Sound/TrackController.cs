using Platform.Scene;

namespace Tiles;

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
