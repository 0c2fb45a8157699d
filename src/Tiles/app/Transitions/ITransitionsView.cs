namespace Tiles;

/// <summary>The process-wide cover of a scene switch: it covers (mid point), may hold there, then uncovers (end point).</summary>
public interface ITransitionsView
{
    /// <summary>Starts covering the screen.</summary>
    void Show();

    /// <summary>True: hold the cover at the mid point; false: uncover from there.</summary>
    void StopOnIdle(bool stopOnIdle);

    /// <summary>Completes when the screen is fully covered.</summary>
    Task WaitForMidPoint();

    /// <summary>Completes when the cover has gone.</summary>
    Task WaitForEndPoint();
}
