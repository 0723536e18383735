using Engine;

namespace Varnoce;

// Stand-in: what the statistics panel asks of the player card. The page flag and the card's
// player are settable; the badge and page notices are only kept.
public partial class UserInfo_SideMenu
{
    private static readonly AppLocal<bool> _setStatPage = new();
    private static readonly AppLocal<string> _target = new(() => "");
    private static readonly AppLocal<StandInCalls> _calls = new(() => new StandInCalls());

    /// <summary>The card asked for a player's statistics, so their page follows the current rule.</summary>
    public static bool setStatPage { get => _setStatPage.Value; set => _setStatPage.Value = value; }

    public static string targetPlayerId { get => _target.Value; set => _target.Value = value ?? ""; }

    public static IReadOnlyList<string> StatisticsCalls => _calls.Value;

    public static void showBadge(int type) => _calls.Value.Record("UserInfo_SideMenu.showBadge(" + type + ")");

    public static void OnStaticsPageChanged(int page) => _calls.Value.Record("UserInfo_SideMenu.OnStaticsPageChanged(" + page + ")");

    /// <summary>Sets the statistics panel up on its "Holder/Statistics".</summary>
    internal void SetUpStatistics() => gameObject.Find("Holder/Statistics")?.GetComponent<Statistics>()?.Init(0);
}
