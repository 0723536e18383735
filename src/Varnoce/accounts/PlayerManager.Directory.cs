/*
 * Looks up other players, trying a local source before asking the back end. Each lookup hands its
 * callbacks to a reply handler, which parses the JSON, keeps the result in the local database or
 * the profile cache, and then answers the caller. Failures are passed on as text through the error
 * callback, but some paths, such as the id "test" or a request already under way, end with neither
 * callback called. Full profiles also go through Infetching_profiles, which holds back repeated
 * asks for one id, and a reply about the logged-in player replaces that player's own statistics as
 * well.
 */
using System.Globalization;
using Engine;
using Newtonsoft.Json.Linq;
using static Varnoce.APICallSocketIO;

namespace Varnoce;

// Other players: the short profile from the local rows or the back end, the full profile through
// the profile cache, and a lookup by name.
public partial class PlayerManager
{
    public const int NameLength = 8;

    /// <summary>
    /// GetPlayerFullInfo adds an id before its request goes out. The id leaves when the cache
    /// answers, after a successful reply, or through FullInfoFailed; an id left behind would block
    /// later asks that do not refresh.
    /// </summary>
    private static readonly AppLocal<List<string>> _infetching = new(() => new List<string>());

    /// <summary>Ids whose full profile has been asked for and not yet handed out.</summary>
    public static List<string> Infetching_profiles => _infetching.Value;

    /// <summary>The statistics of a full profile, in the order the reply is read.</summary>
    public static readonly string[] FullProfileStatistics =
    [
        "Gen_Victories", "ITA_Score", "ITA_victories", "ITA_loses", "ITA_gamesLeft", "ITA_VictoryPercentage", "ITA_GWIAR",
        "ITA_NumOfPlayedGames", "ITA_ClubBonusPoints", "QAR_Score", "QAR_victories", "QAR_loses", "QAR_gamesLeft",
        "QAR_VictoryPercentage", "QAR_GWIAR", "QAR_NumOfPlayedGames", "QAR_ClubBonusPoints", "Original_ITA_Score", "Original_QAR_Score",
    ];

    /// <summary>
    /// Never gives more than NameLength characters, and falls back to the id when the name is
    /// empty. "Alexandria" becomes "Alexandr"; an empty name with id "1234567890" becomes
    /// "12345678".
    /// </summary>
    private static string Cut(string name, string id)
    {
        if (name.Length == 0) return id.Length <= NameLength ? id : id[..NameLength];
        return name.Length <= NameLength ? name : name[..NameLength];
    }

    // A reply member that must be there: a missing one fails the reading where it is needed.
    private static string Need(JObject o, string key) =>
        o.TryGetValue(key, StringComparison.Ordinal, out var v) ? v.Type == JTokenType.Null ? "" : v.ToString() : throw new KeyNotFoundException("missing " + key);

    // ---- short profile ----

    public static void GetPlayerInfo(string in_playerId, Action<LocalDBProfile>? in_resultCallBack, Action<string>? in_errorCallBackE)
    {
        if (in_playerId == "test") return;
        try
        {
            if (PlayerAdminMngr.GetLocalDBPlayer(in_playerId) is { } local)
            {
                // A local answer arrives before GetPlayerInfo returns, while a back end answer
                // comes later through OnBasicInfo, so callers must cope with both timings.
                in_resultCallBack?.Invoke(local);
                return;
            }
            var path = "players/getBasicInfo/" + in_playerId;
            // While the same path is queued this call is dropped and its callbacks are not kept,
            // so only the earlier asker hears the result.
            if (IsInQueue(path)) return;
            GET(CONSTS.serverLink2 + path, null, r => OnBasicInfo(in_playerId, r, in_resultCallBack, in_errorCallBackE),
                in_isHighPriority: true, in_MakeApiOnFailure: true);
        }
        catch (Exception e)
        {
            Debug.LogError("GetPlayerInfo e: " + e.Message);
        }
    }

    private static void OnBasicInfo(string id, HttpCallResult r, Action<LocalDBProfile>? onResult, Action<string>? onError)
    {
        if (!r.Success)
        {
            // A request that fails once the player is logged out ends silently, with no log line
            // and no error callback.
            if (!_IsLogged) return;
            Debug.LogError("2 GetPlayerInfo error w pId: " + id);
            onError?.Invoke("2 GetPlayerInfo error w pId: " + id);
            return;
        }
        try
        {
            var text = r.text;
            // An empty or "ko" body ends without any callback, whereas a JSON reply whose "ok" is
            // not "1" is reported as player not found.
            if (text.Length == 0 || text == "ko") return;
            var o = JObject.Parse(text);
            if ((string?)o["ok"] != "1")
            {
                onError?.Invoke("player not found: " + id);
                return;
            }
            var pid = Need(o, "PlayerId");
            // The id comes from the reply, not from the request. The name is cut before it is
            // compared and stored, so the row and the profile handed out carry the same text.
            var profile = new LocalDBProfile { player_id = pid, player_name = Cut(Need(o, "DisplayName"), pid), avatar_url = Need(o, "avatar_url") };
            DB.GetPlayer(pid, out var row);
            // Both avatars are compared as generated URLs, so two stored forms that lead to the
            // same URL count as unchanged. An unchanged player skips the database write and the
            // redrawing of avatar views.
            if (row is not null && GenerateAvatarUrl(row.i, row.a) == GenerateAvatarUrl(pid, profile.avatar_url) && row.n == profile.player_name)
            {
                onResult?.Invoke(profile);
                return;
            }
            // The row is written before the views refresh, so a view that reads the database finds
            // the new avatar.
            DB.AddPlayer(new DBPlayer(pid, profile.player_name, profile.avatar_url));
            PlayerAdminMngr.refreshAvatarViews(pid);
            onResult?.Invoke(profile);
        }
        catch (Exception e)
        {
            Debug.LogError("1 GetPlayerInfo e: " + e.Message + " error w pId: " + id);
            onError?.Invoke("1 GetPlayerInfo e: " + e.Message + " error w pId: " + id);
        }
    }

    // ---- full profile ----

    public static void GetPlayerFullInfo(string in_playerId, Action<DBPlayerProfile>? in_resultCallBack, Action<string>? in_errorCallBackE,
        bool in_fullData, bool in_refresh, bool in_game)
    {
        // Without in_fullData nothing is fetched and neither callback runs.
        if (in_playerId == "test" || !in_fullData) return;
        try
        {
            // The cache answers only when the caller wants no refresh and is not in a game; either
            // flag leads on to the back end.
            if (!in_refresh && !in_game && Cache_DBPlayerProfile.Contains(in_playerId))
            {
                var cached = Cache_DBPlayerProfile.Get(in_playerId);
                Infetching_profiles.Remove(in_playerId);
                if (cached is not null) in_resultCallBack?.Invoke(cached);
                return;
            }
            // A second ask for an id being fetched stops here and its callbacks are dropped, in a
            // game too. A refresh passes and sends another request, and the check below keeps the
            // id from being listed twice.
            if (!in_refresh && Infetching_profiles.Contains(in_playerId)) return;
            if (!Infetching_profiles.Contains(in_playerId)) Infetching_profiles.Add(in_playerId);
            GET(CONSTS.serverLink2 + "players/getFullInfo/" + in_playerId, null, r => OnFullInfo(in_playerId, r, in_resultCallBack, in_errorCallBackE),
                in_isHighPriority: true, in_MakeApiOnFailure: true);
        }
        catch (Exception e)
        {
            Debug.LogError("Error 1 GetPlayerFullInfo e: " + e.Message + " error w pId: " + in_playerId);
        }
    }

    // Every way a fetch ends without a profile tells the caller and frees the id for the next ask.
    private static void FullInfoFailed(string id, Action<string>? onError, string why)
    {
        // The id is freed before the callback runs, so the callback may ask for the same player
        // again at once.
        Infetching_profiles.Remove(id);
        onError?.Invoke(why);
    }

    internal static void OnFullInfo(string id, HttpCallResult r, Action<DBPlayerProfile>? onResult, Action<string>? onError)
    {
        if (!r.Success)
        {
            // Only the log line depends on the kind of failure: logged-out states, timeouts and a
            // lost connection are not logged. The caller is told in every case.
            var transport = r.errorText ?? "";
            if (_IsLogged && !r.FailedDuoToTimeout && transport != "No Internet Connection")
                Debug.LogError("Error 2 Socket GetPlayerFullInfo error w pId: " + id + (r.FailedHttp ? ", error: " + transport : ""));
            FullInfoFailed(id, onError, "2 GetPlayerFullInfo error w pId: " + id);
            return;
        }
        try
        {
            var text = r.text;
            if (text.Length == 0 || text == "ko")
            {
                FullInfoFailed(id, onError, "player not found: " + id);
                return;
            }
            var o = JObject.Parse(text);
            var pid = Need(o, "PlayerId");
            var name = Need(o, "DisplayName");
            // Need turns a null member into empty text, which ends here; a member that is absent
            // throws and ends in the catch below.
            if (pid.Length == 0 || name.Length == 0)
            {
                FullInfoFailed(id, onError, "player not found: " + id);
                return;
            }
            if (name.Length > NameLength) name = name[..NameLength];
            var stats = new Dictionary<string, string>();
            // A null statistic counts 0: kept as empty text, the own profile built from it would not parse.
            foreach (var k in FullProfileStatistics) stats[k] = Need(o, k) is { Length: > 0 } v ? v : "0";
            // Every statistic must be a whole number within int range. A value such as "52.5"
            // makes int.Parse throw, so the whole profile is refused before it reaches the cache.
            // Created is read as UTC when the text names no zone.
            var profile = new DBPlayerProfile
            {
                PlayerId = pid,
                DisplayName = name,
                Created = DateTime.Parse(Need(o, "Created"), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal),
                AvatarUrl = Need(o, "AvatarUrl"),
                Statistics = stats.Select(s => new DBStatisticModel { Name = s.Key, Value = s.Value.Length == 0 ? 0 : int.Parse(s.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture) }).ToList(),
                isBot = Need(o, "isBot") == "1",
                ITAScore = stats["ITA_Score"],
                QARScore = stats["QAR_Score"],
            };
            // The profile is cached before the club rows are read, so a missing club member still
            // fails the fetch but leaves the cached profile in place.
            Cache_DBPlayerProfile.Add(profile);
            WriteClubRows(o, pid);
            // Runs before the callback, so a caller showing the own profile finds the new
            // statistics already set.
            if (pid == PlayerId) ReplaceOwnStatistics(stats);
            onResult?.Invoke(profile);
            Infetching_profiles.Remove(id);
            PlayerAdminMngr.DBOnProfileDownloaded(id, profile);
            OnReceivedUtc(Need(o, "utc"));
        }
        catch (Exception e)
        {
            Debug.LogError("Error 1 GetPlayerFullInfo e: " + e.Message + " error w pId: " + id);
            FullInfoFailed(id, onError, "player not found: " + id);
        }
    }

    private static void WriteClubRows(JObject o, string pid)
    {
        var clubId = Need(o, "clubId");
        // An empty club id means the player is in no club, so an older membership row must go.
        if (clubId.Length == 0)
        {
            DB.ClubPlayer_Remove(pid);
            return;
        }
        // The row of the player's own club is left alone here; only the membership row below is
        // written for its members.
        if (!(ClubManager.IsInClub && ClubManager.MyClubID == clubId))
        {
            // Both objective texts share one field, the 1v1 part before the semicolon and the 2v2
            // part after it. A player count that is not a whole number throws and fails the fetch
            // in OnFullInfo.
            DB.Club_Insert(new DBClub
            {
                Id = clubId, Name = Need(o, "clubName"), Type = Need(o, "clubType"), Description = Need(o, "clubDescription"),
                Requisite = Need(o, "clubRequisite"), Icon = Need(o, "clubIcon"), LeaderId = Need(o, "clubLeaderId"),
                nPlayers = int.Parse(Need(o, "clubNPlayers"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture),
                Level = Need(o, "clubLevel"), Points = Need(o, "clubPoints"), Bonus = Need(o, "clubBonusPoints"), Rule = Need(o, "clubRule"),
                MaxPointsToReach = Need(o, "clubMaxPointsToReach"),
                ObjectiveInfo = Need(o, "clubObjectiveInfo1v1") + ";" + Need(o, "clubObjectiveInfo2v2"),
            });
        }
        DB.ClubPlayer_Insert(new DBClubPlayer(pid, Need(o, "playerClubRank"), Need(o, "playerClubPoints"), clubId));
    }

    /// <summary>
    /// Sets the statistics and both scores before the badges and the display are refreshed from
    /// them. Exceptions are swallowed, so trouble in the own display does not keep OnFullInfo from
    /// answering its caller.
    /// </summary>
    private static void ReplaceOwnStatistics(Dictionary<string, string> stats)
    {
        try
        {
            Statistics._MyStatistics = stats;
            Statistics.myCurrentScore_ITA = int.Parse(stats["ITA_Score"], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
            Statistics.myCurrentScore_QAR = int.Parse(stats["QAR_Score"], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
            pf_playerAccountInfo.SetMyBadges();
            RefreshMyStatistics();
        }
        catch (Exception) { }
    }

    // ---- by name ----

    public static void GetPlayerByName(string in_playerName, Action<LocalDBProfile>? in_resultCallBack, Action<string>? in_errorCallBackE)
    {
        try
        {
            DB.GetPlayerIdByNameOrId(in_playerName, out var row);
            if (row is not null)
            {
                // Null columns of the row become empty text, so the caller gets no null fields.
                in_resultCallBack?.Invoke(new LocalDBProfile { player_id = row.i ?? "", player_name = row.n ?? "", avatar_url = row.a ?? "" });
                return;
            }
            POST(CONSTS.serverLink2 + "players/getPlayerByName", new Dictionary<string, string> { ["player_name"] = in_playerName },
                r => OnPlayerByName(in_playerName, r, in_resultCallBack, in_errorCallBackE), in_isHighPriority: true, in_MakeApiOnFailure: true);
        }
        catch (Exception e)
        {
            Debug.LogError("1 GetPlayerByName e: " + e.Message + " error w in_playerName: " + in_playerName);
        }
    }

    private static void OnPlayerByName(string name, HttpCallResult r, Action<LocalDBProfile>? onResult, Action<string>? onError)
    {
        if (!r.Success)
        {
            if (!_IsLogged) return;
            Debug.LogError("2 GetPlayerByName error w in_playerName: " + name);
            onError?.Invoke("2 GetPlayerByName error w in_playerName: " + name);
            return;
        }
        try
        {
            var a = JArray.Parse(r.text);
            // The reply is an array: an empty one means nobody was found, and of several matches
            // only the first is used.
            if (a.Count == 0)
            {
                onError?.Invoke("player not found: " + name);
                return;
            }
            var o = (JObject)a[0];
            var profile = new LocalDBProfile { player_id = Need(o, "id"), player_name = Need(o, "player_name"), avatar_url = Need(o, "avatar_url") };
            // The player is kept as a local row under the full name from the reply, without the
            // cut to NameLength.
            DB.AddPlayer(new DBPlayer(profile.player_id, profile.player_name, profile.avatar_url));
            onResult?.Invoke(profile);
        }
        catch (Exception e)
        {
            // A reply that cannot be read is reported to the caller only, with no log line.
            onError?.Invoke("1 GetPlayerByName e: " + e.Message + " error w in_playerName: " + name);
        }
    }

    /// <summary>A player's short profile.</summary>
    public sealed class LocalDBProfile
    {
        public string player_id = "";
        public string player_name = "";
        public string avatar_url = "";
        /// <summary>
        /// Stays false in the profiles built by the lookups here, which do not read it from a
        /// reply.
        /// </summary>
        public bool isBot;

        public override string ToString() => string.Format(CultureInfo.InvariantCulture, "pId: {0}, name: {1}, avatarUrl: {2}, isBot: {3}", player_id, player_name, avatar_url, isBot ? "True" : "False");
    }

    /// <summary>A player's points per rule variant, as the online table's badges fill it.</summary>
    public sealed class DBPlayerPoints
    {
        public string PlayerId = "";
        /// <summary>
        /// Zero stands both for a score of zero and for one not filled in yet.
        /// </summary>
        public int ITAScore;
        public int QARScore;
    }
}
