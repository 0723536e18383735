using Newtonsoft.Json.Linq;
using Varnoce.Tests.accounts;
using Varnoce.Tests.net;

namespace Varnoce.Tests.clubs;

/// <summary>Club requests as the game sends them, from a live client or over plain HTTP, and the clubs the tests start from.</summary>
internal static class ClubWire
{
    /// <summary>A request through the app's own request queue (the socket tunnel while the link is up); the reply's text.</summary>
    public static string Post(LinkApp app, string path, Dictionary<string, string> fields, string? action = null, string? actionParams = null,
        string? receiver = null, string? club = null, bool onlyOnSuccess = false)
    {
        string? text = null;
        app.In(() => APICallSocketIO.POST(CONSTS.serverLink2 + path, fields, r => text = r.text, in_isHighPriority: true,
            in_action: action, in_actionParams: actionParams, in_receiverId: receiver, in_clubId: club, in_actionOnSuccessOkOnly: onlyOnSuccess));
        app.WaitUntil(() => text is not null, "the reply of " + path);
        return text!;
    }

    public static JObject PostJson(LinkApp app, string path, Dictionary<string, string> fields) => JObject.Parse(Post(app, path, fields));

    public static AccountsWire.Reply Http(BackendDouble server, string path, Dictionary<string, string> fields) => AccountsWire.Post(server, path, fields);

    /// <summary>The 403's text key, or none.</summary>
    public static string? Refusal(string body) => (string?)JObject.Parse(body)["error"]?["message"] is { } m && m.StartsWith("Forbidden: ", StringComparison.Ordinal) ? m["Forbidden: ".Length..] : null;

    /// <summary>A club of the back end's store: members as (player, rank).</summary>
    public static void Club(BackendDouble server, string id, string name, (string Player, string Rank)[] members, string type = "0", string requisite = "0", string rule = "0", int level = 0, string icon = "0", int points = 0, int won1 = 0, int won2 = 0) =>
        server.Control("clubs", new { clubs = new[] { new { id, name, type, requisite, rule, level, icon, points, won1, won2, members = members.Select(m => new { player = m.Player, rank = m.Rank }).ToArray() } } });

    public static JObject Stored(BackendDouble server, string id) => (JObject)server.Control("club", new { id });

    public static string[]? Record(BackendDouble server, string id) => Stored(server, id)["record"] is JArray a ? a.Select(x => (string)x!).ToArray() : null;

    public static string[] Members(BackendDouble server, string id) => ((JArray)Stored(server, id)["members"]!).Select(m => (string)m["player"]! + ":" + (string)m["rank"]!).ToArray();

    /// <summary>The news the back end keeps for the player: (type, subject).</summary>
    public static (int Type, string Subject)[] News(BackendDouble server, string player) =>
        ((JArray)server.Control("news", new { player })).Select(e => ((int)e[2]!, (string)JArray.Parse((string)e[1]!)[0]!)).ToArray();

    /// <summary>Makes the app's player a member of a stored club with these other members, as a club load leaves them.</summary>
    public static void StoreOwnClub(params string[] members)
    {
        if (!ClubManager.IsInClub)
        {
            DB.Club_Insert(new DBClub { i = "4100", n = "Stored Club", t = "0", r = "0", ic = "0", l = "0", p = "0", ru = "0" });
            ClubManager.MyClubID = "4100";
        }
        string club = ClubManager.MyClubID;
        DB.ClubPlayer_Insert(new DBClubPlayer(PlayerManager.PlayerId is { Length: > 0 } me ? me : "me", DBClub.rank_memeber, "0", club));
        DB.ClubPlayer_Insert(members.Select(m => new DBClubPlayer(m, DBClub.rank_memeber, "0", club)).ToList());
    }

    /// <summary>Loads the own club into the app and waits for it.</summary>
    public static void LoadOwnClub(LinkApp app)
    {
        bool done = false;
        app.In(() => ClubManager.GetClub("-1", () => done = true, () => done = true));
        app.WaitUntil(() => done, "the own club");
    }

    /// <summary>A player's app with its link up and its own club loaded.</summary>
    public static LinkApp Member(BackendDouble server, string player)
    {
        var app = new LinkApp(server, device: "device-" + player);
        app.ConnectFromStart(player);
        LoadOwnClub(app);
        return app;
    }
}
