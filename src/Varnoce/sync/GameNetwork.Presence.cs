using System.Globalization;
using Engine;

namespace Varnoce;

// Presence at the table: computer seats, present and away humans, the master's take-over of absent
// seats, the owner's return, leavers, duplicates and the game room's view of the dealing marks.
public partial class GameNetwork
{
    public enum PlayerStatus { Offline = 0, Away = 2, Playing = 4 }

    private static readonly AppLocal<List<PlayerStatus>?> _status = new();

    /// <summary>The seat statuses by chair; four Offline entries until the first refresh.</summary>
    public static List<PlayerStatus> _PlayerStatus
    {
        get => _status.Value ??= Offline();
        private set => _status.Value = value;
    }

    private static List<PlayerStatus> Offline() => [PlayerStatus.Offline, PlayerStatus.Offline, PlayerStatus.Offline, PlayerStatus.Offline];

    private static int[] PlayingChairs => Chairs.Of(Game.instance?.currentNumberOfPlayers ?? Game.nPlayers);

    private static string ChairId(int chair) => _PlayersIds is { } ids && chair >= 0 && chair < ids.Count ? ids[chair] : "";

    /// <summary>The seat is played by the table itself or a present human who has not left.</summary>
    public static bool IsPlayerActive(int chair)
    {
        if (!_IsInGameRoom || !GameplayManager._IsIn_Multi || _PlayersIds is null) return false;
        if (ChairId(chair).Length == 0 || !SocketIONetworkManager.InRoom) return false;
        if (IsBot(chair)) return true;
        if (_PlayerLeft[chair] != "0") return false;
        return SocketIONetworkManager.GetIsPlayerOnlineInRoom(ChairId(chair));
    }

    /// <summary>Every human seat's player is present in the room.</summary>
    public static bool AreAllPlayersOnline()
    {
        for (int chair = 0; chair < 4; chair++)
        {
            string id = ChairId(chair);
            if (id.Length == 0 || IsBot(chair)) continue;
            if (!SocketIONetworkManager.GetIsPlayerOnlineInRoom(id)) return false;
        }
        return true;
    }

    /// <summary>Playing for a computer seat, the own (or watched) chair and a present human who plays himself; Away otherwise.</summary>
    public static void RefreshOnlineStatus()
    {
        if (_PlayersIds is null) return;
        var status = Offline();
        for (int chair = 0; chair < 4; chair++)
        {
            if (ChairId(chair).Length == 0) continue;
            if (IsBot(chair) || chair == _PlayerRealIdx) status[chair] = PlayerStatus.Playing;
            else
            {
                bool playing = Room("pcc" + chair, "") == "0";
                if (playing && !SocketIONetworkManager.GetIsPlayerOnlineInRoom(ChairId(chair))) playing = false;
                status[chair] = playing ? PlayerStatus.Playing : PlayerStatus.Away;
            }
        }
        _PlayerStatus = status;
        Game.instance?.UpdateAvatarIfPlayerIsBot_();
    }

    /// <summary>Another player joined the table's room.</summary>
    public static void OnPlayerConnected(string playerId)
    {
        MoveTrace.Record(() => playerId + " entered the room");
        try
        {
            if (!SocketIONetworkManager.GameRoomPlayers.Contains(playerId)) SocketIONetworkManager.GameRoomPlayers.Add(playerId);
            SocketIONetworkManager.RefreshMasterClientAndOnlineParticipants();
            if (!GameSync.playerIsJoinedInGameRoom) return;
            Game.instance?.UpdateAvatarIfPlayerIsBot_();
            if (Game.instance is { cardsInPlay: > 0 }) UpdateDealingFlags();
            RefreshOnlineStatus();
            Spectator_UpdateEye(playerId);
            if (_PlayersIds is { } ids && ids.Contains(playerId)) GameSync.CheckAndControlPlayer();
        }
        catch (Exception ex)
        {
            Debug.LogError("DoPhotonPlayerConnected GameNetwork Error msg: " + ex.Message);
            Debug.LogError("DoPhotonPlayerConnected GameNetwork Error st: " + ex.StackTrace);
        }
    }

    /// <summary>Another player left the table's room.</summary>
    public static void OnPlayerDisconnected(string playerId)
    {
        MoveTrace.Record(() => playerId + " left the room");
        SocketIONetworkManager.GameRoomPlayers.Remove(playerId);
        SocketIONetworkManager.RefreshMasterClientAndOnlineParticipants();
        if (!GameSync.playerIsJoinedInGameRoom) return;
        try
        {
            Spectator_UpdateEye(null);
            RefreshOnlineStatus();
            if (_PlayersIds is { } ids && ids.Contains(playerId)) GameSync.CheckAndControlPlayer();
        }
        catch (Exception ex)
        {
            Debug.LogError("DoPhotonPlayerConnected GameNetwork Error msg: " + ex.Message);
            Debug.LogError("DoPhotonPlayerConnected GameNetwork Error st: " + ex.StackTrace);
        }
        if (Game.instance is { cardsInPlay: > 0 }) UpdateDealingFlags();
    }

    /// <summary>The master changed: a new master with nothing dealt starts the draw, else clears stale marks; the seat in turn is checked.</summary>
    public static void OnMasterClientSwitched(string newMasterId)
    {
        var table = Game.instance;
        bool master = SocketIONetworkManager.IsMasterClient;
        if (master && table is not null && GameplayManager._IsIn_Multi && table.cardsInPlay == 0)
        {
            if (Room("Cmd", "") != "0") Game.FindWhichPlayerFirst_Start(false, true);
        }
        else if (master && _IsAnyOneDealing && table is { cardsInPlay: 0 }) UpdateDealingFlags();
        if (table is not null) GameSync.CheckAndControlPlayer();
    }

    /// <summary>The room's present players were fetched.</summary>
    public static void OnGetGameRoomPlayersResponse()
    {
        RefreshOnlineStatus();
        Spectator_UpdateEye(null);
        if (Game.instance is not null) GameSync.CheckAndControlPlayer();
    }

    /// <summary>Two chairs hold one player.</summary>
    public static bool MyGameHasDuplicatePlayers()
    {
        for (int a = 0; a < 4; a++)
            for (int b = a + 1; b < 4; b++)
                if (ChairId(a).Length > 0 && ChairId(a) == ChairId(b)) return true;
        return false;
    }

    public static void CheckDuplicatePlayers()
    {
        if (MyGameHasDuplicatePlayers()) SendToPlayers_GameCorrupted();
    }

    /// <summary>The owner is back at his seat: his count of turns played by others goes back to "0".</summary>
    public static void OnPlaying()
    {
        if (IsSpectator || !_IsInGameRoom || Mngr_GameUI._AFKPopup is { activeSelf: true } || _PlayerRealIdx < 0) return;
        string key = "pcc" + _PlayerRealIdx.ToString(CultureInfo.InvariantCulture);
        if (!SocketIONetworkManager.RoomProperties.ContainsKey(key) || Room(key, "") == "0") return;
        var delta = new OrderedDictionary<string, object?> { [key] = "0" };
        UpdateRoomProps(delta, false);
    }

    /// <summary>A seat still deals: the local deal is incomplete, or a playing chair's mark is "1".</summary>
    public static bool _IsAnyOneDealing
    {
        get
        {
            if (!_IsInGameRoom) return false;
            if (Game.instance is { } t && t.cardsInPlay < t.cardsToGameStart) return true;
            return PlayingChairs.Any(c => Room("Ding" + c, "") == "1");
        }
    }

    /// <summary>Clears the marks of playing chairs whose seats are not active.</summary>
    public static void UpdateDealingFlags()
    {
        if (!_IsInGameRoom) return;
        var delta = new OrderedDictionary<string, object?>();
        foreach (int chair in PlayingChairs)
            if (!IsPlayerActive(chair) && Room("Ding" + chair, "") == "1") delta["Ding" + chair] = "0";
        if (delta.Count == 0) return;
        delta["LDT"] = SocketIONetworkManager.ServerTimestamp;
        GameCommands.UpdateGameProps(ref delta, true);
    }

    /// <summary>Records the chair as gone from the game, the other team winning; never while anybody deals, never from a spectator.</summary>
    public static void Save_PlayerLeft(int chair)
    {
        if (chair < 0 || _IsAnyOneDealing || IsSpectator || Game.instance is not { } t) return;
        int team = GameSync.ChairId_PlayerRunSide(chair);
        var delta = new OrderedDictionary<string, object?>
        {
            ["l" + chair.ToString(CultureInfo.InvariantCulture)] = "1",
            ["WonTeamId"] = team == 1 ? "1" : "2",
        };
        var totals = GameCommands.TotalsWith(delta);
        delta["team1Score"] = totals[0];
        delta["team2Score"] = totals[1];
        delta["SetGameScore"] = "1";
        delta["gameState"] = CONSTS.C_GameState.FINISHED;
        GameCommands.UpdateGameProps(ref delta, false);
    }
}
