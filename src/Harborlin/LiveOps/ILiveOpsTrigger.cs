namespace Harborlin.LiveOps;

/// <summary>A named game event with a small table of arguments.</summary>
public interface ILiveOpsTrigger
{
    string Name { get; }

    Dictionary<string, object?>? Arguments { get; }
}
