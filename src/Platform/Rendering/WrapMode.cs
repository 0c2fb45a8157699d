/*
 * Names two modes; Clamp, being zero, is the default value.
 */
namespace Platform.Rendering;

public enum WrapMode
{
    Clamp,
    Repeat,
}
