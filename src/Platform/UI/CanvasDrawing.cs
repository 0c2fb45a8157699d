using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// What one canvas bucket drew in the frame that last walked it: its part of the draw list, the graphics it gave draw
/// indices to and the raycast targets it found, with the stamps that drawing is good for (the canvas's own stamp, the
/// count of changes to every canvas, the shared font count, its sort key). While they are all the same the canvas
/// would draw exactly this again.
/// </summary>
internal sealed class CanvasDrawing
{
    public readonly DrawListPart Part = new();
    public readonly List<Graphic> Graphics = new();
    public readonly List<UiHitCandidate> Targets = new();

    /// <summary>The first draw index of <see cref="Graphics"/> when they were last given theirs.</summary>
    public int DepthBase;

    public bool Kept;
    public int Stamp, CanvasesVersion, SharedVersion;
    public long Key;

    // The stamps after the last walk: a walk keeps its drawing only when nothing changed since the one before, so a
    // canvas that changes every frame (a drag, a fade) is not copied every frame for nothing.
    public int WalkedStamp = -1, WalkedCanvasesVersion = -1, WalkedSharedVersion = -1;

    public bool Matches(int stamp, int canvasesVersion, int sharedVersion, long key) =>
        Kept && Stamp == stamp && CanvasesVersion == canvasesVersion && SharedVersion == sharedVersion && Key == key;

    /// <summary>
    /// A graphic the last walk drew (or would have, but for its alpha or its clip), with the innermost group and mask it
    /// lay under (-1: none) and whether a ray could hit it there (a raycaster on, no group letting rays through).
    /// </summary>
    public readonly record struct WalkedGraphic(Graphic Graphic, int Groups, bool Targetable, int Clip);

    /// <summary>A mask the last walk clipped with, and the mask it lay under (-1: none).</summary>
    public readonly record struct WalkedMask(RectMask2D Mask, int Parent);

    /// <summary>A group the last walk faded with, and the group it lay under (-1: none).</summary>
    public readonly record struct WalkedGroup(CanvasGroup Group, int Parent);

    /// <summary>
    /// What the last walk found, in its order: while the canvas's walk stamp, the count of changes to every canvas, the
    /// shared count and the key stay as they were (only looks changed: meshes, tints, moves, rectangles, groups' alphas),
    /// drawing these with their masks' clips and their groups' alphas as they are now draws what walking the canvas
    /// draws, without the walk.
    /// </summary>
    public readonly List<WalkedGraphic> Walked = new();
    public readonly List<WalkedMask> WalkedMasks = new();
    public readonly List<WalkedGroup> WalkedGroups = new();
    public bool WalkKnown;
    public int WalkStamp, WalkCanvasesVersion, WalkSharedVersion;
    public long WalkKey;

    public bool WalkMatches(int walkStamp, int canvasesVersion, int sharedVersion, long key) =>
        WalkKnown && WalkStamp == walkStamp && WalkCanvasesVersion == canvasesVersion && WalkSharedVersion == sharedVersion && WalkKey == key;

    /// <summary>Lets go of everything kept (its textures, fonts and graphics).</summary>
    public void Forget()
    {
        Kept = false;
        Part.Clear();
        Graphics.Clear();
        Targets.Clear();
        WalkedStamp = WalkedCanvasesVersion = WalkedSharedVersion = -1;
        Walked.Clear();
        WalkedMasks.Clear();
        WalkedGroups.Clear();
        WalkKnown = false;
    }
}
