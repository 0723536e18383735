/*
 * Sends the player's and the leader's membership requests and applies the replies to the store,
 * the pending lists and the view. Each operation that changes something gives Post a form, in
 * which oType selects the action within its endpoint, and a "clubModified" text laid out the way
 * OnClubModified takes it apart, without the closing utc. Replies are checked in stages, from a
 * missing answer through refusals to the result code, and each stage picks a popup and a callback.
 * MemberOp holds that sequence for kicking, promoting, demoting and changing the leader; the other
 * operations spell out their own.
 */
using Engine;
using Newtonsoft.Json.Linq;
using static Varnoce.APICallSocketIO;

namespace Varnoce;

// Joining, requests, invitations, leaving, kicking and the rank changes. The back end decides
// whether each is allowed; the client only checks the join requisite first.
public partial class ClubManager
{
    /// <summary>
    /// Sent as "rank" with the leader's operations and with leaving; empty when there is no own
    /// member row or it has no rank.
    /// </summary>
    private static string OwnRank => MyClubPlayer?.r ?? "";

    /// <summary>Join rule 1: a requisite at or above the player's points under the club's rule refuses (a popup, nothing sent).</summary>
    public static bool MeetsRequisite(DBClub club)
    {
        // A missing requisite counts as "0", which means no limit.
        string req = club.r ?? "0";
        if (req == "0") return true;
        // A requisite that is not a whole number does not hold the player back here.
        if (!int.TryParse(req, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int need)) return true;
        // The comparison is strict: with a requisite of 100, 100 points are refused and 101 pass.
        // The club's rule selects which points count, "1" for the one kind and anything else for
        // "0".
        if (need < PlayerManager.PlayerPoints(club.ru == "1" ? "1" : "0")) return true;
        PopupText(string.Format(System.Globalization.CultureInfo.InvariantCulture, T("txtYouMustReachPointsToJoinThisClub"), need));
        return false;
    }

    /// <summary>
    /// Builds the success text from the club's name and its rule: "0" picks txtProfessional, any
    /// other value, null included, txtClassic.
    /// </summary>
    private static string JoinedText(DBClub club) => string.Format(System.Globalization.CultureInfo.InvariantCulture, T("txtSuccessfullyJoinedClubWithRule"),
        T("txtSuccessfullyJoinedClub:"), club.n, T(club.ru == "0" ? "txtProfessional" : "txtClassic"), T("txtClubExtraPointsWillBeAddedToYourPoints"));

    /// <summary>
    /// Asks to enter a club, directly or by request depending on its type. It does not call
    /// MeetsRequisite, so a caller that wants the local check runs it first. onError means no
    /// answer came, and onDone that the back end gave a known result, not that the player joined.
    /// </summary>
    public static void JoinClub(DBClub club, Action? onDone, Action? onFail, Action? onError)
    {
        string clubId = club.i ?? "";
        // First item of the relay text, and so the case OnClubModified will choose; the spelling
        // must match its label. Only the by-request type announces a request, every other type a
        // join.
        string kind = club.t == DBClub.type_byRequest ? "playerSentJoinReques" : "playerJoined";
        Post(ClubLinks.Links.ManageRequests, Form(("oType", "0"), ("playerId", PlayerManager.PlayerId), ("clubId", clubId)), r =>
        {
            if (!Answered(r)) { Popup("txtFailedToSendJoinRequest", true); onError?.Invoke(); return; }
            try
            {
                var o = JObject.Parse(r.text);
                // Checked before "result", so a refusal with a known reason shows its own popup
                // and is not logged as wrong JSON.
                if (ForbiddenKey(o) is { } key) { Popup(key); onFail?.Invoke(); return; }
                if (!o.ContainsKey("result")) { Debug.LogError("Wrong json in JoinClub response: " + r.text); onFail?.Invoke(); return; }
                // The utc is passed on before the result is looked at, so refusals deliver it too.
                if (o["utc"] is { } utc) APICallSocketIO.OnReceivedUtc(Str(utc));
                // Codes "0" to "5" all end in onDone, refusals included, since each gives a
                // definite answer with its own popup. Only an unknown code goes to onFail.
                switch (Str(o["result"]))
                {
                    case "0":
                        // The same code "0" means two things: an open club has been joined, while
                        // for other types the request has been sent.
                        if (club.t == DBClub.type_open) PopupText(JoinedText(club));
                        else Popup("txtJoinReqSent");
                        onDone?.Invoke();
                        break;
                    case "2": Popup("txtAJoinReqHasAlreadyBeenSent"); onDone?.Invoke(); break;
                    case "3": Popup("txtMaxNumOfPlayersReached"); onDone?.Invoke(); break;
                    case "4": Popup("txtCannotReqToJoinAClosedClub"); onDone?.Invoke(); break;
                    case "5": Popup("txtClubDoesNotExistAnymore"); onDone?.Invoke(); break;
                    case "1": PopupText(T("txtFailedToJoinClub:") + " " + club.n, true); onDone?.Invoke(); break;
                    default: PopupText(T("txtFailedToJoinClub:") + " " + club.n, true); onFail?.Invoke(); break;
                }
            }
            catch (Exception e)
            {
                // The callbacks run inside the try, so an exception thrown by onDone also lands
                // here and onFail follows it.
                onFail?.Invoke();
                Debug.LogError("Error Porcessing JoinClub response: " + r.text + ", e:" + e.Message);
            }
        }, action: "clubModified", actionParams: string.Join(",", kind, clubId, PlayerManager.PlayerId, PlayerManager.DisplayName, PlayerManager.PlayerAvatarCode),
            club: clubId, clubCall: true, onlyOnSuccess: true);
    }

    /// <summary>
    /// The leader's answer to a join request. "isAccepted" is inverted: "0" says yes and "1" says
    /// no. The "clubModified" text follows the decision, playerJoined or playerJoinCancelled, and
    /// the club is given to Post only on acceptance.
    /// </summary>
    public static void RespondJoin_AsLeader(string playerId, string playerName, string playerAvatarCode, bool Accepted, Action? onDone, Action? onFail, Action? onError)
    {
        // Read once, so the form, the relay text and the reply handler name the same club even if
        // MyClub changes while the request is under way.
        string own = MyClubID;
        Post(ClubLinks.Links.ManageRequests, Form(("oType", "1"), ("rank", OwnRank), ("playerId", playerId), ("clubId", own), ("isAccepted", Accepted ? "0" : "1")), r =>
        {
            if (!Answered(r)) { onError?.Invoke(); Popup("txtErrorWhileConnectingToServer"); return; }
            try
            {
                var o = JObject.Parse(r.text);
                if (ForbiddenKey(o) is { } key) { Popup(key); onFail?.Invoke(); return; }
                if (!o.ContainsKey("result")) { Debug.LogError("Wrong json in RespondJoin_AsLeader response: " + r.errorText); onFail?.Invoke(); return; }
                string utc = Str(o["utc"]);
                if (o.ContainsKey("utc")) APICallSocketIO.OnReceivedUtc(utc);
                string result = Str(o["result"]);
                if (result == "0")
                {
                    onDone?.Invoke();
                    // A refusal is applied locally at once, which takes the player off the pending
                    // lists. An acceptance only shows the popup; the member row is written by
                    // OnPlayerJoinedClub.
                    if (Accepted) Popup("txtPlayerJoinedClub");
                    else OnPlayerJoinClubCancelled(own, playerId, utc);
                }
                else
                {
                    onFail?.Invoke();
                    // When accepting, "1" is a failure and any other code is shown as a full club.
                    // When refusing, only "1" brings a popup.
                    if (Accepted) Popup(result == "1" ? "txtFailedToAddPlayerToClub" : "txtMaxNumOfPlayersReached", result == "1");
                    else if (result == "1") Popup("txtFailedToRejectPlayersRequest", true);
                }
            }
            catch (Exception e)
            {
                Debug.LogError("Error while processing in RespondJoin_AsLeader response: " + r.errorText + ", e: " + e.Message);
                onFail?.Invoke();
            }
        }, action: "clubModified",
            actionParams: Accepted ? string.Join(",", "playerJoined", own, playerId, playerName, playerAvatarCode) : string.Join(",", "playerJoinCancelled", own, playerId),
            receiver: playerId, club: Accepted ? own : null, clubCall: true, onlyOnSuccess: true);
    }

    /// <summary>
    /// Withdraws an invitation the leader sent. It shares oType "1" with the leader's answer to a
    /// request and differs by sending "cancel" in place of "isAccepted". Success is read from the
    /// "success" key, not from a result code; any other reply is logged and goes to onFail.
    /// </summary>
    public static void CancelInvite_AsLeader(string playerId, Action? onCancelledSuccess, Action? onFail, Action? onError)
    {
        string own = MyClubID;
        Post(ClubLinks.Links.ManageRequests, Form(("oType", "1"), ("rank", OwnRank), ("playerId", playerId), ("clubId", own), ("cancel", "0")), r =>
        {
            if (!Answered(r)) { onError?.Invoke(); Popup("txtErrorWhileConnectingToServer"); return; }
            try
            {
                var o = JObject.Parse(r.text);
                if (o.ContainsKey("success"))
                {
                    string utc = Str(o["utc"]);
                    if (o.ContainsKey("utc")) APICallSocketIO.OnReceivedUtc(utc);
                    // The lists are updated before the callback, so a view rebuilt there no longer
                    // contains the player.
                    OnPlayerJoinClubCancelled(own, playerId, utc);
                    onCancelledSuccess?.Invoke();
                }
                else { Debug.LogError("Wrong json in CancelInvite_AsLeader response: " + r.errorText); onFail?.Invoke(); }
            }
            catch (Exception e)
            {
                Debug.LogError("Error while processing in CancelInvite_AsLeader response: " + r.errorText + ", e: " + e.Message);
                onFail?.Invoke();
            }
        }, action: "clubModified", actionParams: string.Join(",", "playerJoinCancelled", own, playerId), receiver: playerId);
    }

    /// <summary>
    /// Answers an invitation. Accepting reloads the inviting club first and applies the
    /// requisite; declining sends at once, so an invitation of a club gone since can still be declined.
    /// </summary>
    public static void RespondJoin_AsPlayer(string clubId, bool Accepted, Action? onDone, Action? onFail, Action? onError)
    {
        // No club row is needed to decline: the row serves only the joined text, which is shown on
        // acceptance.
        if (!Accepted) { SendRespondAsPlayer(clubId, null, false, onDone, onFail, onError); return; }
        GetClub(clubId, () =>
        {
            // The club is read from the store after the reload, so the requisite is tested against
            // that row; if there is none, joining stops with a popup.
            if (GetDBClub(clubId) is not { } club) { Popup("txtFailedToJoinClub", true); return; }
            // MeetsRequisite has already shown its popup by now; nothing is sent and none of the
            // three callbacks runs.
            if (!MeetsRequisite(club)) return;
            SendRespondAsPlayer(clubId, club, true, onDone, onFail, onError);
        }, () => Popup("txtErrorWhileConnectingToServer"));
    }

    /// <summary>
    /// Sends the answer for both outcomes, with "isAccepted" inverted as in the leader's answer:
    /// "0" accepts, "1" declines. club may be null when declining.
    /// </summary>
    private static void SendRespondAsPlayer(string clubId, DBClub? club, bool Accepted, Action? onDone, Action? onFail, Action? onError)
    {
        string me = PlayerManager.PlayerId;
        Post(ClubLinks.Links.ManageRequests, Form(("oType", "2"), ("playerId", me), ("clubId", clubId), ("isAccepted", Accepted ? "0" : "1")), r =>
        {
            if (!Answered(r)) { onError?.Invoke(); Popup("txtErrorWhileConnectingToServer"); return; }
            JObject o;
            // Parsed in a try of its own, so unreadable text is logged in full and kept apart from
            // errors in handling a readable reply.
            try { o = JObject.Parse(r.text); }
            catch (Exception) { Debug.LogError("Wrong json in RespondJoin_AsPlayer response: " + r.text); onFail?.Invoke(); return; }
            try
            {
                if (!o.ContainsKey("success"))
                {
                    // Three refusals are told apart: a code other than 403 is a general failure,
                    // 403 with a known key shows that key's text, and 403 without one is taken as
                    // a full club.
                    if (Str(o["error"]?["code"]) != "403") Popup("txtFailedToJoinClub", true);
                    else if (ForbiddenKey(o) is { } key) Popup(key);
                    else Popup("txtMaxNumOfPlayersReached");
                    onFail?.Invoke();
                    return;
                }
                if (o["utc"] is { } utc) APICallSocketIO.OnReceivedUtc(Str(utc));
                string result = Str(o["result"]);
                if (result == "0")
                {
                    // Removed before onDone, so the callback sees the list without the declined
                    // invitation.
                    if (!Accepted) inviteRequests.Remove(clubId);
                    onDone?.Invoke();
                    if (Accepted && club is not null) PopupText(JoinedText(club));
                }
                else
                {
                    onFail?.Invoke();
                    if (result == "1") Popup("txtFailedToJoinClub", true);
                }
            }
            catch (Exception e)
            {
                Debug.LogError("Error while processing in RespondJoin_AsPlayer response: " + r.errorText + ", e: " + e.Message);
                onFail?.Invoke();
            }
        }, action: "clubModified",
            actionParams: Accepted ? string.Join(",", "playerJoined", clubId, me, PlayerManager.DisplayName, PlayerManager.PlayerAvatarCode) : string.Join(",", "playerJoinCancelled", clubId, me),
            club: clubId, clubCall: true, onlyOnSuccess: true);
    }

    /// <summary>
    /// Invites a player into the own club. The relay text puts the club's name before the player
    /// id, the order the playerInvited case expects, and the name may hold commas there.
    /// </summary>
    public static void InvitePlayer(string playerId, Action? onDone, Action? onFail, Action? onError)
    {
        string own = MyClubID;
        Post(ClubLinks.Links.ManageRequests, Form(("oType", "3"), ("rank", OwnRank), ("playerId", playerId), ("clubId", own)), r =>
        {
            if (!Answered(r)) { Popup("txtErrorWhileConnectingToServer"); onError?.Invoke(); return; }
            try
            {
                var o = JObject.Parse(r.text);
                if (!o.ContainsKey("success"))
                {
                    // A reply without "success" is either a refusal with a known reason, which
                    // gets its popup, or malformed, which is only logged. Both go to onFail.
                    if (ForbiddenKey(o) is { } key) Popup(key);
                    else Debug.LogError("Wrong json in InvitePlayer response: " + r.errorText);
                    onFail?.Invoke();
                    return;
                }
                if (o["utc"] is { } utc) APICallSocketIO.OnReceivedUtc(Str(utc));
                if (Str(o["result"]) == "0")
                {
                    Popup("txtPlayerInvited");
                    // Kept once per player. The history is fetched and the list is complete before
                    // onDone runs.
                    if (!sentInvitations.Contains(playerId)) sentInvitations.Add(playerId);
                    NotificationManager._GetClubHistory();
                    onDone?.Invoke();
                }
                else
                {
                    // Any result other than "0" is taken as a duplicate. Which text fits is
                    // decided locally: a player in joinRequesters has already asked to join,
                    // otherwise an invitation is already out.
                    Popup(joinRequesters.Contains(playerId) ? "txtYouAlreadyHaveJoinRequestFromThisPlayer" : "txtYouAlreadySentAnInviteToThisPlayer");
                    onFail?.Invoke();
                }
            }
            catch (Exception e)
            {
                Debug.LogError("Error while processing in InvitePlayer response: " + r.errorText + ", e: " + e.Message);
                onFail?.Invoke();
            }
        }, action: "clubModified", actionParams: string.Join(",", "playerInvited", own, MyClubName, playerId), receiver: playerId);
    }

    /// <summary>
    /// Loads both directions of invitations: those the player received, by club id, and those the
    /// leader sent, by player id.
    /// </summary>
    public static void GetInvites(Action? onDone, Action? onError)
    {
        Post(ClubLinks.Links.GetInvites, Form(("playerId", PlayerManager.PlayerId)), r =>
        {
            // The body is read only on success, so a failed call, an unreadable body and an
            // "error" reply all end in onError.
            var o = r.Success ? Body(r) : null;
            if (o is null || o.ContainsKey("error")) { onError?.Invoke(); return; }
            try
            {
                // The lists are rebuilt from the reply, not merged, so invitations that have gone
                // disappear. Both arrays must be present: a missing one throws and ends in the
                // catch, which only logs.
                inviteRequests.Clear();
                foreach (var i in (JArray)o["clubInvitesToPlayer"]!) inviteRequests[Str(i["clubId"])] = Str(i["clubName"]);
                sentInvitations.Clear();
                var players = new List<DBPlayer>();
                foreach (var p in (JArray)o["LeaderSentRequests"]!)
                {
                    string id = Str(p["playerId"]);
                    sentInvitations.Add(id);
                    players.Add(new DBPlayer(id, Str(p["playerName"]), Str(p["avatarURL"])));
                }
                // The invited players' names and avatars are stored in one call after the loop,
                // which is skipped when there are none.
                if (players.Count > 0) DB.AddPlayers(players);
                onDone?.Invoke();
            }
            catch (Exception) { Debug.LogError("Couldnt process invites."); }
        });
    }

    /// <summary>
    /// Leaves the club as an ordinary member. The callbacks differ from the other operations:
    /// onFail reports that no answer came, while onError reports a malformed or refusing reply.
    /// </summary>
    public static void LeaveCurrentClub(string clubId, string clubName, Action? onSuccess, Action? onError, Action? onFail)
    {
        string me = PlayerManager.PlayerId;
        Post(ClubLinks.Links.ManageClubMembers, Form(("oType", "0"), ("clubId", clubId), ("rank", OwnRank), ("playerId", me)), r =>
        {
            if (!Answered(r)) { onFail?.Invoke(); PopupText(T("txtFailedToLeaveClub:") + " " + clubName, true); return; }
            try
            {
                var o = JObject.Parse(r.text);
                // A refusal with a known reason shows only its popup.
                if (ForbiddenKey(o) is { } key) { Popup(key); return; }
                if (!o.ContainsKey("result")) { Debug.LogError("Wrong json in LeaveCurrentClub response: " + r.text); onError?.Invoke(); return; }
                if (o["utc"] is { } utc) APICallSocketIO.OnReceivedUtc(Str(utc));
                switch (Str(o["result"]))
                {
                    case "0":
                        // MyClub is cleared first, so onSuccess already runs without a club. The
                        // member row is removed before SetMyClub and the list view follow, so
                        // neither works with the old membership in the store.
                        MyClub = null;
                        onSuccess?.Invoke();
                        PopupText(T("txtSuccessfullyLeftClub:") + " " + clubName);
                        DB.ClubPlayer_Remove(me);
                        SetMyClub();
                        Clubs.OnViewList(false);
                        break;
                    case "1":
                        Debug.LogError("Error leaving club pId: " + me + " clubId: " + clubId);
                        GetClub("-1", null, null);
                        break;
                    // Any code other than "0" and "1" is taken as a leader who must first name a
                    // successor. As with "1", the own club is asked for again.
                    default:
                        onError?.Invoke();
                        Popup("txtLeaderCannotLeaveClubChooseANewLeaderFirst");
                        GetClub("-1", null, null);
                        break;
                }
            }
            catch (Exception e)
            {
                Debug.LogError("Error processing LeaveCurrentClub response: " + r.text + ", e: " + e.Message);
                onError?.Invoke();
            }
        }, action: "clubModified", actionParams: string.Join(",", "MemberLeft", clubId, me), club: MyClubID, clubCall: true, onlyOnSuccess: true);
    }

    // The leader's member operations share their request and their reply's shape.
    private static void MemberOp(string name, string playerId, string clubId, (string, string)[] fields, string relay, string? receiver,
        string okKey, string failKey, Action<string> onOk, Action? onDone, Action? onFail, Action? onError, bool demote = false)
    {
        // The caller's fields bring oType, rank and ids, while relay carries the same change for
        // the other clients. The two are built separately, so a new rank must be the same in both.
        var form = Form(fields);
        Post(ClubLinks.Links.ManageClubMembers, form, r =>
        {
            if (!Answered(r)) { Popup("txtErrorWhileConnectingToServer"); onError?.Invoke(); return; }
            try
            {
                var o = JObject.Parse(r.text);
                if (ForbiddenKey(o) is { } key) { Popup(key); onFail?.Invoke(); return; }
                if (!o.ContainsKey("result"))
                {
                    // The demote flag changes only how failures are reported: the reply's text is
                    // logged in place of its error text, and a malformed reply also shows the
                    // failure popup, where the other operations just log.
                    Debug.LogError("Wrong json in " + name + " response: " + (demote ? r.text : r.errorText));
                    if (demote) Popup(failKey, true);
                    onFail?.Invoke();
                    return;
                }
                string utc = Str(o["utc"]);
                if (o.ContainsKey("utc")) APICallSocketIO.OnReceivedUtc(utc);
                if (Str(o["result"]) == "0")
                {
                    Popup(okKey);
                    // onOk brings the local rows up to date before onDone, so a caller's callback
                    // reads the new state. It gets the utc because some operations pass it on to
                    // the push handlers.
                    onOk(utc);
                    onDone?.Invoke();
                }
                else { Popup(failKey, true); onFail?.Invoke(); }
            }
            catch (Exception e)
            {
                Debug.LogError((demote ? "Error processing " + name + " response: " + r.text : "Error while processing in " + name + " response: " + r.errorText) + ", e: " + e.Message);
                if (demote) Popup(failKey, true);
                // This also catches exceptions from onOk and onDone, so onFail may run after the
                // success popup has been shown.
                onFail?.Invoke();
            }
        }, action: "clubModified", actionParams: relay, receiver: receiver, club: MyClubID, clubCall: true, onlyOnSuccess: true);
    }

    /// <summary>
    /// Here oType "1" means kick, as the numbers belong to the members endpoint and not to the
    /// requests one. The kicked player is named as receiver. On success the row is removed before
    /// the page is redrawn.
    /// </summary>
    public static void KickPlayer(string playerId, string clubId, Action? onDone, Action? onFail, Action? onError)
        => MemberOp("KickPlayer", playerId, clubId, [("oType", "1"), ("clubId", clubId), ("rank", OwnRank), ("playerId", playerId)],
            string.Join(",", "MemberKicked", clubId, playerId), playerId, "txtPlayerKicked", "txtFailedToKickPlayer", _ =>
            {
                DB.ClubPlayer_Remove(playerId);
                if (Clubs.IsShowingMyClub) Clubs.SetClubInfo(clubId);
            }, onDone, onFail, onError);

    /// <summary>
    /// The new rank "1" stands in the form, in the relay text and in the local call, and all three
    /// must agree. The reply goes through OnClubMemberRankChanged, the same handler as a pushed
    /// change, which does nothing if the rank is already stored.
    /// </summary>
    public static void PromotePlayer(string playerId, string clubId, Action? onDone, Action? onFail, Action? onError)
        => MemberOp("PromotePlayer", playerId, clubId, [("oType", "2"), ("clubId", clubId), ("rank", OwnRank), ("playerId", playerId), ("newRank", "1")],
            string.Join(",", "MemberRankChanged", clubId, playerId, "1"), null, "txtPlayerPromoted", "txtFailedToPromote",
            utc => OnClubMemberRankChanged(clubId, playerId, "1", utc), onDone, onFail, onError);

    /// <summary>
    /// Mirrors PromotePlayer with its own oType "3" and rank "2", and asks MemberOp for the fuller
    /// failure reports.
    /// </summary>
    public static void DemotePlayer(string playerId, string clubId, Action? onDone, Action? onFail, Action? onError)
        => MemberOp("DemotePlayer", playerId, clubId, [("oType", "3"), ("clubId", clubId), ("rank", OwnRank), ("playerId", playerId), ("newRank", "2")],
            string.Join(",", "MemberRankChanged", clubId, playerId, "2"), null, "txtPlayerDemoted", "txtFailedToDemotePlayer",
            utc => OnClubMemberRankChanged(clubId, playerId, "2", utc), onDone, onFail, onError, demote: true);

    /// <summary>
    /// Shares oType "2" with promotion; newRank "0" and the added leaderId, the current player,
    /// make it a handover. It swaps the rows itself instead of calling OnClubLeaderChanged, and if
    /// a row is missing it asks for the own club again, where that handler only fetches the
    /// history.
    /// </summary>
    public static void ChangeLeader(string playerId, string clubId, Action? onDone, Action? onFail, Action? onError)
        => MemberOp("ChangeLeader", playerId, clubId,
            [("oType", "2"), ("clubId", clubId), ("rank", OwnRank), ("playerId", playerId), ("newRank", "0"), ("leaderId", PlayerManager.PlayerId)],
            string.Join(",", "LeaderChanged", clubId, playerId), null, "txtLeaderChanged", "txtFailedToChangeLeader", _ =>
            {
                // Both rows are read before either rank is written, so the leader lookup still
                // finds the outgoing leader.
                var member = DB.ClubPlayer_GetPlayer(playerId);
                var leader = DB.ClubPlayer_GetLeader(clubId);
                if (member is not null && leader is not null)
                {
                    // The outgoing leader is stored as vice-leader first, so the two writes do not
                    // leave two leaders in between.
                    leader.r = DBClub.rank_viceLeader;
                    DB.ClubPlayer_Insert(leader);
                    member.r = DBClub.rank_leader;
                    DB.ClubPlayer_Insert(member);
                    if (Clubs.IsShowingMyClub) Clubs.SetClubInfo(clubId);
                }
                else GetClub("-1", () => { if (Clubs.IsShowingMyClub) Clubs.SetClubInfo(clubId); }, null);
            }, onDone, onFail, onError);
}
