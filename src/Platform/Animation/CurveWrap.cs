namespace Platform.Animation;

/// <summary>How a curve or clip reads times outside its keys.</summary>
public enum CurveWrap
{
    Clamp,
    Loop,
    PingPong,
}
