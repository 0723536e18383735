using Engine;
using System.Diagnostics;
using System.Net;
using Newtonsoft.Json.Linq;

namespace Varnoce.Tests.net;

/// <summary>A back end with its test controls and one as a player starts it, side by side.</summary>
public sealed class ServerPairFixture : IDisposable
{
    private readonly Lazy<BackendDouble> _withControls = new(() => BackendDouble.Start());
    private readonly Lazy<BackendDouble> _plain = new(() => BackendDouble.StartWith("--memory"));

    public BackendDouble WithControls => _withControls.Value;
    public BackendDouble Plain => _plain.Value;

    public void Dispose()
    {
        if (_withControls.IsValueCreated) _withControls.Value.Dispose();
        if (_plain.IsValueCreated) _plain.Value.Dispose();
    }
}

public class ServerProcessTests : IClassFixture<ServerPairFixture>
{
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(60) };
    private readonly ServerPairFixture _servers;

    public ServerProcessTests(ServerPairFixture servers) => _servers = servers;

    private static HttpStatusCode Status(BackendDouble server, string method, string path)
    {
        using var request = new HttpRequestMessage(new HttpMethod(method), $"http://127.0.0.1:{server.Port}/{path}");
        if (method == "POST") request.Content = new StringContent("{}", System.Text.Encoding.UTF8, "application/json");
        using var res = Http.Send(request);
        return res.StatusCode;
    }

    public static TheoryData<string, string> TestOnlyPaths => new()
    {
        { "POST", "__double/reset" },
        { "GET", "__double/log" },
        { "POST", "__double/sockets" },
        { "POST", "__double/push" },
        { "GET", "api/echo/a/b?c=d" },
        { "POST", "api/echo/a" },
        { "GET", "api/status/500" },
        { "GET", "api/empty" },
        { "GET", "api/slow/1" },
        { "GET", "api/json/1" },
        { "GET", "api/image/4" },
        { "GET", "api/big/100" },
    };

    [Theory]
    [MemberData(nameof(TestOnlyPaths))]
    public void Test_routes_and_controls_exist_only_under_the_test_flag(string method, string path)
    {
        Assert.Equal(HttpStatusCode.NotFound, Status(_servers.Plain, method, path));
        Assert.NotEqual(HttpStatusCode.NotFound, Status(_servers.WithControls, method, path));
    }

    [Fact]
    public void Without_the_test_flag_the_echo_event_goes_unanswered()
    {
        using var app = new LinkApp(_servers.Plain);
        // No controls to seed a login with: the account logs in for real first.
        string player = _servers.Plain.RegisterAndLogIn("Echo1", "secret1", app.Device);
        app.LogInLocally(player);
        app.Seconds(2.1f);
        app.Seconds(1.05f);
        app.WaitUntil(() => app.IsConnected, "the link is up");
        var echoed = new List<string>();
        var listed = new List<string>();
        app.In(() =>
        {
            app.Client.Emit("testEcho", new JObject { ["n"] = 1 }, (string d) => echoed.Add(d), null);
            app.Client.Emit("getTableList2", new JObject { ["playerId"] = player, ["channelId"] = "tableList" }, (string d) => listed.Add(d), null);
        });
        // Acks come in the order of the events on one link: the list's answer marks the echo's absence.
        app.WaitUntil(() => listed.Count == 1, "the table list's answer");
        Assert.Empty(echoed);
        Assert.Contains("\"data\"", listed[0]);
    }

    [Fact]
    public async Task A_bounded_fuzz_run_leaves_a_players_server_up_stopping_cleanly_on_a_sound_store()
    {
        BackendDouble.EnsureInstalled();
        var psi = new ProcessStartInfo("node")
        {
            WorkingDirectory = BackendDouble.Folder,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The run is bounded by its rounds: the tool's own time limit only guards against a hang,
        // far above what 1500 rounds take on a loaded machine, so a slow machine plays them all.
        foreach (var a in new[] { "tools/fuzz.js", "--rounds", "1500", "--seconds", "900", "--seed", "2024", "--json" }) psi.ArgumentList.Add(a);
        using var fuzz = Process.Start(psi)!;
        fuzz.StandardInput.Close();
        var stderr = fuzz.StandardError.ReadToEndAsync();
        var stdout = fuzz.StandardOutput.ReadToEndAsync();
        using var bound = new CancellationTokenSource(TimeSpan.FromMinutes(20));
        try { await fuzz.WaitForExitAsync(bound.Token); }
        catch (OperationCanceledException)
        {
            fuzz.Kill(entireProcessTree: true);
            Assert.Fail("the fuzz run did not end");
        }
        var line = (await stdout).Trim();
        Assert.True(line.StartsWith('{'), "fuzz output: " + line + "\n" + await stderr);
        var result = JObject.Parse(line);
        Assert.Equal(1500, (int)result["rounds"]!);
        Assert.True((bool)result["serverStayedUp"]!, line);
        Assert.Equal(0, (int?)result["exitCode"]);
        Assert.Equal("ok", (string?)result["integrity"]);
        Assert.Equal(0, (int)result["probeFailures"]!);
        Assert.Equal(0, (int)result["stderrLines"]!);
        Assert.Equal(0, fuzz.ExitCode);
    }

    /// <summary>
    /// A player's server reached through the two variables a player sets: the link comes up and
    /// the first pong is measured. VARNOCE_STARTED_SERVER=host:port points it at a server started
    /// by hand (`npm start --prefix server`) instead of the fixture's.
    /// </summary>
    [Fact]
    public void A_players_server_named_by_the_two_variables_connects_and_answers_the_ping()
    {
        var started = Environment.GetEnvironmentVariable("VARNOCE_STARTED_SERVER");
        var authority = string.IsNullOrWhiteSpace(started) ? $"127.0.0.1:{_servers.Plain.Port}" : started.Trim();
        var variables = new System.Collections.Hashtable
        {
            ["VARNOCE_SOCKET_SERVER_ADDRESS"] = $"ws://{authority}/",
            ["VARNOCE_API_BASE_URL"] = $"http://{authority}/api/",
        };
        using var app = new LinkApp(null, a =>
        {
            a.Settings.Set("SocketServerAddress", "ws://unused.example.invalid/");
            a.Settings.MergeEnvironment(variables);
        });
        Assert.Equal($"http://{authority}/api/", app.In(() => App.Current.Settings.ApiBaseUrl));
        // The server binds the socket only after a real login from this device.
        string player = BackendDouble.RegisterAndLogIn($"http://{authority}/api/", "Pong1", "secret1", app.Device);
        app.LogInLocally(player);
        app.Seconds(2.1f);
        app.Seconds(1.05f);
        app.WaitUntil(() => app.IsConnected, "the link is up");
        app.WaitUntil(() => SocketIONetworkManager.GetPing() < double.MaxValue, "the first pong");
        Assert.True(app.IsConnected);
    }

    [Fact]
    public void The_end_of_standard_input_stops_only_a_server_under_test_controls()
    {
        using var players = BackendDouble.StartWith("--memory");
        using var tests = BackendDouble.Start();
        players.CloseInput();
        tests.CloseInput();
        Assert.True(tests.EndsWithin(TimeSpan.FromSeconds(30)));
        // The one under test controls ended on the same event: the player's has had it too.
        Assert.False(players.EndsWithin(TimeSpan.Zero));
        Assert.Equal(HttpStatusCode.NotFound, Status(players, "GET", "api/echo/a"));
        Assert.Equal(0, players.Terminate());
    }
}
