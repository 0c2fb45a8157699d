namespace Platform.Rendering;

/// <summary>What a window backend knows about its monitor.</summary>
public interface IScreenInfo
{
    /// <summary>The monitor's real density, for information (the device profile decides what the game sees).</summary>
    float MonitorDpi { get; }
}
