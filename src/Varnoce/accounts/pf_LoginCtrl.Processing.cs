/*
 * Turns a player's login record into app state and applies the server's gates. A login reply and
 * the refetch of GetPlayerData meet in ProcessGetPlayerProfileData, which stores the account, the
 * statistics and the server information, applies a chat ban, hands the lists in the raw reply to
 * their subsystems and then runs the caller's continuation. After a login that continuation runs
 * the gates; a refetch has them run inside. A failure while processing logs the player out and
 * schedules an error popup. The own statistics arrive with the record or through
 * GetPlayerStatistics, and both ways end in ShowStatistics.
 */
using System.Globalization;
using Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using static Varnoce.APICallSocketIO;

namespace Varnoce;

// What a login reply becomes, step by step and in a fixed order, and the refetches that reuse it.
public partial class pf_LoginCtrl
{
    /// <summary>Consecutive retries of a failed statistics fetch.</summary>
    public const int StatisticsRetries = 5;

    /// <summary>The 19 statistics keys, in the order the login's table is built.</summary>
    public static readonly string[] StatisticsKeys =
    {
        "Gen_Victories", "ITA_Score", "ITA_victories", "ITA_loses", "ITA_gamesLeft", "ITA_VictoryPercentage", "ITA_NumOfPlayedGames",
        "ITA_GWIAR", "Original_ITA_Score", "ITA_ClubBonusPoints", "QAR_Score", "QAR_victories", "QAR_loses", "QAR_gamesLeft",
        "QAR_VictoryPercentage", "QAR_GWIAR", "QAR_NumOfPlayedGames", "Original_QAR_Score", "QAR_ClubBonusPoints",
    };

    /// <summary>
    /// Counts the retries since the last successful reply; success sets it to 0 even when the body
    /// turns out to be unusable.
    /// </summary>
    private static readonly AppLocal<int> _statsRetries = new();

    private static bool MainSceneActive => App.Current.Scenes.ActiveSceneName == MainScene.Name;

    /// <summary>Processes a login record; the gates run inside only when asked (a refetch).</summary>
    public static void ProcessGetPlayerProfileData(PMPlayerProfileResult in_playerProfileResult, Action? in_onDone, Action? in_onFail, bool in_processGeneralInfo)
    {
        var r = in_playerProfileResult;
        try
        {
            var acc = new PMUserAccountInfo
            {
                PlayerId = r.PlayerId,
                DisplayName = r.DisplayName,
                Created = r.Created,
                AvatarUrl = PlayerManager.GenerateAvatarUrl(r.PlayerId, r.AvatarUrl),
                OnlineData = r.playerData,
                FBId = r.FBId,
                GameCenterId = r.GameCenterId,
                GoogleId = r.GoogleId,
            };
            LoggedInUserInfo = acc;

            DB.GetPlayer(acc.PlayerId, out var row);
            if (row is null)
            {
                // The local row takes at most 8 characters of the name, so "Alexandria" is stored
                // as "Alexandr"; a missing name becomes an empty one.
                var name = acc.DisplayName ?? "";
                DB.AddPlayer(new DBPlayer(acc.PlayerId, name.Length > 8 ? name[..8] : name, acc.AvatarUrl));
            }

            // Kept beyond this call: Call_PM_ProcessOtherGenInfo reads _pOtherGenInfo later, both
            // below and from the login's continuation, so it has to be stored before either runs.
            _pOtherGenInfo = r.otherGenInfo;
            _playerData = r.playerData;
            _pStatistics = r.playerStatistics;

            // LoginMethodUsed was set by the sign-in before its request went out, so it names the
            // platform this reply answers.
            if ((LoginMethodUsed is LoginTypes.facebook or LoginTypes.googleAccount) && r.NewlyCreated)
                OnProcesNewPlayersWithSocialLogin();

            if (PlayerData.Player_LastLoginPlayerId != acc.PlayerId)
            {
                // The new id is stored before the event is raised, so a handler that reads it sees
                // the new account, and a refetch for the same player raises nothing.
                PlayerData.Player_LastLoginPlayerId = acc.PlayerId ?? "";
                _onNewLogin.Handlers?.Invoke();
            }

            if (MainSceneActive)
            {
                // _IsInGame is copied only after Process has taken in the new player data. Outside
                // the main scene this block is skipped and the raw data and statistics stay in the
                // fields set above.
                PlayerDataOnline.Process(_playerData);
                _IsInGame = PlayerDataOnline.IsInGame;
                PM_ProcessPlayerStatistics(r.playerStatistics);
            }

            // An expiry still pending from an earlier ban is dropped first. The reply alone then
            // decides: without both dates the player may chat.
            instance?.CancelInvoke("ChatBanExpired");
            PlayerManager.IsBannedToChat = false;
            // The ban's length is the difference of the two server times, rounded up: 12:00:00 and
            // 12:00:30.2 give 31 s. A date that cannot be parsed throws and fails the whole login
            // through the catch below.
            if (!string.IsNullOrEmpty(r.chatBanExpireDateTime) && !string.IsNullOrEmpty(r.dateTime))
                OnCMDReceived_ChatBan(r.dateTime, r.chatBanExpireDateTime);

            // The hand-offs read the raw reply, not the typed record. It must be a JSON array with
            // an object first; a null, empty or differently shaped text throws here and ends in
            // the logout below.
            var first = (JObject)JArray.Parse(r.rowResult ?? "")[0];
            HandOn(first, "myClubData", t => ClubManager.ProcessMyClub(Text(t)));
            HandOn(first, "contactsList", t => MessageManager.OnContactsReceived((JArray)t, true));
            HandOn(first, "friendsList", t => PlayerManager.Instance?.ProcessResult_FriendsWithTags(Text(t), "login", false));
            HandOn(first, "blacklist", t => PlayerManager.OnProcessBlacklist(Text(t)));
            // Text makes the string "1" and the number 1 equal, so either form grants the flag; a
            // JSON true becomes "true" and does not.
            HandOn(first, "isPowerAdmin", t => PlayerManager.isPowerAdmin = Text(t) == "1");
            HandOn(first, "blacklistedMe", t => PlayerManager.OnProcessBlacklistedMe(Text(t)));

            // A login passes false because its continuation, OnContinuePlayerLoginProcess, runs
            // the gates itself; running them here too would show their popups twice.
            if (in_processGeneralInfo) Call_PM_ProcessOtherGenInfo();
            if (ClubManager.GetDBClubsCount() <= 4) ClubManager.GetClubs("", null, null);
            if (PrivateChat.noMessages is { activeSelf: true }) MessageManager.GetContacts();
            // A value above 0 also tells OnConnected that a login was processed, which lets it ask
            // for the contacts on later connections.
            _LoginTime = Helper.StringDateTimeToUnixTime(r.dateTime);
            NotificationManager._GetClubHistory();
            NotificationManager._GetMessageAndFriendRequestNotifications();
            CreatePw();
            PhotonChatManager.GetMessagesList();
        }
        catch (Exception e)
        {
            App.Current.Log.Error("Error Processing playerData in_playerData: " + r + " e: " + e.Message);
            OnFailedToProcessPlayerLoginData();
            // The logout has already been started, so an exception from the caller's failure
            // callback is dropped. The return keeps in_onDone from running after a failed record.
            try { in_onFail?.Invoke(); } catch (Exception) { }
            return;
        }
        // Run outside the first try on purpose of control flow: an exception in the continuation
        // is only logged and does not log out a player whose record was processed.
        try { in_onDone?.Invoke(); }
        catch (Exception ex) { App.Current.Log.Error("ProcessGetPlayerProfileData onDone e: " + ex.Message); }
    }

    /// <summary>
    /// A string token gives its bare content, since ToString would keep the JSON quotes around it;
    /// other tokens give compact JSON, such as [1,2] for an array with spaces.
    /// </summary>
    private static string Text(JToken t) => t.Type == JTokenType.String ? (string)t! : t.ToString(Formatting.None);

    /// <summary>Each member is handed on by itself: a missing one or a failing receiver stops only that hand-off.</summary>
    private static void HandOn(JObject first, string key, Action<JToken> receiver)
    {
        try
        {
            // A missing key yields a C# null and an explicit JSON null a token of type Null; the
            // pattern rejects both, so receivers get real values only.
            if (first[key] is { Type: not JTokenType.Null } t) receiver(t);
        }
        catch (Exception) { }
    }

    private static void OnFailedToProcessPlayerLoginData()
    {
        // The message waits half a second behind the logout. Cancelling the pending call first
        // makes two failures in quick succession show one message; without a controller object the
        // logout happens with no message.
        UIManager.Logout(false, false, false);
        if (instance is { } me)
        {
            me.CancelInvoke(nameof(_showErrorProcessingLoginData));
            me.Invoke(nameof(_showErrorProcessingLoginData), 0.5f);
        }
    }

    public void _showErrorProcessingLoginData() => ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtSomethingWentWrongWithYourLogin"));

    // ---- the server-information gates ----

    public static void Call_PM_ProcessOtherGenInfo() => PM_ProcessOtherGenInfo(_pOtherGenInfo);

    /// <summary>A closed platform wins over an update, which wins over maintenance.</summary>
    public static void PM_ProcessOtherGenInfo(List<PMOtherGenInfo>? genInfo)
    {
        // A null or empty list throws on the first access and ends as an info line in the log, so
        // missing server information neither logs anyone out nor shows a popup.
        try
        {
            var g = genInfo![0];
            AvatarsDownloader.GetDeltaAvatars();
            // The return makes this gate exclusive. Outside the main scene it does not apply, and
            // the checks go on to the maintenance value, which needs no particular scene.
            if (g.android == "0" && MainSceneActive)
            {
                UIManager.Logout(false, false, false);
                MaintenanceManager.Instance?.ShowMaintenancePopup("1", g.message ?? "");
                return;
            }
            if (AdminManager.IsToUpdate(Version.Parse(g.latestBuildVersion ?? "")) && MainSceneActive)
            {
                UIManager.Logout(false, false, false);
                if (instance is { } me)
                {
                    // Scheduled by name on the controller, to come after the logout; cancelling
                    // first leaves a single pending popup when the gates run twice.
                    me.CancelInvoke(nameof(showUpdate));
                    me.Invoke(nameof(showUpdate), 0.5f);
                }
                return;
            }
            // "1" shows the popup on every pass and "0" never does. Another value acts as an id:
            // "7" is shown while LastMaintenanceId is "6" and skipped once that is "7".
            var m = g.maintenance ?? "";
            if (m == "1") MaintenanceManager.Instance?.ShowMaintenancePopup("1", g.message ?? "");
            else if (m != "0" && m != PlayerData.LastMaintenanceId) MaintenanceManager.Instance?.ShowMaintenancePopup(m, g.message ?? "");
            // The spinner stays up during maintenance "1" and for a player with a running game.
            if (m != "1" && ProgressBar.IsShowingLoadingBar && !_IsInGame) LoadingSpinnerCall.Hide("PM_ProcessOtherGenInfo");
        }
        catch (Exception e)
        {
            App.Current.Log.Info("LoginCtrl: PM_ProcessOtherGenInfo > " + e.Message + " || " + e.GetType().Name);
        }
    }

    /// <summary>The update popup, made once under the main canvas just above the side menu.</summary>
    public void showUpdate()
    {
        var canvas = UIManager.myTransform?.gameObject;
        // The popup is given this same name further down, which is how a second call finds it and
        // stops; changing the name in one place only would stack popups.
        if (canvas is null || canvas.Find(MainScene.UpdateVersionPopupName) is not null) return;
        var popup = MainScene.BuildUpdateVersionPopup(canvas);
        if (popup.Find("errorText")?.GetComponent<Engine.UI.Text>() is { } text) text.text = LocalizationService.sGetTextByKey("txtpopupOldVersion");
        if (popup.Find("UpdateBtn/Text")?.GetComponent<Engine.UI.Text>() is { } label) label.text = LocalizationService.sGetTextByKey("txtUpdate");
        popup.Find("UpdateBtn")?.GetComponent<Engine.UI.Button>()?.onClick.AddListener(UIManager.gotoMyGameMarket);
        popup.name = MainScene.UpdateVersionPopupName;
        popup.SetActive(true);
        if (canvas.Find("SideMenu") is { } side) popup.SetSiblingIndex(side.GetSiblingIndex() + 1);
    }

    // ---- the refetch of the login record ----

    /// <summary>The asks of one refetch in all while each is refused over plain HTTP or gets no answer.</summary>
    public const int PlayerDataAttempts = 3;

    /// <summary>Fetches the whole login record again and processes it, gates included.</summary>
    public static void GetPlayerData(Action? in_onDone, Action? in_onFail) => AskPlayerData(in_onDone, in_onFail, 1);

    /// <summary>
    /// The attempt number starts at 1 and grows with each repeat. The callbacks run only once a
    /// record reaches ProcessGetPlayerProfileData; the other exits return without calling either.
    /// </summary>
    private static void AskPlayerData(Action? in_onDone, Action? in_onFail, int attempt)
    {
        // Checked on each attempt, because the player may have logged out while a repeat was
        // waiting for the link.
        if (!PlayerManager._IsLogged) return;
        var ps = new Dictionary<string, string> { ["playerId"] = PlayerManager.PlayerId };
        POST(CONSTS.serverLink2 + PlayerManagerProfileAPI.URL.EndPoint_players_profile, ps, r =>
        {
            if (!r.Success)
            {
                // The back end hands the record only to the player's own bound link and refuses it
                // over plain HTTP. A refetch that went there (the link was down, dropped, or its
                // answer came too late, as on a return from the background), or that got no answer
                // at all, says nothing about the login: the player keeps the record they have and
                // it is asked for again through the link.
                bool refusedOverHttp = r.FailedHttp && r.webRequest?.ResponseCode == 403;
                // No web request at all counts as unanswered, as does one without a positive
                // response code. A code such as 500 is an answer and leads to the logout below.
                bool unanswered = r.webRequest is not { ResponseCode: > 0 };
                if (refusedOverHttp || unanswered)
                {
                    // With a bound of 3, attempts 1 and 2 queue another ask and the third only
                    // writes the warning; the login stays untouched either way.
                    if (attempt < PlayerDataAttempts && PlayerManager._IsLogged)
                        WhenLinked.Run("player record", () => AskPlayerData(in_onDone, in_onFail, attempt + 1));
                    else App.Current.Log.Warning("GetPlayerData: the record was not fetched through the link after " + attempt + " attempts");
                    return;
                }
                App.Current.Log.Warning("GetPlayerData failed: " + (r.FailedDuoToTimeout ? "time-out" : r.errorText));
                OnFailedToProcessPlayerLoginData();
                return;
            }
            var body = r.text;
            if (body.Length == 0) return;
            // A successful request can still carry an error object. Code 405 logs out with the ban
            // text, 403 logs out without a message, and other codes show the general error.
            if (PlayerManagerProfileAPI.IsErrorObject(body, out var err))
            {
                int code = (int)err!.code;
                App.Current.Log.Warning("GetPlayerData refused: " + code + " " + err.message);
                UIManager.Logout(false, false, false);
                if (code == 405) ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtAccountHasBeenBanned"));
                else if (code != 403) ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtSomethingWentWrongWithYourLogin"));
                return;
            }
            PMPlayerProfileResult record;
            try
            {
                record = AccountJson.Read<PMPlayerProfileResult>(JArray.Parse(body)[0]);
            }
            catch (Exception e)
            {
                App.Current.Log.Error("Error processing player profile data2 : " + body.Length + " characters ,e: " + e.Message);
                OnFailedToProcessPlayerLoginData();
                return;
            }
            // The typed record lacks the raw text that the hand-offs parse, so the body is
            // attached before processing.
            record.rowResult = body;
            ProcessGetPlayerProfileData(record, in_onDone, in_onFail, true);
        }, in_isHighPriority: true, in_MakeApiOnFailure: true);
    }

    // ---- the own statistics ----

    /// <summary>Builds the statistics table from element 0 of the reply's records and shows it.</summary>
    public static void PM_ProcessPlayerStatistics(List<PMStatistics>? stats)
    {
        try
        {
            Statistics.SetStatsPage();
            var s = stats![0];
            var table = new Dictionary<string, string>();
            // Each key must be the exact name of a public int field of PMStatistics. A renamed or
            // retyped field throws, and as the table is shown only when complete, none of it
            // appears.
            foreach (var key in StatisticsKeys)
                table[key] = ((int)typeof(PMStatistics).GetField(key)!.GetValue(s)!).ToString(CultureInfo.InvariantCulture);
            ShowStatistics(table);
            // IsLoginProcessDone keeps statistics handled during the login itself from opening the
            // menu; a later refetch in the main scene does open it.
            if (MainSceneActive && pf_AuthenticationCtrl.IsLoginProcessDone) pf_AuthenticationCtrl.instance?.goToMultiplayerMenu();
        }
        catch (Exception e)
        {
            App.Current.Log.Error("** DoProcessPlayerStatistics Error msg: " + e.Message);
            App.Current.Log.Error("** DoProcessPlayerStatistics Error st: " + e.StackTrace);
        }
    }

    private static void ShowStatistics(Dictionary<string, string> table)
    {
        // Replaces the whole table instead of merging, so no value of an earlier reply survives.
        statsValue = table;
        Statistics.ShowFetchedStatistics(table, 0);
        PlayerManager.RefreshMyStatistics();
    }

    /// <summary>Fetches the own statistics; a failure with a network is retried every second up to the bound.</summary>
    public static void GetPlayerStatistics()
    {
        Statistics.SetStatsPage();
        var id = PlayerManager.PlayerId;
        GET(CONSTS.serverLink2 + "players/getFullInfo/" + id, null, r =>
        {
            var log = App.Current.Log;
            if (r.Success)
            {
                _statsRetries.Value = 0;
                var body = r.text;
                // An empty or "ko" body is not retried, and the statistics already shown stay.
                if (body.Length == 0 || body == "ko")
                {
                    log.Info("1 GetPlayerStatistics: " + body);
                    return;
                }
                try
                {
                    var o = JObject.Parse(body);
                    var table = new Dictionary<string, string>();
                    // A missing key or a JSON null throws before anything is shown, so the
                    // previous table stays in place.
                    foreach (var key in StatisticsKeys)
                        table[key] = (string?)o[key] ?? throw new KeyNotFoundException(key);
                    ShowStatistics(table);
                    // Comes after the display, so a reply without "utc" is logged as an error but
                    // its statistics are already visible.
                    OnReceivedUtc((string?)o["utc"] ?? throw new KeyNotFoundException("utc"));
                }
                catch (Exception e)
                {
                    log.Error("2 GetPlayerStatistics msg: " + e.Message);
                    log.Error("2 GetPlayerStatistics st: " + e.StackTrace);
                }
                return;
            }
            ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtSomethingWentWrong:") + " Code:STATS_0001");
            if (!r.SuccessSocket && !r.FailedSocket && r.errorText != "No Internet Connection")
                log.Error("3 GetPlayerStatistics: " + id + (r.webRequest?.IsNetworkError == true ? " NetworkError" : " HttpError") + " e: " + r.errorText);
            // The counter goes from 0 to 5, so a lasting failure makes six requests in all: the
            // first and five retries. Without a network or a controller object nothing is
            // scheduled.
            if (CheckNetwork.IsConnected && _statsRetries.Value < StatisticsRetries && instance is { } me)
            {
                _statsRetries.Value++;
                me.CancelInvoke(nameof(RetryGetMyStatistics));
                me.Invoke(nameof(RetryGetMyStatistics), 1f);
            }
        }, in_isHighPriority: true, in_MakeApiOnFailure: true);
    }

    public void RetryGetMyStatistics() => GetPlayerStatistics();

    // ---- the platform sign-ins' steps a login reply runs ----

    private static readonly AppLocal<StandInCalls> _socialCalls = new(() => new StandInCalls());

    public static IReadOnlyList<string> SocialCalls => _socialCalls.Value;

    /// <summary>Stand-in: the new social account's avatar step is only kept.</summary>
    public static void OnProcesNewPlayersWithSocialLogin() => _socialCalls.Value.Record("pf_LoginCtrl.OnProcesNewPlayersWithSocialLogin()");
}
