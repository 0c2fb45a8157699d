namespace Platform.Animation;

/// <summary>How a clip plays past its length.</summary>
public enum ClipWrapMode
{
    /// <summary>Plays once and stops (a legacy player rewinds it; the pose stays at the end).</summary>
    Once,
    Loop,
    PingPong,

    /// <summary>Plays once and holds the end pose, still counting as playing.</summary>
    ClampForever,
}
