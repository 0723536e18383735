using Engine;

namespace Varnoce;

/// <summary>A player's presence as the chat shows it.</summary>
public enum PlayerStatus { Offline, Online, Away, LFG, Playing }

// Stand-ins for what the lobby asks of the chat: each call is kept.
public static partial class PhotonChatManager
{
    private static readonly AppLocal<StandInCalls> _lobbyCalls = new(() => new StandInCalls());

    /// <summary>The lobby's calls into the chat so far, one line each.</summary>
    public static IReadOnlyList<string> LobbyCalls => _lobbyCalls.Value;

    public static void OnStatusUpdate(string playerId, PlayerStatus status) => _lobbyCalls.Value.Record("PhotonChatManager.OnStatusUpdate(" + playerId + ", " + status + ")");

    public static void LeavePublicChat() => _lobbyCalls.Value.Record("PhotonChatManager.LeavePublicChat()");

    public static void OnRefreshPlayersListToListen() => _lobbyCalls.Value.Record("PhotonChatManager.OnRefreshPlayersListToListen()");

    public static void LeaveClubChatChannel() => _lobbyCalls.Value.Record("PhotonChatManager.LeaveClubChatChannel()");
}
