namespace Harborlin.Analytics;

/// <summary>One analytics event. A value type: trackers get their own copy.</summary>
public struct Event
{
    public string? Name;
    public string? GameType;
    public string? ScreenName;
    public string? ArgumentType;
    public string? ArgumentValue;
    public string? Subgame;
    public Dictionary<string, object?>? PayloadObject;
    public Dictionary<string, string?>? PayloadString;

    /// <summary>
    /// The payload as typed values (used when neither dictionary is set). Only trackers that read it during the call
    /// get it; the facade gives any other tracker the same payload as <see cref="PayloadObject"/>.
    /// </summary>
    public EventParameters? Parameters;

    public Dictionary<string, string?>? Payload
    {
        readonly get => PayloadString;
        set => PayloadString = value;
    }
}
