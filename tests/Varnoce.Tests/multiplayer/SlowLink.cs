using Varnoce.Tests.net;

namespace Varnoce.Tests.multiplayer;

/// <summary>
/// A slow link, seeded: at random moves the back end holds one random client's pushes for 0 to
/// 6 s of that client's clock, then sends them in their order, as a link that stalls now and then.
/// </summary>
internal sealed class SlowLink
{
    private readonly BackendDouble _backend;
    private readonly Random _random;
    private readonly (LinkApp App, string Player)[] _clients;
    private readonly Func<string> _move;
    private (LinkApp App, string Player)? _held;
    private double _releaseAt;
    private string _lastMove = "";

    /// <summary>The holds made, each as "player at move for seconds".</summary>
    public List<string> Holds { get; } = new();

    /// <param name="move">The move the table is at, read once a step: a hold may start when it changes.</param>
    public SlowLink(BackendDouble backend, int seed, IEnumerable<(LinkApp App, string Player)> clients, Func<string> move)
    {
        _backend = backend;
        _random = new Random(seed);
        _clients = clients.ToArray();
        _move = move;
    }

    /// <summary>Ends a hold whose time has passed and, at a new move, maybe starts one.</summary>
    public void Step()
    {
        if (_held is { } h && h.App.App.Clock.Time >= _releaseAt) Release();
        string move = _move();
        if (_held is null && move != _lastMove && _random.NextDouble() < 0.3)
        {
            var c = _clients[_random.Next(_clients.Length)];
            double seconds = _random.NextDouble() * 6;
            _held = c;
            _releaseAt = c.App.App.Clock.Time + seconds;
            _backend.Control("game/hold", new { player = c.Player, on = true });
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
