/*
 * Times only the enqueueing in APICallSocketIO, with both transports replaced by doubles that
 * never answer. Setup installs the doubles, logs a player in and draws a fixed plan of request
 * kinds and addresses; Enqueue replays that plan on each invocation. Since nothing completes, the
 * queue keeps growing during a run and later requests meet a longer one.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Varnoce;
using static Varnoce.APICallSocketIO;

/// <summary>
/// Enqueueing 1,000 REST requests behind a head in transfer, with a logged-in player so every
/// promotion step runs: a quarter repeat an earlier GET (merged), a tenth are repeated image
/// downloads, a fifth carry a promoted fragment, the rest are plain GETs and POSTs.
/// </summary>
[MemoryDiagnoser]
public class RestQueueBenchmarks
{
    private const int Requests = 1000;
    private const string Api = "https://api.example.test/";

    /// <summary>
    /// Reports a live link and hands out rising call numbers from 0, but drops the request, so a
    /// call given to it stays in transfer.
    /// </summary>
    private sealed class SilentTunnel : IRestSocketTunnel
    {
        private long _next;
        public bool GetIsConnected() => true;
        public float ackExpirationTime => 15f;
        public long callGetUrl(string url, HttpCall request) => _next++;
        public long callPostUrl(string url, HttpCall request) => _next++;
    }

    private sealed class IdleHttp : IRestHttpTransport
    {
        public void GET(HttpCall request) { }
        public void POST(HttpCall request) { }
        public void GetSprite(HttpCall request) { }
        public void OnSocketDisconnected() { }
        public void OnLoggedOut() { }
    }

    /// <summary>
    /// Setup appends the plan index to a fragment, as in players/getDelta/42, so fresh promoted
    /// requests have distinct addresses and do not merge with each other.
    /// </summary>
    private static readonly string[] Fragments =
    {
        "players/GetBasicInfo/", "blacklist/check_blacklist/", "users/getData/", "players/getDelta/", "players/getDeltaAvatars/",
        "messages/messagesListByConversationId/", "game/cards.json/", "stats/UpdatePlayerStatistics/",
    };

    private App _app = null!;
    /// <summary>
    /// Kind 0 is a GET, 1 an image download and 2 a POST.
    /// </summary>
    private (int Kind, string Url)[] _plan = [];
    /// <summary>
    /// The callback and the form are shared by all requests, so the memory figures do not include
    /// allocations for them.
    /// </summary>
    private readonly Action<HttpCallResult> _onResult = _ => { };
    private readonly Dictionary<string, string> _form = new() { ["playerId"] = "p42", ["text"] = "hello" };
    private int _queued;

    [GlobalSetup]
    public void Setup()
    {
        _app = new App(new AppOptions { Seed = 1 });
        _app.Log.WriteToConsole = false;
        _app.Run(() =>
        {
            // The doubles are in place before BuildServices runs and before the login.
            SocketTunnel = new SilentTunnel();
            HttpTransport = new IdleHttp();
            BuildServices(_app);
            Varnoce.Benchmarks.BenchLogin.As("p42");
        });
        var rand = new Rand(20261226);
        _plan = new (int, string)[Requests];
        for (int i = 0; i < Requests; i++)
        {
            int roll = rand.Range(0, 20);
            // Rolls run from 0 to 19, so each arm's width is its share in twentieths. At index 0
            // there is nothing to repeat, and a roll below 5 falls through to the image arm. A
            // repeat copies only the address and is always sent as a GET.
            _plan[i] = roll switch
            {
                < 5 when i > 0 => (0, _plan[rand.Range(0, i)].Url),                        // repeat: merged when it still waits
                < 7 => (1, Api + "avatars/" + rand.Range(0, 40) + ".jpg"),                   // image download, often repeated
                < 11 => (0, Api + Fragments[rand.Range(0, Fragments.Length)] + i),         // promoted
                < 13 => (2, Api + "messages/send/" + i),                                    // POST
                _ => (0, Api + "clubs/info/" + i),
            };
        }
    }

    [Benchmark(OperationsPerInvoke = Requests)]
    public int Enqueue()
    {
        using var _ = _app.Enter();
        // The doubles never finish a request, so without a reset here this run's requests would
        // merge with those left by the previous one.
        OnLoggedOut();
        foreach (var (kind, url) in _plan)
        {
            switch (kind)
            {
                case 1: GetSprite(url, _onResult); break;
                case 2: POST(url, _form, _onResult); break;
                default: GET(url, null, _onResult); break;
            }
        }
        return _queued = _WSCalls.Count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine("// queued after one run: " + _queued);
        _app.Dispose();
    }
}
