using Engine;

namespace Varnoce;

/// <summary>The online game's network state.</summary>
public partial class GameNetwork
{
    private static readonly AppLocal<bool> _powerAdmin = new();

    /// <summary>This client is the power administrator, who sees every card.</summary>
    public static bool IsPowerAdmin { get => _powerAdmin.Value; set => _powerAdmin.Value = value; }
}
