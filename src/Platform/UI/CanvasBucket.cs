namespace Platform.UI;

/// <summary>A canvas that starts its own draw order, with its key and where its hierarchy path lies in the runtime's scratch.</summary>
internal readonly record struct CanvasBucket(Canvas Canvas, long Key, int OrderStart, int OrderLength);
