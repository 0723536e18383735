using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>
/// The app's own status bar (battery, clock, network) and its source of network-change
/// notifications: only gaining or losing a network is reported, never a switch between two
/// kinds of network.
/// </summary>
public partial class BatteryLevel : Behaviour
{
    public delegate void MyDelegate(NetworkReachability reachability);

    private static readonly AppLocal<BatteryLevel?> _instance = new();
    public static BatteryLevel? instance { get => _instance.Value; set => _instance.Value = value; }
    public static BatteryLevel? Instance { get => _instance.Value; set => _instance.Value = value; }

    private static readonly AppEvent<MyDelegate> _onNetworkChanged = new();

    /// <summary>Raised when a network is gained or lost, with the new reachability.</summary>
    public static event MyDelegate OnNetworkChanged { add => _onNetworkChanged.Add(value); remove => _onNetworkChanged.Remove(value); }

    private static readonly AppLocal<NetworkReachability> _current = new(() => NetworkReachability.ViaLocalArea);

    /// <summary>The reachability read at the last check; not reachable means no network.</summary>
    public static NetworkReachability _currentNetworkReachability { get => _current.Value; set => _current.Value = value; }

    public Text? batteryText, timeText;
    public Image? batteryImage;
    /// <summary>One icon per threshold, fullest first.</summary>
    public Sprite[] batterySprites = Array.Empty<Sprite>();
    public readonly int[] which = { 75, 45, 15, 0 };
    public int batteryLevel = -1;
    public GameObject? NetworkTypeData, NetworkTypeWifi, NetworkTypeOff;
    public float posX, posY;
    public float _sizeDelta = 1.35f;
    public NetworkReachability _lastNetworkReachability = NetworkReachability.ViaLocalArea;

    public const float NetworkPeriod = 2f;
    public const float BatteryPeriod = 5f;

    protected override void Awake()
    {
        FindParts();
        InvokeRepeating(nameof(CheckNetwork), 0f, NetworkPeriod);
        InvokeRepeating(nameof(UpdateBatteryAndTime), 0f, BatteryPeriod);
        RepositionGoOn("");
    }

    public void Init()
    {
        Instance = this;
        FindParts();
    }

    private void FindParts()
    {
        batteryText ??= gameObject.Find("Battery/Txt")?.GetComponent<Text>();
        timeText ??= gameObject.Find("Time/Txt")?.GetComponent<Text>();
        batteryImage ??= gameObject.Find("Battery/Img")?.GetComponent<Image>();
        NetworkTypeData ??= gameObject.Find("NetworkType/data");
        NetworkTypeWifi ??= gameObject.Find("NetworkType/wifi");
        NetworkTypeOff ??= gameObject.Find("NetworkType/off");
    }

    // ---- battery and clock ----

    /// <summary>The icon index for a percentage: the first threshold it reaches, -1 for none.</summary>
    public int IconFor(int percent)
    {
        for (int i = 0; i < which.Length; i++)
            if (percent >= which[i]) return i;
        return -1;
    }

    public void UpdateBatteryAndTime()
    {
        batteryLevel = ReadCapacity(App.Os.BatteryRoot);
        if (batteryLevel < 0)
        {
            batteryImage?.gameObject.SetActive(false);
            if (batteryText is not null) batteryText.text = "";
        }
        else
        {
            if (batteryImage is not null)
            {
                batteryImage.gameObject.SetActive(true);
                int icon = IconFor(batteryLevel);
                if (icon >= 0 && icon < batterySprites.Length) batteryImage.sprite = batterySprites[icon];
            }
            if (batteryText is not null) batteryText.text = batteryLevel.ToString(CultureInfo.InvariantCulture) + "%";
        }
        if (timeText is not null) timeText.text = App.Clock.Now.ToString("HH:mm", CultureInfo.InvariantCulture);
    }

    /// <summary>The battery level as a fraction, -1 when no battery can be read.</summary>
    public float GetBatteryLevel()
    {
        int p = ReadCapacity(App.Os.BatteryRoot);
        return p < 0 ? -1f : p / 100f;
    }

    /// <summary>
    /// The whole percentage of the first power supply of type "Battery" under the folder, in
    /// name order; -1 when there is none or it cannot be read.
    /// </summary>
    public static int ReadCapacity(string root)
    {
        try
        {
            if (!Directory.Exists(root)) return -1;
            var supplies = Directory.GetDirectories(root);
            Array.Sort(supplies, StringComparer.Ordinal);
            foreach (var dir in supplies)
            {
                string typeFile = Path.Combine(dir, "type");
                if (!File.Exists(typeFile) || File.ReadAllText(typeFile).Trim() != "Battery") continue;
                var text = File.ReadAllText(Path.Combine(dir, "capacity")).Trim();
                return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v is >= 0 and <= 100 ? v : -1;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return -1;
    }

    // ---- network ----

    private static bool Reachable(NetworkReachability r) => r != NetworkReachability.NotReachable;

    public void CheckNetwork()
    {
        var now = App.Os.InternetReachability;
        _currentNetworkReachability = now;
        if (now == _lastNetworkReachability || (Reachable(now) && Reachable(_lastNetworkReachability))) return;

        NetworkTypeOff?.SetActive(false);
        switch (now)
        {
            case NetworkReachability.ViaCarrier:
                NetworkTypeData?.SetActive(true);
                NetworkTypeWifi?.SetActive(false);
                break;
            case NetworkReachability.ViaLocalArea:
                NetworkTypeWifi?.SetActive(true);
                NetworkTypeData?.SetActive(false);
                break;
            default:
                NetworkTypeWifi?.SetActive(true);
                NetworkTypeData?.SetActive(false);
                NetworkTypeOff?.SetActive(true);
                break;
        }

        _lastNetworkReachability = App.Os.InternetReachability;
        try { _onNetworkChanged.Handlers?.Invoke(_lastNetworkReachability); }
        catch (Exception ex) { Debug.LogException("BatteryLevel OnNetworkChanged", ex); }
        if (GameplayManager._IsIn_Multi) GameNetwork.Instance?.onNetworkChanged(_lastNetworkReachability);
    }

    // ---- placement ----

    /// <summary>Places and scales the bar for a screen and shows it.</summary>
    public void RepositionGoOn(string screenName)
    {
        bool notch = UIManager.IsIPhoneX, tablet = UIManager.IsIPad;
        switch (screenName)
        {
            case "Gameplay":
                posX = notch ? -211f : tablet ? -133f : -159f;
                // The tablet sits at the other layouts' height; a far lower value would put the bar off screen.
                posY = notch ? -37f : -38.8f;
                if (tablet) _sizeDelta = 1f;
                break;
            case "Messages":
                posX = notch ? 277f : 165f;
                posY = -75f;
                break;
            case "Global Chat":
                posX = 230f;
                posY = -135f;
                break;
            case "Table iPhoneX":
                posX = notch ? -211f : -162.6004f;
                posY = -45f;
                break;
            default:
                posX = notch ? -211f : -162.6004f;
                posY = -45f;
                _sizeDelta = 1.35f;
                break;
        }
        var t = transform;
        t.anchoredPosition = new Vector2(posX, posY);
        t.localScale = new Vector3(_sizeDelta, _sizeDelta, 1f);
        gameObject.SetActive(true);
    }

    /// <summary>Places the bar for what is on screen now: a game, the lobby, or the default place.</summary>
    public void OnChangeWindow()
    {
        if (GameplayManager._IsInGamePlay) RepositionGoOn("Gameplay");
        else if (TablesManager.instance is { IsDestroyed: false } lobby && lobby.gameObject.activeInHierarchy) RepositionGoOn("Table iPhoneX");
        else RepositionGoOn("");
    }
}
