namespace Platform.Native;

/// <summary>One vibration the platform was asked for.</summary>
public readonly record struct HapticRecord(double Time, string Constant, int Value, string? Placement);
