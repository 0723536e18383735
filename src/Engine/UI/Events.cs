/*
 * Carries UI events from an event system to the components that answer them. The caller picks an
 * object, an event data object and one of the static functors of ExecuteEvents; GetEventHandler
 * walks from the object up its parents to the nearest one with a usable handler, Execute calls the
 * handlers on a single object, and ExecuteHierarchy joins the two. EventSystem reuses one
 * PointerEventData from frame to frame, so its properties also hold the press, hover and drag
 * state between events. A handler that changes them therefore affects the steps that follow.
 */
using System.Numerics;

namespace Engine.UI;

public class BaseEventData
{
    public BaseEventData(EventSystem? eventSystem) => currentInputModule = eventSystem;
    public EventSystem? currentInputModule { get; }
    /// <summary>
    /// Cleared by EventSystem at the start of each Process. ExecuteEvents does not read it, so a
    /// used event still reaches the remaining handlers of the object.
    /// </summary>
    public bool used { get; private set; }
    public void Use() => used = true;
    internal void ResetUsed() => used = false;
    /// <summary>
    /// Read live from the event system: during OnDeselect it already gives the new selection,
    /// because SetSelectedGameObject swaps the object before it sends the events.
    /// </summary>
    public GameObject? selectedObject => currentInputModule?.currentSelectedGameObject;
}

public enum PointerButton { Left, Right, Middle }

/// <summary>The pointer as a handler sees it; positions are window pixels, top-left origin.</summary>
public sealed class PointerEventData : BaseEventData
{
    public PointerEventData(EventSystem? eventSystem) : base(eventSystem) { }

    public Vector2 position { get; set; }
    public Vector2 delta { get; set; }
    /// <summary>
    /// HandleDrag measures the drag threshold from here, not from the previous position, so slow
    /// movement adds up.
    /// </summary>
    public Vector2 pressPosition { get; set; }
    public Vector2 scrollDelta { get; set; }
    public GameObject? pointerEnter { get; set; }
    /// <summary>
    /// The object that took the pointer-down, or else the nearest click handler. It is cleared when
    /// another object takes the drag, so the release sends it no second pointer-up.
    /// </summary>
    public GameObject? pointerPress { get; set; }
    public GameObject? rawPointerPress { get; set; }
    public GameObject? pointerDrag { get; set; }
    public RaycastResult pointerCurrentRaycast { get; set; }
    public RaycastResult pointerPressRaycast { get; set; }
    public bool dragging { get; set; }
    public bool eligibleForClick { get; set; }
    /// <summary>
    /// Press sets this to true before it sends pointer-down and initialize-potential-drag, so a
    /// handler can clear it there and the value lasts for that press.
    /// </summary>
    public bool useDragThreshold { get; set; } = true;
    public int clickCount { get; set; }
    public PointerButton button { get; set; }
    public int pointerId { get; set; } = -1;
    /// <summary>
    /// Objects that got an enter and no exit yet: the hit object and its parents, where parents are
    /// entered before their children.
    /// </summary>
    public List<GameObject> hovered { get; } = new();
    public bool IsPointerMoving() => delta != Vector2.Zero;
}

public interface IEventSystemHandler { }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
/// <summary>
/// Sent to pointerDrag, which Press finds through IDragHandler; the object must have a usable
/// IDragHandler for this event to reach it.
/// </summary>
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IDropHandler : IEventSystemHandler { void OnDrop(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }
/// <summary>
/// Press looks for this from the pressed object upwards; when it finds none, the current selection
/// is cleared.
/// </summary>
public interface ISelectHandler : IEventSystemHandler { void OnSelect(BaseEventData eventData); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(BaseEventData eventData); }
public interface ISubmitHandler : IEventSystemHandler { void OnSubmit(BaseEventData eventData); }

/// <summary>Sends an event to the handlers of an object, or of the nearest parent that has one.</summary>
public static class ExecuteEvents
{
    public delegate void EventFunction<in T>(T handler, BaseEventData eventData);

    /// <summary>
    /// The pointer functors cast the data, so they need a PointerEventData; with a plain
    /// BaseEventData the cast throws, and Execute logs that as a handler error.
    /// </summary>
    public static readonly EventFunction<IPointerEnterHandler> pointerEnterHandler = (h, e) => h.OnPointerEnter((PointerEventData)e);
    public static readonly EventFunction<IPointerExitHandler> pointerExitHandler = (h, e) => h.OnPointerExit((PointerEventData)e);
    public static readonly EventFunction<IPointerDownHandler> pointerDownHandler = (h, e) => h.OnPointerDown((PointerEventData)e);
    public static readonly EventFunction<IPointerUpHandler> pointerUpHandler = (h, e) => h.OnPointerUp((PointerEventData)e);
    public static readonly EventFunction<IPointerClickHandler> pointerClickHandler = (h, e) => h.OnPointerClick((PointerEventData)e);
    public static readonly EventFunction<IInitializePotentialDragHandler> initializePotentialDrag = (h, e) => h.OnInitializePotentialDrag((PointerEventData)e);
    public static readonly EventFunction<IBeginDragHandler> beginDragHandler = (h, e) => h.OnBeginDrag((PointerEventData)e);
    public static readonly EventFunction<IDragHandler> dragHandler = (h, e) => h.OnDrag((PointerEventData)e);
    public static readonly EventFunction<IEndDragHandler> endDragHandler = (h, e) => h.OnEndDrag((PointerEventData)e);
    public static readonly EventFunction<IDropHandler> dropHandler = (h, e) => h.OnDrop((PointerEventData)e);
    public static readonly EventFunction<IScrollHandler> scrollHandler = (h, e) => h.OnScroll((PointerEventData)e);
    /// <summary>
    /// Not cast, since a selection may come from code with plain data or from a press with pointer
    /// data.
    /// </summary>
    public static readonly EventFunction<ISelectHandler> selectHandler = (h, e) => h.OnSelect(e);
    public static readonly EventFunction<IDeselectHandler> deselectHandler = (h, e) => h.OnDeselect(e);
    public static readonly EventFunction<ISubmitHandler> submitHandler = (h, e) => h.OnSubmit(e);

    /// <summary>Whether an active, enabled component of the object handles the event.</summary>
    public static bool CanHandle<T>(GameObject go) where T : class, IEventSystemHandler
    {
        foreach (var c in go.Components)
            if (c is T && Usable(c)) return true;
        return false;
    }

    /// <summary>
    /// A component that is not a Behaviour has no enabled state, so it counts as long as it is not
    /// destroyed.
    /// </summary>
    private static bool Usable(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.isActiveAndEnabled);

    /// <summary>The object itself or the nearest parent that handles the event.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        // The search starts at the object itself: for a label without a click handler inside a
        // button, it returns the button.
        for (var g = go; g is not null; g = g.parent)
            if (CanHandle<T>(g)) return g;
        return null;
    }

    /// <summary>Calls every handler of the event on the object; true when there was one.</summary>
    public static bool Execute<T>(GameObject? target, BaseEventData data, EventFunction<T> functor) where T : class, IEventSystemHandler
    {
        if (target is null) return false;
        bool any = false;
        // Loops over a snapshot, so a handler may add or remove components. Usable is checked just
        // before each call, so a component that an earlier handler destroyed or disabled is
        // skipped.
        foreach (var c in target.Components.ToArray())
        {
            if (c is not T h || !Usable(c)) continue;
            any = true;
            // A throwing handler is logged under its type name and the next one still runs; the
            // event counts as handled, as the flag is already set.
            try { functor(h, data); }
            catch (Exception ex) { target.App.Log.Exception(c.GetType().Name, ex); }
        }
        return any;
    }

    /// <summary>Sends the event to the nearest handler from the object up; returns the object that took it.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, BaseEventData data, EventFunction<T> functor) where T : class, IEventSystemHandler
    {
        // Handlers further up than the nearest one do not get the event. Press keeps the returned
        // object as pointerPress.
        var handler = GetEventHandler<T>(root);
        if (handler is null) return null;
        Execute(handler, data, functor);
        return handler;
    }
}
