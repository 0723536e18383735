using System.Collections;
using System.Globalization;
using Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Varnoce;

// The move transport: the client's copy of the game room's properties, moves sent as deltas and
// applied as they are pushed back, the own move applied at once, the missed-move poll and replay.
public partial class SocketIONetworkManager
{
    public const float GameMoveTimeoutSeconds = 10f, FetchMissedGameMovesSeconds = 5f, MissedMoveSpacing = 0.5f, HandOverLongestWait = 15f;

    private sealed class RoomState
    {
        public OrderedDictionary<string, object?> RoomProperties = new();
        public List<string> GameRoomPlayers = new();
        public List<string> GameOnlineParticipants = new();
        public string MasterClientId = "";
        public long ServerTimestamp;
        public JArray MissedGameMoves = new();
        public bool IsProcessingMissedGameMoves;
        public List<JObject> AfterHandOver = new();
        public Coroutine? HandOverWait;
        public bool ApplyingAfterHandOver;
        /// <summary>The table clock's time the running hand-over was first seen; -1 while none runs.</summary>
        public float HandOverSince = -1;
    }

    private static readonly AppLocal<RoomState> _room = new(() => new RoomState());

    /// <summary>The client's copy of the current room's properties; values keep their JSON type, readers compare texts.</summary>
    public static OrderedDictionary<string, object?> RoomProperties => _room.Value.RoomProperties;
    public static List<string> GameRoomPlayers { get => _room.Value.GameRoomPlayers; set => _room.Value.GameRoomPlayers = value ?? new(); }
    public static List<string> GameOnlineParticipants => _room.Value.GameOnlineParticipants;
    public static string MasterClientId => _room.Value.MasterClientId;
    public static long ServerTimestamp { get => _room.Value.ServerTimestamp; set => _room.Value.ServerTimestamp = value; }
    public static JArray MissedGameMoves => _room.Value.MissedGameMoves;
    public static bool IsProcessingMissedGameMoves => _room.Value.IsProcessingMissedGameMoves;

    /// <summary>The socket is connected and the properties of a room are held.</summary>
    public static bool InRoom => GetIsConnected() && !string.IsNullOrEmpty(RoomName);

    public string lastSentMoveId = "";

    /// <summary>The moves not sent because an earlier move still awaited its echo, and the command and content of the last one.</summary>
    public int HeldBackMoves;
    public (string Cmd, string Cnt) LastHeldBackMove = ("", "");

    // A move was held back since the last one sent: the seat that made it is started again once the awaited answer lands.
    private bool _restartWhenAnswered;

    /// <summary>The local copy of each own move applied before its echo, by move id.</summary>
    public readonly Dictionary<string, JObject> PreRenderedMoves = new();

    private static long ClientUnixMs => (long)(Time.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;

    private static string JText(JToken? t) => t switch
    {
        null => "",
        JValue v => GameSync.PropText(v.Value),
        _ => t.ToString(Formatting.None),
    };

    private static object? Scalar(JToken? t) => t is JValue v ? v.Value : t?.ToString(Formatting.None);

    // ---- sending ----

    /// <summary>
    /// Sends a delta of the room properties as "GameMove2". processGraphically says the caller
    /// shows the change at once: the local copy is then applied before this returns.
    /// </summary>
    public void GameMove(ref OrderedDictionary<string, object?> delta, ref bool processGraphically)
    {
        if (!GetIsConnected() || !GameNetwork._IsInGameRoom || GameNetwork._TableName.Length == 0) return;
        bool hasMoveId = delta.ContainsKey("mId");
        if (hasMoveId && delta.TryGetValue("Cmd", out var cmd) && GameSync.PropText(cmd) != "0" && IsInvoking(nameof(GameMoveTimeout))
            && (!processGraphically || IsProcessingMissedGameMoves))
        {
            // Not queued: the awaited echo restarts the run that made this move.
            string heldId = GameSync.PropText(delta["mId"]);
            MoveTrace.Record(() => "held back Cmd " + GameSync.PropText(cmd) + " mId " + heldId);
            HeldBackMoves++;
            LastHeldBackMove = (GameSync.PropText(cmd), GameSync.PropText(delta.GetValueOrDefault("Cnt")));
            _restartWhenAnswered = true;
            return;
        }

        long now = ClientUnixMs;
        bool setLdt = delta.Remove("LDT");
        var payload = new JObject { ["SetLDT"] = setLdt };
        var keys = new List<string>();
        foreach (var (key, value) in delta)
        {
            if (value is null) return;
            string text = GameSync.PropText(value);
            payload[key] = int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? new JValue(n) : new JValue(text);
            keys.Add(key);
        }
        string table = GameNetwork._TableName;
        keys.Add("tableNameServer");
        string actionParams = string.Join(",", keys);
        string sent = Time.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        payload["tableNameServer"] = table;
        payload["gameId"] = GameNetwork.GameId;
        payload["channelId"] = table;
        payload["action"] = CONSTS.SocketAction_GameMove;
        payload["actionParams"] = actionParams;
        payload["playerId"] = PlayerManager.PlayerId;
        payload["sendAck"] = processGraphically ? "1" : "0";
        payload["sendDateTime"] = sent;
        Send("GameMove2", payload);
        MoveTrace.Record(() => "sent " + Describe(payload));
        _restartWhenAnswered = false;

        if (!hasMoveId) return;
        lastSentMoveId = GameSync.PropText(delta["mId"]);
        InvokeGameMoveTimeout();
        if (!processGraphically) return;
        var props = new JObject();
        foreach (var (key, value) in delta) props[key] = GameSync.PropText(value);
        if (setLdt) props["LDT"] = now.ToString(CultureInfo.InvariantCulture);
        props["tableNameServer"] = table;
        var local = new JObject
        {
            ["actionParams"] = actionParams,
            ["utc"] = now.ToString(CultureInfo.InvariantCulture),
            ["gameProps"] = props,
            ["playerId"] = PlayerManager.PlayerId,
            ["fakeMove"] = "1",
            ["sendDateTime"] = sent,
            ["gameId"] = GameNetwork.GameId,
        };
        try { GameMoveResponse(local); }
        catch (Exception ex) { OnGameMoveFailure(ex, local.ToString(Formatting.None)); }
    }

    public void InvokeGameMoveTimeout()
    {
        CancelInvoke(nameof(GameMoveTimeout));
        Invoke(nameof(GameMoveTimeout), GameMoveTimeoutSeconds);
    }

    /// <summary>
    /// No push carried the last sent move within the time: the link is refreshed and the
    /// connection reply's snapshot puts the client back in step. The room's move id is not
    /// compared, as the local copy has made it equal to the sent one.
    /// </summary>
    public void GameMoveTimeout()
    {
        var table = GameNetwork._TableName;
        if (GetIsConnected() && GameplayManager._IsIn_Multi && GameNetwork._IsInGameRoom && table.Length > 0 && table != GameNetwork.LastLeftGameName)
            RefreshConnection();
    }

    // ---- receiving ----

    public void GameMoveResponse(SocketIOEvent e)
    {
        JObject? json = null;
        try
        {
            json = e.JsonData;
            GameMoveResponse(json);
        }
        catch (Exception ex) { OnGameMoveFailure(ex, json?.ToString(Formatting.None) ?? e.data); }
    }

    private void OnGameMoveFailure(Exception ex, string data)
    {
        Debug.LogError("GameMoveResponse ex:" + ex);
        Debug.LogError("GameMoveResponse data:" + data);
        GameSync.Instance?.Invoke(nameof(GameSync.OnUnableToLoadGame), 1f);
    }

    /// <summary>Applies a pushed move, a local copy or a replayed move, in the order that keeps every client equal to the room.</summary>
    public void GameMoveResponse(JObject ev)
    {
        var s = _room.Value;
        var gameProps = ev["gameProps"] as JObject;
        bool replayed = ev["fromMissedGameMoves"] is not null;
        if (gameProps is not null && !replayed && s.IsProcessingMissedGameMoves)
        {
            MoveTrace.Record(() => "queued behind the replay " + Origin(ev) + " " + Describe(gameProps));
            s.MissedGameMoves.Add(gameProps.DeepClone());
            if (ev["players"] is JArray queuedPlayers) s.GameRoomPlayers = queuedPlayers.Select(p => JText(p)).ToList();
            return;
        }
        // A pot's cards still gliding into a hand are not in that hand yet. On a slow link the move
        // that took the pot and the mover's next ones land together: applied now, the next ones
        // would not find their cards and have the table rebuilt in the middle of the glide. Moves
        // from elsewhere wait, in their order, until the hand-over has ended.
        if (gameProps is not null && ev["fakeMove"] is null && !s.ApplyingAfterHandOver && (s.AfterHandOver.Count > 0 || HoldsForHandOver()))
        {
            MoveTrace.Record(() => "waits for the pot's hand-over " + Origin(ev) + " " + Describe(gameProps));
            s.AfterHandOver.Add((JObject)ev.DeepClone());
            // A routine stopped with the others (the table left, the app paused) is started again.
            if (s.HandOverWait is not { IsDone: false }) s.HandOverWait = StartCoroutine(cApplyAfterHandOver(), nameof(cApplyAfterHandOver));
            return;
        }
        if (gameProps is null || gameProps["tableNameServer"] is null || JText(gameProps["tableNameServer"]) == GameNetwork.LastLeftGameName)
        {
            MoveTrace.Record(() => "ignored (no table or a left one) " + Origin(ev) + (gameProps is null ? "" : " " + Describe(gameProps)));
            CancelInvoke(nameof(GameMoveTimeout));
            return;
        }

        bool own = JText(ev["playerId"]) == PlayerManager.PlayerId;
        bool local = ev["fakeMove"] is not null;
        bool hasCmd = gameProps["Cmd"] is not null;
        string cmd = JText(gameProps["Cmd"]);
        bool discard = cmd == "2", deal = hasCmd && cmd == "0";
        bool roundOver = JText(gameProps["RO"]) == "1";
        bool ownTurn = hasCmd && gameProps["oldPlayerInTurn"] is not null && !GameNetwork.IsSpectator
            && JText(gameProps["oldPlayerInTurn"]) == GameNetwork._PlayerRealIdx.ToString(CultureInfo.InvariantCulture);

        if ((discard || roundOver) && local && own && hasCmd) GameNetwork.Lock_WaitingForMyDiscardCardResponse();
        else if (hasCmd && (!own || discard || roundOver || deal)) GameNetwork.Unlock_WaitingForMyDiscardCardResponse(false);

        string moveId = JText(gameProps["mId"]);
        if (local && gameProps["mId"] is not null)
        {
            var copy = new JObject();
            foreach (var p in ev.Properties()) if (p.Name != "gameProps" && p.Name != "fakeMove") copy[p.Name] = p.Value.DeepClone();
            foreach (var p in gameProps.Properties()) if (p.Name != "oldPlayerInTurn") copy[p.Name] = JText(p.Value);
            PreRenderedMoves[moveId] = copy;
        }
        else
        {
            if (gameProps["mId"] is not null && moveId == lastSentMoveId) CancelInvoke(nameof(GameMoveTimeout));
            if (own && ownTurn && !deal && long.TryParse(moveId, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long id) && IsEcho(gameProps, id))
            {
                // The own move is shown already; the server's stamp and clock still count.
                if (gameProps["LDT"] is { } ldt) s.RoomProperties["LDT"] = Scalar(ldt);
                if (ev["utc"] is { } utc && long.TryParse(JText(utc), out long u)) s.ServerTimestamp = u;
                if (roundOver) Game.instance?.OnOwnRoundEndAnswered();
                MoveTrace.Record(() => "echo " + Describe(gameProps));
                RestartHeldBackSeat();
                return;
            }
            // On a slow link the missed-move replay applies a move before its push lands, or a
            // move comes both in a fetch answer and pushed: applied again it would play the move
            // twice and roll the room's copy back to an older move.
            if (hasCmd && IsAppliedAlready(gameProps, moveId))
            {
                MoveTrace.Record(() => "dropped, held already " + Origin(ev) + " " + Describe(gameProps));
                RestartHeldBackSeat();
                return;
            }
        }

        MoveTrace.Record(() => "applied " + Origin(ev) + " " + Describe(gameProps) + (ev["players"] is JArray present ? " present " + string.Join(",", present.Select(JText)) : ""));
        var changed = new OrderedDictionary<string, object?>();
        foreach (var p in gameProps.Properties())
        {
            var v = Scalar(p.Value);
            s.RoomProperties[p.Name] = v;
            changed[p.Name] = v;
        }
        if (ev["players"] is JArray players) s.GameRoomPlayers = players.Select(p => JText(p)).ToList();
        if (long.TryParse(JText(ev["utc"]), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long serverTime)) s.ServerTimestamp = serverTime;
        RefreshMasterClientAndOnlineParticipants();
        RoomName = GameSync.PropText(s.RoomProperties.GetValueOrDefault("tableNameServer"));
        GameNetwork.OnRoomPropertiesChanged(changed);
        // A move can seat or free a computer, and bring or take a watcher.
        Game.instance?.UpdateAvatarIfPlayerIsBot_();
        InvokeFetchMissedGameMoves();
        GameNetwork.Spectator_UpdateEye(null);
    }

    /// <summary>The online table is moving a pot's cards into a hand or onto the draw pile.</summary>
    private static bool HandOverRunning => GameplayManager._IsIn_Multi && Game.instance is { IsDestroyed: false, addingCardsTo: not -1 };

    /// <summary>
    /// Moves wait while a hand-over runs, but not for ever: one that has not ended after 15 s of the
    /// table's clock is stuck, and the moves go on to the table (which rebuilds if they do not fit).
    /// </summary>
    private static bool HoldsForHandOver()
    {
        var s = _room.Value;
        if (!HandOverRunning)
        {
            s.HandOverSince = -1;
            return false;
        }
        if (s.HandOverSince < 0) s.HandOverSince = Time.time;
        return Time.time - s.HandOverSince < HandOverLongestWait;
    }

    /// <summary>The moves that waited for a pot's hand-over, applied in their order once it has ended (or has stood for 15 s).</summary>
    public IEnumerator cApplyAfterHandOver()
    {
        var s = _room.Value;
        while (s.AfterHandOver.Count > 0)
        {
            if (HoldsForHandOver())
            {
                yield return null;
                continue;
            }
            var ev = s.AfterHandOver[0];
            s.AfterHandOver.RemoveAt(0);
            s.ApplyingAfterHandOver = true;
            try { GameMoveResponse(ev); }
            catch (Exception ex) { OnGameMoveFailure(ex, ev.ToString(Formatting.None)); }
            finally { s.ApplyingAfterHandOver = false; }
        }
    }

    private static string Origin(JObject ev) => ev["fakeMove"] is not null ? "local" : ev["fromMissedGameMoves"] is not null ? "replayed" : "push from " + JText(ev["playerId"]);

    private static readonly string[] TracedKeys = ["mId", "Cmd", "Cnt", "oldPlayerInTurn", "PNT", "CD", "RO", "rId", "gameState"];

    /// <summary>A move's few telling values, for the trace.</summary>
    private static string Describe(JObject props) => string.Join(" ", TracedKeys.Where(k => props[k] is not null).Select(k => k + "=" + JText(props[k])))
        + " (" + props.Properties().Count() + " keys)";

    // A dropped move goes to no table, so nothing else restarts a seat whose move waited for it.
    private void RestartHeldBackSeat()
    {
        if (!_restartWhenAnswered || IsInvoking(nameof(GameMoveTimeout))) return;
        _restartWhenAnswered = false;
        GameSync.CheckAndControlPlayer();
    }

    /// <summary>
    /// The client holds this move already: the room's move ids only rise, so a move below the held
    /// one was applied (or lost to a move the server took instead, which the server's refusal
    /// answers with a snapshot), and one at the held id with the same values is the same move.
    /// </summary>
    private static bool IsAppliedAlready(JObject gameProps, string moveId)
    {
        if (!long.TryParse(moveId, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long id)) return false;
        long current = GameNetwork.MoveId_L;
        if (id < current) return true;
        return id == current && gameProps.Properties().All(p => EchoSkipSame.Contains(p.Name)
            || (RoomProperties.TryGetValue(p.Name, out var v) && GameSync.PropText(v) == JText(p.Value)));
    }

    private static readonly HashSet<string> EchoSkipSame = ["oldPlayerInTurn", "SetLDT", "LDT", "action", "GameMoveListener_StartTime"];
    private static readonly HashSet<string> EchoSkipEarlier = ["oldPlayerInTurn", "SetLDT", "LDT", "GameMoveListener_StartTime", "action", "sendAck"];

    private bool IsEcho(JObject gameProps, long moveId)
    {
        long current = GameNetwork.MoveId_L;
        if (moveId == current)
            return gameProps.Properties().All(p => EchoSkipSame.Contains(p.Name)
                || (RoomProperties.TryGetValue(p.Name, out var v) && GameSync.PropText(v) == JText(p.Value)));
        if (moveId < current && PreRenderedMoves.TryGetValue(moveId.ToString(CultureInfo.InvariantCulture), out var copy))
            return gameProps.Properties().All(p => EchoSkipEarlier.Contains(p.Name) || (copy[p.Name] is { } c && JText(c) == JText(p.Value)));
        return false;
    }

    // ---- missed moves ----

    public void InvokeFetchMissedGameMoves()
    {
        CancelInvoke(nameof(FetchMissedGameMoves));
        Invoke(nameof(FetchMissedGameMoves), FetchMissedGameMovesSeconds);
        socket?.RemoveAcknowledgmentOfEventName("FetchMissedGameMoves");
    }

    private static bool CanFetch => GetIsConnected() && GameplayManager._IsIn_Multi && GameNetwork._IsInGameRoom && GameNetwork._TableName.Length > 0;

    public void FetchMissedGameMoves()
    {
        if (!CanFetch || socket is null) return;
        var payload = new JObject
        {
            ["playerId"] = PlayerManager.PlayerId,
            ["tableNameServer"] = GameNetwork._TableName,
            ["currentMoveId"] = GameNetwork.MoveId_S,
            ["gameId"] = GameNetwork.GameId,
            ["lastUpdateUnixTime"] = RoomProperties.TryGetValue("lastUpdateUnixTime", out var t) && t is not null ? GameSync.PropText(t) : "0",
        };
        socket.Emit("FetchMissedGameMoves", payload, FetchMissedGameMovesResponse, FetchMissedGameMovesTimeout);
    }

    public void FetchMissedGameMovesTimeout() => InvokeFetchMissedGameMoves();

    public void FetchMissedGameMovesResponse(string in_data, int in_packetId)
    {
        if (!CanFetch || Game.instance is not { } table || table.gameOver) return;
        InvokeFetchMissedGameMoves();
        try
        {
            // The acknowledgement's argument list; its first argument is the answer array.
            var args = JArray.Parse(in_data);
            var answer = args.Count > 0 && args[0] is JArray list ? list : args;
            var first = answer.Count > 0 ? answer[0] as JObject ?? throw new InvalidDataException("no answer object") : throw new InvalidDataException("an empty answer");
            if (JText(first["table_UniqueName"]) != GameNetwork._TableName) return;
            if (first["GameEnded"] is not null)
            {
                // The table holds the move that finished the game and is showing its end (the hands,
                // then the final board): closing it now would take the player to the lobby before
                // the board shows.
                bool finishedHere = GameSync.PropText(RoomProperties.GetValueOrDefault("gameState")) == "2";
                MoveTrace.Record(() => "the poll's answer: the game ended" + (finishedHere ? ", its last move held already" : ""));
                if (!finishedHere) RLobbyManager.OnGameNotFound();
                return;
            }
            if (JText(first["success"]) != "ok") return;
            var s = _room.Value;
            s.GameRoomPlayers = (first["onlinePlayers"] as JArray)?.Select(p => JText(p)).ToList() ?? new();
            RefreshMasterClientAndOnlineParticipants();
            // Who is present shows at once on the seats and in the watchers' list; the moves follow.
            try
            {
                GameNetwork.Spectator_UpdateEye(null);
                GameNetwork.RefreshOnlineStatus();
            }
            catch (Exception ex) { Debug.LogError("Refreshing the room's players after a fetch e: " + ex.Message); }
            foreach (var move in first["GameMoves"] as JArray ?? new JArray()) s.MissedGameMoves.Add(move.DeepClone());
            MoveTrace.Record(() => "fetched " + ((first["GameMoves"] as JArray)?.Count ?? 0) + " moves: " + string.Join(",", (first["GameMoves"] as JArray ?? new JArray()).Select(m => JText(m["mId"])))
                + "; present " + string.Join(",", s.GameRoomPlayers));
            if (!s.IsProcessingMissedGameMoves && s.MissedGameMoves.Count > 0)
                StartCoroutine(cProcessMissedGameMoves(new object[] { GameNetwork.MoveId_L, JText(first["serverUnixTime"]) }), nameof(cProcessMissedGameMoves));
        }
        catch (Exception ex) { Debug.LogError("Error processing FetchMissedGameMovesResponse e: " + ex); }
    }

    /// <summary>Replays the queued moves in order, 0.5 s of real time apart; those applied already are skipped without a wait.</summary>
    public IEnumerator cProcessMissedGameMoves(object[] parameters)
    {
        var s = _room.Value;
        long startId = (long)parameters[0];
        string serverTime = (string)parameters[1];
        s.IsProcessingMissedGameMoves = true;
        while (s.MissedGameMoves.Count > 0)
        {
            var move = s.MissedGameMoves[0] as JObject;
            s.MissedGameMoves.RemoveAt(0);
            if (move is null) continue;
            if (JText(move["gameState"]) == "1" && move["mId"] is not null && move["Cmd"] is not null && JText(move["Cmd"]) != "0"
                && long.TryParse(JText(move["mId"]).Replace("\"", ""), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long id) && id <= startId)
            {
                MoveTrace.Record(() => "replay skipped, at or below " + startId + " " + Describe(move));
                continue;
            }
            var wrapped = new JObject
            {
                ["actionParams"] = string.Join(",", move.Properties().Select(p => p.Name)),
                ["utc"] = serverTime,
                ["gameProps"] = move,
                ["playerId"] = "",
                ["fromMissedGameMoves"] = "1",
            };
            try { GameMoveResponse(wrapped); }
            catch (Exception ex)
            {
                OnGameMoveFailure(ex, wrapped.ToString(Formatting.None));
                break;
            }
            if (s.MissedGameMoves.Count > 0) yield return new WaitForSecondsRealtime(MissedMoveSpacing);
        }
        s.IsProcessingMissedGameMoves = false;
        s.MissedGameMoves.Clear();
    }

    // ---- snapshot, players and the small requests ----

    public void GetFullGameRoomPropsResponse(SocketIOEvent e)
    {
        JObject? json = null;
        try
        {
            json = e.JsonData;
            InstallSnapshot(json);
        }
        catch (Exception ex)
        {
            Debug.LogError("GetFullGameRoomPropsResponse error: " + ex);
            Debug.LogError("GetFullGameRoomPropsResponse data: " + (json?.ToString(Formatting.None) ?? e.data));
        }
    }

    /// <summary>Replaces the room's copy by a snapshot and hands it to the game room.</summary>
    public void InstallSnapshot(JObject json)
    {
        var s = _room.Value;
        var props = json["gameProps"] as JObject ?? throw new InvalidDataException("no \"gameProps\"");
        MoveTrace.Record(() => "snapshot" + (json["wrongMId"] is not null ? " wrongMId" : "") + (json["wrongPNT"] is not null ? " wrongPNT" : "") + (json["wrongCards"] is not null ? " wrongCards" : "") + " " + Describe(props));
        s.RoomProperties.Clear();
        foreach (var p in props.Properties())
            if (p.Value.Type != JTokenType.Null) s.RoomProperties[p.Name] = Scalar(p.Value);
        s.GameRoomPlayers = (json["players"] as JArray)?.Select(p => JText(p)).ToList() ?? new();
        if (long.TryParse(JText(json["utc"]), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long utc)) s.ServerTimestamp = utc;
        RefreshMasterClientAndOnlineParticipants();
        RoomName = GameSync.PropText(s.RoomProperties.GetValueOrDefault("tableNameServer"));
        GameNetwork.OnReceivedFullRoomData(json["wrongMId"] is not null, json["wrongPNT"] is not null, json["wrongCards"] is not null);
        GameNetwork.Unlock_WaitingForMyDiscardCardResponse(false);
        // A snapshot after the end-turn wait gave up can be the first word of the own closing move.
        if (GameSync.PropText(s.RoomProperties.GetValueOrDefault("RO")) == "1") Game.instance?.OnOwnRoundEndAnswered();
        InvokeFetchMissedGameMoves();
    }

    /// <summary>The master client is the present human at the lowest chair; participants are the present seated players.</summary>
    public static void RefreshMasterClientAndOnlineParticipants()
    {
        var s = _room.Value;
        string previous = s.MasterClientId ?? "";
        string master = "";
        var participants = new List<string>();
        for (int chair = 0; chair < 4; chair++)
        {
            if (!s.RoomProperties.TryGetValue("player" + chair, out var v)) continue;
            string id = GameSync.PropText(v);
            if (!s.GameRoomPlayers.Contains(id)) continue;
            if (master.Length == 0) master = id;
            if (!participants.Contains(id)) participants.Add(id);
        }
        s.MasterClientId = master;
        s.GameOnlineParticipants = participants;
        if (master != previous) GameNetwork.OnMasterClientSwitched(master);
    }

    public static bool IsMasterClient => PlayerManager._IsLogged && MasterClientId.Length > 0 && MasterClientId == PlayerManager.PlayerId;

    public static bool GetIsPlayerOnlineInRoom(string playerId) => GameRoomPlayers.Contains(playerId);

    public void GetGameRoomPlayers(string tableName)
    {
        var payload = CreatePayload();
        payload["channelId"] = tableName;
        Send("GetGameRoomPlayers", payload);
    }

    public void GetGameRoomPlayersResponse(SocketIOEvent e) => Handle("GetGameRoomPlayersResponse ex: ", () =>
    {
        GameRoomPlayers = (e.JsonData["onlinePlayers"] as JArray)?.Select(p => JText(p)).ToList() ?? new();
        RefreshMasterClientAndOnlineParticipants();
        GameNetwork.OnGetGameRoomPlayersResponse();
    });

    public void gameRefreshResponse(SocketIOEvent e) => Handle("gameRefreshResponse ex: ", () => GameCommands.Receive_RefreshGame(JText(e.JsonData["data"])));

    /// <summary>Forgets the room's properties and players, as the player leaves the table.</summary>
    public static void ClearGameData()
    {
        var s = _room.Value;
        s.RoomProperties.Clear();
        s.GameRoomPlayers = new();
        s.GameOnlineParticipants = new();
    }
}
