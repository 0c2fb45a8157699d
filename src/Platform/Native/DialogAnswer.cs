namespace Platform.Native;

/// <summary>What a native dialog was answered with. Tapping outside the dialog closes it (<see cref="Closed"/>).</summary>
public enum DialogAnswer
{
    Yes,
    No,
    Closed,
    Later,
}
