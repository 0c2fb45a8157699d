/*
 * Stands in for a window by counting polls and presents and keeping the last frame rate asked for.
 * Window state is plain settable data that nothing here changes after construction.
 */
namespace Platform.Runtime;

/// <summary>A backend without a window: it records what the engine asked of it, and tests set its window state.</summary>
public class HeadlessBackend : IPlatformBackend
{
    public HeadlessBackend(int width = 540, int height = 960)
    {
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public virtual string Name => "headless";

    public int PollCount { get; private set; }
    public int PresentCount { get; private set; }
    /// <summary>
    /// Stays 0, which the interface defines as unpaced, until a rate is set.
    /// </summary>
    public int TargetFrameRate { get; private set; }
    public bool IsShutDown { get; private set; }

    public bool HasFocus { get; set; } = true;
    public bool IsMinimized { get; set; }
    public bool CloseRequested { get; set; }
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }

    public virtual void PollEvents() => PollCount++;

    public void SetTargetFrameRate(int framesPerSecond) => TargetFrameRate = framesPerSecond;

    public virtual void Present() => PresentCount++;

    /// <summary>
    /// Only sets the flag, so later polls and presents still count.
    /// </summary>
    public virtual void Shutdown() => IsShutDown = true;
}
