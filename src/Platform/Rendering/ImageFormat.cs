namespace Platform.Rendering;

/// <summary>The image formats taken from outside data.</summary>
public enum ImageFormat
{
    Unknown,
    Png,
    Jpeg,
}
