using Engine;
using Newtonsoft.Json.Linq;

namespace Varnoce;

/// <summary>Stand-in for private and club messages: the socket's notices are kept, nothing is shown yet.</summary>
public static class MessageManager
{
    private static readonly AppLocal<StandInCalls> _received = new(() => new StandInCalls());

    /// <summary>The receiver calls so far, one line each: method and arguments.</summary>
    public static IReadOnlyList<string> ReceivedCalls => _received.Value;

    public static void OnPrivateMessageReceived(JObject data) => _received.Value.Add("OnPrivateMessageReceived(" + data.ToString(Newtonsoft.Json.Formatting.None) + ")");

    /// <summary>Stand-in: the contacts of a login reply are kept, not shown.</summary>
    public static void OnContactsReceived(JArray list, bool fromLogin) =>
        _received.Value.Record("MessageManager.OnContactsReceived(" + list.Count + ", " + (fromLogin ? "true" : "false") + ")");

    /// <summary>Stand-in: the contacts fetch is only kept.</summary>
    public static void GetContacts(string? playerId = null) => _received.Value.Record("MessageManager.GetContacts(" + playerId + ")");

    public static void ProcessNewClubMessageNotification(string clubId, bool playSound, bool third) =>
        _received.Value.Add("ProcessNewClubMessageNotification(" + clubId + ", " + (playSound ? "true" : "false") + ", " + (third ? "true" : "false") + ")");
}
