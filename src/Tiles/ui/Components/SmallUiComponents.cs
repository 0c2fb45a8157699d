using System.Collections;
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Localization;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

public static class AnimatorExtensions
{
    /// <summary>How often <see cref="WaitForState"/> looks at the animator.</summary>
    public static readonly TimeSpan PollInterval = TimeSpan.FromMilliseconds(100);

    /// <summary>
    /// Completes once layer <paramref name="layerIndex"/> of the animator is in the state with short-name hash
    /// <paramref name="stateHash"/>: the first look comes after 100 ms, then every 100 ms. When the animator no longer
    /// exists the wait ends with a warning, so no flow waits for ever on a destroyed view.
    /// </summary>
    public static async Task WaitForState(this Animator animator, int stateHash, int layerIndex)
    {
        while (true)
        {
            if (animator.Exists)
            {
                try
                {
                    await Wait.RealDelay(PollInterval, animator.DestroyToken);
                }
                catch (OperationCanceledException)
                {
                    // The animator was destroyed during the wait: reported below.
                }
            }
            if (!animator.Exists)
            {
                Log.Warning($"WaitForState: the animator went away before reaching state {stateHash}; the wait ends.");
                return;
            }
            if (animator.GetCurrentAnimatorStateInfo(layerIndex).ShortNameHash == stateHash) return;
        }
    }
}

/// <summary>Sets the trigger "Open" on its animator each time the object is enabled (after <see cref="delay"/> seconds when set).</summary>
public sealed class OpenPopupWhenEnabled : Component
{
    public static readonly int OpenParam = Animator.StringToHash("Open");
    public static readonly int CloseParam = Animator.StringToHash("Close");

    /// <summary>Seconds to wait before opening; 0 opens in the frame the object is enabled.</summary>
    public float delay;

    protected override void OnEnable()
    {
        if (delay > 0f) StartRoutine(OpenLater());
        else CallOpen();
    }

    private IEnumerator OpenLater()
    {
        yield return new WaitForSeconds(delay);
        CallOpen();
    }

    public void CallOpen() => GetComponentInChildren<Animator>(true)?.SetTrigger(OpenParam);

    public void CallClose() => GetComponentInChildren<Animator>(true)?.SetTrigger(CloseParam);
}

/// <summary>Relays the drags it receives as events.</summary>
public sealed class DragHandler : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public event Action<PointerEventData>? BeganDrag;

    public event Action<PointerEventData>? Drag;

    public event Action<PointerEventData>? EndDrag;

    public void OnBeginDrag(PointerEventData eventData) => BeganDrag?.Invoke(eventData);

    public void OnDrag(PointerEventData eventData) => Drag?.Invoke(eventData);

    public void OnEndDrag(PointerEventData eventData) => EndDrag?.Invoke(eventData);
}

/// <summary>
/// A layout element whose minimum size is its first child's size beyond its anchors plus <see cref="addedPadding"/>
/// (the padding alone when the first child is not a UI rectangle; zero, with its own size reset, without children).
/// </summary>
public sealed class ResizeForChild : Component, ILayoutElement
{
    private RectTransform? selfTransform;

    /// <summary>Added to the child's size (default (0, 40)).</summary>
    public Vector2 addedPadding = new(0, 40);

    public float MinWidth { get; private set; }
    public float MinHeight { get; private set; }
    public float PreferredWidth => 0f;
    public float FlexibleWidth => 0f;
    public float PreferredHeight => 0f;
    public float FlexibleHeight => 0f;
    public int LayoutPriority => 0;

    private RectTransform? Self => selfTransform ??= Transform as RectTransform;

    protected override void Awake()
    {
        MinWidth = addedPadding.X;
        MinHeight = addedPadding.Y;
        Resize();
    }

    protected override void OnEnable() => MarkForRebuild();

    protected override void OnDisable() => MarkForRebuild();

    public void CalculateLayoutInputHorizontal() => Resize(markForRebuild: false);

    public void CalculateLayoutInputVertical() => Resize(markForRebuild: false);

    /// <summary>Measures the first child again and asks for a layout pass.</summary>
    public void Resize(bool markForRebuild = true)
    {
        if (Transform.ChildCount > 0)
        {
            var size = addedPadding;
            if (Transform.GetChild(0) is RectTransform child) size += child.SizeDelta;
            MinWidth = size.X;
            MinHeight = size.Y;
        }
        else
        {
            if (Self is { } self) self.SizeDelta = Vector2.Zero;
            MinWidth = MinHeight = 0f;
        }
        if (markForRebuild) MarkForRebuild();
    }

    private void MarkForRebuild()
    {
        if (IsActiveAndEnabled && Self is { } self) LayoutRebuilder.MarkLayoutForRebuild(self);
    }
}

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

public static class InputUtils
{
    private static readonly List<RaycastResult> Results = new();

    /// <summary>True when the UI has an object with a UI rectangle under the screen position.</summary>
    public static bool IsUiPosition(Vector2 screenPosition)
    {
        if (UiRuntime.Current is not { } ui) return false;
        try
        {
            ui.EventSystem.RaycastAll(screenPosition, Results);
            foreach (var hit in Results)
            {
                if (hit.GameObject.Transform is RectTransform) return true;
            }
            return false;
        }
        finally
        {
            Results.Clear();
        }
    }
}

/// <summary>An alternate app icon: its name and picture.</summary>
public sealed class AlternateIcon
{
    public string? iconName;
    public Sprite? source;
}

/// <summary>The alternate app icons (kept for the store pages; nothing in the game reads it).</summary>
public sealed class AlternateIconsContainer
{
    public List<AlternateIcon> icons = new();
}

/// <summary>The UI sandbox scene's controller: English on creation, a random language on request.</summary>
public sealed class UiSandboxController : Component
{
    protected override void Awake() => SetLanguageToEnglish();

    public void SetLanguageToEnglish()
    {
        if (LocalizationManager.GetLanguageCode("English") is { } code) LocalizationManager.CurrentLanguageCode = code;
    }

    public void SetLanguageToRandom(IRandom? random = null)
    {
        var names = LocalizationManager.GetAllLanguages();
        if (names.Count == 0) return;
        var pick = names[(random ?? SystemRandomSource.Instance).Range(0, names.Count)];
        if (LocalizationManager.GetLanguageCode(pick) is { } code) LocalizationManager.CurrentLanguageCode = code;
        Log.Info("Random language: Picked " + LocalizationManager.CurrentLanguage);
    }
}
