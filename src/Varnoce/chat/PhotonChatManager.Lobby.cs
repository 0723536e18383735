using Engine;

namespace Varnoce;

/// <summary>A player's presence as the chat shows it.</summary>
public enum PlayerStatus { Offline = 0, Online = 1, Away = 2, LFG = 3, Playing = 4, OIFG = 5, Playing_NoSs = 6, Spectating = 7 }

// What the lobby asks of the chat: leaving the public and club channels (each call is also kept).
public static partial class PhotonChatManager
{
    private static readonly AppLocal<StandInCalls> _lobbyCalls = new(() => new StandInCalls());

    /// <summary>The lobby's calls into the chat so far, one line each.</summary>
    public static IReadOnlyList<string> LobbyCalls => _lobbyCalls.Value;

    /// <summary>Leaves "All" while chat is usable.</summary>
    public static void LeavePublicChat()
    {
        _lobbyCalls.Value.Record("PhotonChatManager.LeavePublicChat()");
        if (!IsCanChat || SocketIONetworkManager.Instance is not { } link) return;
        foreach (var channel in ChatManager._Channel_PublicChats) link.LeaveRoom(channel);
    }

    /// <summary>Leaves the own club's channel while chat is usable.</summary>
    public static void LeaveClubChatChannel()
    {
        _lobbyCalls.Value.Record("PhotonChatManager.LeaveClubChatChannel()");
        if (!IsCanChat || ChatManager._channel_myClubChat is not { Length: > 0 } club || SocketIONetworkManager.Instance is not { } link) return;
        link.LeaveRoom(club);
    }
}
