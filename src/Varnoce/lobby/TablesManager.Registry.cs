using System.Collections;
using Engine;

namespace Varnoce;

// What the registry reads of the lobby screen: the rule and size shown, the page, the pinned slot,
// and the visibility rule.
public partial class TablesManager
{
    private sealed class PageState
    {
        public int GameRule = 1, NumberPlayers = -1, Page, DesiredPage = -1, DesiredIdx = -1;
    }

    private static readonly AppLocal<PageState> _page = new(() => new PageState());

    /// <summary>The rule shown: 1 Italian, 0 Qatari.</summary>
    public static int _GameRule { get => _page.Value.GameRule; set => _page.Value.GameRule = value; }

    /// <summary>The player-count filter: 2, 4, or -1 for all.</summary>
    public static int _NumberPlayers { get => _page.Value.NumberPlayers; set => _page.Value.NumberPlayers = value; }

    /// <summary>The lobby page on screen, from 0.</summary>
    public static int page { get => _page.Value.Page; set => _page.Value.Page = value; }

    /// <summary>The page and slot where the own table is pinned; -1 when none.</summary>
    public static int _DesiredPage { get => _page.Value.DesiredPage; set => _page.Value.DesiredPage = value; }
    public static int _DesiredIdx { get => _page.Value.DesiredIdx; set => _page.Value.DesiredIdx = value; }

    /// <summary>Slots per page.</summary>
    public const int nTables = 6;

    /// <summary>
    /// A table is listed when waiting, public and of the normal type; the own table also when not
    /// waiting or private, but never when of another type. The checks add the rule and the size shown.
    /// </summary>
    public static bool IsCanBeShown(Hashtable table, bool checkRule, bool checkPlayers)
    {
        string? V(string key) => TLRoomManager.V(table, key);
        bool normal = TournamentMngr.IsNormalTable(table);
        bool shown = V("gameState") == CONSTS.C_GameState.IN_TableList && V("reserved") != "1" && normal;
        if (!shown && normal && TLRoomManager._IsPlayerSitOnTable && V("tableNameServer") == TLRoomManager._PlayerTableName) shown = true;
        if (!shown) return false;
        if (checkRule && V("gameRule") != _GameRule.ToString(System.Globalization.CultureInfo.InvariantCulture)) return false;
        if (checkPlayers && _NumberPlayers != -1 && V("numberOfPlayers") != _NumberPlayers.ToString(System.Globalization.CultureInfo.InvariantCulture)) return false;
        return true;
    }
}

/// <summary>The tournament tables, as far as the lobby tells them apart.</summary>
public static class TournamentMngr
{
    /// <summary>A table without a type, or of type "0", is a normal table.</summary>
    public static bool IsNormalTable(Hashtable table) =>
        !table.ContainsKey(CONSTS.RPKey_TableType) || TLRoomManager.V(table, CONSTS.RPKey_TableType) is null or "0";
}
