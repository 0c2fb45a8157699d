using Platform.Scene;

namespace Platform.UI;

/// <summary>Alpha and input switches for a subtree.</summary>
public sealed class CanvasGroup : Component
{
    internal override ComponentKinds Kinds => ComponentKinds.CanvasGroup;

    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set
        {
            var v = Math.Clamp(value, 0f, 1f);
            if (v == alpha) return;
            alpha = v;
            DrawChanges.MarkLooks(GameObject);
        }
    }

    /// <summary>Controls under this group can be used.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Graphics under this group can be hit by the pointer.</summary>
    public bool BlocksRaycasts
    {
        get => blocksRaycasts;
        set
        {
            blocksRaycasts = value;
            HitChanges.Mark(GameObject);
        }
    }

    private bool blocksRaycasts = true;

    /// <summary>Stops the groups above from affecting this subtree.</summary>
    public bool IgnoreParentGroups
    {
        get => ignoreParentGroups;
        set
        {
            ignoreParentGroups = value;
            HitChanges.Mark(GameObject);
        }
    }

    private bool ignoreParentGroups;
}
