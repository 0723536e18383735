/*
 * Asks the back end for club news and for waiting messages or friend requests, and reports when
 * the player was notified or opened them. Club entries go on to ClubManager, a waiting message
 * goes to MessageManager, and a friend request raises its marker directly. The login-time check
 * compares three times per kind, sent, notified and opened: the first against opened decides
 * whether a marker appears, against notified whether it sounds. Requests use the current
 * PlayerManager.PlayerId, so a player must be known before they are of use.
 */
using System.Globalization;
using Engine;
using Newtonsoft.Json.Linq;
using static Varnoce.APICallSocketIO;

namespace Varnoce;

/// <summary>
/// The back end's notification bookkeeping: the club news newer than the last seen, their
/// deletion, the login-time check for a waiting message or friend request, and the four moments
/// (a notification sound played, the messages or requests opened) the back end compares with.
/// </summary>
public partial class NotificationManager : Behaviour
{
    /// <summary>
    /// Values are written out because they are numbers with a fixed meaning; a new member needs one
    /// not yet taken, and 12 is the next after RefreshClub.
    /// </summary>
    public enum _NotificationEnum
    {
        Notifications = -1, PlayerJoined = 0, PlayerPromoted = 1, PlayerDemoted = 2, LeaderChanged = 3, PlayerLeft = 4, PlayerKicked = 5,
        ClubDeleted = 6, LeaderSentMessage = 7, ClubModified = 8, PlayerRequestedJoin = 9, PlayerInvited = 10, RefreshClub = 11,
    }

    private static readonly AppLocal<NotificationManager?> _instance = new();
    private static readonly AppLocal<string> _callLink = new(() => "");
    private static readonly AppLocal<Action?> _deleted = new();

    public static NotificationManager? Instance { get => _instance.Value; set => _instance.Value = value; }

    /// <summary>The URL of the last club-news request built.</summary>
    public static string callLink => _callLink.Value;

    /// <summary>Told when the back end confirms a club-news delete (the clubs screen's news list).</summary>
    public static Action? ClubHistoryDeleted { get => _deleted.Value; set => _deleted.Value = value; }

    private static string Api => CONSTS.serverLink2;
    /// <summary>
    /// Escaped for use in a URL path; the form fields in NewsFields carry the id unescaped.
    /// </summary>
    private static string Me => Uri.EscapeDataString(PlayerManager.PlayerId);

    /// <summary>
    /// Shared by fetch and delete: notifId is the last news id seen for the one, the entry to
    /// remove or empty for the other.
    /// </summary>
    private static Dictionary<string, string> NewsFields(string notifId) =>
        new() { ["playerId"] = PlayerManager.PlayerId, ["notifId"] = notifId, ["otype"] = "c" };

    public static void _GetClubHistory() => WhenLinked.Run("club news", GetClubHistory);

    private static void GetClubHistory()
    {
        // Does nothing until the player is logged in and a login time has been set.
        if (!PlayerManager._IsLogged || pf_LoginCtrl._LoginTime == 0) return;
        _callLink.Value = Api + "Notifications/get";
        // The link is stored just before, so callLink changes even when the request is then
        // skipped here.
        if (ContainsGETCall(_callLink.Value)) return;
        POST(_callLink.Value, NewsFields(PlayerData.Club_LastFetchedNewsId), r =>
        {
            if (!r.Success)
            {
                // A timeout is passed over silently, and so are the two error texts excluded
                // below; other failures are logged, with a plain message when the socket alone
                // failed.
                if (r.FailedDuoToTimeout) return;
                if (r.FailedSocket && !r.FailedHttp) Debug.LogError("Failed to fetch Club History");
                else if (r.errorText is not ("No Internet Connection" or "Unknown Error")) Debug.LogError("Failed to fetch Club History onResult.error ->" + r.errorText);
                return;
            }
            try
            {
                var body = JObject.Parse(r.text);
                // The reply's time is handed over before the entries are processed. Entries are
                // passed on only when "c" is an array, so a reply without news still delivers its
                // time.
                OnReceivedUtc(body["t"]?.ToString());
                if (body["c"] is JArray entries) ClubManager._ProcessHistory(entries, false);
            }
            catch (Exception) { /* a reply that cannot be read changes nothing */ }
        }, in_isHighPriority: true, in_MakeApiOnFailure: true);
    }

    /// <summary>Deletes one club news entry (its id) or all of them (empty); every delete is sent, none merged.</summary>
    public static void _DeleteClubHistory(string key)
    {
        _callLink.Value = Api + "Notifications/delete";
        // A null key becomes empty and so means all entries, like an empty one.
        POST(_callLink.Value, NewsFields(key ?? ""), r =>
        {
            if (!r.Success)
            {
                Debug.LogError("_DeleteClubHistory");
                if (r.FailedHttp) Debug.LogError("onResult.error ->" + r.errorText);
                return;
            }
            if (r.text.Contains('0')) ClubHistoryDeleted?.Invoke();
        }, in_isHighPriority: true, in_MakeApiOnFailure: true);
    }

    public static void _GetMessageAndFriendRequestNotifications() => WhenLinked.Run("notifications", () =>
        GET(Api + "players/getMessageAndFriendRequestNotifictions/" + Me, null, r => { if (r.Success) OnNotifications(r.text); },
            in_isHighPriority: true, in_MakeApiOnFailure: true));

    /// <summary>The login-time check: a waiting message raises the message icon, a request the friend-request icon; one sound at most.</summary>
    public static void OnNotifications(string body)
    {
        // Key throws on a missing field and Time on an empty text, so an incomplete reply ends the
        // check at that point and is logged; a marker raised before then stays.
        try
        {
            var o = JObject.Parse(body);
            if (Key(o, "result") == "ko") return;
            string senderId = Key(o, "senderId"), clubId = Key(o, "clubId");
            var notified = Time(Key(o, "last_message_notification_datetime"));
            var opened = Time(Key(o, "last_message_opened_datetime"));
            bool messageSound = false;
            // A club id takes precedence: when both ids are present, the private sender is not
            // looked at.
            if (clubId.Length > 0)
            {
                var sent = Time(Key(o, "clubMessageSentTime"));
                // With opened at 10:00 and notified at 10:05, a message sent at 10:03 raises the
                // marker silently, one sent at 10:07 also sounds, and one sent at 10:00 or earlier
                // does nothing.
                if (sent > opened)
                {
                    messageSound = sent > notified;
                    MessageManager.ProcessNewClubMessageNotification(clubId, messageSound, 0);
                }
            }
            else if (senderId.Length > 0)
            {
                var sent = Time(Key(o, "privateMessageSentTime"));
                if (sent > opened)
                {
                    messageSound = sent > notified;
                    MessageManager.ProcessNewPlayerMessageNotification(senderId, messageSound, 0);
                }
            }
            string requester = Key(o, "player_receiver");
            // Both times are parsed before the requester is tested, so the reply must carry them
            // even when no request is waiting.
            var requestNotified = Time(Key(o, "last_friend_request_notification_datetime"));
            var requestOpened = Time(Key(o, "last_friend_request_opened_dateTime"));
            if (requester.Length == 0) return;
            var requested = Time(Key(o, "friendRequestSentTime"));
            if (requested <= requestOpened) return;
            // If the message already asked for a sound, the request's marker appears without one.
            bool sound = !messageSound && requested > requestNotified;
            UIManager.setNotificationWAnimation("msgmngr", true, 2, sound);
            MenuMngr_SideMenu.instance?.setNotifcationWAnimation(true, 2, true, "msgmngr");
        }
        catch (Exception e)
        {
            Debug.LogError("Error processing massageNotification e: " + e.Message);
            Debug.LogError("Error processing massageNotification pId: " + PlayerManager.PlayerId);
        }
    }

    /// <summary>
    /// Null becomes "", which callers read as nothing there; an absent key is treated as a broken
    /// reply and throws.
    /// </summary>
    private static string Key(JObject o, string key) =>
        o.TryGetValue(key, StringComparison.Ordinal, out var v) ? v.Type == JTokenType.Null ? "" : v.ToString() : throw new KeyNotFoundException("missing " + key);

    /// <summary>
    /// Yields UTC in each case, so the times can be compared directly: text without an offset is
    /// taken as UTC, and 12:00+02:00 becomes 10:00.
    /// </summary>
    private static DateTime Time(string text) => DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);

    public static void _OnMessageNotificationPlayed() => Moment("players/resetLastMessageNotificationDateTime/");

    public static void _OnMessagesOpened() => Moment("players/resetLastMessageOpenedDateTime/");

    public static void _OnFriendRequestNotificationPlayed() => Moment("players/resetLastFriendRequestNotificationDateTime/");

    public static void _OnFriendRequestsOpened() => Moment("players/resetLastFriendRequestOpenedDateTime/");

    /// <summary>
    /// Sends the path and player id but no time, and ignores the reply. Paths must end with a slash
    /// because the id is appended directly; with an empty id nothing is sent.
    /// </summary>
    private static void Moment(string path)
    {
        if (PlayerManager.PlayerId.Length == 0) return;
        GET(Api + path + Me, null, null, in_isHighPriority: true, in_MakeApiOnFailure: true);
    }
}
