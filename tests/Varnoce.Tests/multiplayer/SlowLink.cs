using Varnoce.Tests.net;

namespace Varnoce.Tests.multiplayer;

/// <summary>
/// A slow link, seeded: at random moves the back end holds what it writes to one random client
/// (everything, or the room's pushes alone) for 0 to 6 s of that client's clock (or 10 s of wall
/// clock at most), then sends it in its order, as a link that stalls now and then.
/// </summary>
internal sealed class SlowLink
{
    private readonly BackendDouble _backend;
    private readonly Random _random;
    private readonly (string Player, Func<double> Clock)[] _clients;
    private readonly Func<string> _move;
    private (string Player, Func<double> Clock)? _held;
    private double _releaseAt;
    private readonly System.Diagnostics.Stopwatch _heldFor = new();
    // A wait that stops the game's clocks (a tap's answer) would otherwise wait for ever on a hold
    // measured on them: a hold also ends after this much wall time.
    private const double MaxWallSeconds = 10;
    private string _lastMove = "";
    private readonly double _chance;
    private readonly bool _everything;

    /// <summary>The holds made, each as "player at move for seconds".</summary>
    public List<string> Holds { get; } = new();

    /// <param name="move">The move the table is at, read once a step: a hold may start when it changes.</param>
    public SlowLink(BackendDouble backend, int seed, IEnumerable<(LinkApp App, string Player)> clients, Func<string> move)
        : this(backend, seed, clients.Select(c => (c.Player, (Func<double>)(() => c.App.App.Clock.Time))), move, 0.3, everything: true)
    {
    }

    /// <param name="clients">Each client's player id and the clock its holds are measured on.</param>
    /// <param name="chance">How likely a new move starts a hold.</param>
    /// <param name="everything">
    /// Everything the back end writes to the client waits, as on one connection that stalls: its
    /// pushes, the answers to its requests and the room's news of who comes and goes arrive in the
    /// order they were sent. Otherwise only the room's pushes wait.
    /// </param>
    public SlowLink(BackendDouble backend, int seed, IEnumerable<(string Player, Func<double> Clock)> clients, Func<string> move, double chance, bool everything)
    {
        _everything = everything;
        _chance = chance;
        _backend = backend;
        _random = new Random(seed);
        _clients = clients.ToArray();
        _move = move;
    }

    /// <summary>Ends a hold whose time has passed and, at a new move, maybe starts one.</summary>
    public void Step()
    {
        if (_held is { } h && (h.Clock() >= _releaseAt || _heldFor.Elapsed.TotalSeconds >= MaxWallSeconds)) Release();
        string move = _move();
        if (_held is null && move != _lastMove && _random.NextDouble() < _chance)
        {
            var c = _clients[_random.Next(_clients.Length)];
            double seconds = _random.NextDouble() * 6;
            _held = c;
            _releaseAt = c.Clock() + seconds;
            _heldFor.Restart();
            _backend.Control("game/hold", new { player = c.Player, on = true, everything = _everything });
            Holds.Add($"{c.Player} at {move} for {seconds:0.0} s");
        }
        _lastMove = move;
    }

    /// <summary>Sends whatever is held; the link is fast again until the next step.</summary>
    public void Release()
    {
        if (_held is not { } h) return;
        _held = null;
        _backend.Control("game/hold", new { player = h.Player, on = false });
    }
}
