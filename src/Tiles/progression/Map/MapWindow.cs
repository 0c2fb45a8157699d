namespace Tiles.ProgressionMap;

/// <summary>The part of the map the first populate builds: which levels get nodes and which segments are shown.</summary>
public readonly record struct MapWindow(int MinLevel, int FirstVisibleSegment, int LastVisibleSegment, bool SeeFirstLevel, bool SeeMaxLevel)
{
    public int SegmentCount => LastVisibleSegment - FirstVisibleSegment + 1;

    /// <summary>Works out the window from the presenter's level range on the model.</summary>
    public static MapWindow Compute(ProgressionMapModel model, ProgressionMapHelper helper, bool allLevelsPlayable = false)
    {
        var f = helper.GetGlobalSegmentIndex(model.FirstVisibleLevel);
        var l = helper.GetGlobalSegmentIndex(model.LastVisibleLevel);
        var s1 = helper.GetGlobalSegmentIndex(1);
        var m = helper.GetGlobalSegmentIndex(model.MaxLevel);
        var top = l + Math.Max(0, s1 - f);
        var bottom = Math.Max(f, s1);
        var seeFirst = s1 >= f;
        var seeMax = false;
        if (m < top || allLevelsPlayable)
        {
            seeMax = true;
            bottom = bottom + m - top;
            top = m;
        }
        var first = Math.Max(bottom, 0);
        var minLevel = model.Level;
        while (minLevel > 1)
        {
            var seg = helper.GetGlobalSegmentIndex(minLevel - 1);
            minLevel--;
            if (seg < first) break;
        }
        var last = Math.Min(top, model.MaxLevel);
        if (last < first) last = first;
        return new MapWindow(Math.Max(minLevel, 1), first, last, seeFirst, seeMax);
    }
}
