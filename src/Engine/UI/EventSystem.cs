using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Turns the app's pointer and keys into UI events once a frame: enter and exit, down, up,
/// click (released over the object pressed, with no drag started), begin-drag after the
/// pointer moved <see cref="pixelDragThreshold"/> pixels, drag, end-drag, drop and scroll.
/// One per app; put it on a root object.
/// </summary>
public sealed class EventSystem : Behaviour
{
    private static readonly AppLocal<EventSystem?> _current = new();
    private PointerEventData? _pointer;
    private GameObject? _selected;
    private bool _selecting;

    public static EventSystem? current { get => _current.Value; set => _current.Value = value; }

    public int pixelDragThreshold { get; set; } = 10;
    public bool sendNavigationEvents { get; set; } = true;

    public GameObject? currentSelectedGameObject => _selected is { IsDestroyed: false } ? _selected : null;

    /// <summary>The pointer state of the current press or hover.</summary>
    public PointerEventData Pointer => _pointer ??= new PointerEventData(this);

    public bool alreadySelecting => _selecting;

    protected internal override void Awake() { current ??= this; }
    protected internal override void OnEnable() { if (current is null || current.IsDestroyed) current = this; }
    protected internal override void OnDestroy() { if (current == this) current = null; }

    internal override void ResetForClone(GameObject owner)
    {
        base.ResetForClone(owner);
        _pointer = null;
        _selected = null;
    }

    /// <summary>Makes sure the current app has an event system and returns it.</summary>
    public static EventSystem Ensure()
    {
        if (current is { IsDestroyed: false } es) return es;
        return new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    public void SetSelectedGameObject(GameObject? go) => SetSelectedGameObject(go, new BaseEventData(this));

    public void SetSelectedGameObject(GameObject? go, BaseEventData data)
    {
        if (_selecting) return;
        if (go == _selected) return;
        _selecting = true;
        try
        {
            var old = _selected;
            _selected = go;
            ExecuteEvents.Execute(old, data, ExecuteEvents.deselectHandler);
            ExecuteEvents.Execute(go, data, ExecuteEvents.selectHandler);
        }
        finally { _selecting = false; }
    }

    /// <summary>Every raycast target under the pointer, top-most first.</summary>
    public void RaycastAll(PointerEventData data, List<RaycastResult> results)
    {
        results.AddRange(UIPass.Raycast(App, data.position));
    }

    /// <summary>Every raycast target under a window pixel, top-most first.</summary>
    public List<RaycastResult> RaycastAt(Vector2 pixel) => UIPass.Raycast(App, pixel);

    /// <summary>Whether the pointer is over a raycast target.</summary>
    public bool IsPointerOverGameObject() => UIPass.Raycast(App, App.Input.PointerPosition).Count > 0;

    /// <summary>
    /// Passes a tap on to what lies under a pixel: the first hit with a click handler (its own
    /// or a parent's) takes it. A button is clicked, a toggle is turned on (never off), and any
    /// other handler (an event trigger) is only returned. Null when nothing takes it.
    /// </summary>
    public GameObject? ClickAt(Vector2 pixel, Predicate<GameObject>? skip = null) => ClickAt(pixel, null, skip);

    /// <summary>As <see cref="ClickAt(Vector2, Predicate{GameObject}?)"/>, casting only against one raycaster's canvas when given.</summary>
    public GameObject? ClickAt(Vector2 pixel, GraphicRaycaster? raycaster, Predicate<GameObject>? skip = null)
    {
        List<RaycastResult> hits;
        if (raycaster is { IsDestroyed: false })
        {
            hits = new List<RaycastResult>();
            raycaster.Raycast(new PointerEventData(this) { position = pixel }, hits);
        }
        else hits = RaycastAt(pixel);
        foreach (var hit in hits)
        {
            if (skip is not null && skip(hit.gameObject)) continue;
            var handler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit.gameObject);
            if (handler is null) continue;
            if (handler.GetComponent<Button>() is { } button)
            {
                var data = new PointerEventData(this) { position = pixel, pressPosition = pixel, pointerPress = handler, eligibleForClick = true, pointerCurrentRaycast = hit };
                button.OnPointerClick(data);
            }
            else if (handler.GetComponent<Toggle>() is { } toggle && toggle.IsActive() && toggle.IsInteractable())
                toggle.isOn = true;
            return handler;
        }
        return null;
    }

    protected internal override void Update()
    {
        // A scene change may destroy the current one after its successor woke: take over.
        if (current is not { IsDestroyed: false, isActiveAndEnabled: true }) current = this;
        if (current != this) return;
        Process();
    }

    /// <summary>Reads this frame's input and sends the events, each press and release in its order and at its place.</summary>
    public void Process()
    {
        var input = App.Input;
        var p = Pointer;
        p.ResetUsed();
        p.scrollDelta = new Vector2(0, input.WheelDelta);
        // Without a pointer there is nothing to hit, and the walk of every canvas is the frame's dearest part.
        if (!input.HasPointer) return;

        foreach (var e in input.PointerEvents)
        {
            var (at, hit) = MoveTo(p, e.Position);
            if (e.Press) Press(p, at, hit);
            else
            {
                if (p.pointerDrag is not null) HandleDrag(p);
                Release(p, at);
            }
        }

        var (target, _) = MoveTo(p, input.PointerPosition);
        if (p.pointerDrag is not null && input.PointerDown) HandleDrag(p);

        if (input.WheelDelta != 0 && target is not null)
            ExecuteEvents.ExecuteHierarchy(target, p, ExecuteEvents.scrollHandler);
    }

    private (GameObject? Target, RaycastResult Hit) MoveTo(PointerEventData p, Vector2 pos)
    {
        p.delta = pos - p.position;
        p.position = pos;
        var hits = UIPass.Raycast(App, pos);
        var top = hits.Count > 0 ? hits[0] : default;
        p.pointerCurrentRaycast = top;
        HandleEnterExit(p, top.gameObject);
        return (top.gameObject, top);
    }

    private void HandleEnterExit(PointerEventData p, GameObject? target)
    {
        if (p.pointerEnter == target) return;
        var newChain = new List<GameObject>();
        for (var g = target; g is not null; g = g.parent) newChain.Add(g);
        foreach (var old in p.hovered.ToArray())
        {
            if (newChain.Contains(old)) continue;
            p.hovered.Remove(old);
            if (!old.IsDestroyed) ExecuteEvents.Execute(old, p, ExecuteEvents.pointerExitHandler);
        }
        p.pointerEnter = target;
        for (int i = newChain.Count - 1; i >= 0; i--)
        {
            var g = newChain[i];
            if (p.hovered.Contains(g)) continue;
            p.hovered.Add(g);
            ExecuteEvents.Execute(g, p, ExecuteEvents.pointerEnterHandler);
        }
    }

    private void Press(PointerEventData p, GameObject? target, RaycastResult hit)
    {
        p.pressPosition = p.position;
        p.pointerPressRaycast = hit;
        p.eligibleForClick = true;
        p.dragging = false;
        p.delta = Vector2.Zero;
        p.rawPointerPress = target;
        // Each press starts with the threshold; a slider turns it off for its own press only.
        p.useDragThreshold = true;

        var pressed = ExecuteEvents.ExecuteHierarchy(target, p, ExecuteEvents.pointerDownHandler);
        pressed ??= ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
        p.pointerPress = pressed;

        // Pressing anything else ends the editing of a focused field.
        var selectable = pressed is not null ? ExecuteEvents.GetEventHandler<ISelectHandler>(pressed) : null;
        if (selectable != _selected) SetSelectedGameObject(selectable, p);

        p.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(target);
        if (p.pointerDrag is not null) ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.initializePotentialDrag);
    }

    private void HandleDrag(PointerEventData p)
    {
        var drag = p.pointerDrag!;
        if (drag.IsDestroyed) { p.pointerDrag = null; p.dragging = false; return; }
        if (!p.dragging)
        {
            float moved = (p.position - p.pressPosition).Length();
            if (p.useDragThreshold && moved < pixelDragThreshold) return;
            p.dragging = true;
            p.eligibleForClick = false;
            ExecuteEvents.Execute(drag, p, ExecuteEvents.beginDragHandler);
            // The pressed object lets go once another object takes the drag (a button in a list).
            if (p.pointerPress is not null && p.pointerPress != drag)
            {
                ExecuteEvents.Execute(p.pointerPress, p, ExecuteEvents.pointerUpHandler);
                p.pointerPress = null;
                p.rawPointerPress = null;
            }
        }
        if (p.dragging && p.delta != Vector2.Zero && p.pointerDrag is not null)
            ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.dragHandler);
    }

    private void Release(PointerEventData p, GameObject? target)
    {
        if (p.pointerPress is not null) ExecuteEvents.Execute(p.pointerPress, p, ExecuteEvents.pointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
        if (p.pointerPress is not null && p.pointerPress == clickHandler && p.eligibleForClick)
        {
            p.clickCount++;
            ExecuteEvents.Execute(p.pointerPress, p, ExecuteEvents.pointerClickHandler);
        }
        else if (p.dragging && target is not null)
            ExecuteEvents.ExecuteHierarchy(target, p, ExecuteEvents.dropHandler);

        if (p.dragging && p.pointerDrag is not null && !p.pointerDrag.IsDestroyed)
            ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.endDragHandler);

        p.eligibleForClick = false;
        p.pointerPress = null;
        p.rawPointerPress = null;
        p.pointerDrag = null;
        p.dragging = false;
    }
}
