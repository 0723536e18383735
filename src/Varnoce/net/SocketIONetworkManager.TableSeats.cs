using System.Collections;
using Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Varnoce;

// Seats and table states: the lobby's requests to sit, leave, open and start a table, and the
// back end's pushes that keep the table-list cache current between two lists. A push the cache
// disagrees with is repaired by asking for the whole list, never by guessing.
public partial class SocketIONetworkManager
{
    public const string SitAtTableEvent = "sitAtTable2", UnSitFromTableEvent = "unSitFromTable2";
    public const string OpenTableEvent = "OpenTable", TableIsStartingEvent = "TableIsStarting";

    /// <summary>Keys stripped from a table property set before it travels: seats, echoes and ids the back end sets itself.</summary>
    public readonly IReadOnlyList<string> sitAtTableKeysToRemove = BuildKeysToRemove();

    private static string[] BuildKeysToRemove()
    {
        var k = new List<string>
        {
            "player0", "player1", "player2", "player3", "players", "ip0", "ip1", "ip2", "ip3",
            "playerId", "ipAddress", "in_chairIdx", "room", "desiredPage", "desiredTableIdx", "IsNewMatch", "_id",
        };
        foreach (var seat in new[] { "player_name", "avatar_url", "player_points", "player_club_id", "player_club_name", "player_club_icon" })
        {
            k.Add(seat);
            for (int i = 0; i < 4; i++) k.Add(seat + i);
        }
        k.AddRange(new[] { "dbTid", "botId", "channelId" });
        return k.ToArray();
    }

    private void StripSitKeys(Hashtable tableInfo)
    {
        foreach (var key in sitAtTableKeysToRemove) tableInfo.Remove(key);
    }

    /// <summary>Every key of the set with its text (empty for an absent value), after what is already in the payload.</summary>
    private static void AddTableKeys(JObject payload, Hashtable tableInfo)
    {
        foreach (DictionaryEntry entry in tableInfo)
        {
            if (entry.Key is not string key) continue;
            payload[key] = TableText(entry.Value) ?? "";
        }
    }

    // ---- requests ----

    /// <summary>
    /// Takes a chair at a listed table or at one being created. Sends nothing until the back end told
    /// this client its address, nor while the list is locked. Strips the seat keys from the caller's set.
    /// </summary>
    public void JoinOrCreateTable(Hashtable tableInfo, string in_chairIdx, string in_playerName, string in_avatarUrl, string in_points,
        string in_clubId, string in_clubName, string in_clubIcon, bool in_IsNewMatch, string in_desiredPage, string in_desiredTableIdx)
    {
        if (string.IsNullOrEmpty(ipAddress) || _LockTableListInteractionsUntilResponse) return;
        StripSitKeys(tableInfo);
        var payload = new JObject
        {
            ["playerId"] = PlayerManager.PlayerId,
            ["in_chairIdx"] = in_chairIdx ?? "",
            ["player_name"] = in_playerName ?? "",
            ["avatar_url"] = in_avatarUrl ?? "",
            ["player_points"] = in_points ?? "",
            ["player_club_id"] = in_clubId ?? "",
            ["player_club_name"] = in_clubName ?? "",
            ["player_club_icon"] = in_clubIcon ?? "",
            ["IsNewMatch"] = in_IsNewMatch ? "1" : "0",
            ["desiredPage"] = in_desiredPage ?? "",
            ["desiredTableIdx"] = in_desiredTableIdx ?? "",
            ["ipAddress"] = ipAddress,
        };
        AddTableKeys(payload, tableInfo);
        payload["dbTid"] = "";
        payload["botId"] = "";
        payload["channelId"] = TableListChannel;
        socket?.Emit(SitAtTableEvent, payload);
    }

    public void LeaveTable(string in_tableName)
    {
        if (_LockTableListInteractionsUntilResponse) return;
        var payload = CreatePayload();
        payload["channelId"] = TableListChannel;
        payload["tableNameServer"] = in_tableName ?? "";
        socket?.Emit(UnSitFromTableEvent, payload);
    }

    /// <summary>Opens a private table to everyone, then asks for a fresh list in place of the pending one.</summary>
    public void OpenTable(string tableNameServer)
    {
        if (_LockTableListInteractionsUntilResponse) return;
        var payload = CreatePayload();
        payload["tableNameServer"] = tableNameServer ?? "";
        payload["channelId"] = TableListChannel;
        socket?.Emit(OpenTableEvent, payload);
        socket?.RemoveAcknowledgmentOfEventName(GetTableListEvent);
        GetTableList(false);
    }

    /// <summary>Tells the back end a full table starts; the table travels by its "tableNameServer". Strips the seat keys from the caller's set.</summary>
    public void TableIsStarting(string tableName, ref Hashtable tableInfo, ref List<string> players)
    {
        StripSitKeys(tableInfo);
        var payload = CreatePayload();
        AddTableKeys(payload, tableInfo);
        payload["channelId"] = TableListChannel;
        payload["players"] = string.Join(",", players);
        socket?.Emit(TableIsStartingEvent, payload);
    }

    // ---- pushes ----

    private static void TableHandler(string prefix, Action body)
    {
        try { body(); }
        catch (Exception ex) { Debug.LogError(prefix + ex); }
    }

    /// <summary>A player sat; with "unSitData" the player first left another seat.</summary>
    public void sitAtTableResponse(SocketIOEvent e) => TableHandler("sitAtTableResponse ex: ", () =>
    {
        var json = e.JsonData;
        var sitData = json["sitData"] as JObject ?? throw new InvalidDataException("no object \"sitData\"");
        if (json["unSitData"] is JObject unSitData) DoUnsitAtTable(unSitData, Text(sitData["tableNameServer"]));
        doSitAtTable(sitData);
    });

    public void unSitFromTableResponse(SocketIOEvent e) => TableHandler("unSitFromTableResponse ex: ", () =>
    {
        var data = e.JsonData["data"] as JObject ?? throw new InvalidDataException("no object \"data\"");
        DoUnsitAtTable(data, null);
    });

    public void OpenTableResponse(SocketIOEvent e) => TableHandler("OpenTableResponse ex: ", () =>
    {
        var token = e.JsonData["tableName"] ?? throw new InvalidDataException("no \"tableName\"");
        // The name's JSON text without its quotes.
        var raw = token.ToString(Formatting.None);
        if (raw.Length < 2) throw new InvalidDataException("\"tableName\" is not a text");
        var name = raw[1..^1];
        foreach (var t in TablesNamed(name)) t["reserved"] = "0";
        TLRoomManager.Instance?.OnTableOpened(name);
    });

    public void TableIsStartingResponse(SocketIOEvent e) => TableHandler("TableIsStartingResponse ex: ", () =>
    {
        var json = JObject.Parse(e.data);
        var name = Text(json["tableNameServer"]);
        foreach (var t in TablesNamed(name)) t["gameState"] = "1";
        TLRoomManager.Instance?.OnTableStarted(json);
    });

    public void TableIsEndedResponse(SocketIOEvent e) => TableHandler("TableIsEndedResponse ex: ", () =>
    {
        var json = e.JsonData;
        if (json["tableNameServer"] is not { } token) return;
        var name = Text(token);
        int i = _TableData.FindIndex(t => t is not null && TableText(t["tableNameServer"]) == name);
        if (i >= 0) _TableData.RemoveAt(i);
        TLRoomManager.Instance?.OnTableEnded(name);
    });

    // ---- cache updates ----

    /// <summary>Writes a seat into the cache, or adds the table it names; a seat already known asks for the whole list.</summary>
    public void doSitAtTable(JObject sitData)
    {
        try
        {
            var botId = Text(sitData["botId"]);
            bool bot = botId.Length > 0;
            var seated = bot ? botId : Text(sitData["playerId"]);
            var address = bot ? "" : Text(sitData["ipAddress"]);
            var chair = Text(sitData["in_chairIdx"]);
            var name = Text(sitData["tableNameServer"]);

            Hashtable? changed = null;
            bool seen = false;
            foreach (var t in TablesNamed(name))
            {
                if (t.ContainsKey("player" + chair) && TableText(t["player" + chair]) == seated)
                {
                    seen = true;
                    continue;
                }
                WriteSeat(t, sitData, chair, seated, address);
                changed = t;
            }
            if (changed is null && !seen)
            {
                changed = new Hashtable();
                foreach (var p in sitData.Properties()) changed[p.Name] = Text(p.Value);
                WriteSeat(changed, sitData, chair, seated, address);
                _TableData.Add(changed);
            }
            if (changed is null)
            {
                GetTableList(false);
                return;
            }
            if (changed.Count > 0)
                TLRoomManager.Instance?.OnPlayerSit(changed, seated, name, TextOr(sitData, "desiredPage", "0"), TextOr(sitData, "desiredTableIdx", "0"));
        }
        catch (Exception ex)
        {
            Debug.LogError("[SocketIO] doOnSit ERROR!: " + sitData.ToString(Formatting.None) + " ex: " + ex);
        }
    }

    private static void WriteSeat(Hashtable t, JObject sitData, string chair, string seated, string address)
    {
        t["player" + chair] = seated;
        t["ip" + chair] = address;
        t["player_name" + chair] = Text(sitData["player_name"]);
        t["avatar_url" + chair] = sitData.ContainsKey("avatar_url") ? Text(sitData["avatar_url"]) : "";
        t["player_points" + chair] = Text(sitData["player_points"]);
        if (sitData.ContainsKey("player_club_id"))
        {
            t["player_club_id" + chair] = Text(sitData["player_club_id"]);
            t["player_club_name" + chair] = Text(sitData["player_club_name"]);
            t["player_club_icon" + chair] = Text(sitData["player_club_icon"]);
        }
        else t["player_club_id" + chair] = "";
    }

    /// <summary>
    /// Frees a player's seat in the cache; a table nobody sits at any more leaves the cache. A player
    /// the cache does not know asks for the whole list. <paramref name="newSitTableName"/> is where the
    /// player moves to, or null when the player only left.
    /// </summary>
    public void DoUnsitAtTable(JObject unsitData, string? newSitTableName)
    {
        try
        {
            var player = Text(unsitData["playerId"]);
            var name = Text(unsitData["tableNameServer"]);
            bool stillOccupied = newSitTableName == name;
            Hashtable? changed = null;
            foreach (var t in TablesNamed(name))
            {
                for (int j = 0; j < 4; j++)
                {
                    var key = "player" + j;
                    if (t[key] is { } v && TableText(v) == player)
                    {
                        t.Remove(key);
                        t.Remove("ip" + j);
                        changed = t;
                    }
                    else if (t.ContainsKey(key)) stillOccupied = true;
                }
            }
            if (changed is null)
            {
                GetTableList(false);
                return;
            }
            if (!stillOccupied) _TableData.Remove(changed);
            TLRoomManager.Instance?.OnPlayerUnsit(player, name, stillOccupied, newSitTableName);
        }
        catch (Exception ex)
        {
            Debug.LogError("[SocketIO] DoUnsitAtTable ERROR!: " + unsitData.ToString(Formatting.None) + " ex: " + ex);
        }
    }

    /// <summary>The cached tables of that "tableNameServer", compared by text.</summary>
    private static List<Hashtable> TablesNamed(string name) =>
        _TableData.Where(t => t is not null && TableText(t["tableNameServer"]) == name).ToList();

    private static string TextOr(JObject o, string member, string fallback) => o.ContainsKey(member) ? Text(o[member]) : fallback;

    /// <summary>A member as text: a string's own text, nothing as empty, anything else as its JSON.</summary>
    private static string Text(JToken? t) => t switch
    {
        null => "",
        JValue { Type: JTokenType.Null } => "",
        JValue { Type: JTokenType.String } v => (string)v!,
        JValue { Type: JTokenType.Boolean } b => (bool)b ? "True" : "False",
        _ => t.ToString(Formatting.None),
    };
}
