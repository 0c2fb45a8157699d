/*
 * Tells how a BundlesModel is packed, written in JSON as the EnumMember strings.
 */
using System.Runtime.Serialization;

namespace Harborlin.LiveOps;

public enum BundleType
{
    [EnumMember(Value = "asset_bundle")] AssetBundle = 0,
    [EnumMember(Value = "addressable")] Addressable = 1,
}
