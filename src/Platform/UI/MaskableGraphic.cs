/*
 * Adds a maskable flag, on by default, to graphics.
 */
using Platform.Scene;

namespace Platform.UI;

/// <summary>A graphic that rect masks clip.</summary>
public abstract class MaskableGraphic : Graphic
{
    public bool Maskable
    {
        get => maskable;
        set
        {
            maskable = value;
            // Runs on every assignment, even of an equal value.
            HitChanges.Mark(GameObject);
        }
    }

    private bool maskable = true;
}
