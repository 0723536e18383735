using Engine;

namespace Varnoce;

/// <summary>Stand-in for the reachability check: a settable answer, connected by default.</summary>
public static partial class CheckNetwork
{
    private static readonly AppLocal<bool> _isConnected = new(() => true);

    public static bool IsConnected { get => _isConnected.Value; set => _isConnected.Value = value; }
}
