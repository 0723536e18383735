/*
 * Applies club changes pushed by the back end to the local store and the club view, and turns
 * points updates into level-up and objective announcements. OnClubModified splits the pushed text,
 * checks how many items came and passes them to one handler, which writes the rows through DB,
 * then redraws the view or fetches the club history. Some handlers are also called directly from
 * the reply code of the leader's own operations, so they have to cope with a change that is
 * already applied. OnClubPointsChanged works on JSON fields instead and ends in OnClubLevelUp and
 * OnClubObjectiveDone. The handlers share MyClub and the pending lists joinRequesters,
 * sentInvitations and inviteRequests.
 */
using System.Globalization;
using Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Varnoce;

// The club changes other players make, pushed by the back end; the points updates; the level-up
// and objective announcements in the club chat.
public partial class ClubManager
{
    /// <summary>
    /// Both markers are GlobalChat's own constants, so a line sent from here starts with exactly
    /// the text defined there.
    /// </summary>
    public const string LevelUpMarker = GlobalChat.LevelUpMarker;
    public const string ObjectiveMarker = GlobalChat.ObjectiveMarker;

    /// <summary>
    /// IsInClub is tested first: without a club no id counts as own, whatever MyClubID then holds.
    /// </summary>
    private static bool IsOwn(string clubId) => IsInClub && clubId == MyClubID;

    /// <summary>
    /// Callers store their change before calling this; when the own club is not on screen nothing
    /// is drawn and the stored rows are enough.
    /// </summary>
    private static void RedrawInfo(string clubId)
    {
        if (Clubs.IsShowingMyClub) Clubs.SetClubInfo(clubId);
    }

    /// <summary>
    /// Used when the player has lost the club: clears MyClub, switches to the list if the club page
    /// was showing, and updates the button text in either case.
    /// </summary>
    private static void LeaveClubView()
    {
        // Taken before MyClub is cleared, so the choice rests on what was on screen when the
        // change arrived. An open notifications page is left alone.
        bool showed = Clubs.IsShowingMyClub && !Clubs.IsShowingNotifications;
        MyClub = null;
        if (showed) Clubs.OnViewList(true);
        Clubs.OnChangeButtonText();
    }

    private static void FetchNews() => NotificationManager._GetClubHistory();

    /// <summary>A "clubModifiedResponse": the kind and its items, split at every comma.</summary>
    public static void OnClubModified(JObject payload)
    {
        // Serialised once up front so that each log call below can quote the whole payload.
        string text = payload.ToString(Formatting.None);
        try
        {
            // Splitting an empty text still gives one item, so f[0] exists and such a payload ends
            // in the default case.
            var f = Str(payload["data"]).Split(',');
            // The least count includes the kind itself at f[0]: "Deleted", a club id and a utc
            // make 3. Longer input passes, because names and descriptions may add items.
            bool Need(string handler, int least)
            {
                if (f.Length >= least) return true;
                Debug.LogError("wrong input count for " + handler + " in_data: " + text);
                return false;
            }
            switch (f[0])
            {
                // A player's or a club's name may hold commas: the ids are taken from the front, the
                // avatar code (or player id) and the utc from the back, and what lies between is the name.
                case "playerJoined": if (Need("OnPlayerJoinedClub", 6)) OnPlayerJoinedClub(f[1], f[2], Between(f, 3, 2), f[^2], f[^1]); break;
                // JoinClub puts this same spelling into its relay text, so the two have to change
                // together. JoinClub's text has five items and six are needed here, the sixth
                // being the utc at the end.
                case "playerSentJoinReques": if (Need("OnPlayerSentJoinRequest", 6)) OnPlayerSentJoinRequest(f[1], f[2], Between(f, 3, 2), f[^2], f[^1]); break;
                case "playerJoinCancelled": if (Need("OnPlayerJoinClubCancelled", 4)) OnPlayerJoinClubCancelled(f[1], f[2], f[3]); break;
                case "InformationChanged":
                    if (Need("OnClubInformationChanged", 7))
                    {
                        // The description may hold commas: the id is first, the utc last and the
                        // requisite, icon and type before it; what lies between is the description.
                        int n = f.Length;
                        // With n = 8 the description is f[2..4], two items rejoined with their
                        // comma, and type, icon, requisite and utc are f[4] to f[7]. The minimum
                        // of 7 leaves the range exactly one item.
                        OnClubInformationChanged(f[1], string.Join(",", f[2..(n - 4)]), f[n - 4], f[n - 3], f[n - 2], f[n - 1]);
                    }
                    break;
                case "Deleted": if (Need("OnClubDeleted", 3)) OnClubDeleted(f[1], f[2]); break;
                case "MemberLeft": if (Need("OnClubMemberLeft", 4)) OnClubMemberLeft(f[1], f[2], f[3]); break;
                case "MemberKicked": if (Need("OnClubMemberKicked", 4)) OnClubMemberKicked(f[1], f[2], f[3]); break;
                case "MemberRankChanged": if (Need("OnClubMemberRankChanged", 5)) OnClubMemberRankChanged(f[1], f[2], f[3], f[4]); break;
                case "LeaderChanged": if (Need("OnClubLeaderChanged", 4)) OnClubLeaderChanged(f[1], f[2], f[3]); break;
                // The name comes before the player id here, so only two items precede it:
                // "playerInvited,9,A,B,4,utc" gives club 9, name "A,B" and player 4.
                case "playerInvited": if (Need("OnPlayerInvitedToClub", 5)) OnPlayerInvitedToClub(f[1], Between(f, 2, 2), f[^2], f[^1]); break;
                default: Debug.LogError("Unknown club modification in_data: " + text); break;
            }
        }
        catch (Exception e) { Debug.LogError("Error processing OnClubModified in_data: " + text + ", e: " + e.Message); }
    }

    // The items from index first up to the last tail items, joined again with the commas the split took.
    private static string Between(string[] f, int first, int tail) => string.Join(",", f[first..^tail]);

    /// <summary>
    /// Only the format is parsed for placeholders, so braces inside a name or description are
    /// harmless. A placeholder without a matching value would throw from inside the caller's catch.
    /// </summary>
    private static void Fail(string format, params object?[] values) => Debug.LogError(string.Format(CultureInfo.InvariantCulture, format, values));

    /// <summary>
    /// Drops the own club's row, then the view; another club's deletion is ignored. As in the other
    /// handlers, in_utc only reaches the failure log, so changes are applied in the order they
    /// arrive.
    /// </summary>
    public static void OnClubDeleted(string in_clubId, string in_utc)
    {
        try
        {
            if (!IsOwn(in_clubId)) return;
            DB.Club_Delete([in_clubId]);
            LeaveClubView();
            FetchNews();
        }
        catch (Exception e) { Fail("Error Processing in OnClubDeleted in_clubId: {0}, in_utc: {1}, e: {2}", in_clubId, in_utc, e.Message); }
    }

    /// <summary>
    /// Overwrites description, type, icon and requisite on the stored row and keeps the rest, such
    /// as name and points. MyClub is set before the redraw; without a stored row the own club is
    /// asked for again.
    /// </summary>
    public static void OnClubInformationChanged(string in_clubId, string in_Description, string in_Type, string in_Icon, string in_Requisite, string in_utc)
    {
        try
        {
            if (!IsOwn(in_clubId)) return;
            if (DB.Club_Get(in_clubId) is { } club)
            {
                club.d = in_Description;
                club.t = in_Type;
                club.ic = in_Icon;
                club.r = in_Requisite;
                DB.Club_Insert(club);
                MyClub = club;
                RedrawInfo(in_clubId);
            }
            else GetClub("-1", null, null);
        }
        catch (Exception e)
        {
            Fail("Error Processing in OnClubInformationChanged in_clubId: {0}, in_Description: {1}, in_Type: {2}, in_Icon: {3}, in_Requisite: {4}, in_utc: {5}, e: {6}",
                in_clubId, in_Description, in_Type, in_Icon, in_Requisite, in_utc, e.Message);
        }
    }

    /// <summary>
    /// Changes one member's rank in the store. A member who is unknown, or stored under another
    /// club, shows that the local rows are out of step, so the own club is asked for instead of
    /// inserting a guessed row.
    /// </summary>
    public static void OnClubMemberRankChanged(string in_clubId, string in_playerId, string in_newRank, string in_utc)
    {
        try
        {
            if (!IsOwn(in_clubId)) return;
            var row = DB.ClubPlayer_GetPlayer(in_playerId);
            if (row is null || row.c != in_clubId)
            {
                GetClub("-1", () => RedrawInfo(in_clubId), null);
                FetchNews();
                return;
            }
            // A rank already applied, for instance by PromotePlayer's reply, ends here without
            // another redraw or fetch.
            if (row.r == in_newRank) return;
            row.r = in_newRank;
            DB.ClubPlayer_Insert(row);
            RedrawInfo(in_clubId);
            if (in_playerId == PlayerManager.PlayerId) FetchNews();
        }
        catch (Exception e) { Fail("Error Processing in OnClubMemberRankChanged in_clubId: {0}, in_playerId: {1}, in_newRank: {2}, in_utc: {3}, e: {4}", in_clubId, in_playerId, in_newRank, in_utc, e.Message); }
    }

    /// <summary>
    /// Swaps two ranks: the named member becomes leader and the former leader vice-leader. If
    /// either row is missing, or the member is stored under another club, no rank is touched and
    /// only the history is fetched.
    /// </summary>
    public static void OnClubLeaderChanged(string in_clubId, string in_playerId, string in_utc)
    {
        try
        {
            if (!IsOwn(in_clubId)) return;
            var member = DB.ClubPlayer_GetPlayer(in_playerId);
            var leader = DB.ClubPlayer_GetLeader(in_clubId);
            if (member is null || leader is null || member.c != in_clubId) { FetchNews(); return; }
            // Already the leader: going on would first demote and then promote the same player.
            if (leader.i == in_playerId) return;
            // The former leader is written first, so the store does not hold both as leader
            // between the two writes.
            leader.r = DBClub.rank_viceLeader;
            DB.ClubPlayer_Insert(leader);
            member.r = DBClub.rank_leader;
            DB.ClubPlayer_Insert(member);
            RedrawInfo(in_clubId);
            FetchNews();
        }
        catch (Exception e) { Fail("Error Processing in OnClubLeaderChanged in_clubId: {0}, in_playerId: {1}, in_utc: {2}, e: {3}", in_clubId, in_playerId, in_utc, e.Message); }
    }

    /// <summary>
    /// The row goes in either case. If it is the player's own, the club is cleared locally at once;
    /// for another member a redraw is enough.
    /// </summary>
    public static void OnClubMemberKicked(string in_clubId, string in_playerId, string in_utc)
    {
        try
        {
            if (!IsOwn(in_clubId)) return;
            DB.ClubPlayer_Remove(in_playerId);
            if (in_playerId == PlayerManager.PlayerId)
            {
                LeaveClubView();
                FetchNews();
            }
            else RedrawInfo(in_clubId);
        }
        catch (Exception e) { Fail("Error Processing in OnClubMemberKicked in_clubId: {0}, in_playerId: {1}, in_utc: {2}, e: {3}", in_clubId, in_playerId, in_utc, e.Message); }
    }

    /// <summary>
    /// Unlike a kick, the player's own departure does not clear MyClub here but asks for the own
    /// club again; LeaveCurrentClub clears it when its reply arrives. For other members, only the
    /// leader also fetches the history.
    /// </summary>
    public static void OnClubMemberLeft(string in_clubId, string in_playerId, string in_utc)
    {
        try
        {
            if (!IsOwn(in_clubId)) return;
            DB.ClubPlayer_Remove(in_playerId);
            if (in_playerId == PlayerManager.PlayerId)
            {
                GetClub("-1", null, null);
                FetchNews();
                return;
            }
            RedrawInfo(in_clubId);
            if (IsLeader) FetchNews();
        }
        catch (Exception e) { Fail("Error Processing in OnClubMemberLeft in_clubId: {0}, in_playerId: {1}, in_utc: {2}, e: {3}", in_clubId, in_playerId, in_utc, e.Message); }
    }

    /// <summary>
    /// Moves a player into a club. The old membership row is removed before the own-club check,
    /// because the player may come from any club, and the new row is stored for foreign clubs too.
    /// </summary>
    public static void OnPlayerJoinedClub(string in_clubId, string in_playerId, string in_playerName, string in_playerAvatar, string in_utc)
    {
        try
        {
            DB.ClubPlayer_Remove(in_playerId);
            if (in_playerId == PlayerManager.PlayerId)
            {
                // The event carries only an id, name and avatar, so the player's own joining asks
                // for the club itself.
                GetClub("-1", () => RedrawInfo(in_clubId), null);
                return;
            }
            DB.AddPlayer(new DBPlayer(in_playerId, in_playerName, in_playerAvatar));
            DB.ClubPlayer_Insert(new DBClubPlayer(in_playerId, DBClub.rank_memeber, "0", in_clubId));
            if (!IsOwn(in_clubId)) return;
            // A member can no longer be pending, whichever side started it, so both lists drop the
            // id.
            joinRequesters.Remove(in_playerId);
            sentInvitations.Remove(in_playerId);
            RedrawInfo(in_clubId);
            if (IsLeader)
            {
                if (Clubs.IsShowingNotifications) Clubs.RefreshViewNotifications();
                FetchNews();
            }
        }
        catch (Exception e)
        {
            Fail("Error Processing in OnPlayerJoinedClub in_clubId: {0}, in_playerId: {1}, in_playerName: {2}, in_playerAvatar: {3}, in_utc: {4}, e: {5}",
                in_clubId, in_playerId, in_playerName, in_playerAvatar, in_utc, e.Message);
        }
    }

    /// <summary>
    /// Remembers the requester for the own club, once per player even if the event repeats. Each
    /// member's client keeps the list, but only the leader's refreshes the views.
    /// </summary>
    public static void OnPlayerSentJoinRequest(string in_clubId, string in_playerId, string in_playerName, string in_playerAvatar, string in_utc)
    {
        try
        {
            if (!IsOwn(in_clubId)) return;
            DB.AddPlayer(new DBPlayer(in_playerId, in_playerName, in_playerAvatar));
            if (!joinRequesters.Contains(in_playerId)) joinRequesters.Add(in_playerId);
            if (IsLeader)
            {
                FetchNews();
                if (Clubs.IsShowingNotifications) Clubs.RefreshViewNotifications();
            }
        }
        catch (Exception e)
        {
            Fail("Error Processing in OnPlayerSentJoinRequest in_clubId: {0}, in_playerId: {1}, in_playerName: {2}, in_playerAvatar: {3}, in_utc: {4}, e: {5}",
                in_clubId, in_playerId, in_playerName, in_playerAvatar, in_utc, e.Message);
        }
    }

    /// <summary>
    /// Concerns only the invited player, so there is no own-club check. A second invitation from
    /// the same club is ignored and the first stored name stays.
    /// </summary>
    public static void OnPlayerInvitedToClub(string in_clubId, string in_clubName, string in_playerId, string in_utc)
    {
        try
        {
            if (in_playerId != PlayerManager.PlayerId || inviteRequests.ContainsKey(in_clubId)) return;
            inviteRequests[in_clubId] = in_clubName;
            FetchNews();
        }
        catch (Exception e) { Fail("Error Processing in OnPlayerInvitedToClub in_clubId: {0}, in_clubName: {1}, in_playerId: {2}, in_utc: {3}, e: {4}", in_clubId, in_clubName, in_playerId, in_utc, e.Message); }
    }

    /// <summary>
    /// One event covers a refused request, a declined invitation and a withdrawn one. For the
    /// player concerned the invitation is found by club id; for others the player id is removed
    /// from both pending lists, since the event does not say which it was. The leader's operations
    /// also call this from their replies.
    /// </summary>
    public static void OnPlayerJoinClubCancelled(string in_clubId, string in_playerId, string in_utc)
    {
        try
        {
            if (in_playerId == PlayerManager.PlayerId)
            {
                inviteRequests.Remove(in_clubId);
                if (Clubs.IsShowingNotifications) Clubs.RefreshViewNotifications();
            }
            else
            {
                sentInvitations.Remove(in_playerId);
                joinRequesters.Remove(in_playerId);
                if (IsLeader && Clubs.IsShowingNotifications) Clubs.RefreshViewNotifications();
            }
            FetchNews();
        }
        catch (Exception e) { Fail("Error Processing in OnPlayerJoinClubCancelled in_clubId: {0}, in_playerId: {1}, in_utc: {2}, e: {3}", in_clubId, in_playerId, in_utc, e.Message); }
    }

    /// <summary>A "clubPointsChangedResponse" for the own club: its level, points and objectives, its members' points.</summary>
    public static void OnClubPointsChanged(JObject payload)
    {
        string text = payload.ToString(Formatting.None);
        try
        {
            if (payload["data"] is not JObject d || !IsOwn(Str(d["id"]))) return;
            var stored = DB.Club_Get(MyClubID);
            if (stored is null) { GetClub("-1", null, null); return; }
            // A new row is built instead of changing the stored one, so that stored.l still holds
            // the old level for the comparison below. The objectives are joined with a semicolon:
            // 3 and 1 become "3;1".
            var row = new DBClub
            {
                i = stored.i, n = stored.n, t = stored.t, d = stored.d, r = stored.r, ic = stored.ic, lId = stored.lId, nps = stored.nps, b = stored.b, ru = stored.ru,
                l = Str(d["level"]), p = Str(d["points"]), mps = Str(d["maxPointsToReach"]), oi = Str(d["1v1Games"]) + ";" + Str(d["2v2Games"]),
            };
            DB.Club_Insert(row);
            // A malformed members list is only logged here; the club row is already stored, and
            // the level and announcements still follow.
            try
            {
                foreach (var e in (JArray?)d["newPlayersPoints"] ?? new JArray())
                {
                    var m = DB.ClubPlayer_GetPlayer(Str(e["playerId"]));
                    // An unknown member ends the whole method, not just the loop: MyClub is not
                    // assigned and nothing is announced.
                    if (m is null || m.c != row.i) { GetClub("-1", null, null); return; }
                    m.p = Str(e["points"]);
                    DB.ClubPlayer_Insert(m);
                }
            }
            catch (Exception e) { Debug.LogError("Couldnt players points in OnClubPointsChanged  in_data: " + text + ", e: " + e.Message); }
            // Levels are compared as text: "7" after "6" gives true, "6" after "6" false.
            bool rose = row.l != stored.l;
            MyClub = row;
            if (InMainScene && rose) OnClubLevelUp(row.l ?? "0", false);
            if (IsInClub)
            {
                try
                {
                    // Three items: the two objective values, then the level-up flag. "0,3,1"
                    // announces value 3 for the second objective and then the level. A shorter
                    // text throws and is logged, without stopping the redraw below.
                    var sm = Str(d["sendMsg"]).Split(',');
                    OnClubObjectiveDone(sm[0] + "," + sm[1]);
                    if (sm[2] != "0") OnClubLevelUp(MyClubLevel, true);
                }
                catch (Exception e) { Debug.LogError("Couldnt process obj or lvlup in OnClubPointsChanged in_data: " + text + ", e: " + e.Message); }
            }
            if (Clubs.IsShowingMyClub)
            {
                if (Clubs.IsShowingObjectives) Clubs.OnViewObjectives();
                else if (!Clubs.IsShowingNotifications) Clubs.SetClubInfo(MyClubID);
            }
        }
        catch (Exception e) { Debug.LogError("Error processing OnClubPointsChanged in_data: " + text + ", e: " + e.Message); }
    }

    // A marker line on the club channel, sent as the player's own line.
    private static void SendClubMarker(string message)
    {
        var line = new GlobalChat.ChatMessage { playerId = PlayerManager.PlayerId, playerName = PlayerManager.DisplayName, message = message, important = "N" };
        // A live ChatManager sends the line; if there is none, or it is destroyed, the line goes
        // straight to the club's channel.
        if (ChatManager._instance is { IsDestroyed: false } chat) chat.SendChat(SendPublichChatType.ClubChat, line);
        else PhotonChatManager.SendChat(MyClubChatChannel, line);
    }

    /// <summary>The club reached a level: the popup and its report, or only the chat announcement.</summary>
    public static void OnClubLevelUp(string level, bool onlySendMsg)
    {
        if (!IsInClub) return;
        if (onlySendMsg)
        {
            // A level already listed as received is not announced again.
            if (GlobalChat.ReceivedLvls.Contains(level)) return;
            SendClubMarker(LevelUpMarker + "," + MyClubLevel);
            return;
        }
        // A level that is not a whole number counts as 0.
        int lvl = int.TryParse(level, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;
        Clubs.LeveledUp = true;
        Clubs.newLevel = lvl;
        // The popup needs a live instance and is not opened over one already showing. The report
        // below is posted either way and its reply is ignored.
        if (LevelUp.instance is { IsDestroyed: false } popup && !LevelUp.IsShowing) popup.LeveledUp(lvl, true);
        Post(ClubLinks.Links.SetPlayerCLvlUp, Form(("playerId", PlayerManager.PlayerId), ("clubId", MyClubID)), _ => { });
    }

    /// <summary>Announces each reached objective ("value,value", "0" none) not yet announced since the club chat was cleared.</summary>
    public static void OnClubObjectiveDone(string text)
    {
        if (!IsInClub) return;
        var items = text.Split(',');
        for (int i = 0; i < items.Length; i++)
        {
            if (items[i] == "0") continue;
            // The key is the position followed by the value, while the message has them the other
            // way round: for "0,3" the key is "13" and the message ends in ",3,1".
            if (GlobalChat.ReceivedDoneObj.Contains(i.ToString(CultureInfo.InvariantCulture) + items[i])) continue;
            SendClubMarker(ObjectiveMarker + "," + items[i] + "," + i.ToString(CultureInfo.InvariantCulture));
        }
    }
}
