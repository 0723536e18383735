/*
 * Reads the back end's club JSON into the local tables and sends the requests that load, create,
 * change and delete clubs. The login text, through ProcessMyClub, and the reply to GetClub share
 * LoadClubBlock, while GetClubs hands its reply to ApplyClubList. Both paths write clubs first and
 * call SetMyClub afterwards, so the own club is worked out from the updated data. The stored delta
 * time links the syncs: a login or list reply sets it and the next GetClubs sends it. Requests go
 * out through Post, and their callbacks decide between the caller's onDone, onFail and a popup.
 */
using System.Globalization;
using Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using static Varnoce.APICallSocketIO;

namespace Varnoce;

// The club records and the own club's block: the login's and clubs/getClub's, the club list sync.
public partial class ClubManager
{
    // The member keys of the two sources of a club's members.
    private sealed record MemberKeys(string Id, string Rank, string Points, string Name, string Avatar, string LevelUp);

    /// <summary>
    /// Both sets are positional and all strings, so two swapped keys would still compile; keep the
    /// order of MemberKeys.
    /// </summary>
    private static readonly MemberKeys LoginKeys = new("player_id", "player_rank", "m_points", "player_name", "avatar_url", "club_leveled_up");
    private static readonly MemberKeys GetClubKeys = new("playerId", "rank", "m_points", "playerName", "avatarURL", "clublvlUp");

    /// <summary>A club row from the back end's 15-item record; every item read as text, the member count as a whole number.</summary>
    public static DBClub ClubFromRecord(JToken record)
    {
        // The exception goes to the caller's catch, which ends its loop over the records; a longer
        // array is accepted and its extra items are ignored.
        if (record is not JArray a || a.Count < 15) throw new FormatException("a club record has 15 items");
        string S(int i) => Str(a[i]);
        // Parsing checks and normalises the count, so " 07" is stored as "7" and a text that is no
        // number rejects the whole record. Items 13 and 14 share one column: "3" and "7" become
        // "3;7".
        int members = int.Parse(S(7), NumberStyles.Integer, CultureInfo.InvariantCulture);
        return new DBClub
        {
            i = S(0), n = S(1), t = S(2), d = S(3), r = S(4), ic = S(5), lId = S(6), nps = members.ToString(CultureInfo.InvariantCulture),
            l = S(8), p = S(9), b = S(10), ru = S(11), mps = S(12), oi = S(13) + ";" + S(14),
        };
    }

    /// <summary>
    /// Gives text for whatever it gets: a missing token or JSON null is "", the number 5 is "5",
    /// and an object or array is its compact JSON. A caller therefore can't tell a missing key from
    /// an empty value and has to test for the key itself where that matters.
    /// </summary>
    private static string Str(JToken? t) => t is JValue v ? Convert.ToString(v.Value, CultureInfo.InvariantCulture) ?? "" : t?.ToString(Formatting.None) ?? "";

    /// <summary>The login record's clubs block: each step catches its own failure and the next one runs.</summary>
    public static void ProcessMyClub(string text)
    {
        JObject o;
        // Text that isn't a JSON object leaves the stored club data as it was.
        try { o = JObject.Parse(text); }
        catch (Exception e)
        {
            Debug.LogError("Error processing login clubs e: " + e.Message);
            Debug.LogError("Error processing login clubs json: " + text);
            return;
        }
        LoadClubBlock(o, text, fromLogin: true, ownClub: true);
    }

    // The login's block and clubs/getClub's reply load a club the same way (their keys and lists differ).
    private static void LoadClubBlock(JObject o, string text, bool fromLogin, bool ownClub)
    {
        // Stays "-1" when the block carries no club; otherwise it takes the id of the last record
        // and selects the member list below.
        string clubId = "-1";
        bool levelUpPending = false;
        var players = new List<DBPlayer>();
        // The player's own member row goes first, so a player who has left the club doesn't keep
        // the old membership; the member list below puts the row back if the player is still in
        // it.
        if (ownClub) DB.ClubPlayer_Remove(PlayerManager.PlayerId);
        try
        {
            // A block without "c" is read as no clubs, not as an error.
            foreach (var rec in (JArray?)o["c"] ?? new JArray())
            {
                var club = ClubFromRecord(rec);
                clubId = club.i ?? "";
                DB.Club_Insert(club);
            }
        }
        catch (Exception e) { Debug.LogError("Couldnt process club: " + clubId + ", in_clubsJsonString: " + text + " ,e: " + e.Message); }

        var keys = fromLogin ? LoginKeys : GetClubKeys;
        try
        {
            // If there is no list for this club, the exception ends the step before the club's
            // member rows are replaced.
            var list = (JArray)o["p"]![clubId]!;
            var members = new List<DBClubPlayer>();
            foreach (var m in list)
            {
                string id = Str(m[keys.Id]);
                members.Add(new DBClubPlayer(id, Str(m[keys.Rank]), Str(m[keys.Points]), clubId));
                players.Add(new DBPlayer(id, Str(m[keys.Name]), Str(m[keys.Avatar])));
                // Only remembered here, since the level is known only after SetMyClub has run.
                if (id == PlayerManager.PlayerId && m[keys.LevelUp] is { } lu && Str(lu) != "0") levelUpPending = true;
            }
            // The new list is complete before the old rows are removed, so a member that can't be
            // read leaves the table alone, while an empty list empties the club.
            if (members.Count == 0) DB.ClubPlayer_RemoveAllPlayersInClub(clubId);
            else
            {
                DB.ClubPlayer_RemoveAllPlayersInClub(clubId);
                DB.ClubPlayer_Insert(members);
            }
        }
        catch (Exception) { }

        // For the login the key is searched in the raw text, at any depth; for a getClub reply it
        // must be a key of the top object.
        bool Has(string key) => fromLogin ? text.Contains(key, StringComparison.Ordinal) : o.ContainsKey(key);
        if (Has("requestsToJoinMyClub"))
        {
            try
            {
                // Cleared before reading, so a reply with the key replaces the whole set, and one
                // without it leaves the set as it was.
                joinRequesters.Clear();
                foreach (var r in (JArray)o["requestsToJoinMyClub"]!)
                {
                    string id = Str(r["playerId"]);
                    joinRequesters.Add(id);
                    players.Add(new DBPlayer(id, Str(r["playerName"]), Str(r["avatarURL"])));
                }
            }
            catch (Exception) { Debug.LogError("Couldnt process join requests: " + (fromLogin ? o.ToString(Formatting.None) : text)); }
        }
        // The login clears the invitations even when it has no such key; a getClub reply touches
        // them only when the key is there.
        if (fromLogin || o.ContainsKey("clubInvitesToPlayer"))
        {
            try
            {
                inviteRequests.Clear();
                foreach (var r in (JArray)o["clubInvitesToPlayer"]!) inviteRequests.Add(Str(r["clubId"]), Str(r["clubName"]));
            }
            catch (Exception) { Debug.LogError("Couldnt process clubInvitesToPlayer clubId: " + clubId); }
        }
        if (Has("LeaderSentRequests"))
        {
            try
            {
                sentInvitations.Clear();
                foreach (var r in (JArray)o["LeaderSentRequests"]!)
                {
                    // These entries use the underscore keys and the join requests the camel-case
                    // ones, whichever source the block came from, so MemberKeys doesn't apply to
                    // either.
                    string id = Str(r["player_id"]);
                    sentInvitations.Add(id);
                    players.Add(new DBPlayer(id, Str(r["player_name"]), Str(r["avatar_url"])));
                }
            }
            catch (Exception) { Debug.LogError((fromLogin ? "process my club" : "getclub") + " Couldnt process LeaderSentRequests clubId: " + clubId); }
        }
        // Members, join requesters and invited players were collected in one list and are stored
        // in one call.
        if (players.Count > 0) DB.AddPlayers(players);
        if (fromLogin)
        {
            try
            {
                // Deletions come before the new delta time: if dropping the clubs or reading "t"
                // throws, the old time stays and the next sync still asks from there.
                if (o["dc"] is JArray dc && dc.Count > 0) DB.Club_Delete(dc.Select(Str).ToList());
                PlayerData.Club_DeltaTime = Str(o["t"] ?? throw new KeyNotFoundException("t")).TrimEnd();
            }
            catch (Exception) { }
        }
        // Must follow the table writes above and precede the uses of IsInClub and MyClubLevel
        // below.
        SetMyClub();
        if (InMainScene && levelUpPending) OnClubLevelUp(MyClubLevel, false);
        if (ownClub && IsInClub && (fromLogin || o.ContainsKey("sm")))
        {
            try
            {
                // The first two parts go to the objective and the third tells of a level-up:
                // "5,20,1" calls OnClubObjectiveDone with "5,20" and then OnClubLevelUp, while
                // "5,20,0" stops after the objective.
                var sm = Str(o["sm"] ?? throw new KeyNotFoundException("sm")).Split(',');
                OnClubObjectiveDone(sm[0] + "," + sm[1]);
                if (sm[2] != "0") OnClubLevelUp(MyClubLevel, true);
            }
            catch (Exception) { Debug.LogError((fromLogin ? "Couldnt process obj or lvlup or sm: " + o.ToString(Formatting.None) : "Couldnt process obj or lvlup: " + text)); }
        }
    }

    // ---- requests ----

    private static Dictionary<string, string> Form(params (string Key, string Value)[] fields)
    {
        var d = new Dictionary<string, string>();
        // Assigning by key lets a repeated field overwrite the earlier value, where Add would
        // throw.
        foreach (var (k, v) in fields) d[k] = v;
        return d;
    }

    // Every club request: a form POST, high priority, falling back to plain HTTP.
    private static void Post(string path, Dictionary<string, string> fields, Action<HttpCallResult> onResult, string? action = null,
        string? actionParams = null, string? receiver = null, string? club = null, bool clubCall = false, bool onlyOnSuccess = false)
        => APICallSocketIO.POST(CONSTS.serverLink2 + path, fields, onResult, in_isHighPriority: true, in_MakeApiOnFailure: true,
            in_action: action, in_actionParams: actionParams, in_receiverId: receiver, in_clubId: club, in_isClubCall: clubCall,
            in_actionOnSuccessOkOnly: onlyOnSuccess);

    // The body as an object, its "utc" handed to the clock; none for a body that is not one.
    private static JObject? Body(HttpCallResult r)
    {
        // The clock gets "utc" even from a reply that carries an error, because callers test for
        // the error only afterwards. A null result is handled by them as a failed request.
        JObject o;
        try { o = JObject.Parse(r.text); }
        catch (Exception) { return null; }
        if (o["utc"] is { } utc) APICallSocketIO.OnReceivedUtc(Str(utc));
        return o;
    }

    /// <summary>The text key of a 403 refusal ("Forbidden: " removed), or none.</summary>
    public static string? ForbiddenKey(JObject? o)
    {
        // The code may be a number or a text, as Str makes both "403".
        if (o?["error"] is not JObject e || Str(e["code"]) != "403") return null;
        string message = Str(e["message"]);
        const string prefix = "Forbidden: ";
        // "Forbidden: txtClubFull" gives "txtClubFull", and a message without the prefix is used
        // whole. If nothing is left the result is null, and callers go on to their branch for an
        // unexpected reply.
        string key = message.StartsWith(prefix, StringComparison.Ordinal) ? message[prefix.Length..] : message;
        return key.Length > 0 ? key : null;
    }

    /// <summary>
    /// Takes a text key and translates it, whereas PopupText shows its text as given.
    /// </summary>
    private static void Popup(string key, bool closeMark = false) => ErrorPopUp.ShowError(T(key), showXmark: closeMark);

    private static void PopupText(string text, bool closeMark = false) => ErrorPopUp.ShowError(text, showXmark: closeMark);

    // A reply reached the client: the socket's answer, or an HTTP answer (a refusal's status included).
    private static bool Answered(HttpCallResult r) => r.Success || (r.FailedHttp && !string.IsNullOrEmpty(r.text));

    /// <summary>The club list sync: the clubs changed and deleted since the stored delta time.</summary>
    public static void GetClubs(string? search, Action? onDone, Action? onFail)
    {
        // A null search is sent as an empty one. The delta time is read when the request is sent,
        // so the reply holds the changes since that moment's stored value.
        Post(ClubLinks.Links.GetClubs, Form(("search", search ?? ""), ("deltaTime", PlayerData.Club_DeltaTime.TrimEnd()), ("playerId", PlayerManager.PlayerId)), r =>
        {
            var o = r.Success ? Body(r) : null;
            // On any failure the delta time is not moved, so a later sync asks for the same
            // changes again.
            if (o is null || o.ContainsKey("error")) { onFail?.Invoke(); return; }
            ApplyClubList(o);
            onDone?.Invoke();
        }, action: "getClubs");
    }

    /// <summary>A list sync's reply: the changed clubs stored in one transaction, the deleted ones dropped, the next delta time kept.</summary>
    public static void ApplyClubList(JObject o)
    {
        var rows = new List<DBClub>();
        // A record that can't be read ends the loop, and the rows gathered before it are still
        // stored.
        try { foreach (var rec in (JArray)o["c"]!) rows.Add(ClubFromRecord(rec)); }
        catch (Exception) { Debug.LogError("Couldnt process clubs."); }
        DB.Club_Insert(rows);
        try
        {
            if (o["dc"] is JArray dc && dc.Count > 0) DB.Club_Delete(dc.Select(Str).ToList());
            // The list reply carries the next delta time in "utc", while the login block has it in
            // "t". A missing value throws before the assignment, so the old time remains.
            PlayerData.Club_DeltaTime = Str(o["utc"] ?? throw new KeyNotFoundException("utc")).TrimEnd();
        }
        catch (Exception) { Debug.LogError("Couldnt process deletedClubs."); }
        // The own club may be among the changed or deleted ones, so it is worked out again.
        SetMyClub();
    }

    /// <summary>Loads one club with its members; "-1" the own club, with its requests and invitations.</summary>
    public static void GetClub(string clubId, Action? onDone, Action? onFail)
    {
        Post(ClubLinks.Links.GetClub, Form(("clubId", clubId), ("playerId", PlayerManager.PlayerId)), r =>
        {
            var o = r.Success ? Body(r) : null;
            if (o is null || o.ContainsKey("error")) { onFail?.Invoke(); return; }
            // Only "-1" counts as the own club; loading another club by id neither removes the
            // player's member row nor handles "sm".
            LoadClubBlock(o, r.text, fromLogin: false, ownClub: clubId == "-1");
            onDone?.Invoke();
        }, action: "getClubs");
    }

    /// <summary>Creates a club led by the player; the name is checked first.</summary>
    public static void CreateClub(DBClub club, Action? onDone)
    {
        string name = club.n ?? "";
        // Both name checks return before the spinner is shown and before anything is sent: "abc"
        // is refused here, while four characters go on to IsValidClubName.
        if (name.Length < 4) { Popup("txtClubNameMustBeMin4Chars"); return; }
        if (!Helper.IsValidClubName(name)) { Popup("txtClubNameIsNotValid"); return; }
        string description = (club.d ?? "").Replace("\"", "\\\"", StringComparison.Ordinal);
        LoadingSpinnerCall.Show();
        Post(ClubLinks.Links.CreateClub, Form(("clubName", name), ("type", club.t ?? "0"), ("icon", club.ic ?? "0"), ("description", description),
            ("requisite", club.r ?? "0"), ("playerId", PlayerManager.PlayerId), ("rule", club.ru ?? "0")), r =>
        {
            // Answered also lets an HTTP refusal through, because its body holds the reason
            // ForbiddenKey reads; testing Success alone would show the general failure instead.
            if (!Answered(r)) { LoadingSpinnerCall.Hide("CreateClub"); Popup("txtFailedToCreateClub", true); return; }
            try
            {
                var o = JObject.Parse(r.text);
                if (o.ContainsKey("success") && o.ContainsKey("utc"))
                {
                    APICallSocketIO.OnReceivedUtc(Str(o["utc"]));
                    // This method doesn't hide the spinner on "ok", so it is still showing when
                    // onDone starts. A success value other than "ok" ends quietly, without a
                    // popup.
                    if (Str(o["success"]) == "ok") onDone?.Invoke();
                    else LoadingSpinnerCall.Hide("CreateClub");
                }
                else if (ForbiddenKey(o) is { } key) Popup(key);
                else
                {
                    LoadingSpinnerCall.Hide("CreateClub");
                    Popup("txtUnknownError");
                    Debug.LogError("wrong response in CreateClub response: " + r.text);
                }
            }
            catch (Exception e)
            {
                // onDone runs inside this try, so an exception thrown by the caller's callback
                // also ends up here and is shown as an unknown error.
                LoadingSpinnerCall.Hide("CreateClub");
                Popup("txtUnknownError");
                Debug.LogError("Error processing CreateClub response: " + r.text + ", e: " + e.Message);
            }
        });
    }

    /// <summary>Changes the own club's description, type, icon and requisite; the others learn it from the relay.</summary>
    public static void ModifyClub(DBClub club, Action? onDone, Action? onFail, Action? onError = null)
    {
        // The same values fill the form, the relayed action and the local update, so the sender
        // and the other members work from identical data.
        string id = club.i ?? "", d = club.d ?? "", t = club.t ?? "0", ic = club.ic ?? "0", req = club.r ?? "0";
        LoadingSpinnerCall.Show();
        Post(ClubLinks.Links.ModifyClub, Form(("clubId", id), ("description", d), ("type", t), ("icon", ic), ("requisite", req)), r =>
        {
            if (!Answered(r)) { LoadingSpinnerCall.Hide("ModifyClub"); Popup("txtFailedToModifyClub", true); return; }
            try
            {
                var o = JObject.Parse(r.text);
                if (o.ContainsKey("success"))
                {
                    // Str makes a missing "utc" an empty text, so it can be read before the key is
                    // tested; the clock gets it only when the key is present.
                    string utc = Str(o["utc"]);
                    if (o.ContainsKey("utc")) APICallSocketIO.OnReceivedUtc(utc);
                    if (Str(o["success"]) == "ok")
                    {
                        // The change is applied locally before onDone, so the callback already
                        // sees the new club data.
                        OnClubInformationChanged(id, d, t, ic, req, utc);
                        onDone?.Invoke();
                    }
                    else LoadingSpinnerCall.Hide("ModifyClub");
                }
                else if (ForbiddenKey(o) is { } key) { Popup(key); onFail?.Invoke(); }
                else Debug.LogError("Wrong response in ModifyClub response: " + r.text);
            }
            catch (Exception e)
            {
                Debug.LogError("Error while processing ModifyClub response: " + r.text + ", e: " + e.Message);
                // Runs for a refusal or an exception, and also after onDone if that callback
                // throws; without an answer only the popup appears.
                onFail?.Invoke();
            }
        }, action: "clubModified", actionParams: string.Join(",", "InformationChanged", id, d, t, ic, req), club: MyClubID, clubCall: true);
    }

    /// <summary>Deletes the own club.</summary>
    public static void DeleteClub(string clubId, Action? onDone, Action? onFail, Action? onError = null)
    {
        LoadingSpinnerCall.Show();
        // The MyClubID values passed below are read when the request is sent, while the club is
        // still the player's, not when the reply comes.
        Post(ClubLinks.Links.DeleteClub, Form(("clubId", clubId)), r =>
        {
            // Hidden before the reply is examined, so no branch below has to do it.
            LoadingSpinnerCall.Hide("DeleteClub");
            if (!Answered(r)) { Popup("txtFailedToDeleteClub", true); return; }
            try
            {
                var o = JObject.Parse(r.text);
                if (o.ContainsKey("success"))
                {
                    string utc = Str(o["utc"]);
                    if (o.ContainsKey("utc")) APICallSocketIO.OnReceivedUtc(utc);
                    // The club is removed locally before onDone, so the callback runs with the
                    // deletion in effect; any value other than "ok" goes to onFail.
                    if (Str(o["success"]) == "ok") { OnClubDeleted(clubId, utc); onDone?.Invoke(); }
                    else onFail?.Invoke();
                }
                else if (ForbiddenKey(o) is { } key) { Popup(key); onFail?.Invoke(); }
                else { Debug.LogError("Wrong json in DeleteClub response: " + r.errorText); onFail?.Invoke(); }
            }
            catch (Exception e)
            {
                Debug.LogError("Error while processing in DeleteClub response: " + r.errorText + ", e: " + e.Message);
                onFail?.Invoke();
            }
        }, action: "clubModified", actionParams: "Deleted," + MyClubID, club: MyClubID, clubCall: true);
    }
}
