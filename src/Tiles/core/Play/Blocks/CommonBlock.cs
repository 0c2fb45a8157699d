namespace Tiles;

/// <summary>A gate closed while it holds at least one reason; every owner adds and removes only its own.</summary>
public sealed class CommonBlock
{
    private readonly HashSet<string> blockReasons = new(StringComparer.Ordinal);

    /// <summary>Raised by every <see cref="Block"/> (with true) and <see cref="Unblock"/> (with the resulting state).</summary>
    public event Action<bool>? BlockedStatusUpdated;

    public bool IsBlocked => blockReasons.Count > 0;

    public IReadOnlyCollection<string> Reasons => blockReasons;

    public void Block(string reason)
    {
        blockReasons.Add(reason);
        BlockedStatusUpdated?.Invoke(true);
    }

    public void Unblock(string reason)
    {
        blockReasons.Remove(reason);
        BlockedStatusUpdated?.Invoke(IsBlocked);
    }

    public void SetBlocked(string reason, bool blocked)
    {
        if (blocked) Block(reason);
        else Unblock(reason);
    }

    /// <summary>Opens the gate without raising the event.</summary>
    public void Clear() => blockReasons.Clear();

    public override string ToString() => IsBlocked ? "Blocked: " + string.Join(", ", blockReasons) : "Open";
}
