using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;

namespace Varnoce;

// The running games: one row per started table with its seated players, searched by name; a row's
// watch button follows the matched seat, a seat opens the player's card.
public partial class AdminManager
{
    public const string GamesCounter = "Players: {0}\nGames: {1}";

    /// <summary>One seat of a game row: its chair, the player's id and name, its colour, and whether a computer holds it.</summary>
    public readonly record struct GameSeat(int Chair, string PlayerId, string PlayerName, Color Color, bool Computer);

    /// <summary>One row of the list: the table's seats (chairs 0 to 3 that hold a player) and whether the search found it.</summary>
    public sealed record GameRow(string Table, IReadOnlyList<GameSeat> Seats, bool Found);

    private readonly List<GameObject> _gameRows = new();
    private readonly Dictionary<GameObject, GameRow> _rowModels = new();

    public IReadOnlyList<GameObject> GameRows => _gameRows;

    private InputField? GamesSearch => _gamesView?.Find("Search")?.GetComponent<InputField>();

    private GameObject? GamesContent => _gamesView?.Find("Scroll View/Viewport/Content");

    /// <summary>True when the running-games view exists and is shown.</summary>
    public static bool IsInWatchGames => instance?._gamesView is { IsDestroyed: false, activeInHierarchy: true };

    private void AssignGames()
    {
        if (GamesSearch is { } s)
        {
            s.onValueChanged.RemoveAllListeners();
            s.onValueChanged.AddListener(_ => RebuildGamesFromRegistry());
        }
    }

    /// <summary>Shows the panel on the running-games view.</summary>
    public void ShowWatchGames()
    {
        gameObject.SetActive(true);
        OnShowWhichView(ViewGames);
    }

    private void OpenGames()
    {
        // From the mode menu the lobby opens and fetches the tables, which then fill the list.
        if (NW_MultiplayerMenu.instance is { } menu && menu.gameObject.activeInHierarchy) menu.OnButtonClicked_Multiplayer();
        RebuildGamesFromRegistry();
    }

    private void RebuildGamesFromRegistry()
    {
        if (TablesManager.Enabled && TLRoomManager.TLProps is { } props) OnGamesChanged(props.Select(e => e.Value).ToList());
    }

    /// <summary>The rows of the started tables, in the order given, with the search's marks: gold for a name equal to it, blue for one containing it.</summary>
    public static List<GameRow> GameRowsOf(IEnumerable<Hashtable> tables, string search)
    {
        search = search.ToLowerInvariant();
        var rows = new List<GameRow>();
        foreach (var t in tables)
        {
            if (TLRoomManager.V(t, "gameState") != CONSTS.C_GameState.STARTED) continue;
            var seats = new List<GameSeat>(4);
            bool found = false;
            for (int chair = 0; chair < 4; chair++)
            {
                var c = chair.ToString(CultureInfo.InvariantCulture);
                var id = TLRoomManager.V(t, "player" + c);
                var name = TLRoomManager.V(t, "player_name" + c);
                if (id is null || name is null) continue;
                var computer = string.IsNullOrEmpty(TLRoomManager.V(t, "ip" + c));
                var color = computer ? Color.red : Look.Ink;
                if (search.Length > 0)
                {
                    var lower = name.ToLowerInvariant();
                    if (lower == search) { color = CONSTS.GoldColor; found = true; }
                    else if (lower.Contains(search, StringComparison.Ordinal)) { color = CONSTS.BlueColor; found = true; }
                }
                seats.Add(new GameSeat(chair, id, name, color, computer));
            }
            if (search.Length == 0 || found) rows.Add(new GameRow(TLRoomManager.V(t, "tableNameServer") ?? "", seats, found));
        }
        return rows;
    }

    /// <summary>The seat a row's watch button follows: an exact match, else a partial one, else chair 1 when a player holds it, else chair 3.</summary>
    public static GameSeat? SeatToWatch(GameRow row)
    {
        foreach (var s in row.Seats) if (s.Color == CONSTS.GoldColor) return s;
        foreach (var s in row.Seats) if (s.Color == CONSTS.BlueColor) return s;
        foreach (var s in row.Seats) if (s.Chair == 1 && !s.Computer) return s;
        foreach (var s in row.Seats) if (s.Chair == 3) return s;
        return null;
    }

    /// <summary>Rebuilds the running-games list from the table list's property sets.</summary>
    public static void OnGamesChanged(List<Hashtable> tables) => instance?.RebuildGames(tables);

    private void RebuildGames(List<Hashtable> tables)
    {
        ClearGames();
        var content = GamesContent;
        var template = _gamesView?.Find("Game");
        if (content is null || template is null) return;
        int kept = 0;
        foreach (var model in GameRowsOf(tables, GamesSearch?.text ?? ""))
        {
            var row = Instantiate(template, content);
            row.name = "Game";
            row.SetActive(true);
            foreach (var seat in model.Seats)
            {
                if (row.Find("P" + seat.Chair.ToString(CultureInfo.InvariantCulture)) is not { } label) continue;
                label.name = "P" + seat.Chair.ToString(CultureInfo.InvariantCulture);
                if (label.GetComponent<Text>() is { } text)
                {
                    text.text = seat.PlayerName;
                    text.color = seat.Color;
                }
                label.SetActive(true);
                var s = seat;
                OnClick(label, () => UserInfo_SideMenu.ShowUserInfo(s.PlayerName, s.PlayerId, false, false));
            }
            kept++;
            if (row.Find("BG")?.GetComponent<Image>() is { } bg) bg.enabled = kept % 2 == 0;
            OnClick(row.Find("Watch"), () => WatchGames_WatchGame(row));
            _gameRows.Add(row);
            _rowModels[row] = model;
        }
    }

    /// <summary>Watches the seat the row's marks choose.</summary>
    public void WatchGames_WatchGame(GameObject row)
    {
        if (!_rowModels.TryGetValue(row, out var model) || SeatToWatch(model) is not { } seat) return;
        SoundManager.PlayClickSound();
        SpectateManager.WatchGame(seat.PlayerId, seat.PlayerName);
    }

    /// <summary>Opens the card of a seat's player.</summary>
    public void WatchGames_ShowPlayerProfile(GameSeat seat) => UserInfo_SideMenu.ShowUserInfo(seat.PlayerName, seat.PlayerId, false, false);

    public static void WatchGames_SetNumberOfPlayersMatches(int players, int matches)
    {
        if (instance?._gamesView?.Find("nPlayersGames")?.GetComponent<Text>() is { } label)
            label.text = string.Format(CultureInfo.InvariantCulture, GamesCounter, players, matches);
    }

    private void ClearGames()
    {
        foreach (var row in _gameRows) Destroy(row);
        _gameRows.Clear();
        _rowModels.Clear();
    }
}
