using System.Diagnostics;
using Newtonsoft.Json.Linq;
using Varnoce.Tests.accounts;

namespace Varnoce.Tests.net;

/// <summary>
/// One socket's flood: past its kind's rate bound each event is dropped unread and counted, what
/// the server took stays within the bound, and another player's answers all arrive meanwhile.
/// </summary>
[Collection(BackendCollection.Name)]
public class FloodTests
{
    private readonly BackendDouble _server;

    public FloodTests(BackendFixture fixture)
    {
        _server = fixture.Double;
        _server.Reset();
    }

    private static JObject Event(string kind, string player, BackendDouble server, int n) => kind switch
    {
        "report" => new JObject { ["reporterPlayerId"] = player, ["reportedPlayerId"] = "1", ["message"] = n + new string('r', 3000) },
        "chat line" => new JObject { ["playerId"] = player, ["channelId"] = "All", ["message"] = n + new string('c', 3000) },
        "callPostUrl" => new JObject
        {
            ["playerId"] = player, ["url"] = server.ApiBase + "users/setPlayerData", ["action"] = "", ["actionParams"] = "", ["receiverId"] = "", ["clubId"] = "",
            ["params"] = new JObject { ["playerId"] = player, ["in_data"] = AccountsWire.InData("{\"PSs\":\"" + n + "\"}") },
        },
        _ => new JObject { ["playerId"] = player, ["channelId"] = "tableList" },
    };

    private static string EventName(string kind) => kind switch
    {
        "report" => "SaveReportPlayerInGameChat",
        "chat line" => "newMessage",
        "callPostUrl" => "callPostUrl",
        _ => kind,
    };

    public static TheoryData<string, int, int, double> Floods => new()
    {
        // the kind, events sent at once, its burst and refill per second
        { "report", 2000, 30, 1 },
        { "chat line", 2000, 60, 5 },
        { "callPostUrl", 2000, 200, 100 },
        // An honest burst below the bound loses nothing.
        { "getTableList2", 150, 200, 100 },
    };

    [Theory]
    [MemberData(nameof(Floods))]
    public async Task A_flood_is_dropped_past_its_bound_and_another_players_answers_arrive(string kind, int count, int burst, double perSecond)
    {
        string flooderId = AccountsWire.Seed(_server, "Flood1", "secret1"), otherId = AccountsWire.Seed(_server, "Other1", "secret2");
        Assert.Equal(200, AccountsWire.Login(_server, "Flood1", "secret1", "device-F").Status);
        Assert.Equal(200, AccountsWire.Login(_server, "Other1", "secret2", "device-O", "127.0.0.2").Status);
        using var flooder = AccountsWire.Bind(_server, flooderId, "device-F");
        using var other = AccountsWire.Bind(_server, otherId, "device-O", "127.0.0.2");

        var watch = Stopwatch.StartNew();
        var answers = Task.Run(() =>
        {
            int n = 0;
            for (int i = 0; i < 20; i++, n++) other.Call("getTableList2", new JObject { ["playerId"] = otherId, ["channelId"] = "tableList" });
            return n;
        });
        for (int i = 0; i < count; i++) flooder.Emit(EventName(kind), Event(kind, flooderId, _server, i));
        // The flooder's own last question: answered once the server has read the whole flood.
        flooder.Call("testEcho", new JObject { ["n"] = 1 });
        double seconds = watch.Elapsed.TotalSeconds;
        Assert.Equal(20, await answers);

        var mine = ((JArray)_server.Control("rates")).OfType<JObject>().Single(s => (string?)s["player"] == flooderId);
        int dropped = (int?)mine["dropped"]![kind] ?? 0;
        int taken = count - dropped;
        // No more than the burst and what refilled while the flood lasted; and never fewer than the burst.
        Assert.InRange(taken, Math.Min(count, burst), burst + (int)Math.Ceiling(seconds * perSecond) + 1);
        if (count <= burst) Assert.Equal(0, dropped);
        // Of the reports taken, a day's bound of them is kept.
        if (kind == "report") Assert.Equal(Math.Min(taken, 20), ((JArray)_server.Control("reports")).Count);
        var theirs = ((JArray)_server.Control("rates")).OfType<JObject>().Single(s => (string?)s["player"] == otherId);
        Assert.Empty((JObject)theirs["dropped"]!);
    }
}
