using Engine;
using Newtonsoft.Json.Linq;
using static Varnoce.APICallSocketIO;

namespace Varnoce;

// Friend requests between two players: send, accept, decline or remove, cancel, each one GET the
// back end applies and relays to the other player as "addfriendResponse"; the push handling; and
// the four lists of PlayerManager kept so that each player is listed once and in at most one of
// friends, sent and received.
public partial class pf_FriendRequests
{
    private static readonly AppLocal<string> _declineInFlight = new(() => "");
    private static readonly AppLocal<string> _pendingRefresh = new(() => "");
    private static readonly AppLocal<StandInCalls> _received = new(() => new StandInCalls());

    /// <summary>The pushes handled, one line each (the latest 200), for the event catalogue's checks.</summary>
    public static IReadOnlyList<string> ReceivedCalls => _received.Value;

    /// <summary>The player whose decline or removal waits for its reply; empty when none.</summary>
    public static string DeclineInFlight => _declineInFlight.Value;

    /// <summary>The player of the delayed card and lobby refresh; a newer refresh replaces it.</summary>
    public static string PlayerIdToUpdate => _pendingRefresh.Value;

    private static PlayerManager? Lists => PlayerManager.Instance;

    public static bool ConfirmedFriend(string? playerId) =>
        !string.IsNullOrEmpty(playerId) && Lists?.ConfirmedFreindsIds.Contains(playerId) == true;

    public static bool FriendRequestSender(string? playerId) =>
        !string.IsNullOrEmpty(playerId) && Lists?.SentFriendRequestToIds.Contains(playerId) == true;

    public static bool FriendRequestReceiver(string? playerId) =>
        !string.IsNullOrEmpty(playerId) && Lists?.ReceivedFriendRequestFromIds.Contains(playerId) == true;

    // ---- the lists ----

    internal static void RemoveFromFriends(string id)
    {
        if (Lists is not { } m) return;
        m.ConfirmedFriendsProfiles.RemoveAll(p => p.PlayerId == id);
        m.ConfirmedFreindsIds.RemoveAll(x => x == id);
    }

    internal static void AddToFriends(string id, string? name, string? avatar)
    {
        if (Lists is not { } m || id.Length == 0) return;
        if (!m.ConfirmedFriendsProfiles.Any(p => p.PlayerId == id))
            m.ConfirmedFriendsProfiles.Add(new PlayerManager.DBPlayerProfile { PlayerId = id, DisplayName = name ?? "", AvatarUrl = avatar ?? "" });
        if (!m.ConfirmedFreindsIds.Contains(id)) m.ConfirmedFreindsIds.Add(id);
        m.SentFriendRequestToIds.RemoveAll(x => x == id);
        m.ReceivedFriendRequestFromIds.RemoveAll(x => x == id);
    }

    internal static void AddToSent(string id)
    {
        if (Lists is not { } m) return;
        RemoveFromFriends(id);
        m.ReceivedFriendRequestFromIds.RemoveAll(x => x == id);
        if (!m.SentFriendRequestToIds.Contains(id)) m.SentFriendRequestToIds.Add(id);
    }

    internal static void AddToReceived(string id)
    {
        if (Lists is not { } m) return;
        RemoveFromFriends(id);
        m.SentFriendRequestToIds.RemoveAll(x => x == id);
        if (!m.ReceivedFriendRequestFromIds.Contains(id)) m.ReceivedFriendRequestFromIds.Add(id);
    }

    internal static void RemoveEverywhere(string id)
    {
        if (Lists is not { } m) return;
        RemoveFromFriends(id);
        m.SentFriendRequestToIds.RemoveAll(x => x == id);
        m.ReceivedFriendRequestFromIds.RemoveAll(x => x == id);
    }

    private static void Show(string key) => ErrorPopUp.ShowError(LocalizationService.sGetTextByKey(key));

    private static void ShowCode(string code) => ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtSomethingWentWrong:") + " Code:" + code);

    // The reply itself, or its "ResponseToSender" when the back end sent both parts.
    internal static JObject? Reply(string text)
    {
        try
        {
            var o = JObject.Parse(text);
            return o["ResponseToSender"] is JObject inner ? inner : o;
        }
        catch (Newtonsoft.Json.JsonException) { return null; }
    }

    private static string Url(string route, string target) => CONSTS.serverLink2 + "players/friends/" + route + "/" + PlayerManager.PlayerId + "/" + target;

    private static void Send(string route, string target, string actionParams, Action<HttpCallResult> onResult) =>
        GET(Url(route, target), null, onResult, in_isHighPriority: true, in_MakeApiOnFailure: true, in_action: "addfriend",
            in_actionParams: actionParams, in_receiverId: target, in_actionOnSuccessOkOnly: true, in_forwardApiResponse: true);

    // ---- send ----

    /// <summary>Refuses a player who blocked me, else sends the request.</summary>
    public static void CheckFriendRequestsCommands(string playerId)
    {
        if (pf_playerBlackList._blockedMePlayersString.Contains(playerId))
        {
            Show("txtYouCanNotAddPlayer_URBlacklisted");
            ErrorPopUp.ResetLoading();
            ErrorPopUp.LockedPopup("", false, false);
            return;
        }
        if (SearchPlayers.IsShowing && !UserInfo_SideMenu.IsShowing) SearchPlayers.OnButtonClick_SendFriend_Request(playerId);
        else UserInfo_SideMenu.AddFriendAndSetTag("sentfr_toplayer", playerId);
    }

    /// <summary>The send request and its reply, shared by the card and the search.</summary>
    internal static void SendRequest(string playerId)
    {
        Send("add", playerId, PlayerManager.PlayerId, r =>
        {
            ErrorPopUp.LockedPopup("", false, false);
            if (!r.Success)
            {
                ShowCode("AF_0001");
                return;
            }
            var o = Reply(r.text);
            if (o?["success"] is null || o["tag"] is null)
            {
                Show("txtErrorWhileLoadingDataTryAgain");
                return;
            }
            var id = (string?)o["player_receiver"] ?? playerId;
            string name = (string?)o["friendName"] ?? "", avatar = (string?)o["friendAvatar"] ?? "";
            DB.AddPlayer(new DBPlayer(id, name, avatar));
            switch ((string?)o["tag"])
            {
                case "sentfr_toplayer":
                    Show("txtFriendRequestSent");
                    AddToSent(id);
                    pf_playerFriends.RemoveFriendFrom_List(id);
                    break;
                case "receivedfr_fromrequestee":
                    Show("txtYouSentFRequestAlready");
                    AddToReceived(id);
                    pf_playerFriends.RemoveFriendFrom_List(id);
                    break;
                case "accepted":
                    Show("txtFriendAddedSuccessfully");
                    AddToFriends(id, name, avatar);
                    break;
                default:
                    Debug.LogError("AddFriendAndSetTag unknown tag: " + r.text);
                    return;
            }
            RedrawAll();
            UserInfo_SideMenu.RefreshButtonsFor(id);
        });
    }

    private static void RedrawAll()
    {
        if (Lists is not { } m) return;
        pf_playerFriends.OnRetrieveList(m.ConfirmedFriendsProfiles, "Accepted");
        GetSentRequests(m.SentFriendRequestToIds);
        GetReceivedRequests(m.ReceivedFriendRequestFromIds, false);
    }

    // ---- accept ----

    public static void AcceptFriend(string playerId) => AcceptFriendRequest(playerId);

    private static void AcceptFriendRequest(string playerId)
    {
        Send("accept", playerId, PlayerManager.PlayerId + ",accept_friend_request", r =>
        {
            if (!r.Success)
            {
                UserInfo_SideMenu.EnableRemoveFriend();
                ShowCode("ACFR_0001");
                Debug.LogError("AcceptFriendRequest: pId: " + playerId);
                if (r.FailedHttp) Debug.LogError("AcceptFriendRequest: " + (r.errorText ?? "") + " pId: " + playerId);
                return;
            }
            try
            {
                var o = Reply(r.text);
                if (o?["success"] is null)
                {
                    UserInfo_SideMenu.EnableRemoveFriend();
                    ShowCode("ACFR_0002");
                    Debug.LogError("Error while AcceptFriendRequest MyTarget_ID: " + playerId);
                    return;
                }
                if ((string?)o["success"] == "ok")
                {
                    var id = (string?)o["player_receiver"] ?? playerId;
                    string name = (string?)o["friendName"] ?? "", avatar = (string?)o["friendAvatar"] ?? "";
                    DB.AddPlayer(new DBPlayer(id, name, avatar));
                    AddToFriends(id, name, avatar);
                    Show("txtAcceptedtFriendRequest");
                    AcceptedRefresh(id);
                    if (TablesManager.Enabled) TablesManager.ForceRefreshAvatarInView(id);
                    return;
                }
                // The request no longer exists: forget the player everywhere.
                RemoveEverywhere(playerId);
                pf_playerFriends.RemoveFriendFrom_List(playerId);
                CancelRefresh(playerId);
                UserInfo_SideMenu.RefreshButtonsFor(playerId);
            }
            catch (Exception e)
            {
                Debug.LogError("Error processing accept friend request response: " + r.text);
                Debug.LogError("Error processing accept friend request e: " + e);
            }
        });
    }

    // ---- decline or remove ----

    public static void DeclineFriendRequest(string playerId, bool isDecliningFriendRequest)
    {
        if (isDecliningFriendRequest && _declineInFlight.Value == playerId) return;
        _declineInFlight.Value = playerId;
        Send("delete", playerId, PlayerManager.PlayerId + ",decline_friend_request", r =>
        {
            if (_declineInFlight.Value == playerId) _declineInFlight.Value = "";
            if (!r.Success)
            {
                UserInfo_SideMenu.EnableRemoveFriend();
                ShowCode("RMF_0001");
                Debug.LogError("RemoveFriendProcess: pId: " + playerId);
                if (r.FailedHttp) Debug.LogError("RemoveFriendProcess: " + (r.errorText ?? "") + " pId: " + playerId);
                return;
            }
            try
            {
                var o = Reply(r.text);
                if ((string?)o?["success"] != "ok" || (string?)o!["player_receiver"] is not { } id)
                {
                    Show("txtErrorWhileLoadingDataTryAgain");
                    Debug.LogError("wrong response while processoing RemoveFriendProcess response: " + r.text);
                    return;
                }
                RemoveEverywhere(id);
                if (isDecliningFriendRequest) RefreshList(id);
                else
                {
                    pf_playerFriends.RemoveFriendFrom_List(id);
                    Show("txtSuccessfullyRemovedUserFromFriends");
                    InviteFriendsToGame.OnRefreshList();
                }
                pf_playerFriends.OnFriendsChanged("decline_friend_request", true);
                UserInfo_SideMenu.RefreshButtonsFor(id);
                pf_playerFriends.DisplayNoFriendsMessage();
                RefreshList(id);
                UserInfo_SideMenu.EnableRemoveFriend();
                if (TablesManager.Enabled) TablesManager.ForceRefreshAvatarInView(id);
            }
            catch (Exception e)
            {
                Show("txtErrorWhileLoadingDataTryAgain");
                Debug.LogError("Error while processoing RemoveFriendProcess response: " + r.text);
                Debug.LogError("Error while processoing RemoveFriendProcess e: " + e);
            }
        });
    }

    // ---- cancel ----

    public static void CancelFriendRequest(string playerId)
    {
        Send("delete", playerId, PlayerManager.PlayerId + ",cancel_friend_request", r =>
        {
            if (!r.Success)
            {
                ShowCode("CFR_0001");
                Debug.LogError("CancelRequest pId: " + playerId);
                if (r.FailedHttp) Debug.LogError("CancelRequest: " + (r.errorText ?? "") + " pId: " + playerId);
                return;
            }
            var o = Reply(r.text);
            if ((string?)o?["success"] != "ok" || o!["player_receiver"] is null)
            {
                Show("txtErrorWhileLoadingDataTryAgain");
                Debug.LogError("1 Error while processoing CancelRequest response: " + r.text);
                return;
            }
            RemoveEverywhere(playerId);
            UserInfo_SideMenu.RefreshButtonsFor(playerId);
            Show("txtSuccessCancelFR");
            RefreshList(playerId);
            pf_playerFriends.OnFriendsChanged("cancel_friend_request", false);
        });
    }

    // ---- the push ----

    public static void ProcessOnFriendRequest(JObject payload)
    {
        _received.Value.Add("ProcessOnFriendRequest(" + payload.ToString(Newtonsoft.Json.Formatting.None) + ")");
        if (payload["data"] is not JObject data) return;
        if ((string?)data["player_receiver"] != PlayerManager.PlayerId || PlayerManager.PlayerId.Length == 0) return;
        var sender = (string?)data["player_sender"] ?? "";
        if (sender.Length == 0) return;
        string? name = (string?)data["player_name"];
        string? avatar = name is null ? null : (string?)data["playerAvatar"];
        if (name is not null) DB.AddPlayer(new DBPlayer(sender, name, avatar));
        switch ((string?)data["tag"])
        {
            case "receivedfr_fromrequestee":
                AddToReceived(sender);
                pf_playerFriends.RemoveFriendFrom_List(sender);
                DelayedRefresh(sender);
                GetSentRequests(Lists?.SentFriendRequestToIds ?? new List<string>());
                GetReceivedRequests(Lists?.ReceivedFriendRequestFromIds ?? new List<string>(), false);
                UserInfo_SideMenu.RefreshButtonsFor(sender);
                UIManager.setNotificationWAnimation("ProcessOnFriendRequest", true, 2, true);
                MenuMngr_SideMenu.instance?.setNotifcationWAnimation(true, 2, true, "ProcessOnFriendRequest");
                break;
            case "accepted" or "accept_friend_request" or "sentfr_toplayer":
                if (name is null) return;
                AddToFriends(sender, name, avatar);
                AcceptedRefresh(sender);
                break;
            case "decline_friend_request":
                RemoveEverywhere(sender);
                DeclineRefresh(sender);
                UserInfo_SideMenu.RefreshButtonsFor(sender);
                break;
            case "cancel_friend_request" or "removed":
                RemoveEverywhere(sender);
                CancelRefresh(sender);
                UserInfo_SideMenu.RefreshButtonsFor(sender);
                break;
        }
    }

    // ---- the refresh sequences ----

    private static void DelayedRefresh(string id)
    {
        if (!pf_playerFriends.onlineFriends.Contains(id)) pf_playerFriends.onlineFriends.Add(id);
        _pendingRefresh.Value = id;
        if (instance is { IsDestroyed: false } panel)
        {
            panel.CancelInvoke(nameof(showhideButtons_));
            panel.Invoke(nameof(showhideButtons_), 2f);
        }
    }

    private void showhideButtons_()
    {
        var id = _pendingRefresh.Value;
        UserInfo_SideMenu.RefreshButtonsFor(id);
        if (TablesManager.Enabled && id.Length > 0) TablesManager.ForceRefreshAvatarInView(id);
    }

    private static void AcceptedRefresh(string id)
    {
        DelayedRefresh(id);
        RefreshList(id);
        RedrawAll();
        UserInfo_SideMenu.RefreshButtonsFor(id);
        if (TablesManager.Enabled) TablesManager.ForceRefreshAvatarInView(id);
    }

    private static void DeclineRefresh(string id)
    {
        PlayerManager.Instance?.GetFriendsWithTag(null, null, "decline_friend_request", false);
        pf_playerFriends.RemoveFriendFrom_List(id);
        pf_playerFriends.OnFriendsChanged("decline_friend_request", false);
        pf_playerFriends.DisplayNoFriendsMessage();
        RefreshList(id);
        if (Lists is { } m)
        {
            GetSentRequests(m.SentFriendRequestToIds);
            GetReceivedRequests(m.ReceivedFriendRequestFromIds, false);
        }
        DelayedRefresh(id);
        if (TablesManager.Enabled) TablesManager.ForceRefreshAvatarInView(id);
    }

    private static void CancelRefresh(string id)
    {
        UIManager.setNotificationWAnimation("DoCancelFriendRequestProcess", false, 2, false);
        MenuMngr_SideMenu.instance?.setNotifcationWAnimation(false, 2, false, "DoCancelFriendRequestProcess");
        RefreshList(id);
        RedrawAll();
        DelayedRefresh(id);
        if (TablesManager.Enabled) TablesManager.ForceRefreshAvatarInView(id);
    }
}
