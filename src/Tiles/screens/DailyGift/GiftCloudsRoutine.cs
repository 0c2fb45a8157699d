using System.Numerics;

namespace Tiles;

/// <summary>
/// The daily gift's cloud cover once it has parted, stepped every frame: the bottom clouds fade from full to nothing
/// over a second; while the gift is visible the band along the top breathes (its remap floor swings 0.05 about 0.22);
/// once it is not, the band shrinks away in a quarter of a second and the cover is told to exit.
/// </summary>
public sealed class GiftCloudsRoutine(CloudTransitionView clouds, Func<bool> giftVisible)
{
    public const float RemapFloor = 0.22f, Amplitude = 0.05f, BottomFadeSeconds = 1f, ExitSpeed = 4f;

    private float fade;
    private float elapsed;
    private float exit = -1f;
    private float lastRemap = RemapFloor;

    public bool IsRunning { get; private set; }

    public void Start()
    {
        IsRunning = true;
        fade = 0f;
        elapsed = 0f;
        exit = -1f;
        lastRemap = RemapFloor;
        clouds.FactorRemap = new Vector2(RemapFloor, 1f);
        clouds.TopBotFactor = new Vector2(1f, 1f);
    }

    /// <summary>One frame of <paramref name="deltaTime"/> seconds.</summary>
    public void Step(float deltaTime)
    {
        if (!IsRunning) return;
        if (fade < 1f)
        {
            fade = MathF.Min(1f, fade + deltaTime / BottomFadeSeconds);
            clouds.TopBotFactor = new Vector2(1f, 1f - fade);
        }

        if (exit < 0f && giftVisible())
        {
            elapsed += deltaTime;
            lastRemap = RemapFloor - MathF.Sin(elapsed) * Amplitude;
            clouds.FactorRemap = new Vector2(lastRemap, 1f);
            return;
        }

        exit = MathF.Max(0f, exit) + deltaTime * ExitSpeed;
        if (exit < 1f)
        {
            clouds.FactorRemap = new Vector2((1f - exit) * lastRemap, 1f);
            return;
        }

        clouds.FactorRemap = new Vector2(0f, 1f);
        clouds.SetTrigger(DailyGiftObjectsTemplate.ExitTrigger);
        IsRunning = false;
    }
}
