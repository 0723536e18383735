/*
 * Turns back-end replies and pushes into conversation records, keyed by player id with the club's
 * held apart, then asks the window to draw them. A contacts reply rebuilds the records together
 * with PrivateChat.conversationsIdList; a send, a push or a notification afterwards changes single
 * entries of both. Message histories are matched to records in ProcessMessages, which breaks off
 * to look up an unknown player and then starts over. The id "0" marks a conversation that has no
 * back-end id yet. Besides its own State, the code depends on PrivateChat's static id list, active
 * conversation and messagesLoaded, so the two sides must change in step.
 */
using System.Globalization;
using Engine;
using Newtonsoft.Json.Linq;
using static Varnoce.APICallSocketIO;

namespace Varnoce;

/// <summary>
/// The data side of the private conversations: one record per other player (first-added order),
/// at most one club conversation, the contacts and message lists from the back end, sending, and
/// the pushes of new messages. The window (<see cref="PrivateChat"/>) draws what this keeps.
/// </summary>
public static class MessageManager
{
    /// <summary>
    /// Used as the club record's conversationId and as the key ProcessMessages compares with the
    /// active conversation, so both places must keep using the same text.
    /// </summary>
    public const string ClubConversationId = "club";
    // A failed contacts request is asked again after a second, this many times in a row at most.
    public const int ContactsRetries = 5;

    private sealed class State
    {
        /// <summary>
        /// Keyed by player id, not by conversation id; finding a record by conversation id
        /// therefore means scanning the values. Assigning to a key that exists replaces the record
        /// but keeps its position.
        /// </summary>
        public readonly OrderedDictionary<string, PrivateChat.ConversationData> Players = new();
        public PrivateChat.ConversationData? Club;
        /// <summary>
        /// The last contacts array handed to OnContactsReceived, stored even when the records are
        /// not rebuilt because the main scene is not showing.
        /// </summary>
        public JArray Result = new();
        /// <summary>
        /// True from the moment AskContacts sends its request until OnContacts runs; a second
        /// AskContacts in between returns without sending.
        /// </summary>
        public bool Getting;
        public bool Loaded;
        public int Retries;
        /// <summary>
        /// Set while a retry timer is pending, so that another failure in that second does not
        /// start a second timer.
        /// </summary>
        public bool RetryScheduled;
        /// <summary>
        /// Ids with a profile look-up under way. The id is taken out before the history is drawn,
        /// so a later history can ask again.
        /// </summary>
        public readonly HashSet<string> ProfilesAsked = new();
    }

    private static readonly AppLocal<State> _s = new(() => new State());

    public static OrderedDictionary<string, PrivateChat.ConversationData> playersConversationData => _s.Value.Players;
    public static PrivateChat.ConversationData? clubConversationData { get => _s.Value.Club; set => _s.Value.Club = value; }
    public static JArray OnContactsReceived_result => _s.Value.Result;
    public static bool gettingContacts => _s.Value.Getting;
    public static bool IsContactsLoaded { get => _s.Value.Loaded; set => _s.Value.Loaded = value; }

    private static string T(string key) => LocalizationService.sGetTextByKey(key);
    private static string Api => CONSTS.serverLink2;

    // ---- contacts ----

    public static void GetContacts() => GetContacts(null);

    /// <summary>
    /// The login state, player id and club id are read inside AskContacts, that is when WhenLinked
    /// runs it, not when this method is called.
    /// </summary>
    public static void GetContacts(string? playerId) => WhenLinked.Run("contacts", () => AskContacts(playerId));

    private static void AskContacts(string? playerId)
    {
        var s = _s.Value;
        // Null or empty means the logged-in player's own list; the length test below then stops
        // the request if that id is empty too.
        string id = string.IsNullOrEmpty(playerId) ? PlayerManager.PlayerId : playerId;
        if (s.Getting || !PlayerManager._IsLogged || id.Length == 0) return;
        s.Getting = true;
        // The club segment of the path must not be empty, so "0" is sent for a player without a
        // club or whose club id is not known.
        string club = ClubManager.IsInClub && ClubManager.MyClubID.Length > 0 ? ClubManager.MyClubID : "0";
        GET(Api + "messages/contactsList/" + Uri.EscapeDataString(id) + "/" + Uri.EscapeDataString(club), null, OnContacts,
            in_isHighPriority: true, in_MakeApiOnFailure: true, in_ignoreLogin: true);
    }

    private static void OnContacts(HttpCallResult r)
    {
        var s = _s.Value;
        // Cleared before anything else, on success and failure alike; otherwise one failed reply
        // would block later contacts requests, the retry included.
        s.Getting = false;
        if (!r.Success)
        {
            // The timer runs on the window, so without a window there is no retry. With the limit
            // at 5, one first request and five retries make six failures in a row; after that the
            // count stays at the limit until a request succeeds.
            if (s.RetryScheduled || s.Retries >= ContactsRetries || !PlayerManager._IsLogged || PrivateChat.instance is not { } window) return;
            s.Retries++;
            s.RetryScheduled = true;
            // The flag is dropped before asking again, so that a failure of this new request can
            // schedule the next retry.
            window.Invoke("RetryContacts", () => { s.RetryScheduled = false; GetContacts(); }, 1f);
            return;
        }
        s.Retries = 0;
        try
        {
            OnContactsReceived(JArray.Parse(r.text), true);
        }
        catch (Exception e)
        {
            Debug.LogError("Error processing json contacts: " + r.text + ", e: " + e.Message);
        }
    }

    /// <summary>Rebuilds the records from a contacts array; the club row first, when the player is in a club.</summary>
    public static void OnContactsReceived(JArray in_result, bool in_refreshView)
    {
        var s = _s.Value;
        s.Result = in_result;
        // Outside the main scene just the raw array is kept; records, id list and window stay as
        // they were.
        if (!CONSTS._IsInScene_Main) return;
        try
        {
            if (in_refreshView) PrivateChat.ClearContacts("mm 407");
            // A conversation opened with a new player but not yet written to is the window's, not
            // the back end's: a contacts reply arriving meanwhile keeps it.
            var placeholders = s.Players.Values.Where(d => d.conversationId == "0" && d.isPlayer).ToList();
            s.Players.Clear();
            var players = new List<DBPlayer>();
            for (int i = 0; i < in_result.Count; i++)
            {
                var o = (JObject)in_result[i];
                string receiver = Field(o, "player_receiver");
                // The club row is recognised by its place and its empty receiver: it must be the
                // first row and the player must be in a club. It goes to Club and never into
                // Players.
                if (i == 0 && ClubManager.IsInClub && receiver.Length == 0)
                {
                    s.Club = new PrivateChat.ConversationData
                    {
                        conversationId = ClubConversationId,
                        clubId = ClubManager.MyClubID,
                        clubName = ClubManager.MyClubName,
                        imageCode = ClubManager.MyClubIconUrl,
                        isRead = Field(o, "is_read") == "0",
                    };
                    continue;
                }
                // A first row that is not the club's means the back end lists no club
                // conversation, so a record from an earlier list is dropped.
                if (i == 0) s.Club = null;
                var data = new PrivateChat.ConversationData
                {
                    conversationId = Field(o, "id"),
                    playerId = receiver,
                    playerName = Field(o, "player_name"),
                    imageCode = Field(o, "avatar_url"),
                    isRead = Field(o, "is_read") == "1",
                };
                // Two rows with the same receiver end as one record: the later row's data in the
                // earlier row's position.
                s.Players[receiver] = data;
                // The report question reads the reported player's row in the local table.
                if (receiver.Length > 0) players.Add(new DBPlayer(receiver, data.playerName, data.imageCode));
            }
            if (players.Count > 0) DB.AddPlayers(players);

            // The id list is rebuilt in display order: club, back-end rows, then kept
            // placeholders. With rows 12 and 15 and one placeholder the result is "club", "12",
            // "15", "0". The Contains test keeps an id from being listed twice, so several
            // placeholders share one "0".
            var ids = PrivateChat.conversationsIdList;
            ids.Clear();
            if (s.Club is not null) ids.Add(s.Club.conversationId);
            // A placeholder is put back just when the reply has no row for that player; if it has
            // one, the real conversation id wins over "0".
            foreach (var data in placeholders)
                if (!s.Players.ContainsKey(data.playerId)) s.Players[data.playerId] = data;
            foreach (var data in s.Players.Values)
                if (!ids.Contains(data.conversationId)) ids.Add(data.conversationId);
            // FetchThenRetry passes false here: it needs the records alone, and Notify updates the
            // window afterwards.
            if (in_refreshView)
            {
                LoadContactsUI();
                PrivateChat.RemoveDeletedContactsInMemory();
            }
        }
        catch (Exception e)
        {
            Debug.LogError("Error while processing OnContactsReceived in_result: " + in_result.ToString(Newtonsoft.Json.Formatting.None) + " e: " + e.Message);
        }
    }

    // A time read as a date by the JSON reader goes back to the back end's UTC text.
    private static string Field(JObject o, string key) =>
        !o.TryGetValue(key, out var v) || v.Type == JTokenType.Null ? ""
        : v.Type == JTokenType.Date ? ((DateTime)v).ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)
        : v.ToString();

    public static void LoadContactsUI()
    {
        // Lowered before AddToConvo is called; the push and notification paths raise the same flag
        // before their own redraw.
        IsContactsLoaded = false;
        PrivateChat.instance?.AddToConvo(false, true, true);
    }

    // ---- look-ups ----

    public static string GetConversationId(string in_playerId, bool in_isClub)
    {
        // The club's id is known even without a record, so the constant is returned; for an
        // unknown player "0" is returned, which SendPrivateMessage puts in the path for a new
        // conversation.
        if (in_isClub) return clubConversationData?.conversationId ?? ClubConversationId;
        return playersConversationData.TryGetValue(in_playerId, out var d) ? d.conversationId : "0";
    }

    public static PrivateChat.ConversationData? GetConversationData(string in_playerId, bool in_isClub)
    {
        if (in_isClub) return clubConversationData;
        return playersConversationData.GetValueOrDefault(in_playerId);
    }

    public static PrivateChat.ConversationData? GetConversationDataByConversationId(string in_conversationId)
    {
        // The club is tried first because it is not among the player records; after that the first
        // player record with this id wins. With several "0" placeholders that is the earliest one.
        if (clubConversationData is { } club && club.conversationId == in_conversationId) return club;
        foreach (var d in playersConversationData.Values)
            if (d.conversationId == in_conversationId) return d;
        return null;
    }

    public static string? GetPlayerIdByConversationId(string in_conversationId)
    {
        // Searches the player records alone, so the club's id gives null.
        foreach (var (id, d) in playersConversationData)
            if (d.conversationId == in_conversationId) return id;
        return null;
    }

    /// <summary>
    /// An id without a record counts as unread.
    /// </summary>
    public static bool IsRead(string in_conversationId) => GetConversationDataByConversationId(in_conversationId)?.isRead ?? false;

    // ---- sending ----

    public static void SendPrivateMessage(string in_receiverId, string msg, string in_receiverName, string in_receiverAvatarCode)
    {
        string me = PlayerManager.PlayerId;
        // Taken at sending time and handed to OnSent, because the record may have a real id by the
        // time the reply comes.
        string sentWith = GetConversationId(in_receiverId, false);
        // Quotes go out with a backslash, so say "hi" is sent as say \"hi\". OnSent receives the
        // unescaped msg, which is what the sender sees drawn.
        var fields = new Dictionary<string, string> { ["message"] = msg.Replace("\"", "\\\"") };
        POST(Api + "messages/createMessage/" + Uri.EscapeDataString(sentWith) + "/" + Uri.EscapeDataString(me) + "/" + Uri.EscapeDataString(in_receiverId), fields,
            r => OnSent(r, sentWith, in_receiverId, msg, in_receiverName, in_receiverAvatarCode),
            in_isHighPriority: true, in_MakeApiOnFailure: true, in_action: "sendMessage", in_actionParams: me, in_receiverId: in_receiverId,
            in_actionOnSuccessOkOnly: true, in_forwardApiResponse: true);
    }

    private static void OnSent(HttpCallResult r, string sentWith, string receiverId, string msg, string receiverName, string avatar)
    {
        // Two kinds of failure show the same popup: the call itself failing, and a reply whose
        // success is not "ok". An exception further down is merely logged, since the message may
        // have been accepted by then.
        if (!r.Success)
        {
            ErrorPopUp.ShowError(T("txtFailedToSendMessage"));
            return;
        }
        try
        {
            var body = JObject.Parse(r.text);
            // The reply comes either bare or wrapped in ResponseToSender; from here on body is the
            // inner object in both cases.
            if (body["ResponseToSender"] is JObject inner) body = inner;
            if ((string?)body["success"] != "ok")
            {
                ErrorPopUp.ShowError(T("txtFailedToSendMessage"));
                Debug.LogError(string.Format(CultureInfo.InvariantCulture, "Wrong Json in SendPrivateMessage toPlayer: {0}, msg: {1}, response: {2}", receiverId, msg, r.text));
                return;
            }
            string id = (string?)body["conversationId"] ?? "";
            string open = PrivateChat.activeConversationId;
            // A reply applies only to the conversation it was sent in: a new one ("0") with another
            // player opened meanwhile keeps its own place.
            bool openIsReceiver = PrivateChat.activeConversationData is { isPlayer: true } a && a.playerId == receiverId;
            // Example: a first message to player 7 is answered with id 52. If 7's new conversation
            // is still open, open is "0" and the receiver matches, so "0" becomes 52 below. If
            // player 9's new conversation is open instead, open is also "0" but the receiver
            // differs, and nothing is touched.
            if (!PrivateChat.messagesLoaded || !(open == id || (open == "0" && openIsReceiver))) return;
            var record = new PrivateChat.ConversationData { playerId = receiverId, playerName = receiverName, imageCode = avatar, conversationId = id, isRead = true };
            playersConversationData[receiverId] = record;
            if (open == "0")
            {
                var ids = PrivateChat.conversationsIdList;
                // Replaced in place, so the conversation keeps its position in the list when it
                // gets its real id.
                int at = ids.IndexOf("0");
                if (at >= 0) ids[at] = id;
            }
            // Tests the id used at sending, not the open one: the window is told of a new
            // conversation just when this message was sent without an id.
            if (sentWith == "0") PrivateChat.instance?.OnNewConversationCreated(receiverName, id);
            if (openIsReceiver) PrivateChat.activeConversationData = record;
            PrivateChat.instance?.showMessagesPerConversation(record, PlayerManager.PlayerId, msg, Field(body, "created_at"));
            PrivateChat.instance?.AdjustView();
        }
        catch (Exception e)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "Error while processing response in SendPrivateMessage toPlayer: {0}, msg: {1}, response: {2}, e: {3}", receiverId, msg, r.text, e.Message));
        }
    }

    // ---- the pushes ----

    public static void OnPrivateMessageReceived(JObject in_data)
    {
        try
        {
            string id = Field(in_data, "conversationId"), sender = Field(in_data, "senderId"), name = Field(in_data, "senderName"),
                avatar = Field(in_data, "senderAvatar"), message = Field(in_data, "message"), created = Field(in_data, "created_at");
            // Without a conversation id or a sender there is nothing to file the message under, so
            // the push is dropped before any state changes.
            if (id.Length == 0 || sender.Length == 0) return;
            DB.AddPlayer(new DBPlayer(sender, name, avatar));
            var record = new PrivateChat.ConversationData { conversationId = id, playerId = sender, playerName = name, imageCode = avatar, isRead = false };
            playersConversationData[sender] = record;
            // Judged before the redraw below. The window's active data is then pointed at the new
            // record, since the old object is no longer the one in the dictionary.
            bool isOpen = PrivateChat.messagesLoaded && PrivateChat.activeConversationId == id;
            if (isOpen) PrivateChat.activeConversationData = record;

            IsContactsLoaded = true;
            // The id list is reordered before the view is cleared and filled again, so the redraw
            // can work from the new order.
            MoveToTop(id);
            PrivateChat.ClearViewContent(false, "mm 104");
            PrivateChat.instance?.AddToConvo(true, true, false);

            var window = PrivateChat.instance;
            if (!PrivateChat.Enabled && !isOpen) window?.ShowNotificationOnDisplayedConversation(record);
            window?.putContactOnTopOfList(record, true);
            window?.ShowNotif(id);

            // Looked up after the redraw, because the row of a first-time sender can exist only
            // from then on.
            var row = window?.Row(id);
            bool sound;
            if (PrivateChat.Enabled && row is not null)
            {
                // With the conversation open in a visible window the message is drawn, marked read
                // here and at the back end, and no marker is raised. SetRead sends a request
                // alone, so the record's own flag has to be set beside it.
                if (isOpen)
                {
                    record.isRead = true;
                    window!.showMessagesPerConversation(record, sender, message, created);
                    window.AdjustView();
                    SetRead(id);
                    return;
                }
                // A visible window makes a sound unless this row is the selected one; a hidden
                // window does so unless the conversation is the open one, which gets no marker at
                // all.
                sound = !window!.IsSelected(id);
            }
            else
            {
                if (isOpen) return;
                sound = true;
            }
            RaiseMarker(sound);
        }
        catch (Exception e)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "Error while processing OnPrivateMessageReceived in_data: {0}, e: {1}", in_data.ToString(Newtonsoft.Json.Formatting.None), e.Message));
        }
    }

    // The club row stays first: the pushed conversation goes under it only when it is there.
    private static void MoveToTop(string id)
    {
        var ids = PrivateChat.conversationsIdList;
        // Removing first prevents a duplicate and lets the club test see the remaining list. From
        // "club", "12", "15", moving "15" gives "club", "15", "12"; with no club at the head it
        // goes to index 0.
        ids.Remove(id);
        bool clubFirst = ClubManager.IsInClub && clubConversationData is { } club && ids.Count > 0 && ids[0] == club.conversationId;
        ids.Insert(clubFirst ? 1 : 0, id);
    }

    private static void RaiseMarker(bool sound)
    {
        // Raises the message marker in the main UI and in the side menu, both at index 0; the
        // friend-request marker uses 2. The sound choice reaches the first call alone.
        UIManager.setNotificationWAnimation("msgmngr", true, 0, sound);
        MenuMngr_SideMenu.instance?.setNotifcationWAnimation(true, 0, true, "msgmngr");
    }

    public static void SetRead(string conversationId) =>
        POST(Api + "messages/setConversationAsRead", new Dictionary<string, string> { ["playerId"] = PlayerManager.PlayerId, ["conversationId"] = conversationId }, null,
            in_MakeApiOnFailure: true);

    // ---- message lists ----

    public static void ProcessMessages(HttpCallResult r, bool isClubMessages)
    {
        // A failed call is shown to the player, while an unreadable or refused reply goes to the
        // log and leaves the messages as they are.
        if (!r.Success)
        {
            ErrorPopUp.ShowError(T("txtErrorWhileLoadingDataTryAgain"));
            return;
        }
        JObject body;
        try { body = JObject.Parse(r.text); }
        catch (Exception e)
        {
            Debug.LogError("Error ProcessMessages response: " + r.text + ", e: " + e.Message);
            return;
        }
        ProcessMessages(body, isClubMessages, r.text);
    }

    /// <summary>
    /// Takes the parsed body so that FetchProfileThenProcess can run the same history again without
    /// parsing it; raw serves the error log.
    /// </summary>
    private static void ProcessMessages(JObject body, bool isClubMessages, string raw)
    {
        if ((string?)body["success"] != "ok")
        {
            Debug.LogError("Wrong result in ProcessMessages response: " + raw);
            return;
        }
        // A club history is keyed by the constant, matching the club record's conversationId; a
        // private one carries its id in the reply.
        string key = isClubMessages ? ClubConversationId : Field(body, "conversationId");
        var messages = body["messages"] as JArray ?? new JArray();
        var window = PrivateChat.instance;
        string me = PlayerManager.PlayerId;
        for (int i = 0; i < messages.Count; i++)
        {
            try
            {
                var m = (JObject)messages[i];
                string sender = Field(m, "sender"), receiver = Field(m, "receiver");
                PrivateChat.ConversationData? record;
                string shownSender = sender;
                if (isClubMessages)
                {
                    record = clubConversationData;
                    // Club messages are shown as coming from the club, so its id replaces the
                    // sender's.
                    shownSender = Field(body, "clubId");
                    if (record is null) continue;
                    record.isRead = true;
                }
                else
                {
                    // The record belongs to the other side in both directions: with me as 7, a
                    // message from 7 to 9 and one from 9 to 7 both lead to player 9.
                    string other = sender == me ? receiver : sender;
                    record = playersConversationData.GetValueOrDefault(other);
                    if (record is null)
                    {
                        // This pass ends here and the whole history is run again once the record
                        // exists; messages already drawn are cleared by the reset at index 0 when
                        // the conversation is the active one.
                        FetchProfileThenProcess(other, body, raw);
                        return;
                    }
                    record.conversationId = key;
                    record.isRead = true;
                    // Done at the first message and just for the active conversation, so a reload
                    // replaces the shown messages instead of adding to them. An empty list never
                    // gets here and resets nothing.
                    if (i == 0 && key == PrivateChat.activeConversationId) window?.resetMessages();
                }
                // This method raises messagesLoaded after the loop, so the flag still tells
                // whether messages were loaded before this reply.
                if (PrivateChat.messagesLoaded && key == PrivateChat.activeConversationId && window is not null) window.newMessage = true;
                window?.showMessagesPerConversation(record, shownSender, Field(m, "message_content"), Field(m, "received_at"));
            }
            catch (Exception) { /* a bad message is skipped */ }
        }
        PrivateChat.messagesLoaded = true;
        window?.AdjustView();
    }

    // A history from a player without a record is drawn once that player's record exists; when
    // the profile cannot be had (or is asked already), the id stands for the name.
    private static void FetchProfileThenProcess(string other, JObject body, string raw)
    {
        var s = _s.Value;
        void Go(string name, string avatar)
        {
            // The record may have arrived by another way while the profile was being fetched; it
            // is then kept. Either way one exists before ProcessMessages runs again, so the same
            // id cannot lead back here in that pass.
            if (!playersConversationData.ContainsKey(other))
                playersConversationData[other] = new PrivateChat.ConversationData { playerId = other, playerName = name, imageCode = avatar, conversationId = Field(body, "conversationId") };
            ProcessMessages(body, false, raw);
        }
        // Add returns false when a look-up for this id is already running; the history is then
        // drawn at once under the id.
        if (!s.ProfilesAsked.Add(other) || other.Length == 0)
        {
            Go(other, "0");
            return;
        }
        // Success, failure and the fallback after the call can each finish the look-up; this flag
        // lets the first one draw and turns the others into no-ops.
        bool answered = false;
        PlayerManager.GetPlayerInfo(other, p => { if (answered) return; answered = true; s.ProfilesAsked.Remove(other); Go(p.player_name, p.avatar_url); },
            _ => { if (answered) return; answered = true; s.ProfilesAsked.Remove(other); Go(other, "0"); });
        // A look-up already waiting for that id calls nobody back: draw with the id then.
        if (!answered && !APICallSocketIO.IsInQueue("players/getBasicInfo/" + other)) { answered = true; s.ProfilesAsked.Remove(other); Go(other, "0"); }
    }

    // ---- new-message notifications ----

    public static void ProcessNewPlayerMessageNotification(string in_senderId, bool in_playSound, int in_count)
    {
        // Only the part before the first comma counts: "15,3" becomes "15".
        int comma = in_senderId.IndexOf(',');
        if (comma >= 0) in_senderId = in_senderId[..comma];
        if (!playersConversationData.TryGetValue(in_senderId, out var record))
        {
            // A sender without a record needs a fresh contacts list first; the raised count is
            // what ends the cycle in FetchThenRetry.
            FetchThenRetry(() => ProcessNewPlayerMessageNotification(in_senderId, in_playSound, in_count + 1), in_count);
            return;
        }
        record.isRead = false;
        Notify(record, in_playSound, leader: false);
    }

    /// <summary>
    /// True starts the count at 1, which allows a contacts fetch but no further try after it.
    /// </summary>
    public static void ProcessNewClubMessageNotification(string in_clubId, bool in_playSound, bool in_third) =>
        ProcessNewClubMessageNotification(in_clubId, in_playSound, in_third ? 1 : 0);

    public static void ProcessNewClubMessageNotification(string in_clubId, bool in_playSound, int in_count)
    {
        int comma = in_clubId.IndexOf(',');
        if (comma >= 0) in_clubId = in_clubId[..comma];
        var club = clubConversationData;
        if (club is null)
        {
            // The player's own club needs no request: ClubManager already holds its name and icon,
            // so the record is built here. Any other case goes through the contacts list.
            if (ClubManager.IsInClub && ClubManager.MyClubID == in_clubId)
            {
                club = clubConversationData = new PrivateChat.ConversationData
                {
                    conversationId = ClubConversationId, clubId = in_clubId, clubName = ClubManager.MyClubName, imageCode = ClubManager.MyClubIconUrl, isRead = false,
                };
            }
            else
            {
                FetchThenRetry(() => ProcessNewClubMessageNotification(in_clubId, in_playSound, in_count + 1), in_count);
                return;
            }
        }
        club.isRead = false;
        // The leader wrote the club's messages: no marker for them.
        Notify(club, in_playSound, leader: ClubManager.IsLeader && ClubManager.IsMyClubMessageChannel(in_clubId));
    }

    /// <summary>
    /// Fetches the contacts without drawing, then repeats the notification if count is 0. Starting
    /// at 0 with the record still missing: fetch, repeat with 1, fetch again, stop, so two requests
    /// at most. It does not use the Getting flag, so it can run beside a normal contacts request.
    /// </summary>
    private static void FetchThenRetry(Action again, int count)
    {
        if (!PlayerManager._IsLogged) return;
        string club = ClubManager.IsInClub && ClubManager.MyClubID.Length > 0 ? ClubManager.MyClubID : "0";
        GET(Api + "messages/contactsList/" + Uri.EscapeDataString(PlayerManager.PlayerId) + "/" + Uri.EscapeDataString(club), null, r =>
        {
            if (!r.Success) return;
            try { OnContactsReceived(JArray.Parse(r.text), false); }
            catch (Exception e) { Debug.LogError("Error processing json contacts: " + r.text + ", e: " + e.Message); return; }
            if (count + 1 <= 1) again();
        }, in_isHighPriority: true, in_MakeApiOnFailure: true, in_ignoreLogin: true);
    }

    private static void Notify(PrivateChat.ConversationData record, bool playSound, bool leader)
    {
        var window = PrivateChat.instance;
        string id = record.conversationId;
        // Read before any redraw, so below it still tells whether the conversation was already
        // listed when the notification came.
        var row = window?.Row(id);
        if (PrivateChat.Enabled && row is not null)
        {
            if (!leader) window!.ShowNotif(id);
            bool selected = window!.IsSelected(id);
            // In a visible window with the row present: for the leader the open club history is
            // reloaded if no sound was asked for; a selected row reloads with a silent marker; any
            // other row gets a marker with sound, whatever playSound says.
            if (leader)
            {
                if (!playSound) ReloadOpen(record);
            }
            else if (selected)
            {
                ReloadOpen(record);
                RaiseMarker(false);
            }
            else RaiseMarker(true);
        }
        else if (!leader) RaiseMarker(playSound);

        IsContactsLoaded = true;
        // A conversation without a row is put into the id list if missing, then the list is
        // redrawn so that putContactOnTopOfList has something to move.
        if (row is null)
        {
            if (!PrivateChat.conversationsIdList.Contains(id)) MoveToTop(id);
            PrivateChat.ClearViewContent(false, "mm 104");
            window?.AddToConvo(true, true, false);
        }
        if (!PrivateChat.Enabled && PrivateChat.activeConversationId != id && !leader) window?.ShowNotificationOnDisplayedConversation(record);
        window?.putContactOnTopOfList(record, true);
    }

    /// <summary>
    /// Asks for the full history again instead of adding one message. The flag given to
    /// ProcessMessages must match the record's kind, since it decides how the reply is keyed and
    /// whose record is used.
    /// </summary>
    private static void ReloadOpen(PrivateChat.ConversationData record)
    {
        if (record.isClub)
            GET(Api + "messages/messagesListByClubId/" + Uri.EscapeDataString(record.clubId) + "/" + Uri.EscapeDataString(PlayerManager.PlayerId), null,
                r => ProcessMessages(r, true), in_isHighPriority: true, in_MakeApiOnFailure: true);
        else
            GET(Api + "messages/messagesListByConversationId/" + Uri.EscapeDataString(record.conversationId), null,
                r => ProcessMessages(r, false), in_isHighPriority: true, in_MakeApiOnFailure: true);
    }

    /// <summary>At logout only the club conversation goes; the player records stay until the next contacts list.</summary>
    public static void OnLoggedOut() => clubConversationData = null;
}
