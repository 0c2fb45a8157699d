#if DEBUG_SCENES
using Platform;
using Platform.Runtime;

namespace Tiles.Bench;

/// <summary>A frame system that adds the bytes its inner system allocated on the main thread to a table, by its name.</summary>
internal sealed class MeasuredFrameSystem(IFrameSystem inner, Dictionary<string, long> bytes) : IFrameSystem
{
    public void Run(Engine engine)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        inner.Run(engine);
        var after = GC.GetAllocatedBytesForCurrentThread();
        var key = inner.ToString() ?? "?";
        bytes[key] = bytes.GetValueOrDefault(key) + (after - before);
    }

    public override string ToString() => inner.ToString() ?? "?";
}
#endif
