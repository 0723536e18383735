using System.Globalization;
using Engine;

namespace Varnoce;

// The game room: the client's stay at one online table, from the lobby's hand-over to the close.
public partial class GameNetwork
{
    private sealed class RoomView
    {
        public OrderedDictionary<string, object?>? TableInfo;
        public List<string>? PlayersIds;
        public int PlayerRealIdx = -1;
        public string OldMoveId = "0", NewMoveId = "0";
        public bool IsDealingCommand;
        public bool WaitingForMyEndTurn;
        public float LockTime;
    }

    private static readonly AppLocal<RoomView> _view = new(() => new RoomView());

    /// <summary>Right after a snapshot the room-properties map itself; after each applied change a copy of it.</summary>
    public static OrderedDictionary<string, object?>? _TableInfo { get => _view.Value.TableInfo; set => _view.Value.TableInfo = value; }

    /// <summary>The seated ids by chair, empty for an empty chair; none before the first snapshot.</summary>
    public static List<string>? _PlayersIds => _view.Value.PlayersIds;

    /// <summary>The own chair, or the watched chair of a spectator; -1 while not set.</summary>
    public static int _PlayerRealIdx => _view.Value.PlayerRealIdx;

    /// <summary>The chair the seat mapping turns around: the own or watched chair, chair 1 when none.</summary>
    public static int _PlayerIdx4GameSync => _view.Value.PlayerRealIdx < 0 ? 1 : _view.Value.PlayerRealIdx;

    public static string ORPC_oldMoveId => _view.Value.OldMoveId;
    public static string ORPC_newMoveId => _view.Value.NewMoveId;
    public static bool ORPC_isDealingCommand => _view.Value.IsDealingCommand;

    private static string Info(string key) =>
        _TableInfo is { } t && t.TryGetValue(key, out var v) && v is not null ? GameSync.PropText(v) : "";

    private static string Room(string key, string absent) =>
        SocketIONetworkManager.RoomProperties.TryGetValue(key, out var v) && v is not null ? GameSync.PropText(v) : absent;

    public static string _TableName => Info("tableNameServer");

    public static bool _IsInGameRoom =>
        _TableInfo is { } t && t.TryGetValue("tableNameServer", out var v) && v is not null && GameSync.PropText(v) == (SocketIONetworkManager.RoomName ?? "");

    public static bool _IsGameEnded => int.TryParse(Info("gameState"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s) && s > 1;

    public static string _RoundId => Info("rId") is { Length: > 0 } r ? r : "0";

    public static bool IsChatOn => _TableInfo is not { } t || !t.ContainsKey("chatOn") || Info("chatOn") == "1";

    public static string GameId => Room("gameId", "0");

    public static string MoveId_S => Room("mId", "0");

    public static long MoveId_L => long.TryParse(MoveId_S, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long id) ? id : 0;

    public static bool IsMaster => SocketIONetworkManager.IsMasterClient;

    /// <summary>Per chair "1" when the room marks its player as gone; all "0" outside the game room.</summary>
    public static string[] _PlayerLeft =>
        Enumerable.Range(0, 4).Select(c => _IsInGameRoom && Room("l" + c, "") == "1" ? "1" : "0").ToArray();

    /// <summary>A computer seat: the room holds no address for the chair.</summary>
    public static bool IsBot(int chair) => Room("ip" + chair, "").Length == 0;

    // ---- entering ----

    private static readonly AppLocal<StandInCalls> _ready = new(() => new StandInCalls());

    /// <summary>The hand-overs of a table this app took, one line each ("table, already in its room").</summary>
    public static IReadOnlyList<string> TablesReady => _ready.Value;

    /// <summary>The lobby hands a table over: the table is loaded once, the room joined unless already in it.</summary>
    public static void OnTableReady(string tableNameServer, bool alreadyInGameRoom)
    {
        _ready.Value.Record("GameNetwork.OnTableReady(" + tableNameServer + ", " + (alreadyInGameRoom ? "true" : "false") + ")");
        if (GameplayManager._IsIn_Multi) GameSync.playerIsJoinedInGameRoom = false;
        GameSync.GoingToGame = true;
        Instance?.gameObject.SetActive(true);
        GameplayManager.Instance?.LoadMultiPlayerGame();
        if (!alreadyInGameRoom) SocketIONetworkManager.Instance?.JoinRoom(tableNameServer);
    }

    /// <summary>The seats a snapshot gives, set directly: the ids by chair and the own (or watched) chair.</summary>
    internal static void SetSeats(List<string> ids, int ownChair, bool spectator = false)
    {
        _view.Value.PlayersIds = ids;
        _view.Value.PlayerRealIdx = ownChair;
        IsSpectator = spectator;
    }

    /// <summary>The socket confirmed the own join of the table's room.</summary>
    public static void OnJoinedGameRoom() => GameSync.playerIsJoinedInGameRoom = true;

    public static void ClearAllData()
    {
        _view.Value.PlayersIds = null;
        _TableInfo = null;
        BigScoreCanvas.NewGameIsClicked = false;
    }

    /// <summary>A snapshot of the whole room arrived: seats, opening values, and the way onto the table.</summary>
    public static void OnReceivedFullRoomData(bool wrongMId, bool wrongPNT, bool wrongCards)
    {
        var v = _view.Value;
        v.WaitingForMyEndTurn = false;
        if (SocketIONetworkManager.Instance is { } link) link.LeaveRoom(CONSTS.channel_tableList);
        GameSync.playerIsJoinedInGameRoom = true;
        if (Instance is { } room && !room.gameObject.activeSelf)
        {
            room.gameObject.SetActive(true);
            OnTableReady(SocketIONetworkManager.RoomName ?? "", true);
        }
        _TableInfo = SocketIONetworkManager.RoomProperties;
        GameSync.IsInLoadGame = false;
        // A whole snapshot (entering, or back after a drop) brings the table's chat lines again.
        if (!wrongMId && !wrongPNT && !wrongCards) InGameChat.CreateInGameChatChannel();

        v.PlayerRealIdx = -1;
        IsSpectator = true;
        var ids = new List<string> { "", "", "", "" };
        for (int chair = 0; chair < 4; chair++)
        {
            var id = Room("player" + chair, "");
            if (!SocketIONetworkManager.RoomProperties.ContainsKey("player" + chair)) continue;
            ids[chair] = id;
            if (id == PlayerManager.PlayerId && id.Length > 0)
            {
                v.PlayerRealIdx = chair;
                IsSpectator = false;
            }
            else if (IsSpectator && id.Length > 0 && id == Observed_PlayerId) v.PlayerRealIdx = chair;
        }
        v.PlayersIds = ids;
        SpectatorDefaults();
        // The game is on: the invitation dialog stops inviting, and the last game's counts and rematch click are gone.
        if (!IsSpectator) InviteFriendsToGame.GameWillStart = true;
        GameAvatars.ResetPlayersStats();
        BigScoreCanvas.NewGameIsClicked = false;
        AppOnPause = false;
        Mngr_GameUI.OnHideConnecting();
        // A notice of an expired session or of the loading check is answered by this snapshot.
        if (ErrorPopUp.Showing() && IsAnsweredNotice(ErrorPopUp._ErrorText())) ErrorPopUp.Hide();

        GameSync.OnReadyToJoinGame();
        RefreshAlarmsRoomProps();
        CheckAlarmsUI(SocketIONetworkManager.RoomProperties);
        OnPlaying();
        CheckDuplicatePlayers();
        if ((wrongMId || wrongPNT || wrongCards) && !GameSync.IsSynced) GameSync.LoadGame();
        else if (IsAppFromBackground) ResumeFromBackground();
        for (int chair = 0; chair < 4; chair++)
            if (Room("l" + chair, "") == "1") GameCommands.Receive_PlayerLeft(chair);
        Spectator_UpdateEye(null);
        RefreshOnlineStatus();
    }

    private static bool IsAnsweredNotice(string text)
    {
        string expired = LocalizationService.sGetTextByKey("txtSessionExpired"), check = LocalizationService.sGetTextByKey("txtLoadingCheck");
        return text.Length > 0 && (text == expired || check.Length > 0 && text.Contains(check, StringComparison.Ordinal));
    }

    /// <summary>A change of the room properties was applied: the table gets the move when it is new, a deal, or the table is out of step.</summary>
    public static void OnRoomPropertiesChanged(OrderedDictionary<string, object?> changed)
    {
        var v = _view.Value;
        v.OldMoveId = Info("mId") is { Length: > 0 } old ? old : "0";
        v.NewMoveId = changed.TryGetValue("mId", out var m) && m is not null ? GameSync.PropText(m) : "0";
        v.IsDealingCommand = changed.TryGetValue("Cmd", out var c) && GameSync.PropText(c) == "0";
        _TableInfo = new OrderedDictionary<string, object?>(SocketIONetworkManager.RoomProperties);
        SocketIONetworkManager.RefreshMasterClientAndOnlineParticipants();
        if (v.PlayersIds is null && GameSync.playerIsJoinedInGameRoom)
        {
            OnReceivedFullRoomData(false, false, false);
            return;
        }
        if (changed.TryGetValue("gameState", out var gs) && int.TryParse(GameSync.PropText(gs), out int state) && state > 2)
            OnReceived_GameCorrupted();
        if ((v.IsDealingCommand || v.OldMoveId != v.NewMoveId || !GameSync.IsSynced) && GameplayManager._IsIn_Multi && !GameSync._IsGoingToGame)
        {
            GameCommands.OnReceivedProperties(ref changed);
            LoadingSpinnerCall.Hide("default");
        }
        for (int chair = 0; chair < 4; chair++)
            if (Room("l" + chair, "") == "1") GameCommands.Receive_PlayerLeft(chair);
        AfterChange(changed);
    }

    // ---- sending ----

    /// <summary>The one way out for every change of the room; a spectator and an ended game send nothing.</summary>
    public static void UpdateRoomProps(OrderedDictionary<string, object?> delta, bool processGraphically)
    {
        if (IsSpectator || _IsGameEnded) return;
        SocketIONetworkManager.Instance?.GameMove(ref delta, ref processGraphically);
    }

    /// <summary>Asks every other player present in the room to re-enter it.</summary>
    public static void Send_RefreshGame()
    {
        if (IsSpectator || SocketIONetworkManager.Instance is not { } link) return;
        foreach (var id in SocketIONetworkManager.GameRoomPlayers)
            if (id != PlayerManager.PlayerId) link.simplyForward(id, "gameRefresh", PlayerManager.PlayerId);
    }

    public static void OnFailedToUpdateGamePropsDuoToNotInGameRoom()
    {
        if (SocketIONetworkManager.InRoom) return;
        if (Game.instance is { gameOver: true }) return;
        if (!GameplayManager._IsIn_Multi) SocketIONetworkManager.RefreshConnection();
        else Mngr_GameUI.OnShowConnecting();
    }

    /// <summary>Marks the game corrupted for every player, unless it has finished.</summary>
    public static void SendToPlayers_GameCorrupted()
    {
        MoveTrace.Record(() => "game marked corrupted");
        if (Room("gameState", "") != "2") GameCommands.Send_GameState(CONSTS.GameState.Corrupted);
    }

    // ---- game end ----

    private static readonly AppLocal<StandInCalls> _ends = new(() => new StandInCalls());

    /// <summary>The closing steps taken, one line each.</summary>
    public static IReadOnlyList<string> GameEnds => _ends.Value;

    /// <summary>A corrupted or expired game: the room is finished and closed.</summary>
    public static void OnReceived_GameCorrupted()
    {
        if (!_IsInGameRoom) return;
        _ends.Value.Record("GameNetwork.OnReceived_GameCorrupted()");
        OnGameFinished();
        OnGameClosed();
        // A watcher leaves; a seated player is offered the next match.
        if (IsSpectator) Mngr_GameUI.instance?.OnButtonClicked_Exit_Yes();
        else BigScoreCanvas.OnButton_NewGame("txtGameCancledStartNewMatch");
    }

    public static void OnGameFinished()
    {
        _ends.Value.Record("GameNetwork.OnGameFinished()");
        if (IsSpectator) return;
        if (!_IsInGameRoom) return;
        PlayerManager.OnGameFinished();
        GameSync.playerIsJoinedInGameRoom = false;
        GameSync.GoingToGame = false;
        GameSync.Instance?.CancelInvoke(nameof(GameSync.GoToGame));
    }

    public static void OnGameClosed()
    {
        try
        {
            _ends.Value.Record("GameNetwork.OnGameClosed()");
            if (IsSpectator || !_IsInGameRoom) return;
            Instance?.gameObject.SetActive(false);
            if (SocketIONetworkManager.GetIsConnected()) SocketIONetworkManager.Instance?.LeaveRoom(_TableName);
        }
        catch (Exception ex)
        {
            Debug.LogError("OnGameClosed msg: " + ex.Message);
            Debug.LogError("OnGameClosed st: " + ex.StackTrace);
        }
    }

    // ---- the end-turn lock ----

    public const float EndTurnLockSeconds = 5f;

    /// <summary>This client waits for the answer to its own end of turn; a wait of more than 5 s ends at this reading and asks the server about the game.</summary>
    public static bool IsWaitingForMyEndTurnResponse
    {
        get
        {
            var v = _view.Value;
            if (v.WaitingForMyEndTurn && Time.time - v.LockTime > EndTurnLockSeconds)
            {
                Unlock_WaitingForMyDiscardCardResponse(true);
                SocketIONetworkManager.Instance?.GetIsInGame();
            }
            return v.WaitingForMyEndTurn;
        }
    }

    public static void Lock_WaitingForMyDiscardCardResponse()
    {
        _view.Value.WaitingForMyEndTurn = true;
        _view.Value.LockTime = Time.time;
    }

    public static void Unlock_WaitingForMyDiscardCardResponse(bool in_timoutReached)
    {
        var v = _view.Value;
        if (!v.WaitingForMyEndTurn && !GameSync.IsInLoadGame) return;
        v.WaitingForMyEndTurn = false;
        Game.instance?.OnUnlocked_WaitingForMyDiscardCardResponse(in_timoutReached);
    }
}
