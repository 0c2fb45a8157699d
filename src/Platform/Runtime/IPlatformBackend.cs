namespace Platform.Runtime;

/// <summary>
/// What the engine needs of the platform it runs on (a window, or nothing in a headless host). The engine calls
/// <see cref="PollEvents"/> at the start of each frame, reads the window state, and calls <see cref="Present"/> once
/// the frame's draw list is built. Renderers and input readers extend a backend with their own interfaces.
/// </summary>
public interface IPlatformBackend
{
    string Name { get; }

    /// <summary>Reads input and window events of this frame.</summary>
    void PollEvents();

    /// <summary>True while the window has the input focus.</summary>
    bool HasFocus { get; }

    /// <summary>True while the window is minimised (the application counts as paused).</summary>
    bool IsMinimized { get; }

    /// <summary>True once the user asked to close the window.</summary>
    bool CloseRequested { get; }

    int ScreenWidth { get; }

    int ScreenHeight { get; }

    /// <summary>The frame rate the backend paces presentation to (0 or less: unpaced).</summary>
    void SetTargetFrameRate(int framesPerSecond);

    /// <summary>Shows the frame (in a window: draws the draw list, swaps buffers and waits for the frame rate).</summary>
    void Present();

    /// <summary>Releases the platform (closes the window). Called once when the engine stops.</summary>
    void Shutdown();
}
