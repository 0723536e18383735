/*
 * Turns drag, wheel and scripted scroll requests into changes of the content's anchored position.
 * Pointer handlers and the normalised setters compute a target and hand it to SetContentPosition,
 * which reports through NotifyIfMoved. Between OnBeginDrag and OnEndDrag, LateUpdate measures the
 * content's speed into _velocity; afterwards it spends that speed as a decaying glide. Drag and
 * wheel distances are taken in the viewport's space and converted by ViewDeltaToContent.
 */
using System.Numerics;

namespace Engine.UI;

public enum MovementType { Unrestricted, Elastic, Clamped }

/// <summary>
/// Moves a content rectangle inside a viewport by dragging or the wheel. Normalised
/// positions run 0..1: vertical 1 is the top, horizontal 0 the left. Elastic movement is
/// treated as clamped.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// In the viewport's local space, whereas _contentStart is an anchored position; the scales may
    /// differ, so a pointer move is converted before it is added.
    /// </summary>
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private bool _dragging;
    private Vector2 _velocity;
    private Vector2 _prevPosition;
    /// <summary>
    /// NaN equals nothing, itself included, so the first comparison in NotifyIfMoved counts as a
    /// move unless Start has stored a real position.
    /// </summary>
    private Vector2 _lastNormalized = new(float.NaN, float.NaN);

    public RectTransform? content { get; set; }
    public RectTransform? viewport { get; set; }
    public bool horizontal { get; set; } = true;
    public bool vertical { get; set; } = true;
    public MovementType movementType { get; set; } = MovementType.Clamped;
    public bool inertia { get; set; } = true;
    /// <summary>Fraction of the speed kept after one second.</summary>
    public float decelerationRate { get; set; } = 0.135f;
    /// <summary>Units moved per wheel notch.</summary>
    public float scrollSensitivity { get; set; } = 40f;

    public UIEvent<Vector2> onValueChanged { get; private set; } = new();
    public UIEvent<PointerEventData> onBeginDrag { get; private set; } = new();
    public UIEvent<PointerEventData> onEndDrag { get; private set; } = new();
    public UIEvent<PointerEventData> onScroll { get; private set; } = new();

    public Vector2 velocity { get => _velocity; set => _velocity = value; }
    public bool isDragging => _dragging;

    private RectTransform ViewRect => viewport is { IsDestroyed: false } v ? v : transform;

    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>Content and view bounds in the viewport's local space.</summary>
    private (Rect view, Rect content) Bounds()
    {
        var view = ViewRect.rect;
        // Without live content both rectangles are the view, so nothing is hidden and the
        // normalised position reads 0.
        if (content is not { IsDestroyed: false } c) return (view, view);
        var r = c.rect;
        var toView = c.LocalToWorld * ViewRect.WorldToLocal;
        var a = Vector2.Transform(new Vector2(r.xMin, r.yMin), toView);
        var b = Vector2.Transform(new Vector2(r.xMax, r.yMax), toView);
        var min = Vector2.Min(a, b); var max = Vector2.Max(a, b);
        return (view, new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y));
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        // The axes are applied one after the other, so one assignment can raise onValueChanged
        // twice, first with the old vertical position.
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    public float horizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(value, 0); }
    public float verticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(value, 1); }

    private float GetNormalized(int axis)
    {
        var (view, c) = Bounds();
        float vMin = axis == 0 ? view.xMin : view.yMin, cMin = axis == 0 ? c.xMin : c.yMin;
        float hidden = (axis == 0 ? c.width - view.width : c.height - view.height);
        // Nothing is hidden, so there is no range to divide by: 1 if the content's low edge lies
        // beyond the view's, otherwise 0.
        if (hidden <= 0.001f) return vMin > cMin + 0.001f ? 1f : 0f;
        // A view of 0..100 over content at -200..100 hides 200 units: (0 + 200) / 200 = 1, the
        // top.
        return (vMin - cMin) / hidden;
    }

    private void SetNormalized(float value, int axis)
    {
        if (content is not { IsDestroyed: false } c) return;
        var (view, b) = Bounds();
        float hidden = axis == 0 ? b.width - view.width : b.height - view.height;
        float vMin = axis == 0 ? view.xMin : view.yMin, cMin = axis == 0 ? b.xMin : b.yMin;
        // Inverse of GetNormalized: with the view starting at 0 and 200 units hidden, 0.5 puts the
        // content's low edge at -100.
        float want = vMin - Math.Clamp(value, 0f, 1f) * Math.Max(0, hidden);
        float delta = want - cMin;
        if (Math.Abs(delta) < 0.0001f) return;
        var p = c.anchoredPosition;
        if (axis == 0) p.X += delta; else p.Y += delta;
        SetContentPosition(p);
    }

    /// <summary>The top of the content shows.</summary>
    public void ScrollToTop() { StopMovement(); verticalNormalizedPosition = 1f; }
    /// <summary>The bottom of the content shows.</summary>
    public void ScrollToBottom() { StopMovement(); verticalNormalizedPosition = 0f; }

    private void SetContentPosition(Vector2 p)
    {
        if (content is not { IsDestroyed: false } c) return;
        if (c.anchoredPosition == p) return;
        c.anchoredPosition = p;
        NotifyIfMoved();
    }

    private void NotifyIfMoved()
    {
        var n = normalizedPosition;
        if (n == _lastNormalized) return;
        // Stored before the event, so a listener that moves the content is compared with the
        // position being reported.
        _lastNormalized = n;
        onValueChanged.Invoke(n);
    }

    /// <summary>How far the content must move back to stay inside the view (clamped movement).</summary>
    private Vector2 ClampOffset(Vector2 delta)
    {
        if (movementType == MovementType.Unrestricted) return Vector2.Zero;
        var (view, c) = Bounds();
        var offset = Vector2.Zero;
        // Bounds gives the content's present place, so delta must be the move still to be made,
        // not the distance since the press.
        var min = c.min + delta; var max = c.max + delta;
        if (horizontal)
        {
            // Content no wider than the view is pinned left. Wider content is pulled back by the
            // gap: view 0..100, content moved to 20..320, gives -20.
            if (c.width <= view.width) offset.X = view.xMin - min.X;
            else if (min.X > view.xMin) offset.X = view.xMin - min.X;
            else if (max.X < view.xMax) offset.X = view.xMax - max.X;
        }
        if (vertical)
        {
            // Content shorter than the view sits at its top.
            if (c.height <= view.height) offset.Y = view.yMax - max.Y;
            else if (max.Y < view.yMax) offset.Y = view.yMax - max.Y;
            else if (min.Y > view.yMin) offset.Y = view.yMin - min.Y;
        }
        return offset;
    }

    private Vector2 ToViewLocal(Vector2 pixel)
    {
        var canvas = ViewRect.gameObject.GetComponentInParent<Canvas>();
        return canvas is null ? pixel : ViewRect.InverseTransformPoint(canvas.PixelToCanvas(pixel));
    }

    /// <summary>A move in the viewport's space as a change of the content's anchored position.</summary>
    private Vector2 ViewDeltaToContent(Vector2 viewDelta)
    {
        if (content?.parent is not { } parent) return viewDelta;
        var toParent = ViewRect.LocalToWorld * parent.WorldToLocal;
        // TransformNormal leaves out the translation, since a distance has direction and scale but
        // no place.
        return Vector2.TransformNormal(viewDelta, toParent);
    }

    /// <summary>
    /// Ends a running glide, so old speed does not leak into the new drag's measurement.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || content is null) return;
        // From the press, so the content stays under the finger.
        _pointerStart = ToViewLocal(eventData.pressPosition);
        _contentStart = content.anchoredPosition;
        _prevPosition = _contentStart;
        _dragging = true;
        onBeginDrag.Invoke(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || content is null) return;
        var d = ToViewLocal(eventData.position) - _pointerStart;
        if (!horizontal) d.X = 0;
        if (!vertical) d.Y = 0;
        // Computed from the press, not summed per event: after a pull 50 units past an edge, the
        // content stays put until the pointer has come back those 50.
        var pos = _contentStart + ViewDeltaToContent(d);
        var clamp = ClampOffset(pos - content.anchoredPosition);
        pos += ViewDeltaToContent(clamp);
        SetContentPosition(pos);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!_dragging) return;
        _dragging = false;
        onEndDrag.Invoke(eventData);
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || content is null) return;
        var d = eventData.scrollDelta;
        // A wheel turned up shows what is above: the content moves down.
        var move = vertical ? new Vector2(0, -d.Y) : new Vector2(-d.Y, 0);
        if (horizontal && vertical) move = new Vector2(d.X, -d.Y);
        var pos = content.anchoredPosition + ViewDeltaToContent(move * scrollSensitivity);
        pos += ViewDeltaToContent(ClampOffset(pos - content.anchoredPosition));
        StopMovement();
        SetContentPosition(pos);
        onScroll.Invoke(eventData);
    }

    protected internal override void Start()
    {
        // Only later moves are reported, not the starting place.
        _lastNormalized = normalizedPosition;
        if (content is { IsDestroyed: false } c) _prevPosition = c.anchoredPosition;
    }

    protected internal override void LateUpdate()
    {
        if (content is not { IsDestroyed: false } c) return;
        float dt = App.Clock.DeltaTime;
        if (_dragging)
        {
            // Averages old and current speed: 10 units in 0.02 s is 500 per second, so 0 becomes
            // 250, then 375. Holding still halves it each frame, so a pause before release leaves
            // little glide.
            if (inertia && dt > 0) _velocity = Vector2.Lerp(_velocity, (c.anchoredPosition - _prevPosition) / dt, 0.5f);
        }
        else if (inertia && _velocity != Vector2.Zero && dt > 0)
        {
            // The power of dt makes the decay independent of frame rate: sixty frames of 1/60 s
            // multiply to the same factor as one full second.
            _velocity *= MathF.Pow(decelerationRate, dt);
            if (_velocity.Length() < 1f) _velocity = Vector2.Zero;
            var pos = c.anchoredPosition + _velocity * dt;
            var clamp = ClampOffset(pos - c.anchoredPosition);
            // A correction means this axis has reached its edge; the other may keep gliding.
            if (clamp.X != 0) _velocity.X = 0;
            if (clamp.Y != 0) _velocity.Y = 0;
            SetContentPosition(pos + ViewDeltaToContent(clamp));
        }
        else if (!inertia) _velocity = Vector2.Zero;
        _prevPosition = c.anchoredPosition;
        // Catches changes that bypass SetContentPosition, such as a resized view or an anchored
        // position set directly.
        NotifyIfMoved();
    }
}
