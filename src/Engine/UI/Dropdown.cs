/*
 * Lets the user pick one option from a list, and separately routes pointer events on an object to
 * callbacks set in code. In the dropdown, clicks and submits toggle between Show and Hide; Show
 * builds a full-canvas blocker and a list of row buttons from the current options, and Hide
 * destroys both. A pressed row hides the list and then sets the value, which clamps the index,
 * refreshes the caption and raises the change event. The trigger keeps a list of entries, and its
 * handlers all go through Run, which invokes the entries of the matching type.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A button showing the chosen option; pressed, it opens a list of the options above
/// everything else, and a press outside the list closes it.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler
{
    public sealed class OptionData
    {
        public OptionData() { }
        public OptionData(string text) { this.text = text; }
        public OptionData(string text, Sprite? image) { this.text = text; this.image = image; }
        public string text { get; set; } = "";
        public Sprite? image { get; set; }
    }

    /// <summary>The option list; copies of a dropdown get their own list.</summary>
    public sealed class OptionDataList : List<OptionData>, IClonableState
    {
        /// <summary>
        /// Makes new option objects, so editing a text in the copy leaves the source alone; the
        /// sprites themselves are shared, and remap is not needed.
        /// </summary>
        public object CloneState(Func<object, object> remap)
        {
            var copy = new OptionDataList();
            foreach (var o in this) copy.Add(new OptionData(o.text, o.image));
            return copy;
        }
    }

    private int _value;
    private GameObject? _list;
    private GameObject? _blocker;

    /// <summary>
    /// Editing this list directly does not update the caption; call RefreshShownValue afterwards,
    /// as AddOptions and ClearOptions do.
    /// </summary>
    public OptionDataList options { get; private set; } = new();
    public UIEvent<int> onValueChanged { get; private set; } = new();
    /// <summary>Shows the chosen option's text.</summary>
    public Text? captionText { get; set; }
    public Image? captionImage { get; set; }
    /// <summary>Height of one row of the open list, in canvas units; the control's height when zero.</summary>
    public float itemHeight { get; set; }
    public Color listColor { get; set; } = Color.white;
    public Color itemTextColor { get; set; } = new(0.15f, 0.15f, 0.15f);
    public Color selectedItemColor { get; set; } = new(0.85f, 0.9f, 1f);

    public int value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, false);

    /// <summary>
    /// Clamps before comparing, so with three options 7 becomes 2 and -1 becomes 0, and setting 7
    /// while 2 is chosen raises no event. The caption is refreshed before the event, so listeners
    /// already see the new state.
    /// </summary>
    private void Set(int v, bool notify)
    {
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        bool changed = v != _value;
        _value = v;
        RefreshShownValue();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    public bool IsExpanded => _list is { IsDestroyed: false };

    public void AddOptions(IEnumerable<string> texts) { foreach (var t in texts) options.Add(new OptionData(t)); RefreshShownValue(); }
    public void AddOptions(IEnumerable<OptionData> data) { options.AddRange(data); RefreshShownValue(); }
    /// <summary>
    /// Writes the field directly, so going back to index 0 raises no change event.
    /// </summary>
    public void ClearOptions() { options.Clear(); _value = 0; RefreshShownValue(); }

    public void RefreshShownValue()
    {
        // The index can lie past the end when options were removed directly from the list; the
        // caption is then blanked instead of the lookup throwing.
        var o = _value < options.Count ? options[_value] : null;
        if (captionText is { IsDestroyed: false } ct) ct.text = o?.text ?? "";
        if (captionImage is { IsDestroyed: false } ci) { ci.sprite = o?.image; ci.enabled = o?.image is not null; }
    }

    protected internal override void Awake()
    {
        base.Awake();
        RefreshShownValue();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        // The blocker hangs under the root canvas, not under this object, so it must be removed
        // here or it would stay over the UI after the control is disabled.
        Hide();
    }

    internal override void ResetForClone(GameObject owner)
    {
        base.ResetForClone(owner);
        // Only forgets the references and destroys nothing, so the copy starts out as closed.
        _list = null;
        _blocker = null;
    }

    public void OnPointerClick(PointerEventData eventData) { if (IsActive() && IsInteractable()) { if (IsExpanded) Hide(); else Show(); } }
    /// <summary>
    /// Passing null works only because OnPointerClick never reads its argument; keep it that way or
    /// submitting will fail.
    /// </summary>
    public void OnSubmit(BaseEventData eventData) => OnPointerClick(null!);

    /// <summary>Opens the option list under the control, on its own canvas above the rest.</summary>
    public void Show()
    {
        if (IsExpanded || !IsActive() || options.Count == 0) return;
        var root = gameObject.GetComponentInParent<Canvas>()?.rootCanvas.gameObject;
        if (root is null) return;

        // The blocker sorts at 30000, one below the list at 30001, so it covers the rest of the UI
        // but not the rows. Its clear image spans the root canvas, and its button calls Hide.
        _blocker = new GameObject(App, "Blocker", root);
        var bc = _blocker.AddComponent<Canvas>();
        bc.overrideSorting = true; bc.sortingLayerName = "AboveAll"; bc.sortingOrder = 30000;
        _blocker.transform.Stretch();
        var bi = _blocker.AddComponent<Image>();
        bi.color = Color.clear;
        _blocker.AddComponent<Button>().onClick.AddListener(Hide);

        float rowH = itemHeight > 0 ? itemHeight : transform.rect.height;
        var frameSprite = GetComponent<Image>()?.sprite;
        float inset = frameSprite is not null ? Math.Min(frameSprite.border.X, 6f) : 0f;
        _list = new GameObject(App, "Dropdown List", gameObject);
        var lc = _list.AddComponent<Canvas>();
        lc.overrideSorting = true; lc.sortingLayerName = "AboveAll"; lc.sortingOrder = 30001;
        var lt = _list.transform;
        lt.anchorMin = new Vector2(0, 0); lt.anchorMax = new Vector2(1, 0);
        lt.pivot = new Vector2(0.5f, 1f);
        // Three rows of 30 with an inset of 6 give 3 * 30 + 2 * 6 = 102. The width offset of 0
        // keeps the list as wide as the control.
        lt.sizeDelta = new Vector2(0, rowH * options.Count + 2 * inset);
        lt.anchoredPosition = Vector2.Zero;
        // Near the bottom of the window the list opens upwards instead.
        var rootRect = root.transform.rect;
        // Flips only if the list would pass the bottom edge and also fits above the control; when
        // neither side has room it stays below.
        if (lt.GetWorldCorners()[0].Y < rootRect.yMin && transform.GetWorldCorners()[1].Y + lt.rect.height <= rootRect.yMax)
        {
            lt.anchorMin = new Vector2(0, 1); lt.anchorMax = new Vector2(1, 1);
            lt.pivot = new Vector2(0.5f, 0f);
        }
        // The list wears the control's own frame when it has one.
        var listImage = _list.AddComponent<Image>();
        listImage.color = listColor;
        if (GetComponent<Image>() is { sprite: { } frame } own)
        {
            listImage.sprite = frame;
            listImage.type = frame.border != Vector4.Zero ? ImageType.Sliced : own.type;
        }

        for (int i = 0; i < options.Count; i++)
        {
            // A for loop shares one variable among its closures, so without this copy every row
            // would select options.Count.
            int index = i;
            var item = new GameObject(App, "Item " + i + ": " + options[i].text, _list);
            var it = item.transform;
            it.anchorMin = new Vector2(0, 1); it.anchorMax = new Vector2(1, 1);
            it.pivot = new Vector2(0.5f, 1f);
            it.sizeDelta = new Vector2(-2 * inset, rowH);
            // With rows of 30 and an inset of 6, row 2 starts at -66 and ends at -96, leaving the
            // lower inset of the 102-high list free.
            it.anchoredPosition = new Vector2(0, -inset - rowH * i);
            var bg = item.AddComponent<Image>();
            bg.color = i == _value ? selectedItemColor : listColor.WithAlpha(0f);
            var btn = item.AddComponent<Button>();
            // The list is closed before the value changes, so listeners run with the dropdown
            // already collapsed.
            btn.onClick.AddListener(() => { Hide(); value = index; });
            var label = new GameObject(App, "Item Label", item);
            label.transform.Stretch(10, 0, 10, 0);
            var txt = label.AddComponent<Text>();
            txt.text = options[i].text;
            txt.color = itemTextColor;
            txt.alignment = TextAnchor.MiddleLeft;
            txt.enableWordWrapping = false;
            // Keeps the label from taking the press meant for the row's button.
            txt.raycastTarget = false;
            // Without a caption the size is 45% of the row height but at least 10: a row of 30
            // gives 13.5, a row of 20 gives 10.
            txt.fontSize = captionText?.fontSize ?? Math.Max(10, rowH * 0.45f);
            if (captionText is not null) txt.font = captionText.font;
        }
    }

    public void Hide()
    {
        if (_list is { IsDestroyed: false }) GameObject.DestroyImmediate(_list);
        if (_blocker is { IsDestroyed: false }) GameObject.DestroyImmediate(_blocker);
        _list = null;
        _blocker = null;
    }
}

/// <summary>Callbacks for pointer events on an object, set from code.</summary>
public sealed class EventTrigger : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler
{
    public enum EventTriggerType { PointerEnter, PointerExit, PointerDown, PointerUp, PointerClick, Drag, Drop, Scroll, BeginDrag, EndDrag }

    public sealed class Entry
    {
        public EventTriggerType eventID { get; set; }
        public UIEvent<BaseEventData> callback { get; internal set; } = new();
    }

    /// <summary>The entries; a copy of the object keeps the callbacks bound inside the copied tree.</summary>
    public sealed class EntryList : List<Entry>, IClonableState
    {
        /// <summary>
        /// Each callback is cloned through remap, so entries are not shared between the source and
        /// the copy.
        /// </summary>
        public object CloneState(Func<object, object> remap)
        {
            var copy = new EntryList();
            foreach (var e in this)
            {
                var ne = new Entry { eventID = e.eventID };
                ne.callback = (UIEvent<BaseEventData>)((IClonableState)e.callback).CloneState(remap);
                copy.Add(ne);
            }
            return copy;
        }
    }

    public EntryList triggers { get; private set; } = new();

    /// <summary>
    /// Adds a new entry on each call, so several actions for one type run in the order they were
    /// added.
    /// </summary>
    public void AddListener(EventTriggerType type, Action<BaseEventData> action)
    {
        var e = new Entry { eventID = type };
        e.callback.AddListener(action);
        triggers.Add(e);
    }

    private void Run(EventTriggerType type, BaseEventData data)
    {
        // Iterates over a snapshot because a callback may change triggers, which would make
        // enumerating the live list throw. Entries added meanwhile wait for the next event, and
        // removed ones still run this time.
        foreach (var e in triggers.ToArray()) if (e.eventID == type) e.callback.Invoke(data);
    }

    public void OnPointerEnter(PointerEventData d) => Run(EventTriggerType.PointerEnter, d);
    public void OnPointerExit(PointerEventData d) => Run(EventTriggerType.PointerExit, d);
    public void OnPointerDown(PointerEventData d) => Run(EventTriggerType.PointerDown, d);
    public void OnPointerUp(PointerEventData d) => Run(EventTriggerType.PointerUp, d);
    public void OnPointerClick(PointerEventData d) => Run(EventTriggerType.PointerClick, d);
    public void OnBeginDrag(PointerEventData d) => Run(EventTriggerType.BeginDrag, d);
    public void OnDrag(PointerEventData d) => Run(EventTriggerType.Drag, d);
    public void OnEndDrag(PointerEventData d) => Run(EventTriggerType.EndDrag, d);
    public void OnDrop(PointerEventData d) => Run(EventTriggerType.Drop, d);
    public void OnScroll(PointerEventData d) => Run(EventTriggerType.Scroll, d);
}
