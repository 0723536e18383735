using Engine;

namespace Varnoce;

// The socket going up and down: presence is forgotten both ways (the back end's next answer
// brings it back); a drop while logged in is remembered for the private messages' reload.
public static partial class PhotonChatManager
{
    private static readonly AppLocal<int> _resets = new();
    private static readonly AppLocal<bool> _gotDisconnectedFlag = new();
    private static readonly AppLocal<bool> _subscribed = new();
    private static readonly AppLocal<StandInCalls> _reconnectCalls = new(() => new StandInCalls());

    /// <summary>How many times the socket came up for the chat.</summary>
    public static int ChatResets => _resets.Value;

    /// <summary>True after the socket dropped while an online player was logged in.</summary>
    public static bool _gotDisconnected { get => _gotDisconnectedFlag.Value; set => _gotDisconnectedFlag.Value = value; }

    /// <summary>The private messages' reloads asked for after a drop, one line each.</summary>
    public static IReadOnlyList<string> ReconnectCalls => _reconnectCalls.Value;

    /// <summary>Follows the socket's up and down notices; once per app.</summary>
    internal static void FollowSocket()
    {
        if (_subscribed.Value) return;
        _subscribed.Value = true;
        SocketIONetworkManager.OnConnected += OnConnected_PhotonChat;
        SocketIONetworkManager.OnDisconnected += OnDisconnected_PhotonChat;
    }

    public static void OnDisconnected_PhotonChat()
    {
        pIdStatus.Clear();
        _gotDisconnected = pf_LoginCtrl.onlinePlayerIsLoggedIn;
        pf_playerFriends.availableFriends.Clear();
        Clubs.AvailableMembers.Clear();
        if (InviteFriendsToGame._IsShowing) InviteFriendsToGame.instance?.OnDisplayAvailableFriends(0);
    }

    public static void OnConnected_PhotonChat()
    {
        _resets.Value++;
        pIdStatus.Clear();
        if (!GameplayManager._IsIn_Multi) GlobalChat.Instance?.RefreshChatMessages(true);
        if (!CONSTS._IsInScene_Main) return;
        if (ProgressBar.IsShowingLoadingBar && pf_AuthenticationCtrl.IsLoginProcessDone && !pf_LoginCtrl._IsInGame && !GameplayManager._IsIn_Multi)
            LoadingSpinnerCall.Hide("OnConnected_PhotonChat");
        if (FriendsScreenShowing || InviteFriendsToGame._IsShowing) pf_playerFriends.clearList();
        // Messages may have come while the link was down: the conversations are fetched again.
        if (_gotDisconnected && pf_LoginCtrl._LoginTime > 0)
        {
            _reconnectCalls.Value.Record("PrivateChat.RefreshPrivateMessage()");
            PrivateChat.RefreshPrivateMessage();
        }
    }
}
