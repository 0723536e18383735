using Engine;
using Newtonsoft.Json.Linq;
using Varnoce.Tests.net;
using Varnoce.Tests.shell;
using static Varnoce.APICallSocketIO;

namespace Varnoce.Tests.accounts;

/// <summary>
/// The game's main scene with a local store and the platform's HTTP client replaced by one that
/// holds each request until the test answers it, for the client's own rules on a reply. The
/// socket stays down, so every request travels over HTTP, as a login does.
/// </summary>
internal sealed class AccountApp : IDisposable
{
    public AccountApp()
    {
        Main = new MainApp(store: true, setup: app => app.Settings.Set("ApiBaseUrl", RestTestApp.Api));
        Http = new FakeHttp(Log);
        HttpTransport = Http;
    }

    public MainApp Main { get; }
    public App App => Main.App;
    public List<string> Log { get; } = new();
    public FakeHttp Http { get; }

    /// <summary>The head request's URL below the API base.</summary>
    public string HeadUrl => _WSCalls.Count == 0 ? "" : _WSCalls[0].url![CONSTS.serverLink2.Length..];

    /// <summary>Answers the HTTP transfer in flight.</summary>
    public void Answer(long status, string body)
    {
        Http.Complete(status, body);
        App.Step();
    }

    public void Seconds(float s) => Main.Seconds(s);

    /// <summary>The text the message popup shows, or null while it is closed.</summary>
    public string? Popup => ErrorPopUp.MainErrorPopUp is { } p && p.gameObject.activeInHierarchy ? ErrorPopUp._ErrorText() : null;

    public static string Text(string key) => LocalizationService.sGetTextByKey(key);

    public IEnumerable<string> LogLines => App.Log.RecentSnapshot().Select(l => l.Message);

    public void Dispose() => Main.Dispose();

    /// <summary>A login reply as the back end writes it: texts as JSON strings, the six members after the record.</summary>
    public static string Reply(string id = "1001", string name = "anna1", JObject? playerData = null, JObject? info = null,
        bool newlyCreated = false, Action<JObject>? edit = null)
    {
        var stats = new JObject();
        foreach (var k in pf_LoginCtrl.StatisticsKeys) stats[k] = 0;
        stats["QAR_victories"] = 10;
        stats["QAR_ClubBonusPoints"] = 3;
        stats["QAR_loses"] = 4;
        stats["QAR_gamesLeft"] = 1;
        stats["Original_ITA_Score"] = 77;
        var gen = new JObject
        {
            ["launched"] = "", ["latestBuildVersion"] = "0.0", ["android"] = "1", ["ios"] = "", ["standalone"] = "", ["BotsTime"] = "",
            ["lobbyName"] = "", ["lobbyNameTournament"] = "", ["maintenance"] = "0", ["message"] = "", ["localDBVersion"] = "", ["socketLink"] = "",
        };
        if (info is not null) foreach (var p in info.Properties()) gen[p.Name] = p.Value;
        var o = new JObject
        {
            ["PlayerId"] = id,
            ["DisplayName"] = name,
            ["AvatarUrl"] = "203",
            ["playerStatistics"] = new JArray(stats),
            ["NewlyCreated"] = newlyCreated,
            ["Created"] = "2026-12-01T10:00:00Z",
            ["playerData"] = (playerData ?? new JObject { ["AP"] = "0", ["PSs"] = "{}" }).ToString(Newtonsoft.Json.Formatting.None),
            ["FBId"] = "", ["GameCenterId"] = "", ["GoogleId"] = "",
            ["playerUserData"] = new JArray(),
            ["otherGenInfo"] = new JArray(gen),
            ["dateTime"] = "2026-12-27 09:00:00",
            ["chatBanExpireDateTime"] = "",
            ["myClubData"] = new JObject { ["id"] = "" },
            ["contactsList"] = new JArray(),
            ["friendsList"] = new JObject { ["accepted"] = new JArray() },
            ["blacklist"] = new JArray(),
            ["isPowerAdmin"] = "0",
            ["blacklistedMe"] = new JArray(),
        };
        edit?.Invoke(o);
        return new JArray(o).ToString(Newtonsoft.Json.Formatting.None);
    }
}
