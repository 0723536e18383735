/*
 * Tracks hover, press and selection for a control and shows them as a tint on one graphic. Pointer
 * and selection events set the flags, and ApplyTint turns flags, interactability and colours into
 * the graphic's Tint. LateUpdate repeats that, so changes that raise no event here still show.
 * Button adds clicking: pointer clicks and submits share one check before onClick is raised.
 */
namespace Engine.UI;

public enum Transition { None, ColorTint }

/// <summary>Tint colours of a selectable's states.</summary>
public record struct ColorBlock(Color normalColor, Color highlightedColor, Color pressedColor, Color selectedColor, Color disabledColor, float colorMultiplier = 1f, float fadeDuration = 0.1f)
{
    /// <summary>
    /// Start from this rather than new ColorBlock(), which skips the parameter defaults and leaves
    /// colorMultiplier at 0, turning the tint black.
    /// </summary>
    public static ColorBlock defaultColorBlock => new(
        Color.white,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>A control the pointer works: interactable flag and the tint of its target graphic.</summary>
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    private bool _interactable = true;
    private Graphic? _target;
    private bool _hover, _down, _selected;

    public bool interactable
    {
        get => _interactable;
        set { _interactable = value; ApplyTint(); }
    }

    public Transition transition { get; set; } = Transition.ColorTint;
    public ColorBlock colors { get; set; } = ColorBlock.defaultColorBlock;

    /// <summary>The graphic tinted by state; the object's own graphic when none was set.</summary>
    public Graphic? targetGraphic
    {
        get => _target is { IsDestroyed: false } ? _target : null;
        // The old graphic goes back to white first, or it would keep its last state's tint.
        set { if (_target is not null) _target.Tint = Color.white; _target = value; ApplyTint(); }
    }

    /// <summary>Interactable, and every canvas group above allows it.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(gameObject);

    public bool IsActive() => isActiveAndEnabled;

    protected bool IsPressed() => _down;
    protected bool IsHighlighted() => _hover;

    protected internal override void Awake()
    {
        _target ??= GetComponent<Graphic>();
        ApplyTint();
    }

    protected internal override void OnEnable() => ApplyTint();

    protected internal override void OnDisable()
    {
        // A disabled control may miss the exit or release, so it must not come back looking
        // hovered or pressed. Selection is kept.
        _hover = _down = false;
        ApplyTint();
    }

    internal override void ResetForClone(GameObject owner)
    {
        base.ResetForClone(owner);
        _hover = _down = _selected = false;
    }

    /// <summary>
    /// Picks up new colours, a new transition or a canvas group change, none of which calls
    /// ApplyTint.
    /// </summary>
    protected internal override void LateUpdate() => ApplyTint();

    protected void ApplyTint()
    {
        var g = targetGraphic;
        if (g is null || IsDestroyed) return;
        if (transition != Transition.ColorTint) { g.Tint = Color.white; return; }
        var c = colors;
        Color tint;
        // First match wins: disabled hides a press, a press hides hover, and hover hides
        // selection.
        if (!IsInteractable()) tint = c.disabledColor;
        else if (_down) tint = c.pressedColor;
        else if (_hover) tint = c.highlightedColor;
        else if (_selected) tint = c.selectedColor;
        else tint = c.normalColor;
        // The multiplier leaves alpha alone: at 0.5 the default disabled colour becomes 0.39 grey,
        // still half transparent.
        g.Tint = new Color(tint.r * c.colorMultiplier, tint.g * c.colorMultiplier, tint.b * c.colorMultiplier, tint.a);
    }

    public virtual void OnPointerEnter(PointerEventData eventData) { _hover = true; ApplyTint(); }
    public virtual void OnPointerExit(PointerEventData eventData) { _hover = false; ApplyTint(); }
    /// <summary>
    /// A press needs an interactable control, but release clears the flag regardless, so disabling
    /// mid-press cannot leave it stuck.
    /// </summary>
    public virtual void OnPointerDown(PointerEventData eventData) { if (IsInteractable()) _down = true; ApplyTint(); }
    public virtual void OnPointerUp(PointerEventData eventData) { _down = false; ApplyTint(); }
    public virtual void OnSelect(BaseEventData eventData) { _selected = true; ApplyTint(); }
    public virtual void OnDeselect(BaseEventData eventData) { _selected = false; ApplyTint(); }

    /// <summary>
    /// _selected is not touched here; it changes when OnSelect arrives.
    /// </summary>
    public virtual void Select() => EventSystem.current?.SetSelectedGameObject(gameObject);
}

/// <summary>A pressable control that raises <see cref="onClick"/>.</summary>
public sealed class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UIEvent onClick { get; private set; } = new();

    public void OnPointerClick(PointerEventData eventData) => Press();
    public void OnSubmit(BaseEventData eventData) => Press();

    private void Press()
    {
        if (!IsActive() || !IsInteractable()) return;
        onClick.Invoke();
    }
}
