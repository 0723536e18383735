using System.Collections;
using System.Globalization;
using Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Varnoce;

// The lobby's table list: asked for over the socket with its own time-out, and a lock that keeps
// the lobby from seating, leaving or opening on a list it has not seen yet. The rows become table
// property sets with typed values, cached here; the lobby rebuilds its registry from the cache.
public partial class SocketIONetworkManager
{
    public const string GetTableListEvent = "getTableList2", TableListChannel = "tableList";

    /// <summary>Seconds a list request may wait for its answer.</summary>
    public const float GetTableListAnswerTime = 10f;

    /// <summary>Seconds from a list to the lobby's next automatic request.</summary>
    public const float GetTableListAutoCallDelay = 2f;

    private static readonly AppLocal<List<Hashtable>> _tableData = new(() => new List<Hashtable>());

    /// <summary>The cache: one table property set per listed table, in the order received.</summary>
    public static List<Hashtable> _TableData { get => _tableData.Value; set => _tableData.Value = value; }

    // ---- requests ----

    /// <summary>Asks for the list; with the flag, the lobby's table actions wait for the answer.</summary>
    public void GetTableList(bool in_lockTableListInteractionsUntilResponse)
    {
        TLRoomManager.Instance?.CancelInvoke(nameof(TLRoomManager.GetTableList_AutoCaller));
        if (!GetIsConnected() || socket is null) return;
        // A request never clears a lock that an earlier one set.
        if (!(_LockTableListInteractionsUntilResponse && !in_lockTableListInteractionsUntilResponse))
            _LockTableListInteractionsUntilResponse = in_lockTableListInteractionsUntilResponse;
        var payload = CreatePayload();
        payload["channelId"] = TableListChannel;
        socket.Emit(GetTableListEvent, payload, (Action<string>)GetTableListCallResponse, GetTableListCallTimeout);
        CancelInvoke(nameof(GetTableListCallTimeout));
        Invoke(nameof(GetTableListCallTimeout), GetTableListAnswerTime);
    }

    /// <summary>The list request's acknowledgement; <paramref name="in_data"/> is the argument array's JSON text.</summary>
    public void GetTableListCallResponse(string in_data)
    {
        try
        {
            var args = JToken.Parse(in_data);
            GetTableListCallTimeout_count = 0;
            _LockTableListInteractionsUntilResponse = false;
            CancelInvoke(nameof(GetTableListCallTimeout));
            var first = args is JArray { Count: > 0 } a ? a[0] : throw new InvalidDataException("the answer has no argument");
            ReadCounters(first, in_data, "GetTableListCallResponse Error parsing TLPs data: ", "GetTableListCallResponse Error parsing nMatches data: ");
            doRefreshTableList(first);
        }
        catch (Exception ex)
        {
            Debug.LogError("GetTableListCallResponse data: " + in_data + " ex: " + ex);
        }
    }

    /// <summary>No answer in time: ask once more at once; the second in a row closes the link so the connect check reopens it.</summary>
    public void GetTableListCallTimeout()
    {
        socket?.RemoveAcknowledgmentOfEventName(GetTableListEvent);
        // One request times out once, whichever of its two clocks ran out first.
        CancelInvoke(nameof(GetTableListCallTimeout));
        GetTableListCallTimeout_count++;
        _LockTableListInteractionsUntilResponse = false;
        if (GetTableListCallTimeout_count > 1)
        {
            GetTableListCallTimeout_count = 0;
            Disconnect();
            return;
        }
        if (PlayerManager._IsLogged && GetIsConnected()) GetTableList(false);
    }

    // ---- the pushed list ----

    /// <summary>A list the back end pushes unasked; it leaves the pending request, its timer and the lock alone.</summary>
    public void getTableListResponse(SocketIOEvent e)
    {
        try
        {
            var json = e.JsonData;
            ReadCounters(json, e.data, "getTableListResponse Error parsing TLPs e.JsonData: ", "getTableListResponse Error parsing nMatches e.JsonData: ");
            doRefreshTableList(json);
        }
        catch (Exception ex)
        {
            Debug.LogError("getTableListResponse ex: " + ex);
        }
    }

    private static void ReadCounters(JToken first, string whole, string tlpsError, string matchesError)
    {
        if (first is not JObject o) return;
        if (o.TryGetValue("TLPs", StringComparison.Ordinal, out var tlps))
        {
            if (ReadCount(tlps) is { } n) TableListPlayers = n;
            else Debug.LogError(tlpsError + whole);
        }
        if (o.TryGetValue("nMatches", StringComparison.Ordinal, out var matches))
        {
            if (ReadCount(matches) is { } n) NumberOfMatches = n;
            else Debug.LogError(matchesError + whole);
        }
    }

    /// <summary>A count sent as a JSON number or as a text holding one.</summary>
    private static int? ReadCount(JToken t)
    {
        string? text = t switch
        {
            JValue { Type: JTokenType.String } s => (string?)s,
            JValue { Type: JTokenType.Integer } i => i.ToString(Formatting.None),
            _ => null,
        };
        return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : null;
    }

    // ---- the cache ----

    /// <summary>Rebuilds the cache from a list object {"data": rows} and lets the lobby redraw; an unreadable list leaves it empty.</summary>
    public void doRefreshTableList(JToken data)
    {
        if (TLRoomManager.Instance is { } lobby)
        {
            lobby.CancelInvoke(nameof(TLRoomManager.GetTableList_AutoCaller));
            lobby.Invoke(nameof(TLRoomManager.GetTableList_AutoCaller), GetTableListAutoCallDelay);
        }
        _TableData = new List<Hashtable>();
        List<Hashtable> kept;
        try
        {
            kept = JsonTables.Read(data);
        }
        catch (Exception)
        {
            // An unreadable list: no tables until the next one.
            return;
        }
        foreach (var t in kept) _TableData.Add((Hashtable)t.Clone());
        TablesManager.instance?.HideConnecting();
        TablesManager.instance?.HideOffline();
        TLRoomManager.Instance?.RefreshTables(false);
    }

    /// <summary>Empties the cache.</summary>
    public static void ClearTablesData() => _TableData.Clear();

    /// <summary>Copies of the cached tables (changing one leaves the cache as it is), after dropping empty entries.</summary>
    public static List<Hashtable> GetTableValues()
    {
        _TableData.RemoveAll(t => t is null || t.Count == 0);
        var copies = new List<Hashtable>(_TableData.Count);
        foreach (var t in _TableData) copies.Add((Hashtable)t.Clone());
        return copies;
    }

    /// <summary>A cached value's text form, which every reader compares.</summary>
    public static string? TableText(object? value) => value switch
    {
        null => null,
        string s => s,
        bool b => b ? "True" : "False",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString(),
    };
}

/// <summary>The list object of the table-list answer: its rows under "data".</summary>
public static class JsonTables
{
    /// <summary>Reads the rows of {"data": [...]} into table property sets, keeping those with at least one key.</summary>
    public static List<Hashtable> Read(JToken list)
    {
        if (list is not JObject o || o["data"] is not JArray rows) throw new InvalidDataException("the list has no rows");
        var kept = new List<Hashtable>(rows.Count);
        foreach (var row in rows)
        {
            if (row.Type == JTokenType.Null) continue;
            if (row is not JObject r) throw new InvalidDataException("a row is not an object");
            var set = JsonTablesData.Convert(r);
            if (set.Count > 0) kept.Add(set);
        }
        return kept;
    }
}

/// <summary>One row of the table list: the members the client keeps, read as text and typed by their form.</summary>
public static class JsonTablesData
{
    public static readonly IReadOnlyList<string> Members = BuildMembers();

    private static string[] BuildMembers()
    {
        var m = new List<string>
        {
            "_id", "tableNameServer", "tableName", "dbTid", "gameId",
            "gameRule", "pointsToWin", "turnTime", "numberOfPlayers", "isDirect", "isMakart", "chatOn", "cardsFrontImage", "cardsBackgroundImage",
            "reserved", "password",
            "gameState", "stateChangedTime", "players",
            "playerId", "in_chairIdx",
            "ss", "a", "m",
        };
        for (int i = 0; i < 4; i++)
            foreach (var seat in new[] { "player", "ip", "player_name", "avatar_url", "player_points", "player_club_id", "player_club_name", "player_club_icon" })
                m.Add(seat + i);
        return m.ToArray();
    }

    /// <summary>A row as a table property set; members the row lacks or holds null stay absent, unknown ones are dropped.</summary>
    public static Hashtable Convert(JObject row)
    {
        var set = new Hashtable(Members.Count);
        foreach (var name in Members)
        {
            if (!row.TryGetValue(name, StringComparison.Ordinal, out var token) || token.Type == JTokenType.Null) continue;
            var text = RowText(token, name);
            if (TypedValue(name, text) is { } value) set[name] = value;
        }
        return set;
    }

    private static string RowText(JToken token, string name) => token switch
    {
        JValue { Type: JTokenType.String } s => (string)s!,
        JValue { Type: JTokenType.Boolean } b => (bool)b ? "True" : "False",
        JValue { Type: JTokenType.Integer or JTokenType.Float } n => n.ToString(Formatting.None),
        _ => throw new InvalidDataException("member \"" + name + "\" is not a text"),
    };

    /// <summary>
    /// The cached value of a member's text: the four boolean words as booleans, plain decimal numbers
    /// as 32- or 64-bit integers, an empty password as nothing, everything else as the text. A digit
    /// text that would not read back the same as a number (a leading zero, more than 64 bits) stays
    /// text: names and ids are free text.
    /// </summary>
    public static object? TypedValue(string member, string text)
    {
        switch (text)
        {
            case "True": case "true": return true;
            case "False": case "false": return false;
        }
        if (IsPlainNumber(text))
        {
            if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var i)) return i;
            if (long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var l)) return l;
        }
        if (member == "password" && text.Length == 0) return null;
        return text;
    }

    private static bool IsPlainNumber(string text)
    {
        if (text.Length == 0 || (text[0] == '0' && text.Length > 1)) return false;
        foreach (var c in text)
            if (c < '0' || c > '9') return false;
        return true;
    }
}
