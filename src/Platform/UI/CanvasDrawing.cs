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

    /// <summary>Lets go of everything kept (its textures, fonts and graphics).</summary>
    public void Forget()
    {
        Kept = false;
        Part.Clear();
        Graphics.Clear();
        Targets.Clear();
        WalkedStamp = WalkedCanvasesVersion = WalkedSharedVersion = -1;
    }
}
