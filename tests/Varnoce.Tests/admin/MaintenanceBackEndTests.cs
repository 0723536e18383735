/*
 * Checks how the back end double keeps, serves and announces one planned maintenance. A plan goes
 * in through the control call, and Latest reads it back over HTTP as a player's client would. The
 * shared double is reset before a test runs, so tests start with no plan. The restart test starts
 * its own server on a temporary data folder instead, because it has to kill it.
 */
using System.Globalization;
using Newtonsoft.Json.Linq;
using Varnoce.Tests.net;

namespace Varnoce.Tests.admin;

[Collection(BackendCollection.Name)]
public sealed class MaintenanceBackEndTests
{
    private readonly BackendDouble _double;

    public MaintenanceBackEndTests(BackendFixture fixture)
    {
        _double = fixture.Double;
        _double.Reset();
    }

    private static async Task<JObject> Latest(BackendDouble server)
    {
        using var http = new HttpClient();
        return JObject.Parse(await http.GetStringAsync(server.ApiBase + "maintenance/getLatestMaintenanceData"));
    }

    /// <summary>
    /// The format has no fraction of a second, so an answer carrying milliseconds fails here with a
    /// FormatException.
    /// </summary>
    private static DateTime At(JToken? v) => DateTime.ParseExact((string)v!, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    [Fact]
    public async Task The_planned_maintenance_is_answered_with_the_servers_time_until_it_ends()
    {
        // A JSON null would come back as a non-null token, so this passes when the member is left
        // out of the answer.
        Assert.Null((await Latest(_double))["maintenanceData"]);
        _double.Control("maintenance", new { id = "7", startsInMin = 90, lastsMin = 30, alarms = new[] { 60, 30, 10 }, messages = new { en = "Back soon", pr = "Volto logo" } });

        var reply = await Latest(_double);
        Assert.Equal("ok", (string?)reply["success"]);
        var data = (JObject)reply["maintenanceData"]!;
        Assert.Equal(("7", "60", "30", "10"), ((string?)data["id"], (string?)data["alarm_1"], (string?)data["alarm_2"], (string?)data["alarm_3"]));
        Assert.Equal(TimeSpan.FromMinutes(90), At(data["start_at"]) - At(data["server_dateTime"]));
        Assert.Equal(TimeSpan.FromMinutes(30), At(data["expire_at"]) - At(data["start_at"]));
        // The messages object travels as a string holding JSON, so it takes a second parse.
        Assert.Equal("Back soon", (string?)JObject.Parse((string)data["maintenanceMessages"]!)["en"]);

        // Inside the window the same record comes with the later time; once it ended, none.
        _double.Control("clock", new { addMs = 100 * 60 * 1000 });
        // The start was 90 minutes ahead and the clock moved by 100, which puts the server 10
        // minutes into the window.
        data = (JObject)(await Latest(_double))["maintenanceData"]!;
        Assert.Equal(TimeSpan.FromMinutes(10), At(data["server_dateTime"]) - At(data["start_at"]));
        _double.Control("clock", new { addMs = 20 * 60 * 1000 });
        // 120 minutes have now been added, exactly 90 + 30: the end itself already counts as over.
        Assert.Null((await Latest(_double))["maintenanceData"]);
    }

    /// <summary>
    /// One broken value a case: an id that is no number, a start in the past, a window of no
    /// length.
    /// </summary>
    [Theory]
    [InlineData("x", 10, 5)]
    [InlineData("7", -1, 5)]
    [InlineData("7", 10, 0)]
    public async Task A_malformed_plan_is_refused_and_nothing_is_kept(string id, double startsInMin, double lastsMin)
    {
        Assert.ThrowsAny<Exception>(() => _double.Control("maintenance", new { id, startsInMin, lastsMin, messages = "m" }));
        Assert.Null((await Latest(_double))["maintenanceData"]);
    }

    [Fact]
    public async Task The_plan_outlives_a_restart_and_its_alarm_reaches_every_socket()
    {
        string folder = Path.Combine(Path.GetTempPath(), "varnoce-maint-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using var server = BackendDouble.StartWithData(folder);
            server.Control("maintenance", new { id = "7", startsInMin = 45, lastsMin = 30, messages = "Back soon|Volto logo" });
            server.Kill();
            server.Restart();
            // The killed process took its memory with it, so this plan can come from the data
            // folder alone.
            var data = (JObject)(await Latest(server))["maintenanceData"]!;
            Assert.Equal(("7", "Back soon|Volto logo"), ((string?)data["id"], (string?)data["maintenanceMessages"]));

            using var app = new LinkApp(server, device: "device-B");
            app.ConnectFromStart("p2");
            var got = new List<string>();
            // The handler has to be in place before the alarm is sent, or the push would go by
            // unseen.
            app.In(() => app.Client.On("MaintenanceAlarmResponse", e => got.Add(e.data?.ToString() ?? "")));
            server.Control("maintenanceAlarm");
            app.WaitUntil(() => got.Count == 1, "the alarm push");
            Assert.Equal("7", (string?)JObject.Parse(got[0])["id"]);
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
