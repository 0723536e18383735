using Engine;

namespace Varnoce;

// Stand-ins for the spectator's mark and the return from the background, which the lobby reads.
public partial class GameNetwork
{
    private static readonly AppLocal<string> _observed = new(() => "");

    /// <summary>The player whose game is being watched; empty when none.</summary>
    public static string Observed_PlayerId { get => _observed.Value; set => _observed.Value = value ?? ""; }

    /// <summary>The app has just come back from the background.</summary>
    public static bool IsAppFromBackground => UIManager.FromBackground;
}
