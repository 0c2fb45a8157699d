namespace Tiles;

/// <summary>The teleporting schema in use: how many player taps between teleports and the mode.</summary>
public sealed class TeleportingTilesSchema
{
    public const string RandomMode = "random";

    public TeleportingTilesSchema(int tapCountToTeleport, string? mode)
    {
        TapCountToTeleport = tapCountToTeleport;
        Mode = mode;
    }

    public int TapCountToTeleport { get; }

    public string? Mode { get; }

    /// <summary>True only for the mode "random" exactly; any other value (also none) is the sequential mode.</summary>
    public bool IsRandomMode => string.Equals(Mode, RandomMode, StringComparison.Ordinal);
}
