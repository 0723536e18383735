namespace Engine.UI;

/// <summary>
/// An on/off control. In a group, turning one on turns the one that was on off first, so the
/// old toggle reports off before the new one reports on.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private bool _isOn;
    private ToggleGroup? _group;
    private Graphic? _graphic;

    public UIEvent<bool> onValueChanged { get; private set; } = new();

    /// <summary>Shown while the toggle is on (the checkmark).</summary>
    public Graphic? graphic
    {
        get => _graphic;
        set { _graphic = value; ShowGraphic(); }
    }

    public ToggleGroup? group
    {
        get => _group is { IsDestroyed: false } ? _group : null;
        set
        {
            _group?.UnregisterToggle(this);
            _group = value;
            if (value is null) return;
            value.RegisterToggle(this);
            if (_isOn) value.NotifyToggleOn(this, sendCallback: true);
        }
    }

    public bool isOn
    {
        get => _isOn;
        set => Set(value, sendCallback: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, sendCallback: false);

    private void Set(bool value, bool sendCallback)
    {
        if (_isOn == value) return;
        var g = group;
        // A group that must keep one toggle on refuses to turn its last one off.
        if (!value && g is not null && !g.allowSwitchOff && !g.AnyOtherTogglesOn(this)) return;
        _isOn = value;
        if (value && g is not null) g.NotifyToggleOn(this, sendCallback);
        ShowGraphic();
        if (sendCallback) onValueChanged.Invoke(_isOn);
    }

    private void ShowGraphic()
    {
        if (_graphic is { IsDestroyed: false } gr) gr.RendererAlpha = _isOn ? 1f : 0f;
    }

    protected internal override void Awake()
    {
        base.Awake();
        if (_group is { IsDestroyed: false } grp) grp.RegisterToggle(this);
        ShowGraphic();
    }

    protected internal override void OnDestroy() => _group?.UnregisterToggle(this);

    public void OnPointerClick(PointerEventData eventData) => Flip();
    public void OnSubmit(BaseEventData eventData) => Flip();

    private void Flip()
    {
        if (!IsActive() || !IsInteractable()) return;
        isOn = !isOn;
    }
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Behaviour
{
    private List<Toggle> _toggles = new();

    public bool allowSwitchOff { get; set; }

    internal void RegisterToggle(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void UnregisterToggle(Toggle t) => _toggles.Remove(t);

    internal override void ResetForClone(GameObject owner)
    {
        base.ResetForClone(owner);
        _toggles = new List<Toggle>();
    }

    /// <summary>Turns every other toggle off, each reporting its change when asked.</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        foreach (var t in _toggles.ToArray())
        {
            if (t == toggle || t.IsDestroyed || !t.isOn) continue;
            if (sendCallback) t.isOn = false; else t.SetIsOnWithoutNotify(false);
        }
    }

    internal bool AnyOtherTogglesOn(Toggle except)
    {
        foreach (var t in _toggles) if (t != except && !t.IsDestroyed && t.isOn) return true;
        return false;
    }

    public bool AnyTogglesOn()
    {
        foreach (var t in _toggles) if (!t.IsDestroyed && t.isOn) return true;
        return false;
    }

    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => !t.IsDestroyed && t.isOn).ToArray();

    public Toggle? GetFirstActiveToggle() => _toggles.FirstOrDefault(t => !t.IsDestroyed && t.isOn);

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool old = allowSwitchOff;
        allowSwitchOff = true;
        foreach (var t in _toggles.ToArray())
        {
            if (sendCallback) t.isOn = false; else t.SetIsOnWithoutNotify(false);
        }
        allowSwitchOff = old;
    }

    /// <summary>A group that may not be empty turns its first toggle on when it starts with none on.</summary>
    protected internal override void Start()
    {
        if (!allowSwitchOff && !AnyTogglesOn() && _toggles.FirstOrDefault(t => !t.IsDestroyed && t.isActiveAndEnabled) is { } first)
            first.isOn = true;
    }
}
