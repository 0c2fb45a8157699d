/*
 * Carries the serialized tap count and mode, which the schema factory copies unchanged. A tap
 * count of 1 or less, such as the 0 of an absent value, teleports on each tap.
 */
using System.Runtime.Serialization;

namespace Tiles;

/// <summary>The teleporting schema as configured, read from levels, chapters and pictures.</summary>
[DataContract]
public sealed class TeleportingTilesSchemaConfig
{
    public const string RandomModeName = "random";
    public const string NextModeName = "next";

    [DataMember(Name = "tap_count_to_teleport", Order = 1)]
    public int TapCountToTeleport { get; set; }

    [DataMember(Name = "mode", Order = 2)]
    public string? Mode { get; set; }

    /// <summary>
    /// Builds a new instance on each read, so changing one leaves later defaults intact.
    /// </summary>
    public static TeleportingTilesSchemaConfig Default => new() { TapCountToTeleport = 3, Mode = RandomModeName };
}
