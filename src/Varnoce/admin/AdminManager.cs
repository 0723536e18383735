using System.Text.RegularExpressions;
using Engine;
using Newtonsoft.Json.Linq;

namespace Varnoce;

/// <summary>The administrator panel's actions; set up by the main UI manager.</summary>
public partial class AdminManager : Behaviour
{
    private static readonly AppLocal<AdminManager?> _instance = new();
    public static AdminManager? instance { get => _instance.Value; set => _instance.Value = value; }

    /// <summary>What the panel shows for a version that is not 2 to 4 whole numbers joined by dots.</summary>
    public const string VersionFormMessage = "A version is 2 to 4 whole numbers joined by dots, such as 1.2.3.";

    private static readonly Regex VersionForm = new(@"^[0-9]{1,9}(\.[0-9]{1,9}){1,3}$", RegexOptions.CultureInvariant, TimeSpan.FromSeconds(1));

    public void Init() => instance = this;

    /// <summary>True when the text is 2 to 4 dot-separated whole numbers.</summary>
    public static bool IsVersionForm(string? text) => text is not null && VersionForm.IsMatch(text);

    /// <summary>
    /// Pushes the version to every player when it is well formed: the back end measures each login
    /// against it, so a malformed one must not leave the panel. Returns the message to show, or null.
    /// </summary>
    public static string? SendVersionUpdate(string? typed)
    {
        if (!IsVersionForm(typed)) return VersionFormMessage;
        SocketIONetworkManager.Instance?.SendUpdateToVersion(typed!);
        return null;
    }

    /// <summary>
    /// Asks the back end to store an access ban; the banned player is told (and logged out) only
    /// once the ban is stored. The callback gets null on success, else the error text.
    /// </summary>
    public static void AddAccessBan(string playerId, string daysNumber, string reason, Action<string?>? onDone)
    {
        APICallSocketIO.POST(CONSTS.serverLink2 + "players/accessBan",
            new Dictionary<string, string> { ["playerId"] = playerId, ["daysNumber"] = daysNumber, ["reason"] = reason },
            r => onDone?.Invoke(AccessBanError(r.text)),
            in_isHighPriority: true, in_MakeApiOnFailure: true,
            in_action: CONSTS.SocketAction_AccessBan, in_actionParams: playerId + "," + daysNumber, in_receiverId: playerId,
            in_actionOnSuccessOkOnly: true);
    }

    /// <summary>The error of an access ban's answer: its "ab" array's first item containing "error", or the unreadable answer.</summary>
    public static string? AccessBanError(string? answer)
    {
        try
        {
            if (JToken.Parse(answer ?? "") is JObject o && o["ab"] is JArray ab)
                return ab.Select(t => t.Type == JTokenType.String ? (string?)t : null).FirstOrDefault(t => t is not null && t.Contains("error", StringComparison.Ordinal));
        }
        catch (Newtonsoft.Json.JsonException)
        {
        }
        return "error: " + (answer ?? "");
    }
}
