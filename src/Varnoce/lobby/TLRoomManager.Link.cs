/*
 * Keeps the table registry and the lobby's view in step with the server while this object is
 * enabled. OnEnable starts a repeating timer that runs RefreshTables, which has AutoRefresh
 * rebuild TLProps, sort the tables into the rule lists and look for the own seat, and then
 * redraws. Requests for new list data run on a separate chain, begun by Socket_OnJoinedLobby and
 * carried on by GetTableList_AutoCaller. One pass shares its working state through S,
 * _playerTableInfo and Tables_ToView, so the order of the steps in AutoRefresh matters.
 */
using Engine;
using Newtonsoft.Json.Linq;

namespace Varnoce;

// The lobby link: the list channel on each connect, the 2-s list poll while the lobby shows, the
// 2-s rebuild and redraw, and the two table events that need no seat logic.
public partial class TLRoomManager
{
    public const float RefreshViewPeriod = 2f, TableListPollDelay = 2f, RedrawDelay = 0.05f, StartDelay = 7f;

    /// <summary>
    /// The logout handler is held from Awake to OnDestroy, not from enable to disable, so a logout
    /// clears the seat and the lists even while this object is disabled.
    /// </summary>
    protected override void Awake()
    {
        Instance = this;
        pf_LoginCtrl.OnLoggedOut += OnLoggedOut;
    }

    protected override void OnDestroy() => pf_LoginCtrl.OnLoggedOut -= OnLoggedOut;

    protected override void OnEnable()
    {
        TLProps.Clear();
        Tables_Italian.Clear();
        Tables_Professional.Clear();
        // Removing the handler before adding it keeps a single subscription; a second one would
        // request the list twice on each connect.
        SocketIONetworkManager.OnConnected -= Socket_OnJoinedLobby;
        SocketIONetworkManager.OnConnected += Socket_OnJoinedLobby;
        if (PlayerManager._IsLogged && pf_AuthenticationCtrl.IsLoginProcessDone)
        {
            Connect();
            var waiting = LocalizationService.sGetTextByKey("txtWaitingForOtherPlayers");
            // The waiting message is matched both with and without a leading line break, and other
            // popups stay open.
            if (_IsInTableListRoom && (ErrorPopUp._ErrorText() == "\n" + waiting || ErrorPopUp._ErrorText() == waiting)) ErrorPopUp.Hide(true);
        }
        // Added in the main scene only, yet OnDisable removes it unconditionally: removing a
        // handler that was not added does nothing.
        if (CONSTS._IsInScene_Main) BatteryLevel.OnNetworkChanged += onNetworkChanged;
        TablesManager.ToggleBlocker(false);
        InvokeRepeating_CallRefreshTablesView(RefreshViewPeriod, RefreshViewPeriod);
    }

    protected override void OnDisable()
    {
        _playerTableInfo = null;
        ClearLists();
        ForgetWaitingSeat();
        SocketIONetworkManager.OnConnected -= Socket_OnJoinedLobby;
        CancelInvoke(nameof(AutoCallRefreshTablesView));
        BatteryLevel.OnNetworkChanged -= onNetworkChanged;
        if (_IsInTableListRoom && SocketIONetworkManager.Instance is { } link) link.LeaveRoom(SocketIONetworkManager.TableListChannel);
        PhotonChatManager.LeavePublicChat();
        PhotonChatManager.LeaveClubChatChannel();
        TablesManager.ToggleBlocker(false);
    }

    /// <summary>
    /// With the socket already up no new "connected" notice is due, so its handler is called
    /// directly; otherwise connecting raises the notice later.
    /// </summary>
    private static void Connect()
    {
        if (!SocketIONetworkManager.GetIsConnected()) ConnectToPhoton();
        else if (_IsInTableListRoom) Socket_OnJoinedLobby();
    }

    /// <summary>Connects the socket when it is not connected.</summary>
    public static void ConnectToPhoton()
    {
        if (!SocketIONetworkManager.GetIsConnected()) SocketIONetworkManager.Instance?.Connect();
    }

    /// <summary>Every "connected" notice: ask for the list with the lock and bring the lobby's chat back.</summary>
    public static void Socket_OnJoinedLobby()
    {
        // Drops a poll that is still waiting, because the answer to this request arms the next one
        // and two chains would otherwise run side by side.
        Instance?.CancelInvoke(nameof(GetTableList_AutoCaller));
        SocketIONetworkManager.Instance?.GetTableList(true);
        PhotonChatManager.GetMessagesList();
        // Hides the popup only when it shows one of the two connection messages, which are
        // outdated now; the length check stops an empty popup text from matching an empty
        // translation.
        var text = ErrorPopUp._ErrorText();
        if (text.Length > 0 && (text == LocalizationService.sGetTextByKey("txtYouHaveBeenDisconnectedFromTheServerWillTryToConnectAgain")
            || text == LocalizationService.sGetTextByKey("txtCanNotConnectToServerPleaseReopenTheGame"))) ErrorPopUp.Hide();
        if (TablesManager.IsShowingConnecting) TablesManager.instance?.HideConnecting();
        GlobalChat.Instance?.RefreshChatMessages(true);
    }

    /// <summary>
    /// Cancels the running timer first, so calling this again changes the timing instead of adding
    /// a second timer.
    /// </summary>
    public void InvokeRepeating_CallRefreshTablesView(float startTime, float repeatRate)
    {
        CancelInvoke(nameof(AutoCallRefreshTablesView));
        InvokeRepeating(nameof(AutoCallRefreshTablesView), startTime, repeatRate);
    }

    private static bool SidePanelOpen =>
        Active(NW_GeneralSettings.Instance) || Active(pf_playerAccountInfo.instance) || Active(pf_playerFriends.instance)
        || Active(pf_playerBlackList.instance) || Active(PrivateChat.instance) || Active(Clubs.instance);

    /// <summary>
    /// A panel that is null, destroyed or under an inactive parent counts as closed.
    /// </summary>
    private static bool Active(Behaviour? b) => b is { IsDestroyed: false } && b.gameObject.activeInHierarchy;

    /// <summary>The list poll: one request while the lobby shows uncovered; the answer arms the next.</summary>
    public void GetTableList_AutoCaller()
    {
        // Too early or covered by a side panel, the poll only re-arms itself: a call 1.5 s after
        // the last request sends nothing and tries again 2 s later. Without a connection or with
        // the lobby hidden it does not re-arm, and the chain rests until another list request is
        // answered.
        if (!SidePanelOpen && TablesManager.Enabled && Time.time - LastGetTableListCallTime >= TableListPollDelay)
        {
            LastGetTableListCallTime = Time.time;
            SocketIONetworkManager.Instance?.GetTableList(false);
            return;
        }
        if (SocketIONetworkManager.GetIsConnected() && TablesManager.Enabled) Invoke(nameof(GetTableList_AutoCaller), TableListPollDelay);
    }

    public void AutoCallRefreshTablesView()
    {
        // Once the own table is full and started, the timer's passes do nothing; a direct call of
        // RefreshTables still goes through.
        if (_IsPlayerSitOnTable && _IsTableFull && _IsTableStarted) return;
        RefreshTables(false);
    }

    public void RefreshTables(bool forceRefresh)
    {
        // Outside the list room the old entries are emptied before the rebuild, so tables from an
        // earlier stay do not linger in the view.
        if (!_IsInTableListRoom)
        {
            Tables_Italian.Clear();
            Tables_Professional.Clear();
            TLProps.Clear();
            Tables_ToView.Clear();
        }
        AutoRefresh(forceRefresh);
        RefreshTablesToView();
        TablesManager.Refresh();
        // With the lobby hidden, the pass ends by leaving the public chat and the list channel;
        // the waiting seat and the admin's game list are handled only while it shows.
        if (!TablesManager.Enabled)
        {
            PhotonChatManager.LeavePublicChat();
            SocketIONetworkManager.Instance?.LeaveRoom(SocketIONetworkManager.TableListChannel);
            return;
        }
        SendWaitingSeat();
        if (AdminManager._AMView_Exists && PlayerManager.IsAdmin(OwnId) && AdminManager.IsInWatchGames)
            AdminManager.OnGamesChanged(TLProps.Select(e => e.Value).ToList());
    }

    /// <summary>The registry rebuild; reached only through <see cref="RefreshTables"/>.</summary>
    public void AutoRefresh(bool forceRefresh)
    {
        RebuildTLProps();
        // An unforced pass outside the list room goes no further than the counts. It enables the
        // re-entry checker instead, which asks the server whether the player is still in a game.
        if (!forceRefresh && !_IsInTableListRoom)
        {
            RLobbyManager.Enabled = true;
            SetNumberOfPlayersMatches();
            return;
        }
        try
        {
            var s = S;
            Tables_Changed.Clear();
            s.pId = OwnId;
            // Has to follow the rebuild: a seat whose table is gone from the fresh registry is
            // forgotten before the later steps read it.
            if (_IsPlayerSitOnTable && !TLProps.ContainsKey(_PlayerTableName)) _playerTableInfo = null;
            s.aViewedTableRemoved = false;
            s.myTableChanged = false;
            s.tInfo = null;
            if (TLProps.Count > 0)
            {
                // Ids are gathered first and dropped after the loops, so the rule lists are not
                // altered while their keys are being walked.
                tablesToRemove_NoLongerExist.Clear();
                foreach (var list in new[] { Tables_Italian, Tables_Professional })
                    foreach (var id in list.Keys)
                        if (!TLProps.ContainsKey(id))
                        {
                            tablesToRemove_NoLongerExist.Add(id);
                            if (Tables_ToView.Contains(id)) s.aViewedTableRemoved = true;
                        }
                foreach (var id in tablesToRemove_NoLongerExist) DropFromRuleLists(id);
            }
            foreach (var (tname, tInfo) in TLProps)
            {
                s.tname = tname;
                s.tInfo = tInfo;
                if (TablesManager.IsCanBeShown(tInfo, false, false))
                {
                    FileByRule(tname, tInfo);
                    // Keeps the seat's data current from the table's name alone, even if no player
                    // entry in it matches the own id.
                    if (InviteFriendsToGame._IsShowing && _IsPlayerSitOnTable && tname == _PlayerTableName) _playerTableInfo = tInfo;
                    if (!Tables_ToView.Contains(tname)) Tables_ToView.Add(tname);
                }
                else
                {
                    if (Tables_ToView.Contains(tname)) s.aViewedTableRemoved = true;
                    DropFromRuleLists(tname);
                }
                // Collects each viewed table found in the registry, whether or not its data
                // differs from the last pass.
                if (Tables_ToView.Contains(tname) && !Tables_Changed.Contains(tname)) Tables_Changed.Add(tname);
                bool ownFound = false;
                // Seats are the keys player0 to player3, and a missing key is skipped. While the
                // private screen shows, the others' presence is derived here, with "reserved"
                // tested first: a table with both reserved and gameState at "1" gives Online, not
                // Playing.
                for (int i = 0; i < 4; i++)
                {
                    if (!tInfo.ContainsKey("player" + i)) continue;
                    var value = V(tInfo, "player" + i) ?? "";
                    if (value == s.pId)
                    {
                        _playerTableInfo = tInfo;
                        ownFound = true;
                    }
                    else if (InviteFriendsToGame._IsShowing)
                        UpdatePlayerStatus(value, Is(tInfo, "reserved", "1") ? PlayerStatus.Online : Is(tInfo, "gameState", "1") ? PlayerStatus.Playing : PlayerStatus.LFG);
                }
                if (ownFound)
                {
                    s.myTableChanged = true;
                    if (_TInfo_IsReserved && !InviteFriendsToGame._IsShowing) ReopenPrivateScreen();
                }
            }
            // A removed table or a view with fewer ids than LobbyRuleList has entries calls for a
            // new selection and a full redraw; otherwise only the collected tables are updated,
            // walked over a copy of the list.
            if (s.aViewedTableRemoved || Tables_ToView.Count(id => id is not null) < LobbyRuleList.Count)
            {
                RefreshTablesToView();
                ScheduleRedraw();
            }
            else foreach (var id in Tables_Changed.ToList()) TablesManager.OnTableChanged(id, false);
            if (!_IsPlayerSitOnTable && InviteFriendsToGame._IsShowing && CustomizeTable.IsActive) CustomizeTable.Hide();
            // The own table is followed up in three ways. With the private screen open, a reserved
            // table is refreshed and checked for starting, while one no longer reserved closes the
            // customize panel. With it closed, a reserved table reopens the screen, and an open
            // table goes straight to the start check.
            if (s.myTableChanged || (_IsPlayerSitOnTable && TLProps.ContainsKey(_PlayerTableName)))
            {
                if (InviteFriendsToGame._IsShowing)
                {
                    if (s.myTableChanged)
                    {
                        if (Is(_playerTableInfo, "reserved", "1"))
                        {
                            InviteFriendsToGame.OnRefresh(_playerTableInfo);
                            TablesManager.CheckAndStartTable();
                            CloseWillStartPopupWhenNotFull();
                        }
                        else CustomizeTable.Hide();
                    }
                }
                else if (_TInfo_IsReserved)
                {
                    InviteFriendsToGame.InvitedTableFrom = _PlayerTableName;
                    ReopenPrivateScreen();
                    if (_IsTableStarted) TablesManager.CheckAndStartTable();
                }
                else TablesManager.CheckAndStartTable();
            }
            CheckAutoJoin();
            SetNumberOfPlayersMatches();
            // The blocker stays up only for a player seated at a full table.
            if (!_IsPlayerSitOnTable || !_IsTableFull) TablesManager.ToggleBlocker(false);
        }
        catch (Exception e)
        {
            // An exception abandons the rest of this pass but not the timer, so the next tick
            // tries again.
            Debug.LogError("AutoRefresh e: " + e);
        }
    }

    private void ScheduleRedraw()
    {
        // Requests that arrive while a redraw is pending are merged: three within 0.05 s cause one
        // Refresh.
        if (!IsInvoking(nameof(CallRefreshTables))) Invoke(nameof(CallRefreshTables), RedrawDelay);
    }

    /// <summary>
    /// Both callers first check that the private screen is not showing, so an open screen is not
    /// reopened on each pass.
    /// </summary>
    private static void ReopenPrivateScreen()
    {
        InviteFriendsToGame.OnReturnToTable();
        // Found by its object name; if that name changes, the lookup yields null and the panel
        // silently stays as it is.
        TablesManager.instance?.gameObject.Find("Customize Table")?.SetActive(true);
        TablesManager.OnInviteFriends(true);
        InviteFriendsToGame.OnRefresh(null);
    }

    private static void CloseWillStartPopupWhenNotFull()
    {
        // The "will start" notice holds only for a full table, so it is withdrawn, together with
        // the blocker, when a seat has become free.
        if (!_IsTableFull && ErrorPopUp._ErrorText() == LocalizationService.sGetTextByKey("txtTableWillStart"))
        {
            TablesManager.ToggleBlocker(false);
            ErrorPopUp.Hide(true);
        }
    }

    public void CallRefreshTables()
    {
        // The call comes after a delay, and the lobby may have been switched off meanwhile.
        if (Enabled) TablesManager.Refresh();
    }

    /// <summary>Hands another player's presence to the chat; the own id is ignored.</summary>
    public static void UpdatePlayerStatus(string playerId, PlayerStatus status)
    {
        if (playerId == OwnId) return;
        PhotonChatManager.OnStatusUpdate(playerId, status);
    }

    public static void SetNumberOfPlayersMatches()
    {
        // Without a live socket the last counts are out of date, so zeros are shown instead.
        if (SocketClientManager.instance is not { IsDestroyed: false } sm || !sm.IsWebSocketConnected())
        {
            SocketIONetworkManager.TableListPlayers = 0;
            SocketIONetworkManager.NumberOfMatches = 0;
        }
        TablesManager.SetNumberOfPlayersMatches(SocketIONetworkManager.TableListPlayers, SocketIONetworkManager.NumberOfMatches);
        if (AdminManager._AMView_Exists && PlayerManager.IsAdmin(OwnId) && AdminManager.IsInWatchGames)
            AdminManager.WatchGames_SetNumberOfPlayersMatches(SocketIONetworkManager.TableListPlayers, SocketIONetworkManager.NumberOfMatches);
    }

    public void OnTableOpened(string tableNameServer)
    {
        // Only the own table needs an immediate pass; others wait for the timer.
        if (_IsPlayerSitOnTable && _PlayerTableName == tableNameServer) RefreshTables(false);
    }

    /// <summary>
    /// Updates the lists without redrawing; the view follows with the next timed pass.
    /// </summary>
    public void OnTableEnded(string tName)
    {
        if (!TablesManager.Enabled) return;
        DropFromRuleLists(tName);
        RebuildTLProps();
    }

    /// <summary>The game room closed an online game; the registry keeps what it has.</summary>
    public static void OnGameClosed(System.Collections.Hashtable? tableInfo) { }

    /// <summary>
    /// Runs both on pausing and on resuming, as the argument is not read. The tables are cleared
    /// before a forced pass, which gets past the early return in AutoRefresh even outside the list
    /// room.
    /// </summary>
    protected override void OnApplicationPause(bool paused)
    {
        SocketIONetworkManager.TableListPlayers = 0;
        SocketIONetworkManager.NumberOfMatches = 0;
        SocketIONetworkManager.ClearTablesData();
        RefreshTables(true);
    }

    public void onNetworkChanged(NetworkReachability reachability)
    {
        // Only the loss of the network is acted on here; a return to reachability passes without
        // effect.
        if (reachability == NetworkReachability.NotReachable) SocketIONetworkManager.RefreshConnection();
    }

    private void OnLoggedOut()
    {
        _playerTableInfo = null;
        ClearLists();
        ForgetWaitingSeat();
    }
}
