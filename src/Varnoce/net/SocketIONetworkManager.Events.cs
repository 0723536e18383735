/*
 * Translates between socket events and the game's managers, in both directions. For incoming
 * pushes, RegisterCatalogueHandlers binds event names to handler methods; those defined here run
 * their body through Handle, pull what they need out of the JSON with DataText, StringMember or
 * ObjectMember, and pass it to a static method or a manager instance. Those readers throw on a
 * missing member, and Handle turns the exception into a log line. Outgoing operations build a
 * JObject, mostly from CreatePayload, and give it to Send, which does nothing when there is no
 * socket. Some of them first test GetIsConnected and return silently when it is false.
 */
using Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Varnoce;

// The socket event catalogue: the handler of every server push, and the operations that emit.
public partial class SocketIONetworkManager
{
    /// <summary>The pushes of the catalogue after the connection events, in catalogue order.</summary>
    partial void RegisterCatalogueHandlers(SocketClient client)
    {
        // Table list and seats.
        client.On("getTableListResponse", getTableListResponse);
        client.On("sitAtTableResponse", sitAtTableResponse);
        client.On("unSitFromTableResponse", unSitFromTableResponse);
        client.On("OpenTableResponse", OpenTableResponse);
        client.On("TableIsStartingResponse", TableIsStartingResponse);
        client.On("TableIsEndedResponse", TableIsEndedResponse);
        // Rooms, chat and presence.
        client.On("joinRoomResponse", joinRoomResponse);
        client.On("leaveRoomResponse", leaveRoomResponse);
        client.On("getPublicMessagesResponse", getPublicMessagesResponse);
        client.On("sendPublicMessageResponse", sendPublicMessageResponse);
        client.On("newClubMessageOtherPlayerResponse", newClubMessageOtherPlayerResponse);
        client.On("GetMyFriendsAndClubMembersTableStatusResponse", GetMyFriendsAndClubMembersTableStatusResponse);
        // Relayed pushes ("gameExpiredResponse" has none: a client ignores it).
        client.On("tableInviteResponse", tableInviteResponse);
        client.On("gameAlarmResponse", gameAlarmResponse);
        client.On("gameRefreshResponse", gameRefreshResponse);
        client.On("sendMessageResponse", sendMessageResponse);
        client.On("addfriendResponse", addfriendResponse);
        client.On("addedToblacklistResponse", addedToblacklistResponse);
        client.On("removedFromBlacklistResponse", removedFromBlacklistResponse);
        client.On("clubModifiedResponse", clubModifiedResponse);
        client.On("clubPointsChangedResponse", clubPointsChangedResponse);
        client.On("AccessBanResponse", AccessBanResponse);
        // Reports.
        client.On("SaveReportPlayerInClubChatResponse", SaveReportPlayerInClubChatResponse);
        client.On("SaveReportPlayerInGameChatResponse", SaveReportPlayerInGameChatResponse);
        client.On("SaveReportPlayerInPrivateMessagesResponse", SaveReportPlayerInPrivateMessagesResponse);
        // Maintenance and administration.
        client.On("MaintenanceResponse", MaintenanceResponse);
        client.On("MaintenanceAlarmResponse", MaintenanceAlarmResponse);
        client.On("ChatBanResponse", ChatBanResponse);
        client.On("UpdateToVersionResponse", UpdateToVersionResponse);
        client.On("Admin_GetChattingChannelsResponse", Admin_GetChattingChannelsResponse);
        client.On("Admin_GetChannelChatsResponse", Admin_GetChannelChatsResponse);
        client.On("Admin_EditChat_MarkDeletedResponse", Admin_EditChat_MarkDeletedResponse);
        client.On("Admin_EditChat_MarkInappropriateResponse", Admin_EditChat_MarkInappropriateResponse);
        client.On("Admin_EditChat_newMessageResponse", Admin_EditChat_newMessageResponse);
        client.On("Admin_getPlayerByIdOrNameAndOnlineStatusResponse", Admin_getPlayerByIdOrNameAndOnlineStatusResponse);
        // The game room.
        client.On("GetIsInGameResponse", GetIsInGameResponse);
        client.On("GameNotFoundResponse", GameNotFoundResponse);
        client.On("GetGameNameToWatchResponse", GetGameNameToWatchResponse);
        client.On("GetGameRoomPlayersResponse", GetGameRoomPlayersResponse);
        client.On("GameMoveResponse", GameMoveResponse);
        client.On("GetFullGameRoomPropsResponse", GetFullGameRoomPropsResponse);
        // A refused seat, after the catalogue.
        client.On("sitAtTableRefusedResponse", sitAtTableRefusedResponse);
    }

    /// <summary>Runs a handler's body; a failure writes one error line and changes nothing else.</summary>
    private static void Handle(string prefix, Action body)
    {
        // Handlers read e.JsonData inside the body, not before calling Handle, so malformed JSON
        // and missing members are caught here too instead of escaping into the socket client's
        // dispatch. Keep the parsing inside the lambda when adding a handler.
        try { body(); }
        catch (Exception ex) { Debug.LogError(prefix + ex); }
    }

    /// <summary>
    /// Returns JSON text, not the plain value: {"data":{"a":1}} gives {"a":1}, while {"data":"x"}
    /// gives "x" with its quotes. Only an absent member throws; an explicit null is a token of its
    /// own and comes back as the text null.
    /// </summary>
    private static string DataText(JObject json) =>
        (json["data"] ?? throw new InvalidDataException("no \"data\"")).ToString(Formatting.None);

    /// <summary>
    /// Accepts a JSON string only, the empty one included; a number, a null or an absent member
    /// throws. The owner may itself be null or something other than an object, which ends in the
    /// same exception, so callers can pass an unchecked json["data"]. Timestamps pass as strings
    /// because SocketIOEvent.ParseObject turns date parsing off; a parsed date would have another
    /// token type and be refused.
    /// </summary>
    private static string StringMember(JToken? owner, string name) =>
        (owner as JObject)?[name] is JValue { Type: JTokenType.String } v ? (string)v! : throw new InvalidDataException("no text \"" + name + "\"");

    /// <summary>
    /// An absent member, a null, an array or a plain text all fail the cast and throw, so the
    /// caller always gets a real object.
    /// </summary>
    private static JObject ObjectMember(JObject json, string name) =>
        json[name] as JObject ?? throw new InvalidDataException("no object \"" + name + "\"");

    // ---- rooms, chat and presence ----

    public void joinRoomResponse(SocketIOEvent e) => Handle("joinRoomResponse ex: ", () => PhotonChatManager.OnChannelSubscribed(e.JsonData));

    public void leaveRoomResponse(SocketIOEvent e) => Handle("leaveRoomResponse ex: ", () => PhotonChatManager.OnChannelUnsubscribed(e.JsonData));

    /// <summary>
    /// Shares PhotonChatManager.ReceivedChat with sendPublicMessageResponse; the flag, false here
    /// and true there, is what tells the two pushes apart.
    /// </summary>
    public void getPublicMessagesResponse(SocketIOEvent e) => Handle("getPublicMessagesResponse ex: ", () => PhotonChatManager.ReceivedChat(e.JsonData, false));

    public void sendPublicMessageResponse(SocketIOEvent e) => Handle("sendPublicMessageResponse ex: ", () => PhotonChatManager.ReceivedChat(e.JsonData, true));

    public void newClubMessageOtherPlayerResponse(SocketIOEvent e) => Handle("newClubMessageOtherPlayerResponse ex: ", () =>
    {
        var data = StringMember(e.JsonData, "data");
        // Only the part before the first comma is passed on: "12,hello" gives "12", and "12"
        // without a comma is used whole.
        int comma = data.IndexOf(',');
        MessageManager.ProcessNewClubMessageNotification(comma < 0 ? data : data[..comma], true, false);
    });

    public void GetMyFriendsAndClubMembersTableStatusResponse(SocketIOEvent e) =>
        Handle("Error Processing players status ex: ", () => PhotonChatManager.OnReceived_MyFriendsAndClubMembersTableStatus(SocketIOEvent.ParseObject(e.data)));

    // ---- relayed pushes ----

    public void tableInviteResponse(SocketIOEvent e) => Handle("tableInviteResponse ex: ", () => InviteFriendsToGame.OnInviteResponse(DataText(e.JsonData)));

    public void sendMessageResponse(SocketIOEvent e) => Handle("sendMessageResponse ex: ", () => MessageManager.OnPrivateMessageReceived(ObjectMember(e.JsonData, "data")));

    public void addfriendResponse(SocketIOEvent e) => Handle("addfriendResponse ex: ", () => pf_FriendRequests.ProcessOnFriendRequest(e.JsonData));

    /// <summary>
    /// If "data" is absent the indexer yields null, which StringMember refuses, so a push without a
    /// sender is logged and the blacklist code is not called.
    /// </summary>
    public void addedToblacklistResponse(SocketIOEvent e) =>
        Handle("addedToblacklistResponse ex: ", () => pf_playerBlackList.OnPlayerBlockedMe(StringMember(e.JsonData["data"], "player_sender")));

    public void removedFromBlacklistResponse(SocketIOEvent e) =>
        Handle("removedFromblacklistResponse ex: ", () => pf_playerBlackList.OnPlayerUnBlockedMe(StringMember(e.JsonData["data"], "player_sender")));

    public void clubModifiedResponse(SocketIOEvent e) => Handle("clubModifiedResponse ex: ", () => ClubManager.OnClubModified(e.JsonData));

    public void clubPointsChangedResponse(SocketIOEvent e) => Handle("clubPointsChangedResponse ex: ", () => ClubManager.OnClubPointsChanged(e.JsonData));

    public void AccessBanResponse(SocketIOEvent e) => Handle("AccessBanResponse ex: ", () =>
    {
        // The push names the banned player, and a client acts only when that is its own player;
        // for any other id the handler ends without effect.
        if (StringMember(e.JsonData, "bannedPlayerId") == PlayerManager.PlayerId) pf_LoginCtrl.OnCMDReceived_AccessBan();
    });

    // ---- reports ----

    public void SaveReportPlayerInClubChatResponse(SocketIOEvent e) =>
        Handle("SaveReportPlayerInClubChatResponse ex: ", () => PlayerManager.OnReportPlayerInClubChatResponse(e.JsonData));

    public void SaveReportPlayerInGameChatResponse(SocketIOEvent e) =>
        Handle("SaveReportPlayerInGameChatResponse ex: ", () => PlayerManager.OnReportPlayerInGameChatResponse(e.JsonData));

    public void SaveReportPlayerInPrivateMessagesResponse(SocketIOEvent e) =>
        Handle("OnReportPlayerInPrivateMessagesResponse ex: ", () => PlayerManager.OnReportPlayerInPrivateMessagesResponse(e.JsonData));

    // ---- maintenance and administration ----

    public void MaintenanceResponse(SocketIOEvent e) => Handle("MaintenanceResponse ex: ", () =>
    {
        // Parsed once into a local because each read of JsonData parses the text again. With no
        // MaintenanceManager instance, the ?. below also skips reading the two members, so a
        // missing one is reported only while an instance exists.
        var json = e.JsonData;
        MaintenanceManager.Instance?.ShowMaintenancePopup(StringMember(json, "maintenanceId"), StringMember(json, "maintenanceMessage"));
    });

    public void MaintenanceAlarmResponse(SocketIOEvent e) => Handle("MaintenanceAlarmResponse ex: ", () => MaintenanceManager.Instance?.OnMaintenanceJsonReceived(e.JsonData));

    public void ChatBanResponse(SocketIOEvent e) => Handle("chatBanResponse ex: ", () =>
    {
        var json = e.JsonData;
        // The id is tested before the dates are read, so a push about another player returns
        // quietly even if its date members are missing.
        if (StringMember(json, "bannedPlayerId") != PlayerManager.PlayerId) return;
        // Both times are handed over as the text that was received; nothing here parses or
        // converts them.
        pf_LoginCtrl.OnCMDReceived_ChatBan(StringMember(json, "dateTime"), StringMember(json, "banExpirationDateTime"));
    });

    public void UpdateToVersionResponse(SocketIOEvent e) => Handle("ApplicationUpdateResponse ex: ", () =>
    {
        // Version.Parse needs two to four numbers separated by dots: "1.4" and "1.4.0" parse,
        // while "2" or "1.4b" throws and ends as a log line before anything below has run.
        var version = Version.Parse(StringMember(e.JsonData, "version"));
        if (!AdminManager.IsToUpdate(version)) return;
        pf_LoginCtrl.GetPlayerData(null, null);
        // Set after GetPlayerData has returned, so it replaces whatever value the flag held at
        // that moment.
        pf_LoginCtrl.DoForceLogoutKeepAppOpen = false;
    });

    /// <summary>
    /// In this and the following Admin_ handlers the ?. skips its arguments as well: without an
    /// AdminManager instance the push is not even parsed, so bad JSON leaves no log line then.
    /// </summary>
    public void Admin_GetChattingChannelsResponse(SocketIOEvent e) =>
        Handle("Admin_GetChattingChannelsResponse ex: ", () => AdminManager.Instance?.OnReceived_ChattingChannels(DataText(e.JsonData)));

    public void Admin_GetChannelChatsResponse(SocketIOEvent e) =>
        Handle("Admin_GetChannelChatsResponse ex: ", () => AdminManager.Instance?.OnReceived_ChannelChats(DataText(e.JsonData)));

    public void Admin_EditChat_MarkDeletedResponse(SocketIOEvent e) =>
        Handle("Admin_EditChat_MarkDeletedResponse ex: ", () => AdminManager.Instance?.OnReceived_EditChat_MarkDeletedResponse(StringMember(e.JsonData, "_id")));

    public void Admin_EditChat_MarkInappropriateResponse(SocketIOEvent e) =>
        Handle("Admin_EditChat_MarkInappropriate ex: ", () => AdminManager.Instance?.OnReceived_EditChat_MarkInappropriate(StringMember(e.JsonData, "_id")));

    public void Admin_EditChat_newMessageResponse(SocketIOEvent e) =>
        Handle("Admin_EditChat_newMessageResponse ex: ", () => AdminManager.Instance?.OnReceived_EditChat_newMessageResponse(DataText(e.JsonData)));

    public void Admin_getPlayerByIdOrNameAndOnlineStatusResponse(SocketIOEvent e) =>
        Handle("Admin_getPlayerByIdOrNameAndOnlineStatusResponse ex: ", () => AdminManager.Instance?.OnReceived_getPlayerByIdOrNameAndOnlineStatusResponse(DataText(e.JsonData)));

    // ---- emitting operations ----

    private void Send(string ev, JObject payload) => socket?.Emit(ev, payload);

    public void JoinRoom(string channelId)
    {
        // Joining the room that was left last clears that record, before the event is emitted and
        // whether or not a socket exists.
        if (channelId == GameNetwork.LastLeftGameName) GameNetwork.LastLeftGameName = "";
        var payload = CreatePayload();
        payload["channelId"] = channelId;
        // The game id is added only for the current table's own channel, and "0" counts as having
        // no game. With _TableName "T1" and GameId "57", joining "T1" sends gameId "57"; joining
        // any other channel sends no gameId from here.
        if (channelId == GameNetwork._TableName && GameNetwork.GameId != "0") payload["gameId"] = GameNetwork.GameId;
        Send("joinRoom", payload);
    }

    public void LeaveRoom(string channelId)
    {
        // Without a connection the request is dropped, not queued for later, and the caller gets
        // no sign of it.
        if (!GetIsConnected()) return;
        var payload = CreatePayload();
        payload["channelId"] = channelId;
        Send("leaveRoom", payload);
    }

    /// <summary>Asks for a public channel's history.</summary>
    public void GetMessagesList(string channelId)
    {
        if (!GetIsConnected()) return;
        var payload = CreatePayload();
        payload["channelId"] = channelId;
        Send("GetMessagesList", payload);
    }

    /// <summary>
    /// Neither ref argument is assigned here; the parameters only oblige callers to pass variables.
    /// The payload has the same shape as that of Admin_EditChat_newMessage, so a change in
    /// ChatPayload affects both events.
    /// </summary>
    public void SendChat(ref string channelId, ref GlobalChat.ChatMessage message) => Send("newMessage", ChatPayload(channelId, message));

    public void Admin_EditChat_newMessage(string channelId, GlobalChat.ChatMessage message) => Send("Admin_EditChat_newMessage", ChatPayload(channelId, message));

    // Built with the object model, so any text (quotes, backslashes, control characters) travels unchanged.
    private JObject ChatPayload(string channelId, GlobalChat.ChatMessage message)
    {
        var payload = CreatePayload();
        // The id is the local player's, whereas the name below comes from the message object, so
        // the two agree only if the caller filled in the message that way.
        payload["playerId"] = PlayerManager.PlayerId;
        payload["playerName"] = message.playerName;
        payload["important"] = message.important;
        payload["message"] = message.message;
        payload["channelId"] = channelId;
        return payload;
    }

    public void newClubMessage(string clubId, string message)
    {
        var payload = CreatePayload();
        // Names the request path inside the payload: club "7" and player "42" give serverLink2
        // followed by "messages/createClubMessage/7/42". The message text travels separately in
        // "params", after RemoveEmojis.
        payload["url"] = CONSTS.serverLink2 + string.Format("messages/createClubMessage/{0}/{1}", clubId, PlayerManager.PlayerId);
        payload["params"] = new JObject { ["message"] = Helper.RemoveEmojis(message) };
        payload["clubId"] = clubId;
        payload["actionParams"] = clubId;
        Send("newClubMessage", payload);
    }

    /// <summary>The back end pushes action + "Response" with {"data": actionParams} to the receiver.</summary>
    public void simplyForward(string receiverId, string action, string actionParams)
    {
        // The action has to be the event name without its suffix: "gameAlarm" reaches the receiver
        // as "gameAlarmResponse", which RegisterCatalogueHandlers binds. An action whose suffixed
        // name is not registered there has no handler from this catalogue.
        var payload = CreatePayload();
        payload["receiverId"] = receiverId;
        payload["action"] = action;
        payload["actionParams"] = actionParams;
        Send("simplyForward", payload);
    }

    public void GetMyFriendsAndClubMembersTableStatus()
    {
        var payload = CreatePayload();
        payload["playerId"] = PlayerManager.PlayerId;
        Send("GetMyFriendsAndClubMembersTableStatus", payload);
    }

    // ---- reports: the reporter's members take the place of "playerId" ----

    private JObject ReportPayload(string reportedPlayerId, string reportedPlayerName)
    {
        var payload = CreatePayload();
        // Takes the shared member out so that the reporter appears only under the "reporter"
        // names; Remove does nothing if the key is not there. The report methods add their own
        // members to the object returned here.
        payload.Remove("playerId");
        payload["reporterPlayerId"] = PlayerManager.PlayerId;
        payload["reporterPlayerName"] = PlayerManager.DisplayName;
        payload["reportedPlayerId"] = reportedPlayerId;
        payload["reportedPlayerName"] = reportedPlayerName;
        return payload;
    }

    public void SaveReportPlayerInClubChat(string reportedPlayerId, string reportedPlayerName, string channelId, string clubName)
    {
        if (!GetIsConnected()) return;
        var payload = ReportPayload(reportedPlayerId, reportedPlayerName);
        payload["channelId"] = channelId;
        payload["clubName"] = clubName;
        Send("SaveReportPlayerInClubChat", payload);
    }

    public void SaveReportPlayerInGameChat(string reportedPlayerId, string reportedPlayerName, string playerId3, string playerName3,
        string playerId4, string playerName4, string channelId, string gameId)
    {
        // Checked before the payload is built; a report made while disconnected is lost unless the
        // caller makes it again.
        if (!GetIsConnected()) return;
        var payload = ReportPayload(reportedPlayerId, reportedPlayerName);
        payload["playerId3"] = playerId3;
        payload["playerName3"] = playerName3;
        payload["playerId4"] = playerId4;
        payload["playerName4"] = playerName4;
        payload["channelId"] = channelId;
        payload["gameId"] = gameId;
        Send("SaveReportPlayerInGameChat", payload);
    }

    public void SaveReportPlayerInPrivateMessages(string reportedPlayerId, string reportedPlayerName)
    {
        if (!GetIsConnected()) return;
        // Sends the shared report members alone, with no channel or message added.
        Send("SaveReportPlayerInPrivateMessages", ReportPayload(reportedPlayerId, reportedPlayerName));
    }

    // ---- administration panel ----

    private JObject AdminPayload(params (string Key, string Value)[] members)
    {
        var payload = CreatePayload();
        // Assigning through the indexer means that a pair with the same key as a common member, or
        // as an earlier pair, replaces it instead of failing. Called without pairs, the method
        // returns the common payload unchanged, as Admin_GetChattingChannels uses it.
        foreach (var (k, v) in members) payload[k] = v;
        return payload;
    }

    public void SendApplicationOnMaintenance(string maintenanceId, string maintenanceMessage) =>
        Send("ApplicationMaintenance", AdminPayload(("maintenanceId", maintenanceId), ("maintenanceMessage", maintenanceMessage)));

    /// <summary>
    /// The day count travels as text and is not checked here: SendChatBan("42", "3") adds
    /// "bannedPlayerId": "42" and "banDays": "3". ChatBanResponse compares a member of the same
    /// name, "bannedPlayerId", with the local player's id.
    /// </summary>
    public void SendChatBan(string toPlayerId, string banDays) => Send("ChatBan", AdminPayload(("bannedPlayerId", toPlayerId), ("banDays", banDays)));

    public void SendAccessBan(string toPlayerId, string banDays) => Send("AccessBan", AdminPayload(("bannedPlayerId", toPlayerId), ("banDays", banDays)));

    /// <summary>
    /// UpdateToVersionResponse reads a member of this same name with Version.Parse, so keep to
    /// dotted numbers such as "1.4.0".
    /// </summary>
    public void SendUpdateToVersion(string applicationVersion) => Send("UpdateToVersion", AdminPayload(("version", applicationVersion)));

    public void Admin_GetChattingChannels() => Send("Admin_GetChattingChannels", AdminPayload());

    public void Admin_GetChannelChats(string channelId) => Send("Admin_GetChannelChats", AdminPayload(("channelId", channelId)));

    /// <summary>
    /// The message is identified by "_id" together with its channel;
    /// Admin_EditChat_MarkDeletedResponse reads only "_id" from the push.
    /// </summary>
    public void Admin_EditChat_MarkDeleted(string channelId, string id) => Send("Admin_EditChat_MarkDeleted", AdminPayload(("channelId", channelId), ("_id", id)));

    public void Admin_EditChat_MarkInappropriate(string channelId, string id) =>
        Send("Admin_EditChat_MarkInappropriate", AdminPayload(("channelId", channelId), ("_id", id)));

    /// <summary>
    /// Unlike the other panel requests, this one sends a bare object without the members of
    /// CreatePayload. One text serves for both an id and a name, and nothing here tells which of
    /// them it is.
    /// </summary>
    public void Admin_getPlayerByIdOrNameAndOnlineStatus(string playerIdOrName) =>
        Send("Admin_getPlayerByIdOrNameAndOnlineStatus", new JObject { ["playerIdOrName"] = playerIdOrName });
}
