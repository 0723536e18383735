/*
 * Turns batches of club news entries into history texts, notification flags, player rows and
 * stored rows, and reloads club data when an entry calls for it. _ProcessHistory takes both the
 * stored rows, rebuilt by LocalHistory_Load, and entries fetched elsewhere; its fromLocal argument
 * decides whether rows are stored and a sound is allowed. For each entry newer than the last known
 * id, ApplyEffect sets flags in the shared NewsState, and TextOf supplies the line to show.
 * playNotifications then acts on those flags, so it has to run after the batch is read.
 * OnOnlineDataProcessed loads the stored news before asking for the rest.
 */
using System.Globalization;
using Engine;
using Newtonsoft.Json.Linq;

namespace Varnoce;

// The club news: entries become texts, notification flags and stored rows; missed changes reload
// the own club or the club list; the read marks are kept.
public partial class ClubManager
{
    /// <summary>
    /// The highest id and the texts carry over from batch to batch; the flags and lastNewsTime
    /// describe the latest batch only, because _ProcessHistory resets them at its start.
    /// </summary>
    private sealed class NewsState
    {
        public long MaxNotificationId;
        public Dictionary<long, string> historyMsgs = new();
        public bool NewNews, NewMsg, NewJoinRequest, NewInvite, loadMyClub, playSound, loadAllClubs, isNewNotification;
        /// <summary>
        /// In milliseconds; stays 0 for a local batch, which keeps playSound off.
        /// </summary>
        public long lastNewsTime;
    }

    private static readonly AppLocal<NewsState> _news = new(() => new NewsState());

    public static long MaxNotificationId { get => _news.Value.MaxNotificationId; set => _news.Value.MaxNotificationId = value; }
    /// <summary>
    /// Hands out the live dictionary behind a read-only type, not a copy; ClearHistory and a delete
    /// of all items swap in a new one, so a reference taken earlier keeps the old texts.
    /// </summary>
    public static IReadOnlyDictionary<long, string> historyMsgs => _news.Value.historyMsgs;
    public static bool NewNews => _news.Value.NewNews;
    public static bool NewMsg => _news.Value.NewMsg;
    public static bool NewJoinRequest => _news.Value.NewJoinRequest;
    public static bool NewInvite => _news.Value.NewInvite;
    public static bool loadMyClub => _news.Value.loadMyClub;
    public static bool loadAllClubs => _news.Value.loadAllClubs;
    public static bool playSound => _news.Value.playSound;
    public static long lastNewsTime => _news.Value.lastNewsTime;

    /// <summary>The news kinds.</summary>
    public enum NewsType
    {
        /// <summary>
        /// The numbers are the type values inside the entries and the stored rows, and
        /// _ProcessHistory also compares against literal 0, 4, 5 and 6, so renumbering a kind
        /// breaks both.
        /// </summary>
        PlayerJoined = 0, PlayerPromoted = 1, PlayerDemoted = 2, LeaderChanged = 3, PlayerLeft = 4, PlayerKicked = 5, ClubDeleted = 6,
        LeaderSentMessage = 7, ClubModified = 8, PlayerRequestedJoin = 9, PlayerInvited = 10, RefreshClub = 11,
    }

    public static void ClearHistory() => _news.Value.historyMsgs = new Dictionary<long, string>();

    /// <summary>
    /// The text found for the key is the format string and names go in as arguments, so braces
    /// inside a name stay plain characters.
    /// </summary>
    private static string F(string key, params object?[] args) => string.Format(CultureInfo.InvariantCulture, T(key), args);

    // A name or club name from another player shown inside the news text: never as tags.
    private static string Plain(string s) => Engine.UI.RichText.SanitizeForeign(s);

    /// <summary>A batch of news entries [id, message, type, time]; fromLocal for the rows of the local table.</summary>
    public static void _ProcessHistory(JArray entries, bool fromLocal)
    {
        var s = _news.Value;
        s.NewNews = s.NewMsg = s.NewJoinRequest = s.NewInvite = s.loadMyClub = s.playSound = s.loadAllClubs = s.isNewNotification = false;
        s.lastNewsTime = 0;
        var rows = new List<DBClub_Notification>();
        var players = new List<DBPlayer>();
        string me = PlayerManager.PlayerId;
        try
        {
            // The try surrounds the whole loop: the first entry that can't be read ends it, what
            // the earlier ones set remains, and the steps after the loop still run.
            foreach (var entry in entries)
            {
                long id = long.Parse(Str(entry[0]), CultureInfo.InvariantCulture);
                if (id > s.MaxNotificationId) s.MaxNotificationId = id;
                int type = int.Parse(Str(entry[2]), CultureInfo.InvariantCulture);
                // Str returns text as it is and a nested array as compact JSON, so the message can
                // arrive in either form.
                var msg = JArray.Parse(Str(entry[1]));
                long time = long.Parse(Str(entry[3]), CultureInfo.InvariantCulture);
                // LastClubNewsId is raised only after the loop, so the entries of one batch are
                // all measured against the same mark, whatever their order.
                bool isNew = s.isNewNotification = PlayerDataOnline.LastClubNewsId < id;
                // Kinds above 6, such as messages, join requests and invitations, are not stored
                // and so don't return with a local load.
                if (!fromLocal && type <= 6) rows.Add(new DBClub_Notification(Str(entry[0]), Str(entry[1]), Str(entry[2]), Str(entry[3])));
                // The first three items have fixed places, while name and avatar are counted from
                // the end. With six items the flag is item 3, the name item 4 and the avatar item
                // 5.
                string subject = Str(msg[0]), clubId = Str(msg[1]), clubName = Str(msg[2]), flag = msg.Count > 3 ? Str(msg[3]) : "";
                bool skipEffects = false;
                if (!fromLocal)
                {
                    // A modified or refreshed club raises no mark and doesn't count towards
                    // lastNewsTime, so it can't cause the sound.
                    if (type == (int)NewsType.ClubModified) skipEffects = true;
                    else if (type == (int)NewsType.RefreshClub) { if (isNew) s.loadMyClub = true; skipEffects = true; }
                    else if (time > s.lastNewsTime) s.lastNewsTime = time;
                }
                bool own = IsInClub && clubId == MyClubID;
                bool mine = subject == me;
                if (!skipEffects)
                {
                    if (isNew) ApplyEffect(s, type, own, mine, clubId, flag);
                    // Not tied to isNew: an open invite list is refreshed for older and local
                    // entries too.
                    if ((type is 0 or 4 or 5) && InviteFriendsToGame.instance is { IsDestroyed: false } inv && inv.gameObject.activeInHierarchy) InviteFriendsToGame.OnRefreshList();
                    // The contacts hold the club's conversation: reloaded only when a list is loaded and not empty.
                    if ((((type is 0 or 4 or 5) && mine) || type == 6) && MessageManager.OnContactsReceived_result.Count > 0) MessageManager.GetContacts(me);
                }
                // Without a subject there is no player to store or name; the effects above have
                // already been applied.
                if (subject.Length == 0) continue;
                string name = msg.Count >= 2 ? Str(msg[msg.Count - 2]) : "", avatar = Str(msg[msg.Count - 1]);
                players.Add(new DBPlayer(subject, name, avatar));
                string text = TextOf(type, mine, Plain(name), Plain(clubName));
                // Keyed by id, so an entry met again in a later batch replaces its text instead of
                // adding a second one.
                if (text.Length > 0) s.historyMsgs[id] = text;
            }
        }
        catch (Exception) { }
        Clubs.SetHistoryMessages(s.historyMsgs, Triggers_ClubNotifications.LastReadClubNotificationId);
        try
        {
            if (entries.Count > 0)
            {
                // The mark only moves up. It must be raised before playNotifications, which asks
                // for the history again after a reload: the same refresh or deletion entry then no
                // longer counts as new and doesn't start another reload.
                if (s.MaxNotificationId > PlayerDataOnline.LastClubNewsId) PlayerDataOnline.LastClubNewsId = s.MaxNotificationId;
                // Newer than the login: the news times are in milliseconds, the login time in seconds.
                s.playSound = !fromLocal && s.lastNewsTime / 1000 > pf_LoginCtrl._LoginTime;
            }
            if (players.Count > 0) DB.AddPlayers(players);
        }
        catch (Exception) { }
        if (!fromLocal && entries.Count > 0)
        {
            DBClub_Notification.Insert(rows);
            PlayerData.Club_LastFetchedNewsId = Inv(s.MaxNotificationId);
        }
        // In other scenes the flags just stay readable through the properties until the next batch
        // resets them.
        if (InMainScene) playNotifications();
    }

    /// <summary>
    /// Called for new entries only. "own" means the entry concerns the player's club, "mine" that
    /// the player is its subject; kinds without a case change nothing.
    /// </summary>
    private static void ApplyEffect(NewsState s, int type, bool own, bool mine, string clubId, string flag)
    {
        bool leads = IsLeader;
        switch ((NewsType)type)
        {
            case NewsType.PlayerJoined:
                // A join into a club that is not in the local table raises no mark.
                if (DB.Club_Get(clubId) is null) break;
                // The leader is marked only for flag "0", and a joining player who leads no club
                // only for flag "1".
                if (leads && own) { if (flag == "0") s.NewNews = true; }
                else if (!leads && mine && flag == "1") s.NewNews = true;
                break;
            case NewsType.PlayerPromoted:
            case NewsType.PlayerDemoted:
            case NewsType.PlayerKicked:
                if (mine) s.NewNews = true;
                break;
            case NewsType.LeaderChanged: s.NewNews = true; break;
            case NewsType.PlayerLeft: if (leads && own) s.NewNews = true; break;
            case NewsType.ClubDeleted:
                // The player who deleted the club gets no mark, but the club list is reloaded
                // either way.
                if (!mine) s.NewNews = true;
                s.loadAllClubs = true;
                break;
            case NewsType.LeaderSentMessage: if (own && !leads) s.NewMsg = true; break;
            case NewsType.PlayerRequestedJoin: if (leads && own) s.NewJoinRequest = true; break;
            case NewsType.PlayerInvited: if (!leads) s.NewInvite = true; break;
        }
    }

    /// <summary>
    /// An empty result, given for every kind above 6, tells _ProcessHistory to keep no history
    /// line.
    /// </summary>
    private static string TextOf(int type, bool mine, string name, string clubName) => (NewsType)type switch
    {
        NewsType.PlayerJoined => mine ? F("txtYouJoinedClub:{0}", clubName) : F("txt{0}JoinedYourClub", name),
        NewsType.PlayerPromoted => mine ? T("txtYouHaveBeenPromotedToViceLeader") : F("txt{0}PromotedToViceLeader", name),
        NewsType.PlayerDemoted => mine ? T("txtYouHaveBeenDemotedToMember") : F("txt{0}DemotedToMember", name),
        NewsType.LeaderChanged => mine ? F("txtYouAreNowTheLeaderOfClub{0}", clubName) : F("txt{0}IsNowTheLeaderOfClub{1}", name, clubName),
        NewsType.PlayerLeft => mine ? F("txtYouLeftClub{0}", clubName) : F("txt{0}LeftYourClub", name),
        NewsType.PlayerKicked => mine ? F("txtYouWereKickedFromClub{0}", clubName) : F("txt{0}WasKickedFromYourClub", name),
        NewsType.ClubDeleted => mine ? F("txtYouDeletedClub{0}", clubName) : F("txt{0}DeletedClub{1}", name, clubName),
        _ => "",
    };

    private static void playNotifications()
    {
        var s = _news.Value;
        bool leads = IsLeader;
        // Applies the role as it is now: a leader sees no invitations and anyone else no join
        // requests, even if the role differed when ApplyEffect ran.
        if (leads) s.NewInvite = false;
        else s.NewJoinRequest = false;
        void Light(bool on, int type, string origin)
        {
            if (!on) return;
            MenuMngr_SideMenu.instance?.setNotifcationWAnimation(true, type, s.playSound, origin);
            UIManager.setNotificationWAnimation(origin, true, type, s.playSound);
        }
        Light(s.NewMsg, 0, "");
        Light(s.NewNews, 1, "GC_c_notif");
        Light(s.NewJoinRequest, 1, "R_c_notif");
        Light(s.NewInvite, 1, "I_c_notif");
        if (s.loadMyClub)
        {
            GetClub("-1", () => { if (IsInClub) Clubs.RefreshViews(); else Clubs.OnViewList(false); }, Clubs.RefreshViews);
            NotificationManager._GetClubHistory();
        }
        if (s.loadAllClubs)
        {
            GetClubs(null, Clubs.RefreshViews, Clubs.RefreshViews);
            NotificationManager._GetClubHistory();
        }
        // With the notifications on screen the news counts as read at once, so the marks are
        // cleared and none is set below.
        if (Clubs.IsShowingNotifications)
        {
            PlayerDataOnline.LastReadClubNotification = s.MaxNotificationId;
            PlayerDataOnline.ClubNewsSeenStatus = ["0", "0", "0"];
            return;
        }
        // The order is news, invitation, join request. With only NewInvite set and Clubs not
        // enabled, "0","0","0" becomes "0","2","0"; marks without new news keep their earlier
        // value.
        var marks = PlayerDataOnline.ClubNewsSeenStatus;
        while (marks.Count < 3) marks.Add("0");
        string mark = Clubs.Enabled ? "1" : "2";
        bool set = false;
        if (s.NewNews) { marks[0] = mark; set = true; }
        if (s.NewInvite) { marks[1] = mark; set = true; }
        if (s.NewJoinRequest) { marks[2] = mark; set = true; }
        if (set) PlayerDataOnline.ClubNewsSeenStatus = marks;
    }

    /// <summary>The stored news, newest first, processed as a local load.</summary>
    public static void LocalHistory_Load()
    {
        DBClub_Notification.GetAll(out var list);
        var entries = new JArray();
        // Rebuilds the four-item shape [id, message, type, time] that _ProcessHistory reads by
        // position.
        foreach (var n in list) entries.Add(new JArray(n.i ?? "", n.m ?? "", n.ty ?? "", n.t ?? ""));
        _ProcessHistory(entries, true);
    }

    /// <summary>Removes one news item, or all of them with -1.</summary>
    public static void DeleteHistory(long id)
    {
        var s = _news.Value;
        if (id == -1)
        {
            s.historyMsgs = new Dictionary<long, string>();
            DBClub_Notification.DeleteAll();
        }
        else
        {
            DBClub_Notification.Delete(Inv(id));
            s.historyMsgs.Remove(id);
        }
        Clubs.SetHistoryMessages(s.historyMsgs, PlayerDataOnline.LastReadClubNotification);
        // The highest id seen is written, even when the removed item had it, so a delete doesn't
        // move the mark back.
        PlayerData.Club_LastFetchedNewsId = Inv(s.MaxNotificationId);
    }

    private static void OnOnlineDataProcessed()
    {
        // The stored rows go first so their texts and highest id are in place before the fetch is
        // requested.
        LocalHistory_Load();
        NotificationManager._GetClubHistory();
        if (App.Current.Scenes.ActiveSceneName != SplashScene.Name) Clubs.RefreshNewsStatus();
    }
}
