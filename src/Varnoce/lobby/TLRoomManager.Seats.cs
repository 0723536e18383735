/*
 * Carries a chair tap through to the back end and applies what comes back. CheckAndJoinTable
 * remembers the wanted seat in the shared State, runs the first rules and may stop at the password
 * popup; CheckPassword then resumes from the remembered seat. joinTable applies the last rules and
 * SendSeat sends the request, without marking the player as seated. The push handlers work on the
 * registry: for another player's move they rebuild TLProps first, then point _playerTableInfo at
 * the fresh row before running the start check, which depends on both.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Newtonsoft.Json.Linq;

namespace Varnoce;

// Seating: the join rules before a seat request, leaving, the seat pushes, opening a private table,
// and the start of the own table up to the hand-over.
public partial class TLRoomManager
{
    /// <summary>
    /// Shown as it stands, while the refusals that go through Refuse are text keys looked up first.
    /// </summary>
    public const string AdminRefusal = "You're ADMIN, you can not play!!";

    private static void Refuse(string key) => ErrorPopUp.ShowError(LocalizationService.sGetTextByKey(key));

    private static bool IsOwnTable(Hashtable t) => _IsPlayerSitOnTable && V(t, "tableNameServer") == _PlayerTableName;

    /// <summary>A chair tap on a listed table, or an accepted invitation: the join rules, then the seat request.</summary>
    public static void CheckAndJoinTable(ref Hashtable tableInfo, string chairIdx, string page, string tableIdx, bool forceJoin)
    {
        if (V(tableInfo, "tableNameServer") is not { } id || !TLProps.TryGetValue(id, out var entry)) return;
        // The caller's variable is switched to the registry's own row, so the checks below read
        // the listed state and not the copy the caller held.
        tableInfo = entry;
        var s = S;
        // Stored before any rule runs, because the password popup interrupts this method and
        // CheckPassword has just this state to continue from.
        s._desiredTableToJoin = entry;
        s._desiredChairToJoin = chairIdx;
        s._desiredPage = page;
        s._desiredTableIdx = tableIdx;
        // The own table, a reserved table and a forced join skip this whole block: block lists,
        // connection test and password prompt. The rules in joinTable still apply to them.
        if (!(IsOwnTable(entry) || Is(entry, "reserved", "1") || forceJoin))
        {
            var ids = new List<string>();
            for (int i = 0; i < 4; i++)
                if (entry.ContainsKey("player" + i)) ids.Add(V(entry, "player" + i) ?? "");
            if (ids.Count > 0)
            {
                // Moves the own id to the front, adding it if absent, so it is tested against both
                // lists before the other players. An empty table skips the test altogether.
                ids.Remove(OwnId);
                ids.Insert(0, OwnId);
                foreach (var p in ids)
                {
                    if (pf_playerBlackList._blockedMePlayersString.Contains(p))
                    {
                        // Forgets the seat, so a later CanJoinDesiredTable finds null and sends
                        // nothing.
                        s._desiredTableToJoin = null;
                        s._desiredChairToJoin = s._desiredPage = s._desiredTableIdx = "";
                        Refuse("txtYouAreBlockedFromJoiningThisTable");
                        return;
                    }
                    if (pf_playerBlackList._blockedPlayersIds.Contains(p))
                    {
                        Refuse("txtYouAreBlockedFromJoingTableBecauseYouBlocked1OfThePlayers");
                        return;
                    }
                }
            }
            if (!_IsInTableListRoom) return;
            if (!string.IsNullOrEmpty(V(entry, "password")))
            {
                TablesManager.OnShowHidePasswordPopUp(true);
                return;
            }
        }
        CanJoinDesiredTable(null);
    }

    /// <summary>The password popup's "proceed": the typed text goes in the seat request.</summary>
    public static void CheckPassword(string pass)
    {
        TablesManager.OnShowHidePasswordPopUp(false);
        CanJoinDesiredTable(pass);
    }

    public static void CanJoinDesiredTable() => CanJoinDesiredTable(null);

    private static void CanJoinDesiredTable(string? typedPassword)
    {
        var t = S._desiredTableToJoin;
        if (t is null) return;
        joinTable(ref t, S._desiredChairToJoin, S._desiredPage, S._desiredTableIdx, typedPassword);
    }

    public static void joinTable(ref Hashtable? tableInfo, string chairIdx, string desiredPage, string desiredTableIdx) =>
        joinTable(ref tableInfo, chairIdx, desiredPage, desiredTableIdx, null);

    private static void joinTable(ref Hashtable? tableInfo, string chairIdx, string desiredPage, string desiredTableIdx, string? typedPassword)
    {
        // "gameRule" is required because SendSeat derives the points it sends from it.
        if (tableInfo is null || string.IsNullOrEmpty(chairIdx) || V(tableInfo, "tableNameServer") is null || !tableInfo.ContainsKey("gameRule")) return;
        var own = SocketIONetworkManager.ipAddress ?? "";
        bool sameNetwork = false;
        // Compares the own address with those at the four chairs; a chair without an address gives
        // null and is passed over.
        for (int i = 0; i < 4; i++)
            if (V(tableInfo, "ip" + i) is { } ip && ip == own) sameNetwork = true;
        if (PlayerManager.IsAdmin(pf_playerAccountMngr.playerId))
        {
            ErrorPopUp.ShowError(AdminRefusal);
            return;
        }
        if (_IsPlayerSitOnTable)
        {
            // The own table is exempt because the player's own address is among its chairs;
            // without this a change of chair there would be refused as a shared network.
            if (sameNetwork && !IsOwnTable(tableInfo))
            {
                CustomizeTable.Hide();
                Refuse("txtYouCanNotSitWithAPlayerInTheSameNetwork");
                return;
            }
        }
        else
        {
            var id = V(tableInfo, "tableNameServer")!;
            // Looks at the registry's current row, not at tableInfo, which may have grown old
            // while the password popup was open. The key's presence alone means taken: chair "2"
            // is refused once "player2" exists. An unlisted table passes.
            if (TLProps.TryGetValue(id, out var listed) && listed.ContainsKey("player" + chairIdx))
            {
                Refuse("txtSeatAlreadyTaken");
                return;
            }
            if (sameNetwork)
            {
                CustomizeTable.Hide();
                Refuse("txtYouCanNotSitWithAPlayerInTheSameNetwork");
                return;
            }
        }
        // A copy, so that a typed password never lands in the registry's row. With null the row's
        // own "password" value stays; an empty typed text replaces it.
        var copy = (Hashtable)tableInfo.Clone();
        if (typedPassword is not null) copy["password"] = typedPassword;
        SendSeat(copy, chairIdx, false, desiredPage, desiredTableIdx);
    }

    /// <summary>
    /// Shared with the rematch, which passes newMatch as true. Without a link instance the request
    /// is dropped silently; a successful seat shows up later through OnPlayerSit.
    /// </summary>
    private static void SendSeat(Hashtable set, string chairIdx, bool newMatch, string desiredPage, string desiredTableIdx)
    {
        bool club = ClubManager.IsInClub;
        SocketIONetworkManager.Instance?.JoinOrCreateTable(set, chairIdx, PlayerManager.DisplayName, PlayerManager.PlayerAvatarCode,
            PointsOf(V(set, "gameRule")),
            club ? ClubManager.MyClubID : "", club ? ClubManager.MyClubName : "", club ? ClubManager.MyClubIconUrl : "",
            newMatch, desiredPage, desiredTableIdx);
    }

    /// <summary>
    /// Changes nothing locally: the seat is cleared when OnPlayerUnsit arrives for the own id.
    /// </summary>
    public static void LeaveTable(string tableName)
    {
        if (_IsInTableListRoom) SocketIONetworkManager.Instance?.LeaveTable(tableName);
    }

    /// <summary>The back end refused a seat request of this client: its reason, a text key, in the message popup.</summary>
    public static void OnSitRefused(string tableNameServer, string chairIdx, string reason) => Refuse(reason);

    // ---- seat pushes ----

    public void OnPlayerSit(Hashtable changedTable, string playerId, string tableNameServer, string desiredPage, string desiredTableIdx)
    {
        if (playerId == OwnId)
        {
            // The page and slot sent with the request come back here and decide where
            // RefreshTablesToView pins the own table. Unreadable text counts as 0.
            TablesManager._DesiredIdx = ParseOr(desiredTableIdx, 0);
            TablesManager._DesiredPage = ParseOr(desiredPage, 0);
            RefreshTables(false);
            return;
        }
        RebuildTLProps();
        if (!_IsInTableListRoom)
        {
            RLobbyManager.Enabled = true;
            return;
        }
        try
        {
            // Must precede OwnTableChanged, which overwrites this status with Online when the
            // player sat at the own reserved table.
            if (InviteFriendsToGame._IsShowing) UpdatePlayerStatus(playerId, Is(changedTable, "reserved", "0") ? PlayerStatus.LFG : PlayerStatus.Away);
            if (_IsPlayerSitOnTable && tableNameServer == _PlayerTableName)
            {
                S.tInfo = (Hashtable)changedTable.Clone();
                // The rebuild may have put a new row in TLProps, so the own-table reference is
                // moved to it before the checks in OwnTableChanged read it.
                if (TLProps.TryGetValue(tableNameServer, out var ownEntry)) _playerTableInfo = ownEntry;
                OwnTableChanged(playerId, PlayerStatus.Online);
                var t = S.tInfo;
                if (TablesManager.IsCanBeShown(t, false, false))
                {
                    FileByRule(tableNameServer, t);
                    // FileByRule has to run first, since RefreshTablesToView picks from the rule
                    // lists. A table not on screen needs a free slot; null entries are padding and
                    // don't count, so five ids and one null leave room when nTables is 6.
                    if (TablesManager.IsShowingTable(tableNameServer)) TablesManager.OnTableChanged(tableNameServer, false);
                    else if (TablesManager.IsCanBeShown(t, true, true) && Tables_ToView.Count(x => x is not null) < TablesManager.nTables)
                    {
                        RefreshTablesToView();
                        TablesManager.OnSetNewTableInfo(tableNameServer);
                    }
                }
            }
            if (InviteFriendsToGame._IsShowing && (!_IsPlayerSitOnTable || !_TInfo_IsReserved) && CustomizeTable.IsActive) CustomizeTable.Hide();
            if (!_IsPlayerSitOnTable || !_IsTableFull) TablesManager.ToggleBlocker(false);
            CheckAutoJoin();
        }
        catch (Exception e)
        {
            Debug.LogError("OnPlayerSit e: " + e);
        }
    }

    public void OnPlayerUnsit(string playerId, string tableNameServer, bool stillHasPlayers, string? goingToJoinTableName)
    {
        if (playerId == OwnId)
        {
            // Cleared before the refresh so that it sees an unseated player; the -1 page makes
            // RefreshTablesToView start at page 0, slot 0 after the next seat.
            _playerTableInfo = null;
            TablesManager._DesiredIdx = -1;
            TablesManager._DesiredPage = -1;
            RefreshTables(false);
            return;
        }
        RebuildTLProps();
        if (!_IsInTableListRoom)
        {
            RLobbyManager.Enabled = true;
            return;
        }
        try
        {
            if (InviteFriendsToGame._IsShowing) UpdatePlayerStatus(playerId, PlayerStatus.LFG);
            // A table that has left the registry still matters while it is on screen, as it must
            // be taken off.
            if (!TLProps.ContainsKey(tableNameServer) && !TablesManager.IsShowingTable(tableNameServer)) return;
            if (!_IsPlayerSitOnTable) return;
            var own = _PlayerTableName;
            // Goes on when the player left the own table or is moving from another table to it.
            if (tableNameServer != own && goingToJoinTableName != own) return;
            // Comes before RefreshTablesToView, which would otherwise still find the id in the
            // rule lists.
            if (!stillHasPlayers) DropFromRuleLists(tableNameServer);
            if (Tables_ToView.Contains(tableNameServer) || TablesManager.IsShowingTable(tableNameServer))
            {
                if (!stillHasPlayers || (TLProps.TryGetValue(tableNameServer, out var left) && Is(left, "reserved", "1")))
                {
                    RefreshTablesToView();
                    ScheduleRedraw();
                }
                else TablesManager.OnTableChanged(tableNameServer, false);
            }
            if (tableNameServer == own && TLProps.TryGetValue(own, out var entry))
            {
                _playerTableInfo = entry;
                OwnTableChanged(playerId, PlayerStatus.LFG);
            }
            if (!_IsPlayerSitOnTable || !_IsTableFull) TablesManager.ToggleBlocker(false);
            CheckAutoJoin();
        }
        catch (Exception e)
        {
            Debug.LogError("OnPlayerUnsit changedTables e: " + e);
        }
    }

    // Another player sat at or left the own table: the private-table screen follows, and the start check runs.
    private static void OwnTableChanged(string playerId, PlayerStatus status)
    {
        if (_TInfo_IsReserved)
        {
            if (InviteFriendsToGame._IsShowing)
            {
                UpdatePlayerStatus(playerId, status);
                InviteFriendsToGame.OnRefresh(_playerTableInfo);
                CloseWillStartPopupWhenNotFull();
            }
            else
            {
                InviteFriendsToGame.InvitedTableFrom = _PlayerTableName;
                ReopenPrivateScreen();
            }
        }
        // A public table is checked on every change, a reserved one when it is full or already
        // started.
        if (_IsTableFull || _IsTableStarted || !_TInfo_IsReserved) TablesManager.CheckAndStartTable();
    }

    /// <summary>
    /// Accepts digits with an optional leading sign: "-1" gives -1, while "" or " 3" gives the
    /// fallback.
    /// </summary>
    private static int ParseOr(string text, int fallback) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : fallback;

    // ---- open and start ----

    /// <summary>The private-table screen's "open": the own table becomes public.</summary>
    public static void DoOpenTable()
    {
        if (SocketIONetworkManager._LockTableListInteractionsUntilResponse) TablesManager.ShowConnecting();
        if (!SocketIONetworkManager.GetIsConnected()) TablesManager.ShowOffline();
        if (_IsPlayerSitOnTable) SocketIONetworkManager.Instance?.OpenTable(_PlayerTableName);
    }

    /// <summary>The countdown fired: tells the back end the full own table starts.</summary>
    public static void MarkTableAsStarted()
    {
        // Is yields false for a null row, so this also stops an unseated player before the clone.
        if (!_IsInTableListRoom || !Is(_playerTableInfo, "gameState", CONSTS.C_GameState.IN_TableList)) return;
        var copy = (Hashtable)_playerTableInfo!.Clone();
        // Set on the copy; the own row keeps its listed state until OnTableStarted changes it.
        copy["gameState"] = CONSTS.C_GameState.STARTED;
        copy["stateChangedTime"] = APICallSocketIO.S_CalculatedUTC;
        var ids = new List<string>();
        if (OwnListed is { } listed)
            for (int i = 0; i < 4; i++)
                if (listed.ContainsKey("player" + i)) ids.Add(V(listed, "player" + i) ?? "");
        // Sends nothing unless the listed players match the table's size: with "4" and players at
        // chairs 0, 1 and 3 the count is "3", so it returns. An unlisted own table counts 0.
        if (V(copy, "numberOfPlayers") != ids.Count.ToString(CultureInfo.InvariantCulture)) return;
        SocketIONetworkManager.Instance?.TableIsStarting(_PlayerTableName, ref copy, ref ids);
    }

    /// <summary>The start push: only a start naming the own id hands that table over.</summary>
    public void OnTableStarted(JObject data)
    {
        try
        {
            // Ids are compared whole and untrimmed. A "players" value that is an array or object
            // fails the cast and ends in the catch, with no hand-over.
            var players = (SocketIONetworkManager.TableText(((JValue?)data["players"])?.Value) ?? "").Split(',');
            if (!players.Contains(OwnId)) return;
            var id = SocketIONetworkManager.TableText(((JValue?)data["tableNameServer"])?.Value) ?? "";
            if (TLProps.TryGetValue(id, out var entry))
            {
                entry["gameState"] = CONSTS.C_GameState.STARTED;
                _playerTableInfo = entry;
            }
            // Runs even when the registry doesn't list the id; then no row is marked as started.
            GameNetwork.OnTableReady(id, false);
        }
        catch (Exception e)
        {
            Debug.LogError("Error processing OnTableStarted in_data: " + data + "   e: " + e);
        }
    }
}
