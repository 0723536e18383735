using Engine;

namespace Varnoce;

/// <summary>
/// Names the public chat channels and routes between them and the two chat panels: a kind to
/// its channel on the way out; a line's channel to the lobby panel or the table chat on the way in.
/// </summary>
public partial class ChatManager : Behaviour
{
    public const string _channel_WorldChat_All = "All";
    public static readonly IReadOnlyList<string> _Channel_PublicChats = [_channel_WorldChat_All];

    private static readonly AppLocal<ChatManager?> _inst = new();

    public static ChatManager? _instance { get => _inst.Value; private set => _inst.Value = value; }

    protected override void Awake() => _instance = this;

    /// <summary>The own club's channel while the player is in a club, else empty.</summary>
    public static string _channel_myClubChat => ClubManager.IsInClub && ClubManager.MyClubID.Length > 0 ? ClubManager.MyClubID + "c" : "";

    /// <summary>The current table's channel: the table in play's, empty outside one.</summary>
    public static string _channel_myRoomChat => GameNetwork._TableName;

    /// <summary>Sends on the kind's channel; the kinds without one send nothing.</summary>
    public void SendChat(SendPublichChatType publicChatType, GlobalChat.ChatMessage message)
    {
        string channel = publicChatType switch
        {
            SendPublichChatType.WorldChat_All => _channel_WorldChat_All,
            SendPublichChatType.ClubChat => _channel_myClubChat,
            SendPublichChatType.RoomChat => _channel_myRoomChat,
            _ => "",
        };
        if (channel.Length == 0) return;
        SendChat(channel, message);
    }

    public void SendChat(string channelName, GlobalChat.ChatMessage message) => PhotonChatManager.SendChat(channelName, message);

    public static bool IsPublicChannel(string in_channelName) => in_channelName == _channel_WorldChat_All;

    public static bool IsClubChatChannel(string in_channelName) => _channel_myClubChat is { Length: > 0 } club && in_channelName == club;

    public static SendPublichChatType GetChannelType(string in_ChannelName)
    {
        if (_channel_myRoomChat.Length > 0 && in_ChannelName == _channel_myRoomChat) return SendPublichChatType.RoomChat;
        if (IsClubChatChannel(in_ChannelName)) return SendPublichChatType.ClubChat;
        return SendPublichChatType.WorldChat_All;
    }

    /// <summary>One received line: the lobby panel's channels, the current table's, or dropped.</summary>
    public static void OnChatReceived(string in_messageId, string in_channelName, string in_playerId, string in_playerName, string in_important,
        string in_message, string in_sentTime, bool in_isFinalMsg, bool in_singleMessage)
    {
        if (IsPublicChannel(in_channelName) || IsClubChatChannel(in_channelName))
            GlobalChat.OnChatReceived(in_messageId, GetChannelType(in_channelName), in_playerId, in_playerName, in_important, in_message, in_sentTime, in_isFinalMsg);
        else if (_channel_myRoomChat.Length > 0 && in_channelName == _channel_myRoomChat)
            InGameChat.OnChatReceived(in_messageId, in_playerId, in_playerName, in_important, in_message, in_sentTime, in_singleMessage, false);
    }

    public static void Joined(string in_channelName)
    {
        if (IsPublicChannel(in_channelName)) GlobalChat.ClearChat(SendPublichChatType.WorldChat_All);
        else if (IsClubChatChannel(in_channelName)) GlobalChat.ClearChat(SendPublichChatType.ClubChat);
        else if (_channel_myRoomChat.Length > 0 && in_channelName == _channel_myRoomChat) InGameChat.OnRoomChannelJoined();
    }

    /// <summary>
    /// Before a history: the channel's list is emptied, but the club notices already shown stay
    /// known, so a history that repeats one shows it no second time.
    /// </summary>
    public static void ClearChat(string in_channelName)
    {
        if (IsClubChatChannel(in_channelName)) GlobalChat._ChatMessages_Club.Clear();
        else Joined(in_channelName);
    }

    public static void Left(string in_channelName)
    {
        if (IsClubChatChannel(in_channelName))
        {
            if (!GameplayManager._IsIn_Multi) PhotonChatManager.GetMessagesList();
        }
        else if (IsPublicChannel(in_channelName)) GlobalChat.ClearChat(SendPublichChatType.WorldChat_All);
    }

    public static void Leave() => PhotonChatManager.LeavePublicChat();
}

public partial class ChatManager
{
    /// <summary>Creates the chat's scene objects once per app: the router and the emoji codec (which reads the emoji sheet); the chat follows the socket.</summary>
    public static void BuildServices(App app)
    {
        if (_instance is not { IsDestroyed: false }) new GameObject(app, nameof(ChatManager)).AddComponent<ChatManager>();
        if (EmojisManager.instance is not { IsDestroyed: false }) new GameObject(app, nameof(EmojisManager)).AddComponent<EmojisManager>();
        PhotonChatManager.FollowSocket();
    }
}
