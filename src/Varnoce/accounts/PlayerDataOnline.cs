using System.Globalization;
using System.Text;
using Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Varnoce;

/// <summary>
/// The player's server-side key-value record: a local copy in <see cref="All"/>, loaded from each
/// login reply, each entry read and written through its typed property; a write that its rule
/// lets through goes to the back end as a one-entry update.
/// </summary>
public partial class PlayerDataOnline : Behaviour
{
    public const string LCNId = "LCNId", LRCN = "LRCN", CNSS = "CNSS", PSs = "PSs", AP = "AP", CTOs = "CTOs",
        GLFGN = "GLFGN", InGame = "InGame", FacebookPasswordEntered = "FacebookPasswordEntered";

    /// <summary>Sends of one failed update, the first included.</summary>
    public const int SendAttempts = 3;

    public const string EndPoint_setPlayerData = "users/setPlayerData";

    private static readonly (string Key, string Default)[] Defaults =
    {
        (LCNId, "0"), (LRCN, "0"), (CNSS, "0,0,0"), (PSs, "{}"), (AP, "0"), (CTOs, ""), (GLFGN, ""), (InGame, "0"), (FacebookPasswordEntered, "0"),
    };

    private static readonly AppLocal<PlayerDataOnline?> _instance = new();
    private static readonly AppLocal<Dictionary<string, string>> _all = new(NewRecord);
    private static readonly AppEvent<OnlineDataProcessed> _on1st = new();

    public delegate void OnlineDataProcessed();

    public static PlayerDataOnline? Instance { get => _instance.Value; private set => _instance.Value = value; }

    /// <summary>The local copy, its keys fixed in the record's order; every value is text.</summary>
    public static Dictionary<string, string> All => _all.Value;

    /// <summary>Raised at the end of every load of a record, a failed one included.</summary>
    public static event OnlineDataProcessed On1stOnlineDataProcessed { add => _on1st.Add(value); remove => _on1st.Remove(value); }

    private static Dictionary<string, string> NewRecord()
    {
        var d = new Dictionary<string, string>();
        foreach (var (k, v) in Defaults) d[k] = v;
        return d;
    }

    protected override void Awake() => Instance = this;

    protected override void Start() => pf_LoginCtrl.OnLoggedOut += OnLoggedOut;

    protected override void OnDestroy()
    {
        pf_LoginCtrl.OnLoggedOut -= OnLoggedOut;
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Every entry returns to its default, so the next account on this device never inherits
    /// the last one's markers and choices. The login has already ended: nothing is sent.
    /// </summary>
    private static void OnLoggedOut()
    {
        foreach (var (k, v) in Defaults) All[k] = v;
    }

    // ---- the entries ----

    public static long LastClubNewsId
    {
        get => ReadLong(LCNId);
        set => WriteLong(LCNId, value);
    }

    public static long LastReadClubNotification
    {
        get => ReadLong(LRCN);
        set => WriteLong(LRCN, value);
    }

    public static List<string> ClubNewsSeenStatus
    {
        get => All[CNSS].Split(',').ToList();
        set
        {
            var text = string.Join(",", value);
            if (text != All[CNSS]) setValue(CNSS, text);
            All[CNSS] = text;
        }
    }

    /// <summary>The player's options as one JSON object.</summary>
    public static JObject Player_Settings
    {
        get => JObject.Parse(All[PSs]);
        set
        {
            var text = value.ToString(Formatting.None);
            if (text != All[PSs]) setValue(PSs, text);
            All[PSs] = text;
        }
    }

    /// <summary>"0" while the privacy policy is not accepted.</summary>
    public static string AcceptedPrivacyPolicy
    {
        get => All[AP];
        set => WriteText(AP, value, onlyLoggedIn: true);
    }

    public static string CustomTableOptions
    {
        get => All[CTOs];
        set => WriteText(CTOs, value, onlyLoggedIn: false);
    }

    public static string LastFinishedGameName
    {
        get => All[GLFGN];
        set => WriteText(GLFGN, value, onlyLoggedIn: true);
    }

    /// <summary>Every write is sent.</summary>
    public static bool IsInGame
    {
        get => All[InGame] == "1";
        set
        {
            var text = value ? "1" : "0";
            setValue(InGame, text);
            All[InGame] = text;
        }
    }

    /// <summary>Comes only with the login reply.</summary>
    public static bool IsPasswordForFacebookInserted => All[FacebookPasswordEntered] == "1";

    private static long ReadLong(string key) =>
        long.TryParse(All[key], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : 0;

    private static void WriteLong(string key, long value)
    {
        if (value > ReadLong(key)) setValue(key, value.ToString(CultureInfo.InvariantCulture));
        All[key] = value.ToString(CultureInfo.InvariantCulture);
    }

    private static void WriteText(string key, string? value, bool onlyLoggedIn)
    {
        var text = value ?? "";
        if (text != All[key] && (!onlyLoggedIn || PlayerManager._IsLogged)) setValue(key, text);
        All[key] = text;
    }

    // ---- loading and sending ----

    /// <summary>Loads the record of a login reply; a member that is missing keeps the key's current value.</summary>
    public static void Process(string? in_json)
    {
        try
        {
            if (!string.IsNullOrEmpty(in_json))
            {
                var o = JObject.Parse(in_json);
                foreach (var key in All.Keys.ToList())
                {
                    try
                    {
                        if (o[key] is not { } t || t.Type is JTokenType.Null or JTokenType.Undefined) continue;
                        All[key] = t.Type == JTokenType.String ? (string)t! : t.ToString(Formatting.None);
                    }
                    catch (Exception) { }
                }
            }
        }
        catch (Exception e) { App.Current.Log.Error("Process e: " + e.Message); }
        _on1st.Handlers?.Invoke();
    }

    /// <summary>Sends one entry; a failed request is sent again up to <see cref="SendAttempts"/> in all.</summary>
    public static void setValue(string in_key, string in_value) => Send(in_key, in_value, 1);

    // Writes waiting for the bound link, by key: only the newest value of a key is sent.
    private static readonly AppLocal<Dictionary<string, (string Value, int Attempt)>> _waitingForLink = new(() => new());

    private static void WaitForLink(string key, string value, int attempt)
    {
        var waiting = _waitingForLink.Value;
        if (waiting.Count == 0) SocketIONetworkManager.OnConnected += SendWaiting;
        waiting[key] = (value, attempt);
    }

    private static void SendWaiting()
    {
        SocketIONetworkManager.OnConnected -= SendWaiting;
        var waiting = _waitingForLink.Value.ToList();
        _waitingForLink.Value.Clear();
        foreach (var (key, (value, attempt)) in waiting) Send(key, value, attempt);
    }

    private static void Send(string key, string value, int attempt)
    {
        if (!PlayerManager._IsLogged) return;
        var clean = (value ?? "").Replace("\n", "", StringComparison.Ordinal);
        var one = new JObject { [key] = clean }.ToString(Formatting.None);
        var data = Convert.ToBase64String(Encoding.UTF8.GetBytes(one));
        var ps = new Dictionary<string, string> { ["playerId"] = PlayerManager.PlayerId, ["in_data"] = data };
        APICallSocketIO.POST(CONSTS.serverLink2 + EndPoint_setPlayerData, ps, r =>
        {
            if (r.Success) return;
            // The back end takes a record only through the player's own bound link: a write made
            // before the link is up is refused over HTTP, and waits for the link instead of
            // spending its attempts.
            if (r.webRequest?.ResponseCode == 403 && !SocketIONetworkManager.GetIsConnected())
            {
                WaitForLink(key, value!, attempt);
                return;
            }
            if (attempt < SendAttempts) Send(key, value!, attempt + 1);
            else App.Current.Log.Warning("PlayerDataOnline " + key + " was not saved after " + SendAttempts + " attempts");
        }, in_isHighPriority: true, in_MakeApiOnFailure: true);
    }
}
