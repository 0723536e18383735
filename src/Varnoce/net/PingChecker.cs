/*
 * Two timers share the static ping and the icon's colour. A coroutine started on socket connect
 * samples the ping each second; a repeating check, started by a bad sample or a lost socket,
 * colours the icon and later ends the notice. A disconnect stops the sampling and pins the ping at
 * a huge value, so the check keeps reading it as bad until a reconnect or logout resets it. Both
 * events can be raised several times in a row, so handlers must tolerate repeats.
 */
using System.Collections;
using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>
/// Watches the socket's ping while a player is logged in, colours the Wi-Fi icon and tells the
/// lobby and the online table when the connection went bad (<see cref="OnShowBadConnection"/>)
/// and when the notice may go (<see cref="OnHideBadConnection"/>).
/// </summary>
public class PingChecker : Behaviour
{
    /// <summary>
    /// The handler type of OnShowBadConnection: despite its name it runs when the link goes bad.
    /// </summary>
    public delegate void Delegate_OnConnected();
    public delegate void Delegate_OnDiconnected();

    /// <summary>Seconds; a ping above it is bad.</summary>
    public const double _normalPingRate = 10.0;
    public const int minTimes = 5;
    /// <summary>The ping a lost link reads as.</summary>
    public const double DisconnectedPing = 2147483647;
    public const float StatusCheckPeriod = 2f, LogoutHideDelay = 0.1f;

    /// <summary>
    /// Doubles as state: _BadConnection compares the icon's colour with this value, so recolouring
    /// the icon elsewhere changes what the checks decide.
    /// </summary>
    public static readonly Color _color_bad = new(0.6392157f, 0.14901961f, 0.18431373f, 1f);
    public static readonly Color _color_good = new(0.14901961f, 0.8156863f, 0.19607843f, 1f);

    private static readonly AppLocal<PingChecker?> _instance = new();
    private static readonly AppLocal<double> _pingValue = new();
    private static readonly AppLocal<Func<double>?> _pingSource = new();
    private static readonly AppEvent<Delegate_OnConnected> _onShow = new();
    private static readonly AppEvent<Delegate_OnDiconnected> _onHide = new();

    public static PingChecker? Instance { get => _instance.Value; set => _instance.Value = value; }

    public static double _ping { get => _pingValue.Value; set => _pingValue.Value = value; }

    /// <summary>Where the ping is read; the socket client's by default.</summary>
    public static Func<double> PingSource { get => _pingSource.Value ?? SocketIONetworkManager.GetPing; set => _pingSource.Value = value; }

    public static event Delegate_OnConnected OnShowBadConnection { add => _onShow.Add(value); remove => _onShow.Remove(value); }
    public static event Delegate_OnDiconnected OnHideBadConnection { add => _onHide.Add(value); remove => _onHide.Remove(value); }

    public static readonly WaitForSeconds WFS_timeBetweenChecks = new(1f);

    public GameObject? _blinkingWiFi;
    public RichText? pingText;
    private Coroutine? _sampling;
    private bool _subscribedLogout;

    /// <summary>
    /// Null until Start has found the icon, or when it has no child; _BadConnection is then false.
    /// </summary>
    public Image? _wiFiImage => _blinkingWiFi is { childCount: > 0 } w ? w.GetChild(0).GetComponent<Image>() : null;

    public bool _BadConnection => _wiFiImage is { } img && img.color == _color_bad;

    public static bool _shouldShowWiFi => TablesManager.Enabled || GameplayManager._IsIn_Multi;

    protected override void Awake() => Instance = this;

    protected override void OnEnable()
    {
        SocketIONetworkManager.OnDisconnected += OnSocketDisconnected;
        SocketIONetworkManager.OnConnected += OnSocketConnected;
    }

    protected override void OnDisable()
    {
        SocketIONetworkManager.OnDisconnected -= OnSocketDisconnected;
        SocketIONetworkManager.OnConnected -= OnSocketConnected;
    }

    protected override void Start()
    {
        _blinkingWiFi = UIManager.instance?.gameObject.Find("BlinkingWiFi");
        pingText = _blinkingWiFi?.FindDeep("text")?.GetComponent<RichText>();
        if (!_subscribedLogout)
        {
            // Held until OnDestroy, so logout still reaches a disabled component, unlike the
            // socket events.
            pf_LoginCtrl.OnLoggedOut += OnLoggedOut;
            _subscribedLogout = true;
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribedLogout) pf_LoginCtrl.OnLoggedOut -= OnLoggedOut;
        if (Instance == this) Instance = null;
    }

    private void SetColour(Color c)
    {
        if (_wiFiImage is { } img) img.color = c;
    }

    private void HideIcon() => _blinkingWiFi?.SetActive(false);

    private bool IconActive => _blinkingWiFi is { activeSelf: true };

    /// <summary>The once-a-second sample, while a player is logged in.</summary>
    public IEnumerator CheckPing()
    {
        _ping = 0;
        while (PlayerManager._IsLogged)
        {
            _ping = PingSource();
            // A ping of exactly 10 is good, 10.1 is bad. A red icon also counts, even if this
            // sample is good.
            if ((_ping > _normalPingRate || _BadConnection) && !IconActive && _shouldShowWiFi && SocketClient.ConnectionAttempts >= 3)
            {
                StartStatusCheck();
                _onShow.Handlers?.Invoke();
            }
            if (_ping <= _normalPingRate) SetColour(_color_good);
            yield return WFS_timeBetweenChecks;
        }
        // Reached only when the login ends; a coroutine halted by StopSampling skips this cleanup,
        // so a disconnect leaves the notice up.
        CancelInvoke(nameof(showInternetStatus));
        HideIcon();
        _onHide.Handlers?.Invoke();
        SetColour(_color_good);
        _ping = 0;
        _sampling = null;
    }

    // At once, then every 2 s, unless it already runs.
    private void StartStatusCheck()
    {
        if (IsInvoking(nameof(showInternetStatus))) return;
        // Scheduled before the direct call below, because that call may cancel the repeat when no
        // table is on view.
        InvokeRepeating(nameof(showInternetStatus), StatusCheckPeriod, StatusCheckPeriod);
        showInternetStatus();
    }

    public void showInternetStatus()
    {
        if (_ping > _normalPingRate && _shouldShowWiFi)
        {
            // Red stays while the ping is bad. With ping 12 then 0.2, the icon first turns green,
            // by a sample or the last branch, and a later tick finds it not red and ends the
            // check. Leaving the tables ends it at once, whatever the ping.
            SetColour(_color_bad);
        }
        else if (!_BadConnection || !_shouldShowWiFi)
        {
            CancelInvoke(nameof(showInternetStatus));
            HideIcon();
            _onHide.Handlers?.Invoke();
            SetColour(_color_good);
        }
        else
        {
            SetColour(_color_good);
        }
    }

    private void StopSampling()
    {
        if (_sampling is not null) StopCoroutine(_sampling);
        _sampling = null;
    }

    public void OnSocketConnected()
    {
        // Keeps a single sampling loop when connects follow each other.
        StopSampling();
        _sampling = StartCoroutine(CheckPing());
    }

    public void OnSocketDisconnected()
    {
        // Must come first, or the next sample would overwrite DisconnectedPing.
        StopSampling();
        _ping = DisconnectedPing;
        // Raised before the check starts, since the check may raise the hide event at once and
        // that must come last.
        _onShow.Handlers?.Invoke();
        StartStatusCheck();
    }

    public void OnLoggedOut()
    {
        _ping = 0;
        HideIcon();
        _onHide.Handlers?.Invoke();
        // Hides once more after 0.1 s, catching a notice raised just after logout.
        Invoke(nameof(HideAgain), LogoutHideDelay);
    }

    public void HideAgain()
    {
        HideIcon();
        _onHide.Handlers?.Invoke();
    }
}
