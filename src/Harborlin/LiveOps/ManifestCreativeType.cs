/*
 * Names the kinds a PopupManifest can have; the JSON carries the EnumMember strings, not the
 * member names or numbers.
 */
using System.Runtime.Serialization;

namespace Harborlin.LiveOps;

public enum ManifestCreativeType
{
    [EnumMember(Value = "none")] None = 0,
    [EnumMember(Value = "offer")] Offer = 1,
    [EnumMember(Value = "piggy")] Piggy = 2,
    [EnumMember(Value = "piggy_icon")] PiggyIcon = 3,
    [EnumMember(Value = "generic")] Generic = 4,
}
