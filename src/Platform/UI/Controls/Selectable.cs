using Platform.Rendering;
using Platform.Scene;

namespace Platform.UI;

/// <summary>
/// Base of controls: tracks the pointer over it and down on it, and shows the state through a colour tint or
/// sprite swap of its target graphic. Pressed while down and over it; highlighted while down but slid off (the
/// press is still armed) and while merely hovered; disabled when not interactable here or in a canvas group above.
/// Every pointer change runs <see cref="DoStateTransition"/> with the state.
/// </summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    private bool interactable = true;
    private Sprite? originalSprite;
    private bool lastInteractable = true;

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            if (!value && EventSystem.Current?.CurrentSelectedGameObject == GameObject) EventSystem.Current.SetSelectedGameObject(null);
            OnSetProperty();
        }
    }

    public Transition Transition { get; set; } = Transition.ColorTint;

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public SpriteState SpriteState { get; set; }

    /// <summary>The graphic the transition tints or swaps; defaults to the graphic on the same object.</summary>
    public Graphic? TargetGraphic { get; set; }

    protected bool IsPointerInside { get; private set; }

    protected bool IsPointerDown { get; private set; }

    protected bool HasSelection { get; private set; }

    /// <summary>The state the control shows now.</summary>
    public SelectionState CurrentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (IsPointerDown) return IsPointerInside ? SelectionState.Pressed : SelectionState.Highlighted;
            if (HasSelection) return SelectionState.Selected;
            if (IsPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>Interactable here and in every canvas group above (up to one that ignores its parents).</summary>
    public virtual bool IsInteractable()
    {
        if (!interactable) return false;
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            // Every selectable asks this each frame: an object without a group is passed on its kinds alone.
            if ((t.ObjectKinds & ComponentKinds.CanvasGroup) == 0) continue;
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.IsActiveAndEnabled) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    protected internal override void Awake() => TargetGraphic ??= GameObject.GetComponent<Graphic>();

    protected internal override void OnEnable()
    {
        lastInteractable = IsInteractable();
        Evaluate(true);
    }

    protected internal override void OnDisable() => InstantClearState();

    protected internal override void LateUpdate()
    {
        // A canvas group above may have changed.
        var now = IsInteractable();
        if (now == lastInteractable) return;
        lastInteractable = now;
        Evaluate(false);
    }

    /// <summary>Leaving the app drops a press (the event system sends no pointer-up then).</summary>
    protected internal override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus || !IsPointerDown) return;
        IsPointerDown = false;
        IsPointerInside = false;
        Evaluate(false);
    }

    protected void OnSetProperty()
    {
        lastInteractable = IsInteractable();
        Evaluate(false);
    }

    private void Evaluate(bool instant)
    {
        if (!IsActiveAndEnabled) return;
        DoStateTransition(CurrentSelectionState, instant);
    }

    /// <summary>Shows a state. The base tints or swaps the target graphic.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (TargetGraphic is not { } g) return;
        switch (Transition)
        {
            case Transition.ColorTint:
                var c = Colors.For(state) * Colors.ColorMultiplier;
                g.TintColor = c;
                break;
            case Transition.SpriteSwap when g is Image image:
                originalSprite ??= image.Sprite;
                image.Sprite = state switch
                {
                    SelectionState.Highlighted => SpriteState.HighlightedSprite,
                    SelectionState.Pressed => SpriteState.PressedSprite,
                    SelectionState.Selected => SpriteState.SelectedSprite,
                    SelectionState.Disabled => SpriteState.DisabledSprite,
                    _ => null,
                } ?? originalSprite;
                break;
        }
    }

    /// <summary>Forgets the pointer and the selection and shows the normal state at once.</summary>
    protected virtual void InstantClearState()
    {
        IsPointerInside = false;
        IsPointerDown = false;
        HasSelection = false;
        DoStateTransition(SelectionState.Normal, true);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        IsPointerDown = true;
        Evaluate(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        IsPointerDown = false;
        Evaluate(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsPointerInside = true;
        Evaluate(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsPointerInside = false;
        Evaluate(false);
    }

    public virtual void OnSelect(PointerEventData? eventData)
    {
        HasSelection = true;
        Evaluate(false);
    }

    public virtual void OnDeselect(PointerEventData? eventData)
    {
        HasSelection = false;
        Evaluate(false);
    }

    /// <summary>Makes this control the selected object.</summary>
    public virtual void Select() => EventSystem.Current?.SetSelectedGameObject(GameObject);
}
