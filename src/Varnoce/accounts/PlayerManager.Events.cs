/*
 * Keeps each answer to a player report as one text entry, the handler's name with the JSON in
 * brackets, in a list held per app that ReceivedCalls exposes read-only.
 */
using Engine;
using Newtonsoft.Json.Linq;

namespace Varnoce;

// Stand-ins for the answers to a player report: each answer is kept.
public partial class PlayerManager
{
    private static readonly AppLocal<StandInCalls> _received = new(() => new StandInCalls());

    public static IReadOnlyList<string> ReceivedCalls => _received.Value;

    /// <summary>
    /// Formatting.None keeps the JSON on one line: {"success":"ok"} is stored as
    /// OnReportPlayerInClubChatResponse({"success":"ok"}).
    /// </summary>
    public static void OnReportPlayerInClubChatResponse(JObject data) => _received.Value.Add("OnReportPlayerInClubChatResponse(" + data.ToString(Newtonsoft.Json.Formatting.None) + ")");

    public static void OnReportPlayerInGameChatResponse(JObject data) => _received.Value.Add("OnReportPlayerInGameChatResponse(" + data.ToString(Newtonsoft.Json.Formatting.None) + ")");

    public static void OnReportPlayerInPrivateMessagesResponse(JObject data) => _received.Value.Add("OnReportPlayerInPrivateMessagesResponse(" + data.ToString(Newtonsoft.Json.Formatting.None) + ")");
}
