/*
 * Selects between nearest-pixel and interpolated sampling.
 */
namespace Platform.Rendering;

public enum FilterMode
{
    /// <summary>
    /// Value 0, so an unset field gets this mode.
    /// </summary>
    Point,
    Bilinear,
}
