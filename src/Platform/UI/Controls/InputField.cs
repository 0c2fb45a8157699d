/*
 * Edits a single string with a caret and mirrors it into a label, a placeholder and a caret image.
 * ActivateInputField selects the object and starts the edit; while it is focused, OnUpdateSelected
 * replays the frame's input events on the text and caret, then refreshes the label, raises
 * OnValueChanged and places the caret. Enter raises OnSubmit and then ends the edit, as losing the
 * selection also does, through DeactivateInputField, which raises OnEndEdit. Text set from code
 * takes another path, SetText, which applies the length limit but not the per-character check in
 * Accepts.
 */
using System.Numerics;
using Platform.Input;
using Platform.Native;
using Platform.Scene;

namespace Platform.UI;

/// <summary>
/// A one-line text field. A tap focuses it; typed characters that the content type accepts go in at the caret
/// (Backspace, Delete, Left, Right, Home and End edit; Ctrl+V pastes, Ctrl+C copies); Enter or a tap elsewhere ends
/// the edit and raises <see cref="OnEndEdit"/>.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, IUpdateSelectedHandler
{
    private string text = string.Empty;
    /// <summary>
    /// Index of the character the caret stands before, from 0 to text.Length; Insert and Remove
    /// throw outside that range, so code that shortens the text must adjust it.
    /// </summary>
    private int caret;
    private ContentType contentType;
    private Image? caretImage;
    /// <summary>
    /// Unscaled time at which the edit began; the blink is counted from here, so the caret starts
    /// out visible.
    /// </summary>
    private double focusTime;

    public UiEvent<string> OnValueChanged { get; } = new();

    public UiEvent<string> OnEndEdit { get; } = new();

    public UiEvent<string> OnSubmit { get; } = new();

    /// <summary>The label that shows the text.</summary>
    public Label? TextComponent { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    public ContentType ContentType
    {
        get => contentType;
        set
        {
            contentType = value;
            // Text already present is reduced to what the numeric types accept: "a-12.5" becomes
            // "-125" for IntegerNumber. Going through Text raises OnValueChanged if anything was
            // dropped.
            if (value is ContentType.IntegerNumber or ContentType.DecimalNumber or ContentType.Pin) Text = Filter(text);
            // Still needed when the text is unchanged, since SetText then returns early and
            // switching to or from Password alters what the label shows.
            UpdateLabel();
        }
    }

    /// <summary>Most characters accepted (0: no limit).</summary>
    public int CharacterLimit { get; set; }

    public bool IsFocused { get; private set; }

    public int CaretPosition
    {
        get => caret;
        set => caret = Math.Clamp(value, 0, text.Length);
    }

    public string Text
    {
        get => text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    private void SetText(string? value, bool notify)
    {
        value ??= string.Empty;
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        // Equal text ends here, so assigning the same value from a listener doesn't raise the
        // event again.
        if (value == text) return;
        text = value;
        caret = Math.Min(caret, text.Length);
        UpdateLabel();
        if (notify) OnValueChanged.Invoke(text);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateLabel();
    }

    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        EventSystem.Current?.SetSelectedGameObject(GameObject);
        // Another tap during an edit keeps the caret and the blink as they are; a fresh edit
        // starts with the caret at the end.
        if (!IsFocused)
        {
            IsFocused = true;
            caret = text.Length;
            focusTime = UiRuntime.ForObject(GameObject)?.Engine.Time.UnscaledTimeAsDouble ?? 0;
            UpdateLabel();
        }
    }

    public void DeactivateInputField()
    {
        // Both Enter and OnDeselect lead here; this guard keeps OnEndEdit to one call per edit.
        if (!IsFocused) return;
        IsFocused = false;
        UpdateLabel();
        OnEndEdit.Invoke(text);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        ActivateInputField();
    }

    public override void OnDeselect(PointerEventData? eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public void OnUpdateSelected(PointerEventData? eventData)
    {
        if (!IsFocused) return;
        var ui = UiRuntime.ForObject(GameObject);
        if (ui is null) return;
        var input = ui.Input;
        var changed = false;
        var before = text;
        var submitted = false;
        // The frame's keys and text in the order they came, so a burst typed within one frame edits as typed.
        var control = input.WasHeldAtFrameStart(Key.LeftControl) || input.WasHeldAtFrameStart(Key.RightControl);
        var events = input.Events;
        // Enter stops the loop, so events after it in the same frame don't change the submitted
        // text.
        for (var i = 0; i < events.Count && !submitted; i++)
        {
            var e = events[i];
            if (e.Kind == InputEventKind.Text)
            {
                // Text that arrives while Control is down is dropped, so a shortcut such as Ctrl+V
                // doesn't also type its letter.
                if (!control) changed |= Insert(e.Text ?? string.Empty);
                continue;
            }
            if (e.Key is Key.LeftControl or Key.RightControl)
            {
                if (e.Kind == InputEventKind.KeyDown) control = true;
                else if (e.Kind == InputEventKind.KeyUp) control = input.IsKeyHeld(e.Key == Key.LeftControl ? Key.RightControl : Key.LeftControl);
                continue;
            }
            if (e.Kind != InputEventKind.KeyDown) continue;
            switch (e.Key)
            {
                case Key.V when control:
                    changed |= Insert(Clipboard.Text);
                    break;
                case Key.C when control:
                    // A password shows as asterisks, so copying leaves the clipboard unchanged.
                    if (contentType != ContentType.Password) Clipboard.Text = text;
                    break;
                // At caret 0 no case matches and the key does nothing; Remove would throw on index
                // -1.
                case Key.Backspace when caret > 0:
                    text = text.Remove(caret - 1, 1);
                    caret--;
                    changed = true;
                    break;
                case Key.Delete when caret < text.Length:
                    text = text.Remove(caret, 1);
                    changed = true;
                    break;
                case Key.Left:
                    caret = Math.Max(0, caret - 1);
                    break;
                case Key.Right:
                    caret = Math.Min(text.Length, caret + 1);
                    break;
                case Key.Home:
                    caret = 0;
                    break;
                case Key.End:
                    caret = text.Length;
                    break;
                case Key.Enter:
                    submitted = true;
                    break;
            }
        }
        // Compared with the text at the start of the frame, so a letter typed and erased within
        // one frame raises nothing, and a burst of letters raises one event.
        if (changed && text != before)
        {
            UpdateLabel();
            OnValueChanged.Invoke(text);
        }
        // Comes after UpdateLabel, because the caret is placed from the glyphs of the label's
        // current text. It runs on frames without input too, which keeps the blink going.
        UpdateCaret(ui);
        if (submitted)
        {
            OnSubmit.Invoke(text);
            EventSystem.Current?.SetSelectedGameObject(null);
            // Does nothing if the deselection above already ended the edit; otherwise, as when
            // there is no current event system, it ends it here.
            DeactivateInputField();
        }
    }

    /// <summary>
    /// Adds the acceptable characters at the caret and moves it past them; returns false when none
    /// got in.
    /// </summary>
    private bool Insert(string typed)
    {
        var accepted = new System.Text.StringBuilder();
        foreach (var ch in typed)
        {
            if (char.IsControl(ch)) continue;
            var candidate = text.Insert(caret, accepted.ToString() + ch);
            // With a limit of 5, pasting "xyz" into "abcd" at caret 2 gives "abxcd": y would make
            // six characters, and so would any after it.
            if (CharacterLimit > 0 && candidate.Length > CharacterLimit) break;
            // Judged against the text including what this call has accepted so far, so pasting
            // "1.2.3" into an empty DecimalNumber field gives "1.23".
            if (Accepts(ch, caret + accepted.Length, text.Insert(caret, accepted.ToString()))) accepted.Append(ch);
        }
        if (accepted.Length == 0) return false;
        text = text.Insert(caret, accepted.ToString());
        caret += accepted.Length;
        return true;
    }

    private string Filter(string s)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var ch in s)
        {
            // The position counts kept characters, so a minus sign after dropped ones can still be
            // first.
            if (Accepts(ch, sb.Length, sb.ToString())) sb.Append(ch);
        }
        return sb.ToString();
    }

    /// <summary>Whether a character may go in at a position of the current text.</summary>
    protected virtual bool Accepts(char ch, int position, string current) => contentType switch
    {
        ContentType.IntegerNumber => char.IsAsciiDigit(ch) || (ch == '-' && position == 0 && !current.Contains('-')),
        ContentType.DecimalNumber => char.IsAsciiDigit(ch) || (ch == '-' && position == 0 && !current.Contains('-'))
            || (ch == '.' && !current.Contains('.')),
        ContentType.Pin => char.IsAsciiDigit(ch),
        ContentType.Alphanumeric => char.IsAsciiLetterOrDigit(ch),
        ContentType.Name => char.IsLetter(ch) || ch == ' ' || ch == '\'' || ch == '-',
        ContentType.EmailAddress => char.IsAsciiLetterOrDigit(ch) || "@.-_+!#$%&'*/=?^`{|}~".Contains(ch),
        _ => !char.IsControl(ch),
    };

    private void UpdateLabel()
    {
        if (TextComponent is { } label)
        {
            label.RichText = false;
            label.Text = contentType == ContentType.Password
                ? new string('*', text.Length) : text;
        }
        if (Placeholder is { } p) p.Enabled = text.Length == 0 && !IsFocused;
        if (caretImage is not null) caretImage.Enabled = IsFocused;
    }

    private void UpdateCaret(UiRuntime ui)
    {
        if (TextComponent is not { } label || label.Transform is not RectTransform labelRect) return;
        // The caret image is made on first use and kept; later edits only show, hide and move it.
        if (caretImage is null)
        {
            var go = GameObject.Create<RectTransform>("Caret", labelRect);
            caretImage = go.AddComponent<Image>();
            caretImage.RaycastTarget = false;
            caretImage.Color = label.Color;
        }
        // Visible for the first 0.55 of each second: after focus at 10.0 it shows at 10.5, is
        // hidden at 10.6 and shows again at 11.0.
        var blinkOn = ((ui.Engine.Time.UnscaledTimeAsDouble - focusTime) % 1.0) < 0.55;
        caretImage.Enabled = IsFocused && blinkOn;
        var layout = label.Layout;
        var rect = labelRect.Rect;
        // Starting values for a label without glyphs: the left margin and the top margin.
        var x = rect.X + label.Margins.X;
        var lineTop = rect.YMax - label.Margins.Y;
        var height = label.FontSize * label.Font.LineHeight;
        var visible = 0;
        foreach (var g in layout.Glyphs)
        {
            // Counts one glyph per character and stops at the caret, leaving x at the right edge
            // of the glyph before it. With "abc" and caret 2 that is the end of b.
            if (visible == caret) break;
            x = rect.X + label.Margins.X + g.X + g.Advance;
            lineTop = rect.Y + label.Margins.W + g.Baseline + label.Font.Ascent * g.Size;
            visible++;
        }
        // No glyph precedes the caret here, so the first line's own left edge is used, which
        // follows the label's alignment.
        if (caret == 0 && layout.Lines.Count > 0)
        {
            var line = layout.Lines[0];
            x = rect.X + label.Margins.X + line.Left;
            lineTop = rect.Y + label.Margins.W + line.Top;
        }
        var crt = (RectTransform)caretImage.Transform;
        // Converts the position to an offset from the label's centre, where the caret is anchored:
        // x 30 in a rectangle from 0 to 200 becomes -70. The width is a twelfth of the font size,
        // at least 2.
        crt.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 1),
            new Vector2(x - (rect.X + rect.Width * 0.5f), lineTop - (rect.Y + rect.Height * 0.5f)), new Vector2(Math.Max(2, label.FontSize / 12), height));
    }
}
