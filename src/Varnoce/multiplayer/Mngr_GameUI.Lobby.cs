namespace Varnoce;

// Stand-ins for what the re-entry checker reads of the table screen: the score screen's and the
// player-left notice's objects, open or not.
public partial class Mngr_GameUI
{
    public static bool IsShowingScoreboard => instance is { IsDestroyed: false } ui && ui.FindChild(Paths.BigScoreCanvas) is { } s && s.activeInHierarchy;

    public static bool IsShowingPlayerLeft => instance is { IsDestroyed: false } ui && ui.FindChild("PlayerLeftPopup") is { } s && s.activeInHierarchy;

    /// <summary>The gold of the lobby's labels, and its intense shade.</summary>
    public const string PlayerScoreColor_Hex_Gold = "#FFC300FF";
    public const string PlayerScoreColor_Hex_IntenseGold = "#FFDB67FF";
}
