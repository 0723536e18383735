using System.Collections;
using Newtonsoft.Json.Linq;
using Varnoce.Tests.net;

namespace Varnoce.Tests.lobby;

/// <summary>Lobby players on one back-end double: each its own app, device and address, in the lobby.</summary>
internal static class LobbyPlayers
{
    /// <summary>A player connected with an address of its own, the lobby on screen and its first list read.</summary>
    public static LinkApp Enter(BackendDouble backend, string player, string address, bool showLobby = true)
    {
        backend.Control("address", new { player, ip = address });
        var app = new LinkApp(backend, device: "device-" + player);
        // Shown from the start: a hidden lobby leaves the list channel at each refresh.
        if (showLobby) app.In(() => TablesManager.instance!.gameObject.SetActive(true));
        app.ConnectToLobby(player);
        return app;
    }

    public static string Own(this LinkApp app) => app.In(() => TLRoomManager._PlayerTableName);

    public static string Popup(this LinkApp app) => app.In(ErrorPopUp._ErrorText);

    public static string Text(this LinkApp app, string key) => app.In(() => LocalizationService.sGetTextByKey(key));

    /// <summary>Creates a table the way the create-table dialog does, and waits until the creator sits at it.</summary>
    public static void Create(this LinkApp app, string id, byte seats, string chair, string? password = null, bool reserved = false)
    {
        app.In(() => TLRoomManager.CreateTable("0", "0", "Table " + id, "1", seats, "0", "1", false, chair, reserved, false, true, false, false, password, id, null, "", CONSTS.TableType.NORMAL));
        app.WaitUntil(() => TLRoomManager._PlayerTableName == id, "the creator seated at " + id);
    }

    /// <summary>A live player at a public two-seat table against a computer player, the game running.</summary>
    public static LinkApp PlayingAComputer(BackendDouble backend, string player, string address, string table)
    {
        var app = Enter(backend, player, address);
        app.Create(table, 2, "1");
        backend.Control("tables/seatBot", new { table, chair = 3 });
        app.WaitUntil(() => TLRoomManager._IsTableFull, "the full table");
        app.Pass(7.1f);
        app.WaitUntil(() => GameNetwork._TableName == table && GameSync.playerIsJoinedInGameRoom, "the running game");
        return app;
    }

    /// <summary>A chair tap on a listed table, through the join rules.</summary>
    public static void Tap(this LinkApp app, string id, string chair) => app.In(() =>
    {
        var t = new Hashtable { ["tableNameServer"] = id };
        TLRoomManager.CheckAndJoinTable(ref t, chair, "0", "0", false);
    });

    /// <summary>Waits for the registry to read the value, from a push or, as the lobby's poll brings it, from a list.</summary>
    public static void WaitListed(this LinkApp app, string id, string key, string? value)
    {
        for (int i = 0; i < 20; i++)
        {
            if (app.TryWaitUntil(() => app.Listed(id, key) == value, 3)) return;
            app.Refresh();
        }
        app.WaitUntil(() => app.Listed(id, key) == value, $"{id} {key} = {value ?? "none"} in the registry");
    }

    /// <summary>Asks for the list and waits for its answer, which rebuilds the registry.</summary>
    public static void Refresh(this LinkApp app) => app.FetchList();

    /// <summary>
    /// Lets game time pass in short steps, each followed by what the back end sent meanwhile, as a
    /// running game receives it: a long step alone would let the list request's answer time run out.
    /// </summary>
    public static void Pass(this LinkApp app, float seconds)
    {
        for (float t = 0; t < seconds - 0.0001f; t += 0.1f)
        {
            app.Seconds(Math.Min(0.1f, seconds - t));
            TableLinks.Settle(app.Double!, app);
        }
    }

    public static int Sent(this BackendDouble backend, string ev, string player) =>
        backend.Logged(ev).Count(e => (string?)e["player"] == player);

    public static JObject? State(this BackendDouble backend, string table) =>
        ((JArray)backend.Control("tables/state")).OfType<JObject>().SingleOrDefault(t => (string?)t["tableNameServer"] == table);
}
