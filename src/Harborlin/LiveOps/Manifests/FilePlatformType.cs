/*
 * Names the platform of a FileModel; no member is 0, so an unset Platform matches none.
 */
using System.Runtime.Serialization;

namespace Harborlin.LiveOps;

public enum FilePlatformType
{
    [EnumMember(Value = "ios")] IOS = 9,
    [EnumMember(Value = "android")] Android = 13,
}
