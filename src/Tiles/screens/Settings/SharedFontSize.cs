using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// Labels of one row of buttons drawn at one size: the size the longest text needs to fit (each label shrinks on its
/// own otherwise, and a long word would stand out small beside short ones). Measured again when a text or size changes.
/// </summary>
public sealed class SharedFontSize : Component
{
    public List<Label> labels = new();

    private string?[] shownTexts = [];
    private float[] shownWidths = [];
    private float[] maxSizes = [];

    /// <summary>The size the labels share now.</summary>
    public float SharedSize { get; private set; }

    protected override void LateUpdate()
    {
        if (!Changed()) return;
        if (maxSizes.Length != labels.Count)
        {
            maxSizes = new float[labels.Count];
            for (var i = 0; i < labels.Count; i++) maxSizes[i] = labels[i].FontSizeMax;
        }

        var shared = float.MaxValue;
        for (var i = 0; i < labels.Count; i++)
        {
            labels[i].FontSizeMax = maxSizes[i];
            shared = MathF.Min(shared, labels[i].RenderedFontSize);
        }
        for (var i = 0; i < labels.Count; i++) labels[i].FontSizeMax = MathF.Max(labels[i].FontSizeMin, shared);
        SharedSize = shared;
    }

    private bool Changed()
    {
        if (shownTexts.Length != labels.Count)
        {
            shownTexts = new string?[labels.Count];
            shownWidths = new float[labels.Count];
        }
        var changed = false;
        for (var i = 0; i < labels.Count; i++)
        {
            var width = labels[i].Transform is RectTransform rt ? rt.Rect.Width : 0f;
            if (ReferenceEquals(shownTexts[i], labels[i].Text) && MathF.Abs(shownWidths[i] - width) < 0.5f) continue;
            shownTexts[i] = labels[i].Text;
            shownWidths[i] = width;
            changed = true;
        }
        return changed;
    }
}
