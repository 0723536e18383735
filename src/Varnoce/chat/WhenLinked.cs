using Engine;

namespace Varnoce;

/// <summary>
/// Requests the back end answers only through the player's own bound link (it never acts for a
/// player over plain HTTP): made before the link is up, they wait for it, each kind once.
/// </summary>
internal static class WhenLinked
{
    private static readonly AppLocal<Dictionary<string, Action>> _waiting = new(() => new());

    /// <summary>The kinds waiting for the link.</summary>
    public static IReadOnlyCollection<string> Waiting => _waiting.Value.Keys;

    public static void Run(string kind, Action send)
    {
        if (SocketIONetworkManager.GetIsConnected())
        {
            send();
            return;
        }
        var waiting = _waiting.Value;
        if (waiting.Count == 0) SocketIONetworkManager.OnConnected += SendWaiting;
        waiting[kind] = send;
    }

    private static void SendWaiting()
    {
        SocketIONetworkManager.OnConnected -= SendWaiting;
        var waiting = _waiting.Value.Values.ToList();
        _waiting.Value.Clear();
        foreach (var send in waiting) send();
    }
}
