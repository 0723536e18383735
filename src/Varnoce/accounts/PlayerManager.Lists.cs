/*
 * Sends the player's requests about other players and turns the answers into local lists, popups
 * and ranking rows. Requests leave through GET, POST, the profile API or the socket manager, and
 * their results arrive later in callbacks, so nothing here returns a server result directly.
 * Blacklist state lives in pf_playerBlackList and changes only after the server confirms, while
 * the four friends lists belong to the instance and are refilled in place. The background actions
 * also need the instance, because its timer drives their retries. Parsing runs inside try blocks,
 * so a malformed answer is logged or treated as a refusal.
 */
using System.Globalization;
using Engine;
using Newtonsoft.Json.Linq;
using static Varnoce.APICallSocketIO;

namespace Varnoce;

// The player directory's dealings with other players and with the back end on the player's
// behalf: blacklists, reports, support requests, the administrator's background actions, the
// friends lists and the rankings.
public partial class PlayerManager
{
    /// <summary>
    /// The list objects stay the same for the life of the instance; only their contents change, on
    /// a friends answer and on logout. After an answer this list and ConfirmedFreindsIds hold the
    /// same ids in the same order.
    /// </summary>
    public readonly List<DBPlayerProfile> ConfirmedFriendsProfiles = new();
    public readonly List<string> ConfirmedFreindsIds = new();
    /// <summary>
    /// Filled, like ReceivedFriendRequestFromIds, from the player_receiver field of its rows; rows
    /// without that field are left out.
    /// </summary>
    public readonly List<string> SentFriendRequestToIds = new();
    public readonly List<string> ReceivedFriendRequestFromIds = new();

    /// <summary>A run of failed background-action attempts waits this long before the next.</summary>
    public const float BackgroundRetryDelay = 5f;

    /// <summary>Failed attempts made at once before the wait: the first and this many more.</summary>
    public const int BackgroundTriesAtOnce = 5;

    /// <summary>The administrator list of the settings names the player; it decides only what the client offers.</summary>
    public static bool IsAdmin(string in_playerId) => in_playerId.Length > 0 && CONSTS.AdminIds.Contains(in_playerId);

    // ---- blacklists ----

    public static bool IsBlocked(string in_playerId) => pf_playerBlackList.IsBlocked(in_playerId);

    /// <summary>
    /// Takes the JSON array text of blacklist entries. If parsing throws, the UI call is not
    /// reached and the failure ends in the log, so the caller sees no exception.
    /// </summary>
    public static void OnProcessBlacklist(string in_result)
    {
        try
        {
            var list = JsonHelper.ArrayFromJson<PMGetBlackListResult_PlayerInfo>(in_result);
            pf_playerBlackList.PMOnProcessBlacklistUI(new PMGetBlackListResult { PlayersList = list.ToList() });
        }
        catch (Exception e)
        {
            Debug.LogError("2 OnProcessBlacklist eS msg: " + e.Message);
            Debug.LogError("2 OnProcessBlacklist eS st: " + e.StackTrace);
        }
    }

    public static void OnProcessBlacklistedMe(string in_result)
    {
        try
        {
            // Same path as OnProcessBlacklist, but with its own entry type and its own UI method;
            // the two must not be swapped, as they feed different lists.
            var list = JsonHelper.ArrayFromJson<PMGetBlackListedmetResult_PlayerInfo>(in_result);
            pf_playerBlackList.PMOnProcessBlacklistedmeUI(new PMGetBlackListedmeResult { PlayersList = list.ToList() });
        }
        catch (Exception e)
        {
            Debug.LogError("2 OnProcessBlacklistedMe eS: " + e.Message);
            Debug.LogError("2 OnProcessBlacklistedMe eS: " + e.StackTrace);
        }
    }

    // A blacklist answer for the sender may come wrapped with the receiver's part beside it.
    private static JObject? SenderPart(string text)
    {
        try
        {
            var o = JObject.Parse(text);
            // With a ResponseToSender object, only that inner part is used; otherwise the whole
            // answer is. Text that is not a JSON object gives null, which both callers treat like
            // an answer without "ok".
            return o["ResponseToSender"] is JObject inner ? inner : o;
        }
        catch (Exception) { return null; }
    }

    /// <summary>
    /// Nothing changes locally until the answer arrives. A failed request and an answer whose
    /// success is not "ok" both end in the error callback.
    /// </summary>
    public static void BlockPlayer(string in_targetPlayerId, Action? in_resultCallBack, Action? in_errorCallBack)
    {
        PlayerManagerProfileAPI.CallBlockPlayer(PlayerId, in_targetPlayerId, text =>
        {
            var o = SenderPart(text);
            if ((string?)o?["success"] != "ok")
            {
                in_errorCallBack?.Invoke();
                return;
            }
            // The ! holds because a null o has already failed the "ok" check above. The id stored
            // is the one the server names, not the argument.
            var blocked = (string?)o!["player_receiver"] ?? "";
            // One entry per player: a repeated block replaces the entry, so the unblock's id and the local lists agree.
            pf_playerBlackList._blockedPlayersProfiles.RemoveAll(e => e.player_receiver == blocked);
            pf_playerBlackList._blockedPlayersProfiles.Add(new PMGetBlackListResult_PlayerInfo { id = (string?)o["id"], player_receiver = blocked, player_name = (string?)o["player_name"] });
            // The ids list is kept free of duplicates separately, because the profile entry is
            // replaced while the id simply stays.
            if (!pf_playerBlackList._blockedPlayersIds.Contains(blocked)) pf_playerBlackList._blockedPlayersIds.Add(blocked);
            pf_playerBlackList.displayBlackList();
            AfterBlacklistChange(in_resultCallBack);
        }, in_errorCallBack);
    }

    public static void UnBlockPlayer(string in_targetPlayerId, Action? in_resultCallBack, Action? in_errorCallBack)
    {
        // A player who is not in the local blacklist is refused here, without a request, since
        // there would be no entry to take the server's id from.
        if (!pf_playerBlackList.IsBlocked(in_targetPlayerId))
        {
            in_errorCallBack?.Invoke();
            return;
        }
        // Read before the request and captured by the callback, so the removal later uses the very
        // id that was sent.
        var serverId = pf_playerBlackList.GetIDInServer(in_targetPlayerId);
        PlayerManagerProfileAPI.CallUnblockPlayer(PlayerId, serverId, in_targetPlayerId, text =>
        {
            if ((string?)SenderPart(text)?["success"] != "ok")
            {
                in_errorCallBack?.Invoke();
                return;
            }
            // Every entry of the id sent goes, and with it the player's id, so IsBlocked and the list agree.
            pf_playerBlackList._blockedPlayersProfiles.RemoveAll(e => e.id == serverId || e.player_receiver == in_targetPlayerId);
            pf_playerBlackList._blockedPlayersIds.RemoveAll(x => x == in_targetPlayerId);
            pf_playerBlackList.displayBlackList();
            AfterBlacklistChange(in_resultCallBack);
        }, in_errorCallBack);
    }

    private static void AfterBlacklistChange(Action? in_resultCallBack)
    {
        // Without a callback the tables are not refreshed either. With one, it runs first, so the
        // refresh comes after whatever it changed.
        if (in_resultCallBack is null) return;
        in_resultCallBack();
        if (TablesManager.Enabled) TablesManager.Refresh();
    }

    // ---- reports ----

    private static bool RefusedAsAdmin(string in_reportedPlayerId)
    {
        // Returning true also means the popup has been shown, so callers just return and no report
        // is sent. For other players this has no effect.
        if (!IsAdmin(in_reportedPlayerId)) return false;
        ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtInvalidRequest"), showXmark: true, showOkButton: true);
        return true;
    }

    public static void OnSendReportPlayerInClubChat(string in_reportedPlayerId, string in_reportedPlayerName)
    {
        if (RefusedAsAdmin(in_reportedPlayerId)) return;
        // Sends only while the tables are enabled, the chat type is ClubChat and no private chat
        // is open; otherwise the method ends without a message.
        if (PrivateChat.Enabled || !TablesManager.Enabled || GlobalChat._SchatType != SendPublichChatType.ClubChat) return;
        SocketIONetworkManager.Instance?.SaveReportPlayerInClubChat(in_reportedPlayerId, in_reportedPlayerName, ChatManager._channel_myClubChat, ClubManager.MyClubName);
    }

    public static void OnSendReportPlayerInGameChat(string in_reportedPlayerId, string in_reportedPlayerName)
    {
        if (RefusedAsAdmin(in_reportedPlayerId)) return;
        // The text "empty" fills the slots of the other two players when the game does not have
        // four, or when a seat has no usable id.
        string id3 = "empty", name3 = "empty", id4 = "empty", name4 = "empty";
        if (Game.nPlayers == 4)
        {
            var ids = GameNetwork._PlayersIds ?? new List<string>();
            // Read once before the loop, because PlayerId builds the whole own profile at every
            // read.
            var own = PlayerId;
            bool first = true;
            for (int i = 0; i < ids.Count; i++)
            {
                var id = ids[i];
                // Leaves the players who are neither the reporter nor the reported one. With ids
                // A, B, C, D, own id A and reported id C, B goes to id3 and D to id4.
                if (string.IsNullOrEmpty(id) || id == in_reportedPlayerId || id == own) continue;
                // The key uses the seat index i, not the count of players found, so in that
                // example the names come from player_name1 and player_name3. Skipped seats must
                // therefore still advance i.
                var name = SocketIONetworkManager.RoomProperties.TryGetValue("player_name" + i, out var n) ? GameSync.PropText(n) : "empty";
                if (first) { id3 = id; name3 = name; first = false; }
                else { id4 = id; name4 = name; }
            }
        }
        SocketIONetworkManager.Instance?.SaveReportPlayerInGameChat(in_reportedPlayerId, in_reportedPlayerName, id3, name3, id4, name4, GameNetwork._TableName, GameNetwork.GameId);
    }

    public static void OnSendReportPlayerInPrivateMessages(string in_reportedPlayerId, string in_reportedPlayerName)
    {
        if (RefusedAsAdmin(in_reportedPlayerId)) return;
        if (PrivateChat.Enabled) SocketIONetworkManager.Instance?.SaveReportPlayerInPrivateMessages(in_reportedPlayerId, in_reportedPlayerName);
    }

    /// <summary>
    /// The three reply handlers share OnReportReply, so the player sees the same two messages
    /// whichever chat the report came from.
    /// </summary>
    public static void OnReportPlayerInClubChatResponse(JObject in_jsonResult) => OnReportReply(in_jsonResult);

    public static void OnReportPlayerInGameChatResponse(JObject in_jsonResult) => OnReportReply(in_jsonResult);

    public static void OnReportPlayerInPrivateMessagesResponse(JObject in_jsonResult) => OnReportReply(in_jsonResult);

    private static readonly AppLocal<int> _reportReplies = new();

    /// <summary>How many report replies this app has read.</summary>
    internal static int ReportReplies => _reportReplies.Value;

    private static void OnReportReply(JObject o)
    {
        // Counted before the content is checked, so refused and incomplete replies count too.
        _reportReplies.Value++;
        if (o["success"] is null) Debug.LogError("A report reply without success");
        // Both conditions are needed: {"success":"ok"} without reportSaved is shown as not
        // submitted. Only the presence of reportSaved matters, not its value.
        bool saved = (string?)o["success"] == "ok" && o["reportSaved"] is not null;
        ErrorPopUp.ShowError(LocalizationService.sGetTextByKey(saved ? "txtReportHasBeenSubmitted" : "txtReportIsNotSubmitted"), showOkButton: true);
    }

    // ---- support request ----

    public static void OnSendPlayerAssistance(string nickname, string email, string subject, string message)
    {
        // A logged-out player can send the form too; the playerId field then carries the text
        // "null".
        var ps = new Dictionary<string, string>
        {
            ["playerId"] = _IsLogged ? PlayerId : "null",
            ["playerName"] = nickname,
            ["email"] = email,
            ["message"] = message,
            ["subject"] = subject,
        };
        POST(CONSTS.serverLink2 + "users/sendPlayerAssistance", ps, r =>
        {
            if (r.Success)
            {
                ErrorPopUp.IsSendingAssistanceReq = false;
                // The reply is searched as plain text, not parsed: a lower-case "ok" anywhere in
                // it counts as accepted. Without it the form stays open and only the popup
                // appears.
                if (r.text.Contains("ok", StringComparison.Ordinal))
                {
                    NW_GeneralSettings.HideAssistanceForm();
                    ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtAssistanceRequestHasBeenSumitted"));
                }
                else ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtAssistanceWasNotSent"));
                return;
            }
            Debug.LogError("OnSendPlayerAssistance failed: " + (r.errorText ?? ""));
            NW_GeneralSettings.HideAssistanceForm();
            ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtAssistanceWasNotSent"));
        }, in_isHighPriority: true, in_ignoreLogin: true, in_IsOnlyUseNormalAPICall: true);
    }

    // ---- the administrator's background actions ----

    private int _backgroundTry;

    /// <summary>
    /// Starts a new run at attempt 0; without an instance nothing happens.
    /// </summary>
    public static void GetBackgroundActionsFromAdmin() => Instance?.BackgroundActions(0);

    // Named so the waiting attempt can be cancelled and re-armed.
    private void GetBackgroundActionsLater() => BackgroundActions(0);

    private void RetryLater()
    {
        // Cancelling first keeps a single waiting attempt, however often this is called; otherwise
        // each call would add another timer and another run of requests.
        CancelInvoke(nameof(GetBackgroundActionsLater));
        Invoke(nameof(GetBackgroundActionsLater), BackgroundRetryDelay);
    }

    private void BackgroundActions(int attempt)
    {
        _backgroundTry = attempt;
        // No request is made while logged out or offline. The check repeats after every
        // BackgroundRetryDelay, so the loop picks up again by itself once both conditions are met.
        if (!_IsLogged || BatteryLevel._currentNetworkReachability == NetworkReachability.NotReachable)
        {
            RetryLater();
            return;
        }
        // Captured now so that the URL and a later error log name the same player, even if the
        // login changes before the answer.
        var id = PlayerId;
        GET(CONSTS.serverLink2 + "players/getBackgroundActionsFromAdmin/" + id + "/" + AdminManager.AppVersion, null, r =>
        {
            if (!r.Success)
            {
                // Attempts 0 to 4 each start the next at once; attempt 5 fails the comparison and
                // waits. That makes six requests in a row, then a pause of 5 seconds, then attempt
                // 0 again.
                if (_backgroundTry < BackgroundTriesAtOnce) BackgroundActions(_backgroundTry + 1);
                else RetryLater();
                return;
            }
            // A successful answer sets no new timer; the next collection needs a fresh call, such
            // as the one on return from the background.
            ApplyBackgroundActions(id, r.text);
        }, in_isHighPriority: true, in_MakeApiOnFailure: true);
    }

    private static void ApplyBackgroundActions(string id, string text)
    {
        try
        {
            var o = JObject.Parse(text);
            // Throws for a missing or null field, which ends the processing in the catch below.
            // Fields are read only when their step is reached, so actions already carried out stay
            // in effect.
            string Need(string k) => (string?)o[k] ?? throw new KeyNotFoundException("missing " + k);
            // An access ban is handled first and ends the method, so the chat ban, maintenance and
            // version fields are not even read.
            if (Need("accessBan") == "1")
            {
                pf_LoginCtrl.OnCMDReceived_AccessBan();
                return;
            }
            if (Need("chatBan") == "1") pf_LoginCtrl.OnCMDReceived_ChatBan(Need("dateTime"), Need("chatBanExpiration"));
            // Any value but "0" counts as maintenance. Without a MaintenanceManager instance the
            // two arguments are not evaluated, so their absence raises no error then.
            if (Need("maintenance") != "0") MaintenanceManager.Instance?.ShowMaintenancePopup(Need("maintenanceId"), Need("maintenanceMessage"));
            if (AdminManager.IsToUpdate(Version.Parse(Need("latestApplicationVersion")))) pf_LoginCtrl.GetPlayerData(null, null);
        }
        catch (Exception e)
        {
            Debug.LogError("Error processing background actions from admin PlayerId: " + id + " e: " + e.Message);
        }
    }

    // ---- friends lists ----

    public void GetFriendsWithTag(Action? success, Action? error, string in_tag, bool fn)
    {
        GET(CONSTS.serverLink2 + "players/friends/list.json/" + pf_playerAccountMngr.playerId, null, r =>
        {
            if (r.Success)
            {
                ProcessResult_FriendsWithTags(r.text, in_tag, fn);
                success?.Invoke();
            }
            else error?.Invoke();
        }, in_isHighPriority: true, in_MakeApiOnFailure: true, in_ignoreLogin: true, in_action: "getFriends");
    }

    /// <summary>
    /// Replaces all four lists with the answer's content, then passes them on to the player
    /// database and the friends views. in_tag names the occasion and fn is only handed through.
    /// </summary>
    public void ProcessResult_FriendsWithTags(string in_jsonResult, string in_tag, bool fn)
    {
        try
        {
            // Parsing comes before the clearing, so text that is not a JSON object leaves the
            // previous lists untouched.
            var o = JObject.Parse(in_jsonResult);
            ConfirmedFriendsProfiles.Clear();
            ConfirmedFreindsIds.Clear();
            SentFriendRequestToIds.Clear();
            ReceivedFriendRequestFromIds.Clear();
            var rows = new List<DBPlayer>();
            // A missing key or a value that is not an array gives no entries, and array elements
            // that are not objects are skipped.
            IEnumerable<JObject> Entries(string k) => (o[k] as JArray)?.OfType<JObject>() ?? [];
            foreach (var e in Entries("accepted"))
            {
                var id = (string?)e["player_receiver"] ?? "";
                // The first entry of an id wins and later duplicates are dropped. An accepted row
                // without player_receiver is kept under the id "", unlike the sent and received
                // rows.
                if (!ConfirmedFriendsProfiles.Any(p => p.PlayerId == id))
                    ConfirmedFriendsProfiles.Add(new DBPlayerProfile { PlayerId = id, DisplayName = (string?)e["player_name"] ?? "", AvatarUrl = GenerateAvatarUrl(id, (string?)e["avatar_url"]) ?? "" });
                if (!ConfirmedFreindsIds.Contains(id)) ConfirmedFreindsIds.Add(id);
            }
            foreach (var e in Entries("sent"))
                if ((string?)e["player_receiver"] is { } id && !SentFriendRequestToIds.Contains(id)) SentFriendRequestToIds.Add(id);
            foreach (var e in Entries("received"))
                if ((string?)e["player_receiver"] is { } id && !ReceivedFriendRequestFromIds.Contains(id)) ReceivedFriendRequestFromIds.Add(id);
            // The database gets a row for every entry of the three groups, duplicates included,
            // with the avatar code as received rather than the generated URL.
            foreach (var k in new[] { "accepted", "sent", "received" })
                foreach (var e in Entries(k))
                    rows.Add(new DBPlayer((string?)e["player_receiver"], (string?)e["player_name"], (string?)e["avatar_url"]));
            DB.AddPlayers(rows);
            // The views receive the list objects themselves, not copies, and the next answer
            // clears those same objects.
            pf_playerFriends.OnRetrieveList(ConfirmedFriendsProfiles, in_tag);
            pf_FriendRequests.GetSentRequests(SentFriendRequestToIds);
            pf_FriendRequests.GetReceivedRequests(ReceivedFriendRequestFromIds, fn);
            // The or-patterns all apply to in_tag, so TablesManager.Enabled is required for each
            // of the three tags.
            if (TablesManager.Enabled && in_tag is "accept_friend_request" or "decline_friend_request" or "login") TablesManager.Refresh();
        }
        catch (Exception e)
        {
            Debug.LogError("ProcessResult_FriendsWithTags e: " + e.Message);
        }
    }

    // ---- rankings ----

    public static string RankedStatistic(string in_type) => in_type == "general" ? "general_victories" : in_type + "_victories";

    /// <summary>
    /// Each row is an array read by position: ["3","p7","120","N","1"] gives Position 3, PlayerId
    /// p7, StatValue 120, DisplayName N and AvatarUrl 1. ToList reads the rows at once, so one bad
    /// number fails the whole list inside the caller's try.
    /// </summary>
    private static List<DBPlayerLeaderboardEntry> Rows(JToken? rows) =>
        (rows as JArray ?? throw new KeyNotFoundException("no rows")).Select(r => new DBPlayerLeaderboardEntry
        {
            Position = int.Parse(r[0]!.ToString(), CultureInfo.InvariantCulture),
            PlayerId = r[1]!.ToString(),
            StatValue = int.Parse(r[2]!.ToString(), CultureInfo.InvariantCulture),
            DisplayName = r[3]!.ToString(),
            AvatarUrl = r[4]!.ToString(),
        }).ToList();

    public static void GetRankings(string in_type, int in_MaxCount, int in_startPosition, bool in_clear,
        Action<DBGetLeaderboardResult>? in_resultCallBack = null, Action<string>? in_errorCallBack = null)
    {
        // The last segment "0" stands where GetCurrentPlayerRanking puts the player's id. For
        // "general", 50 and 100 the path ends in general_victories/50/100/0/.
        var url = string.Format(CultureInfo.InvariantCulture, "{0}players/getRankings/{1}/{2}/{3}/{4}/", CONSTS.serverLink2, RankedStatistic(in_type), in_MaxCount, in_startPosition, "0");
        GET(url, null, r =>
        {
            if (!r.Success) return;
            var text = r.text;
            // An empty answer or "ko" is passed as it is to the error callback and never reaches
            // the parser.
            if (text.Length == 0 || text == "ko")
            {
                in_errorCallBack?.Invoke(text);
                return;
            }
            try
            {
                // The general ranking is under "R"; the ranking around the player is under "S".
                var result = new DBGetLeaderboardResult { Leaderboard = Rows(JObject.Parse(text)["R"]), Type = in_type, StartPosition = in_startPosition };
                // The rankings view is updated only in the main scene, while the callback runs in
                // any scene, after the view.
                if (CONSTS._IsInScene_Main) PlayerRankings.OnGetRanking(in_type, in_clear, result, null);
                in_resultCallBack?.Invoke(result);
            }
            catch (Exception e)
            {
                Debug.LogError("Error 1 GetRankings msg: " + e.Message);
                Debug.LogError("Error 1 GetRankings st: " + e.StackTrace);
            }
        }, in_isHighPriority: true, in_MakeApiOnFailure: true);
    }

    public static void GetCurrentPlayerRanking(string type, Action<DBGetLeaderboardAroundPlayerResult>? in_resultCallBack, Action<string>? in_errorCallBack)
    {
        // Asks for 50 rows from position 0 with the own id in the last segment.
        var url = string.Format(CultureInfo.InvariantCulture, "{0}players/getRankings/{1}/{2}/{3}/{4}/", CONSTS.serverLink2, RankedStatistic(type), 50, 0, PlayerId);
        GET(url, null, r =>
        {
            if (!r.Success)
            {
                Debug.LogError("Error 2 GetCurrentPlayerRanking" + (r.FailedHttp ? ": " + (r.errorText ?? "") : ""));
                return;
            }
            var text = r.text;
            if (text.Length == 0 || text == "ko")
            {
                // The text tells the caller which route answered: "Socket call" for the socket,
                // otherwise the HTTP error text, or "" if there is none.
                in_errorCallBack?.Invoke(r.SuccessSocket ? "Socket call" : r.errorText ?? "");
                return;
            }
            try
            {
                var result = new DBGetLeaderboardAroundPlayerResult { Leaderboard = Rows(JObject.Parse(text)["S"]) };
                // Passes true for clearing and null for the general result; the result around the
                // player goes in the last argument.
                if (CONSTS._IsInScene_Main) PlayerRankings.OnGetRanking(type, true, null, result);
                in_resultCallBack?.Invoke(result);
            }
            catch (Exception e)
            {
                Debug.LogError("Error 1 GetCurrentPlayerRanking msg: " + e.Message);
                Debug.LogError("Error 1 GetCurrentPlayerRanking st: " + e.StackTrace);
            }
            // Stands after the try, so it also runs when the rows could not be read, but not after
            // the early returns above.
            PlayerRankings.ScrollToTop();
        }, in_isHighPriority: true, in_MakeApiOnFailure: true);
    }

    public sealed class DBPlayerLeaderboardEntry
    {
        public int Position;
        public string PlayerId = "";
        public int StatValue;
        public string DisplayName = "";
        /// <summary>
        /// Holds the fifth element of the row as the server sent it; no URL is generated here.
        /// </summary>
        public string AvatarUrl = "";
    }

    /// <summary>
    /// Type keeps the caller's short name, such as "general", not the statistic name sent in the
    /// URL.
    /// </summary>
    public sealed class DBGetLeaderboardResult
    {
        public List<DBPlayerLeaderboardEntry> Leaderboard = new();
        public string Type = "";
        public int StartPosition;
    }

    public sealed class DBGetLeaderboardAroundPlayerResult
    {
        public List<DBPlayerLeaderboardEntry> Leaderboard = new();
    }
}
