using System.Globalization;
using Engine;

namespace Varnoce;

/// <summary>
/// The club service: the own club, its members, requests and invitations as the back end last
/// told them, cached in the local store; every club request; the relayed club events and the
/// club news. One scene object; its state is static, so every subsystem reaches it.
/// </summary>
public partial class ClubManager : Behaviour
{
    private static readonly AppLocal<ClubManager?> _instance = new();
    private static readonly AppLocal<DBClub?> _myClub = new();
    private static readonly AppLocal<List<string>> _joinRequesters = new(() => new());
    private static readonly AppLocal<Dictionary<string, string>> _inviteRequests = new(() => new());
    private static readonly AppLocal<List<string>> _sentInvitations = new(() => new());

    public static ClubManager? Instance { get => _instance.Value; private set => _instance.Value = value; }

    /// <summary>Ids of the players asking to join the own club.</summary>
    public static List<string> joinRequesters => _joinRequesters.Value;

    /// <summary>Club id to club name of the clubs that invited the player.</summary>
    public static Dictionary<string, string> inviteRequests => _inviteRequests.Value;

    /// <summary>Ids of the players the own club invited.</summary>
    public static List<string> sentInvitations => _sentInvitations.Value;

    public static void BuildServices(App app)
    {
        if (Instance is not { IsDestroyed: false }) new GameObject(app, nameof(ClubManager)).AddComponent<ClubManager>();
    }

    private LocalizationService? _localization;

    protected override void Awake()
    {
        if (Instance is { IsDestroyed: false } other && !ReferenceEquals(other, this))
        {
            GameObject.Destroy(gameObject);
            return;
        }
        Instance = this;
        _localization = LocalizationService.Instance;
        if (_localization is not null) _localization.OnChangeLocalization += OnLanguageChanged;
        pf_LoginCtrl.OnNewLogin += ClearHistory;
        PlayerDataOnline.On1stOnlineDataProcessed += OnOnlineDataProcessed;
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(Instance, this)) return;
        if (_localization is not null) _localization.OnChangeLocalization -= OnLanguageChanged;
        pf_LoginCtrl.OnNewLogin -= ClearHistory;
        PlayerDataOnline.On1stOnlineDataProcessed -= OnOnlineDataProcessed;
        Instance = null;
    }

    private static bool InMainScene => App.Current.Scenes.ActiveSceneName == MainScene.Name;

    private static string T(string key) => LocalizationService.sGetTextByKey(key);

    // ---- the own club ----

    /// <summary>The own club row, or none. Writing a different club (or none) clears the club chat and leaves its channel.</summary>
    public static DBClub? MyClub
    {
        get => _myClub.Value;
        set
        {
            var old = _myClub.Value;
            bool changed = (old is null) != (value is null) || (old is not null && value is not null && old.i != value.i);
            if (old is not null && changed)
            {
                GlobalChat.ClearChat(SendPublichChatType.ClubChat);
                PhotonChatManager.LeaveClubChatChannel();
            }
            _myClub.Value = value;
            if (!changed) return;
            TablesManager.RefreshChatToggles();
            if (IsInClub)
            {
                MessageManager.GetContacts(PlayerManager.PlayerId);
                PhotonChatManager.GetMessagesList();
            }
        }
    }

    public static bool IsInClub => MyClub is { } c && !string.IsNullOrEmpty(c.n);

    public static DBClubPlayer? MyClubPlayer => DB.ClubPlayer_GetPlayer(PlayerManager.PlayerId);

    public static bool IsLeader => IsInClub && MyClubPlayer is { } m && m.r == DBClub.rank_leader;
    public static bool IsViceLeader => IsInClub && MyClubPlayer is { } m && m.r == DBClub.rank_viceLeader;
    public static bool IsMember => IsInClub && MyClubPlayer is { } m && m.r == DBClub.rank_memeber;

    /// <summary>
    /// The own club's id. Writing it makes that club the own one (its stored row, else a bare row
    /// of that id keeping the name), so a screen can be shown in a club without a login.
    /// </summary>
    public static string MyClubID
    {
        get => MyClub?.i ?? "";
        set
        {
            if (string.IsNullOrEmpty(value)) { MyClub = null; return; }
            MyClub = DB.Club_Get(value) ?? new DBClub { i = value, n = MyClub?.n ?? "" };
        }
    }

    /// <summary>The own club's name; writing it renames the own row in memory (a bare row when none is set).</summary>
    public static string MyClubName
    {
        get => MyClub?.n ?? "";
        set
        {
            if (MyClub is { } c) { c.n = value ?? ""; TablesManager.RefreshChatToggles(); }
            else MyClub = new DBClub { i = "", n = value ?? "" };
        }
    }

    public static string MyClubDescripion => MyClub?.d ?? "";
    public static string MyClubLevel => MyClub?.l ?? "0";
    public static int MyClubNPlayers => DB.Club_GetNPlayers(MyClubID);
    public static string MyClubChatChannel => GetClubChatChannel(MyClubID);

    /// <summary>The own club's uploaded icon.</summary>
    public static string MyClubIconUrl => ClubLinks.Links.IconsFolder + MyClubID;

    /// <summary>The own club from the own member row and the club rows; none without either.</summary>
    public static void SetMyClub()
    {
        if (!PlayerManager._IsLogged) return;
        var me = MyClubPlayer;
        MyClub = me is null ? null : DB.Club_Get(me.c);
    }

    // ---- local queries ----

    public static DBClub? GetDBClub(string clubId) => DB.Club_Get(clubId);

    public static int GetDBClubsCount() => DB.Clubs_GetCount();

    public static bool IsPlayerInClub(string playerId) => DB.ClubPlayer_GetPlayer(playerId) is not null;

    public static DBClubPlayer? GetPlayer(string playerId) => DB.ClubPlayer_GetPlayer(playerId);

    public static IReadOnlyList<string> GetMembersIds(string clubId)
    {
        var ids = new List<string>();
        try
        {
            DB.ClubPlayer_GetPlayers(clubId, out var members);
            foreach (var m in members) if (m.i is { } id) ids.Add(id);
        }
        catch (Exception) { }
        return ids;
    }

    public static bool IsMyClubMessageChannel(string name) => IsInClub && name == MyClubID;

    // ---- converters ----

    /// <summary>Member limit of a club level.</summary>
    public static int LevelToMaxPlayers(string? level) => level switch
    {
        "0" => 10,
        "1" => 20,
        "2" => 40,
        "3" => 55,
        _ => 80,
    };

    public static string ClubTypeToTxt(string? type) => T(type switch
    {
        "1" => "txtByRequest",
        "2" => "txtClosed",
        _ => "txtOpenToEveryone",
    });

    public static string ClubRuleToTxt(string? rule) => T(rule == "1" ? "txtClassic" : "txtProfessional");

    public static string PlayerRankToTxt(string? rank) => T(rank switch
    {
        "0" => "txtLeader",
        "1" => "txtViceLeader",
        _ => "txtMember",
    });

    public static string GetClubChatChannel(string clubId) => clubId + "c";

    // ---- lifecycle ----

    private void OnLanguageChanged()
    {
        if (!InMainScene) return;
        if (IsInClub) PhotonChatManager.LeaveClubChatChannel();
        NotificationManager._GetClubHistory();
    }

    /// <summary>The logout: no own club (which leaves its chat), no news texts.</summary>
    public static void OnLoggedOut()
    {
        MyClub = null;
        ClearHistory();
    }

    private static string Inv(long v) => v.ToString(CultureInfo.InvariantCulture);
}
