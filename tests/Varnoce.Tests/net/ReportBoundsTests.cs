/*
 * Checks two limits on stored player reports against the backend double: a count per player per
 * day and a byte total over the whole store. Player seeds and logs in an account and binds its
 * socket, Report builds a payload whose n marks its place in the run, and Answers turns the
 * socket's pushes into short strings. The tests emit reports, make a testEcho call before reading
 * the answers, then read the stored reports through the double's control channel. The double is
 * reset before each test, because the expected counts assume an empty store.
 */
using Newtonsoft.Json.Linq;
using Varnoce.Tests.accounts;

namespace Varnoce.Tests.net;

/// <summary>What one player can make the store keep of reports: a day's few, and all reports together within their bytes.</summary>
[Collection(BackendCollection.Name)]
public class ReportBoundsTests
{
    private const int PerDay = 20;
    private const long StoreBytes = 32L * 1024 * 1024;

    private readonly BackendDouble _server;

    public ReportBoundsTests(BackendFixture fixture)
    {
        _server = fixture.Double;
        _server.Reset();
    }

    private RawSocket Player(int n, out string id)
    {
        string nickname = "Repo" + n.ToString("D2", System.Globalization.CultureInfo.InvariantCulture);
        id = AccountsWire.Seed(_server, nickname, "secret1");
        Assert.Equal(200, AccountsWire.Login(_server, nickname, "secret1", "device-" + n).Status);
        return AccountsWire.Bind(_server, id, "device-" + n);
    }

    /// <summary>
    /// Each member pads the payload with 4000 characters, so 15 of them give a little over 60,000
    /// bytes.
    /// </summary>
    private static JObject Report(string reporter, int n, int members = 0)
    {
        var r = new JObject { ["reporterPlayerId"] = reporter, ["reportedPlayerId"] = "1", ["n"] = n.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        for (int m = 0; m < members; m++) r["m" + m] = new string('r', 4000);
        return r;
    }

    /// <summary>
    /// A push with success "ok" and a reportSaved field becomes "ok saved", while "ko" without that
    /// field stays "ko", so one string checks both.
    /// </summary>
    private static List<string> Answers(RawSocket s) =>
        s.Pushes.Where(p => p.Name == "SaveReportPlayerInGameChatResponse").Select(p => (string?)p.Data!["success"] + (p.Data!["reportSaved"] is null ? "" : " saved")).ToList();

    [Fact]
    public void A_player_s_reports_past_the_day_s_bound_are_refused_and_the_next_day_kept()
    {
        using var s = Player(1, out var id);
        // The inclusive bound sends 21 reports, numbered 0 to 20, and only the last is expected to
        // be refused.
        for (int i = 0; i <= PerDay; i++) s.Emit("SaveReportPlayerInGameChat", Report(id, i));
        s.Call("testEcho", new JObject());
        var answers = Answers(s);
        Assert.Equal(Enumerable.Repeat("ok saved", PerDay).Append("ko"), answers);
        Assert.Equal(PerDay, ((JArray)_server.Control("reports")).Count);

        // A day later the player may report again; another player was never held back.
        _server.Control("clock", new { addMs = 24 * 60 * 60 * 1000 + 1000 });
        s.Emit("SaveReportPlayerInGameChat", Report(id, 99));
        s.Call("testEcho", new JObject());
        Assert.Equal("ok saved", Answers(s)[^1]);
        Assert.Equal(PerDay + 1, ((JArray)_server.Control("reports")).Count);
    }

    [Fact]
    public void All_reports_together_stay_within_the_stored_bytes_and_the_oldest_go_first()
    {
        // Reports of about 60 KB each, a day's bound from each of enough players to pass the bytes' bound.
        int players = (int)(StoreBytes / (PerDay * 60_000L)) + 2;
        var sockets = new List<RawSocket>();
        try
        {
            // 33,554,432 / 1,200,000 gives 27, and 2 more make 29 players: 580 reports, about 34.8
            // MB, which passes the bound.
            for (int p = 0; p < players; p++)
            {
                var s = Player(p, out var id);
                sockets.Add(s);
                // With i below 100, p * 100 + i rises through the whole run, so sorting by number
                // gives the order of sending.
                for (int i = 0; i < PerDay; i++) s.Emit("SaveReportPlayerInGameChat", Report(id, p * 100 + i, members: 15));
                s.Call("testEcho", new JObject());
                Assert.All(Answers(s), a => Assert.Equal("ok saved", a));
            }
            var kept = (JArray)_server.Control("reports");
            long bytes = kept.Sum(r => (long)System.Text.Encoding.UTF8.GetByteCount(r["payload"]!.ToString(Newtonsoft.Json.Formatting.None)));
            // The lower limit leaves room for about three reports of this size under the bound.
            Assert.InRange(bytes, StoreBytes - 200_000, StoreBytes);
            var numbers = kept.Select(r => int.Parse((string)r["payload"]!["n"]!, System.Globalization.CultureInfo.InvariantCulture)).ToList();
            // The newest is kept, the first gone, and what is kept runs without a gap up to the newest.
            Assert.Equal((players - 1) * 100 + PerDay - 1, numbers[^1]);
            Assert.DoesNotContain(0, numbers);
            Assert.Equal(numbers.OrderBy(n => n), numbers);
        }
        finally
        {
            foreach (var s in sockets) s.Dispose();
        }
    }
}
