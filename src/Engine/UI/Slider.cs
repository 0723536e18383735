/*
 * Maps a pointer position along a track to a number and shows it by moving anchors. Presses and
 * drags go through UpdateFromPointer to normalizedValue and then value, so they share the
 * clamping, rounding and notification in Set with scripted changes. UpdateVisuals derives the fill
 * and handle from the stored value.
 */
using System.Numerics;

namespace Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>A value between <see cref="minValue"/> and <see cref="maxValue"/> set by dragging along the control.</summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float _value;
    private float _min, _max = 1f;

    public UIEvent<float> onValueChanged { get; private set; } = new();
    /// <summary>Stretched from the start to the value.</summary>
    public RectTransform? fillRect { get; set; }
    /// <summary>Placed at the value.</summary>
    public RectTransform? handleRect { get; set; }
    public SliderDirection direction { get; set; } = SliderDirection.LeftToRight;
    public bool wholeNumbers { get; set; }

    /// <summary>
    /// Moving a bound reclamps the value and may notify. From 0 in 0..1, setting the minimum to 50
    /// gives 1, and then the maximum to 100 gives 50.
    /// </summary>
    public float minValue { get => _min; set { _min = value; Set(_value, true); } }
    public float maxValue { get => _max; set { _max = value; Set(_value, true); } }

    public float value { get => _value; set => Set(value, true); }

    public float normalizedValue
    {
        get => Math.Abs(_max - _min) < 1e-6f ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => this.value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        // Bounds may be reversed, and Math.Clamp throws when its minimum exceeds its maximum.
        float lo = Math.Min(_min, _max), hi = Math.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        // Runs even for an unchanged value, because a moved bound shifts its fraction.
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    private bool Horizontal => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    public void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = Horizontal ? 0 : 1;
        if (fillRect is { IsDestroyed: false } f)
        {
            var min = Vector2.Zero; var max = Vector2.One;
            // At 0.25 the fill spans 0..0.25, or 0.75..1 when reversed.
            if (Reversed) Set(ref min, axis, 1f - n); else Set(ref max, axis, n);
            f.anchorMin = min; f.anchorMax = max;
        }
        if (handleRect is { IsDestroyed: false } h)
        {
            var min = Vector2.Zero; var max = Vector2.One;
            float at = Reversed ? 1f - n : n;
            // Equal anchors pin the handle to a point on this axis; it still spans the other.
            Set(ref min, axis, at); Set(ref max, axis, at);
            h.anchorMin = min; h.anchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float value) { if (axis == 0) v.X = value; else v.Y = value; }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) UpdateFromPointer(eventData.position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) UpdateFromPointer(eventData.position);
    }

    private void UpdateFromPointer(Vector2 pixel)
    {
        // Anchors are fractions of the parent, so measuring in that same rectangle keeps the
        // handle under the pointer.
        var area = handleRect?.parent ?? fillRect?.parent ?? transform;
        var canvas = area.gameObject.GetComponentInParent<Canvas>();
        if (canvas is null) return;
        var local = area.InverseTransformPoint(canvas.PixelToCanvas(pixel));
        var r = area.rect;
        // With xMin -100 and width 200, local X 50 gives 0.75, or 0.25 reversed. Positions past
        // the ends are clamped by normalizedValue.
        float t = Horizontal ? (local.X - r.xMin) / Math.Max(1e-4f, r.width) : (local.Y - r.yMin) / Math.Max(1e-4f, r.height);
        normalizedValue = Reversed ? 1f - t : t;
    }

    /// <summary>
    /// Assigning fillRect or handleRect does not place them, so this does.
    /// </summary>
    protected internal override void Start() => UpdateVisuals();
}
