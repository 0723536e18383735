/*
 * Measures how fast the socket client hands queued server events to their handlers, with no server
 * connected. Setup signs in as p1, brings up the socket manager and takes the client's private
 * queue and lock by reflection. Before each measured call Fill puts 1,000 events straight into
 * that queue, and DispatchOneFrame then runs a single client step inside the app.
 */
using System.Reflection;
using BenchmarkDotNet.Attributes;
using Engine;
using Varnoce;

namespace Varnoce.Benchmarks.Net;

/// <summary>
/// One frame step of the socket client that hands 1,000 queued server events to the socket
/// manager's catalogue handlers: chat lines, room notices, club and friend notices, relayed
/// invitations, bans for other players, version notices and events nobody handles.
/// </summary>
[MemoryDiagnoser]
public class EventDispatchBenchmarks
{
    /// <summary>
    /// A multiple of the ten entries in Mix, so each kind of event is queued exactly 100 times per
    /// fill.
    /// </summary>
    public const int Events = 1000;

    /// <summary>
    /// No payload names p1, the signed-in player, so the ban and blacklist events concern other
    /// players.
    /// </summary>
    private static readonly SocketIOEvent[] Mix =
    {
        new("sendPublicMessageResponse", "{\"data\":{\"_id\":\"12\",\"channelId\":\"All\",\"playerId\":\"p7\",\"playerName\":\"Ana\",\"important\":\"N\",\"message\":\"good game, one more?\",\"creationDate\":\"2026-12-26T21:00:00.000Z\"}}"),
        new("joinRoomResponse", "{\"channelId\":\"tableList\",\"playerId\":\"p8\"}"),
        new("leaveRoomResponse", "{\"channelId\":\"tableList\",\"playerId\":\"p8\"}"),
        new("newClubMessageOtherPlayerResponse", "{\"data\":\"c7,p8,1766782800000\"}"),
        new("tableInviteResponse", "{\"data\":\"p8,->*@*invReq*@*<-|t_1|Ana|1|0|1505|0|0|0|0|0|0|0|0|0|0|0\"}"),
        new("addedToblacklistResponse", "{\"data\":{\"player_sender\":\"p9\"}}"),
        new("ChatBanResponse", "{\"bannedPlayerId\":\"p9\",\"dateTime\":\"2026-12-26 10:00:00\",\"banExpirationDateTime\":\"2026-12-27 10:00:00\"}"),
        new("UpdateToVersionResponse", "{\"version\":\"0.9.1\"}"),
        new("GetMyFriendsAndClubMembersTableStatusResponse", "{\"WatchingGames\":[],\"CanInviteToTable\":[\"p2\",\"p3\"],\"OnlineCannotInvite\":[\"p4\"],\"Playing\":[]}"),
        new("gameExpiredResponse", "{\"data\":\"p8\"}"),
    };

    private App _app = null!;
    private SocketClient _client = null!;
    private Queue<SocketIOEvent> _queue = null!;
    private object _lock = null!;

    [GlobalSetup]
    public void Setup()
    {
        _app = new App(new AppOptions { Seed = 1 });
        _app.Log.WriteToConsole = false;
        _app.Run(() =>
        {
            Varnoce.Benchmarks.BenchLogin.As("p1");
            _ = SocketIONetworkManager.Instance;
        });
        // The manager's first frame initialises and closes the client; initialised again, it dispatches without a server.
        _app.Step();
        _app.Run(() =>
        {
            // The client is fetched only after this Init, so the queue taken below belongs to the
            // client that gets stepped.
            SocketClientManager.instance!.Init();
            _client = SocketClientManager.instance.socket;
        });
        var t = typeof(SocketClient);
        // GetValue returns the client's own queue, not a copy, so events added here are the ones
        // it dispatches. The fields are found by name: renaming either one makes GetField return
        // null and setup fail.
        _queue = (Queue<SocketIOEvent>)t.GetField("_eventQueue", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(_client)!;
        _lock = t.GetField("_eventLock", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(_client)!;
    }

    /// <summary>
    /// An iteration setup makes BenchmarkDotNet run one call per iteration by default, so each
    /// timed step starts from a fresh fill.
    /// </summary>
    [IterationSetup]
    public void Fill()
    {
        // Queue is not thread-safe, so the filling holds the client's own event lock.
        lock (_lock)
            for (int i = 0; i < Events; i++) _queue.Enqueue(Mix[i % Mix.Length]);
    }

    /// <summary>
    /// The reported time is divided by the 1,000 events, so it is the cost of one event, not of the
    /// frame.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Events)]
    public void DispatchOneFrame()
    {
        using var _ = _app.Enter();
        _client.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _app.Dispose();
}
