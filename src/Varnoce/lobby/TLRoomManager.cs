using System.Collections;
using System.Globalization;
using Engine;

namespace Varnoce;

/// <summary>
/// The table registry: the client's model of the back end's table list, rebuilt from the link's
/// cache, the lobby-visible tables per rule, the page on screen and the table where the player sits.
/// Its table state belongs to the app and is cleared explicitly; all of it runs on the main thread.
/// </summary>
public partial class TLRoomManager : Behaviour
{
    private sealed class State
    {
        public readonly TableMap TLProps = new();
        public readonly TableMap Tables_Italian = new();
        public readonly TableMap Tables_Professional = new();
        public readonly Dictionary<VariantRules, TableMap> ByVariant;

        public State() => ByVariant = new() { [VariantRules.Italian] = Tables_Italian, [VariantRules.Qatari] = Tables_Professional };
        public readonly List<string?> Tables_ToView = new();
        public readonly List<string> Tables_Changed = new();
        public Hashtable? _playerTableInfo;
        public Hashtable? TableFrom;
        public Hashtable? _desiredTableToJoin;
        public string _desiredChairToJoin = "", _desiredPage = "", _desiredTableIdx = "";
        public string pId = "", tname = "", _targetTname = "";
        public Hashtable? tInfo;
        public bool aViewedTableRemoved, myTableChanged;
    }

    private static readonly AppLocal<State> _state = new(() => new State());
    private static State S => _state.Value;

    private static readonly AppLocal<TLRoomManager?> _instance = new();
    public static TLRoomManager? Instance { get => _instance.Value; set => _instance.Value = value; }

    public static TableMap TLProps => S.TLProps;
    public static TableMap Tables_Italian => S.Tables_Italian;
    public static TableMap Tables_Professional => S.Tables_Professional;
    public static List<string?> Tables_ToView => S.Tables_ToView;
    public static List<string> Tables_Changed => S.Tables_Changed;

    /// <summary>The table where the player sits: the <see cref="TLProps"/> entry itself; null when not seated.</summary>
    public static Hashtable? _playerTableInfo { get => S._playerTableInfo; set => S._playerTableInfo = value; }

    /// <summary>The rematch record; null when no rematch is pending.</summary>
    public static Hashtable? TableFrom { get => S.TableFrom; set => S.TableFrom = value; }

    public static Hashtable? _desiredTableToJoin => S._desiredTableToJoin;
    public static string _desiredChairToJoin => S._desiredChairToJoin;
    public static string _desiredPage => S._desiredPage;
    public static string _desiredTableIdx => S._desiredTableIdx;

    /// <summary>Ids of rule-list tables the last refresh found gone.</summary>
    public readonly List<string> tablesToRemove_NoLongerExist = new();

    /// <summary>Engine seconds of the last list request of the poller.</summary>
    public float LastGetTableListCallTime;

    /// <summary>A property set's value as its text, as every reader compares it; absent as null.</summary>
    public static string? V(Hashtable? t, string key) => t is null ? null : SocketIONetworkManager.TableText(t[key]);

    private static bool Is(Hashtable? t, string key, string value) => V(t, key) == value;

    private static string OwnId => PlayerManager.PlayerId;

    // ---- derived properties ----

    public static bool _IsInTableListRoom => SocketIONetworkManager.GetIsConnected();

    public static bool _IsPlayerSitOnTable => _playerTableInfo is not null;

    public static string _PlayerTableName => V(_playerTableInfo, "tableNameServer") ?? "";

    private static Hashtable? OwnListed =>
        _IsPlayerSitOnTable && TLProps.TryGetValue(_PlayerTableName, out var t) ? t : null;

    private static int[] ChairsOf(Hashtable t) => Chairs.Of(V(t, "numberOfPlayers") == "2" ? 2 : 4);

    public static bool _IsTableFull
    {
        get
        {
            if (OwnListed is not { } t) return false;
            int n = ChairsOf(t).Count(i => !string.IsNullOrEmpty(V(t, "player" + i)));
            return V(_playerTableInfo, "numberOfPlayers") == n.ToString(CultureInfo.InvariantCulture);
        }
    }

    public static bool _IsTableStarted => _IsPlayerSitOnTable && Is(_playerTableInfo, "gameState", CONSTS.C_GameState.STARTED);

    public static string _PlayerChairIdx
    {
        get
        {
            if (OwnListed is not { } t) return "";
            for (int i = 0; i < 4; i++)
                if (V(t, "player" + i) == OwnId) return i.ToString(CultureInfo.InvariantCulture);
            return "";
        }
    }

    public static bool _TInfo_IsReserved => _IsPlayerSitOnTable && _playerTableInfo!.ContainsKey("reserved") && Is(_playerTableInfo, "reserved", "1");

    public static int _TInfo_NPlayers => int.Parse(V(_playerTableInfo, "numberOfPlayers") ?? "0", CultureInfo.InvariantCulture);

    public static TableMap Tables_Italian_1v1 => BySize(Tables_Italian, "2");
    public static TableMap Tables_Italian_2v2 => BySize(Tables_Italian, "4");
    public static TableMap Tables_Professional_1v1 => BySize(Tables_Professional, "2");
    public static TableMap Tables_Professional_2v2 => BySize(Tables_Professional, "4");

    private static TableMap BySize(TableMap list, string size)
    {
        var m = new TableMap();
        foreach (var (id, t) in list)
            if (V(t, "numberOfPlayers") == size) m.Set(id, t);
        return m;
    }

    /// <summary>The registry's object is active.</summary>
    public static bool Enabled => Instance is { IsDestroyed: false } r && r.gameObject.activeInHierarchy;

    // ---- the rebuild ----

    /// <summary>Refills <see cref="TLProps"/> from the link's cache, a later row of an id replacing an earlier one.</summary>
    public static void RebuildTLProps()
    {
        TLProps.Clear();
        foreach (var row in SocketIONetworkManager.GetTableValues())
            if (V(row, "tableNameServer") is { } id) TLProps.Set(id, row);
    }

    /// <summary>The rule list of a rule text: the Qatari list ("Professional") or the Italian one.</summary>
    public static TableMap RuleList(string? ruleText) => S.ByVariant[VariantRules.OfListed(ruleText)];

    /// <summary>The rule list of the lobby's rule.</summary>
    public static TableMap LobbyRuleList => RuleList(TablesManager._GameRule.ToString(CultureInfo.InvariantCulture));

    private static void FileByRule(string id, Hashtable t) => RuleList(V(t, "gameRule")).Set(id, (Hashtable)t.Clone());

    private static void DropFromRuleLists(string id)
    {
        Tables_Italian.Remove(id);
        Tables_Professional.Remove(id);
    }

    private static void ClearLists()
    {
        TLProps.Clear();
        Tables_Italian.Clear();
        Tables_Professional.Clear();
        Tables_ToView.Clear();
    }

    // ---- the page on screen ----

    /// <summary>Rebuilds <see cref="Tables_ToView"/> for the lobby page on screen, the own table pinned to its slot.</summary>
    public static void RefreshTablesToView()
    {
        Tables_ToView.Clear();
        bool seated = _IsPlayerSitOnTable;
        if (seated && TablesManager._DesiredPage == -1)
        {
            TablesManager._DesiredIdx = 0;
            TablesManager._DesiredPage = 0;
        }
        int rule = TablesManager._GameRule, filter = TablesManager._NumberPlayers, n = TablesManager.nTables, page = TablesManager.page;
        var source = filter is 2 or 4 ? BySize(LobbyRuleList, filter.ToString(CultureInfo.InvariantCulture)) : LobbyRuleList;
        var ids = source.Keys;
        var own = _PlayerTableName;
        for (int i = n * page; i < ids.Count && Tables_ToView.Count < n; i++)
        {
            var id = ids[i];
            if (!TLProps.TryGetValue(id, out var t)) continue;
            if (!TablesManager.IsCanBeShown(t, true, true)) continue;
            if (seated && id == own) continue;
            Tables_ToView.Add(id);
        }
        if (InviteFriendsToGame._IsShowing)
        {
            TablesManager.page = 0;
            TablesManager._DesiredPage = 0;
            TablesManager._DesiredIdx = 0;
            return;
        }
        if (!seated) return;
        int ownRule = int.Parse(V(_playerTableInfo, "gameRule") ?? "", CultureInfo.InvariantCulture);
        if (ownRule != rule || (filter != -1 && V(_playerTableInfo, "numberOfPlayers") != filter.ToString(CultureInfo.InvariantCulture))
            || TablesManager._DesiredPage != page) return;
        while (Tables_ToView.Count < n) Tables_ToView.Add(null);
        Tables_ToView.Insert(Math.Clamp(TablesManager._DesiredIdx, 0, Tables_ToView.Count), own);
        for (int i = Tables_ToView.Count - 1; i >= 1; i--)
            if (Tables_ToView[i] is null) { Tables_ToView.RemoveAt(i); break; }
        while (Tables_ToView.Count > n) Tables_ToView.RemoveAt(Tables_ToView.Count - 1);
    }

    // ---- creating a table ----

    /// <summary>
    /// Creates a table by taking a seat at it: the seat request names an id the back end does not
    /// hold yet. Friendly, spectators and the table type are accepted and not sent.
    /// </summary>
    public static void CreateTable(string desiredPage, string desiredTableIdx, string tableName, string gameRuleIdx, byte nPlayers, string pointsToWinIdx,
        string turnTimeIdx, bool friendly, string chairIdx, bool reserved, bool spectators, bool chatOn, bool isDirect, bool isMakart, string? pswrd,
        string? tableNameServer, string? cardDeck, string? card, CONSTS.TableType tableType)
    {
        static string Flag(bool b) => b ? "1" : "0";
        var t = new Hashtable
        {
            ["tableName"] = tableName,
            ["gameRule"] = gameRuleIdx,
            ["pointsToWin"] = pointsToWinIdx,
            ["turnTime"] = turnTimeIdx,
            ["numberOfPlayers"] = nPlayers.ToString(CultureInfo.InvariantCulture),
            ["gameState"] = CONSTS.C_GameState.IN_TableList,
            ["stateChangedTime"] = APICallSocketIO.S_CalculatedUTC,
            ["reserved"] = Flag(reserved),
            ["chatOn"] = Flag(chatOn),
            ["isDirect"] = Flag(isDirect),
            ["isMakart"] = Flag(isMakart),
            ["password"] = pswrd,
            ["cardsBackgroundImage"] = cardDeck,
            ["cardsFrontImage"] = card,
        };
        if (cardDeck is null) t.Remove("cardsBackgroundImage");
        t["tableNameServer"] = string.IsNullOrEmpty(tableNameServer) ? NewTableId() : tableNameServer;
        SocketIONetworkManager.Instance?.JoinOrCreateTable((Hashtable)t.Clone(), chairIdx, PlayerManager.DisplayName, PlayerManager.PlayerAvatarCode,
            PointsOf(gameRuleIdx),
            ClubManager.IsInClub ? ClubManager.MyClubID : "", ClubManager.IsInClub ? ClubManager.MyClubName : "", ClubManager.IsInClub ? ClubManager.MyClubIconUrl : "",
            false, desiredPage, desiredTableIdx);
    }

    /// <summary>The own points in the variant of a rule text.</summary>
    internal static string PointsOf(string? ruleText) => PlayerManager.PlayerPoints_S(VariantRules.OfListed(ruleText).Code.ToString(CultureInfo.InvariantCulture));

    /// <summary>"t_" + own id + counter + UTC "HHmmssyyyyMMdd", the counter raised until the id is free.</summary>
    public static string NewTableId()
    {
        var time = App.Current.Clock.UtcNow.ToString("HHmmssyyyyMMdd", CultureInfo.InvariantCulture);
        for (int counter = 0; ; counter++)
        {
            var id = "t_" + pf_playerAccountInfo.PlayerId + counter.ToString(CultureInfo.InvariantCulture) + time;
            if (!TLProps.ContainsKey(id)) return id;
        }
    }
}
