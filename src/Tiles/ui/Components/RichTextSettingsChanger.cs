using System.Numerics;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>Switches a label's margins by the length of its text (the longest threshold not above the length wins).</summary>
public sealed class RichTextSettingsChanger : Component
{
    private bool isSubscribed;

    /// <summary>The label (looked up on the object when not set).</summary>
    public Label? text;

    /// <summary>The links in ascending threshold order.</summary>
    public StringLengthToSettingsLink[] settings = [];

    /// <summary>Margins (left, top, right, bottom) for texts of at least <see cref="lengthThreshold"/> characters.</summary>
    public sealed class StringLengthToSettingsLink
    {
        public int lengthThreshold;
        public Vector4 textMargins;
    }

    private static readonly StringLengthToSettingsLink Empty = new();

    protected override void OnEnable()
    {
        text ??= GetComponent<Label>();
        Label.AnyTextChanged += OnAnyTextChanged;
        isSubscribed = true;
        Perform();
    }

    protected override void OnDisable()
    {
        if (!isSubscribed) return;
        Label.AnyTextChanged -= OnAnyTextChanged;
        isSubscribed = false;
    }

    private void OnAnyTextChanged(Label changed)
    {
        if (ReferenceEquals(changed, text)) Perform();
    }

    /// <summary>The link for the label's current text.</summary>
    public StringLengthToSettingsLink ActiveLink()
    {
        if (settings.Length == 0 || text is null) return Empty;
        var length = text.Text.Length;
        for (var i = settings.Length - 1; i >= 0; i--)
        {
            if (settings[i].lengthThreshold <= length) return settings[i];
        }
        return Empty;
    }

    /// <summary>Applies the active link's margins when they differ from the label's.</summary>
    public void Perform()
    {
        if (text is null) return;
        var wanted = ActiveLink().textMargins;
        if (Vector4.DistanceSquared(wanted, text.Margins) >= 9.9999994e-11f) text.Margins = wanted;
    }
}
