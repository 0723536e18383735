using System.Collections;

namespace Varnoce;

// Stand-ins for the running-games view of the administrator panel: no such view exists yet.
public partial class AdminManager
{
    public static bool _AMView_Exists => false;

    public static bool IsInWatchGames => false;

    public static void OnGamesChanged(List<Hashtable> tables) { }

    public static void WatchGames_SetNumberOfPlayersMatches(int players, int matches) { }
}
