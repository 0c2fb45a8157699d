/*
 * Names the screen shapes DeviceProfile has a ready-made profile for.
 */
namespace Platform.Native;

public enum DeviceKind
{
    Phone,
    Tablet,
    Narrow,
}
