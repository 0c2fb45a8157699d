namespace Platform.Rendering;

/// <summary>Where a command sits in the frame and what clips it.</summary>
public struct DrawState
{
    /// <summary>Commands are drawn in ascending key; equal keys keep the order they were added in.</summary>
    public long SortKey;

    /// <summary>A clip rectangle in screen pixels (y up), when <see cref="HasClip"/>.</summary>
    public Rect Clip;

    public bool HasClip;

    /// <summary>The object that emitted the command (a graphic, a renderer); for probes and debugging.</summary>
    public object? Owner;

    public DrawState(long sortKey, object? owner = null)
    {
        SortKey = sortKey;
        Owner = owner;
        Clip = default;
        HasClip = false;
    }

    public DrawState WithClip(Rect clip)
    {
        var s = this;
        s.Clip = HasClip ? Clip.Intersect(clip) : clip;
        s.HasClip = true;
        return s;
    }

    /// <summary>Packs a group (0 world, 1 screen overlay), a layer and an order into a key that sorts in that priority.</summary>
    public static long Key(int group, int layer, int order) =>
        ((long)(group & 0xF) << 56) | ((long)((layer + 0x8000) & 0xFFFF) << 40) | ((long)(order + 0x40000000) & 0xFF_FFFF_FFFF);
}
