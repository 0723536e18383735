/*
 * Looks up one player for the panel: the typed id or name goes to the back end, and the answer
 * fills three labels and turns on the action buttons. OnCheckPlayerStatus only sends the question;
 * the result arrives later in OnReceived_getPlayerByIdOrNameAndOnlineStatusResponse, which has
 * LookupStatus sort it into one status. The found id and name are kept in fields, which the copy,
 * watch and ban buttons read when clicked. AssignLookup must have bound the buttons of the current
 * view before they respond.
 */
using Engine;
using Engine.UI;
using Newtonsoft.Json.Linq;

namespace Varnoce;

// The player lookup: a player's id, name and where it is now, with buttons to copy, watch and ban.
public partial class AdminManager
{
    public const string EnterPlayerId = "Enter a PlayerId!";
    public const string PlayerIdCopied = "Player Id Copied!", PlayerNameCopied = "Player Name Copied!";

    /// <summary>
    /// Paths under the lookup view, hidden and shown as a group; they must match the paths bound in
    /// AssignLookup.
    /// </summary>
    private static readonly string[] LookupButtons = { "playerId/btnCopyPlayerId", "playerName/btnCopyPlayerName", "btnWatchGame", "btnAccessBan", "btnChatBan" };

    private static readonly Color InLobby = new(1f, 0f, 0.5f, 1f);

    /// <summary>The lookup's three labels as shown: id, name, status.</summary>
    public string LookupShown => string.Join(" ", new[] { "playerId", "playerName", "playerStatus" }.Select(n => LookupLabel(n)?.text ?? ""));

    private Text? LookupLabel(string name) => _lookupView?.Find(name)?.GetComponent<Text>();

    /// <summary>
    /// Can run again for a rebuilt holder, since OnClick removes a button's earlier listeners
    /// before adding the new one.
    /// </summary>
    private void AssignLookup()
    {
        OnClick(_lookupView?.Find("btnCheck"), OnCheckPlayerStatus);
        OnClick(_lookupView?.Find("playerId/btnCopyPlayerId"), () => Copy("playerId", PlayerIdCopied));
        OnClick(_lookupView?.Find("playerName/btnCopyPlayerName"), () => Copy("playerName", PlayerNameCopied));
        OnClick(_lookupView?.Find("btnAccessBan"), () => OpenBan(_lookedUpId, 1));
        OnClick(_lookupView?.Find("btnChatBan"), () => OpenBan(_lookedUpId, 0));
        OnClick(_lookupView?.Find("btnWatchGame"), () =>
        {
            SoundManager.PlayClickSound();
            SpectateManager.WatchGame(_lookedUpId, _lookedUpName);
        });
    }

    /// <summary>
    /// Set from an answer that found a player and emptied by ResetLookup.
    /// </summary>
    private string _lookedUpId = "", _lookedUpName = "";

    /// <summary>
    /// Copies the stored value and not the label's text, so the placeholder "Player Id" can't reach
    /// the clipboard; with nothing looked up it does nothing.
    /// </summary>
    private void Copy(string label, string message)
    {
        var text = label == "playerId" ? _lookedUpId : _lookedUpName;
        if (text.Length == 0) return;
        Helper.CopyToClipboard(text);
        ErrorPopUp.ShowError(message);
    }

    /// <summary>
    /// ResetView passes true to empty the input as well; an arriving answer passes false, so the
    /// typed text stays for another try.
    /// </summary>
    private void ResetLookup(bool emptyInput)
    {
        if (emptyInput && _lookupView?.Find("fields/inputPlayerId")?.GetComponent<InputField>() is { } input) input.text = "";
        SetLookupLabels("Player Id", "Player Name", "Status", Color.white);
        _lookedUpId = _lookedUpName = "";
        foreach (var b in LookupButtons) _lookupView?.Find(b)?.SetActive(false);
    }

    private void SetLookupLabels(string id, string name, string status, Color statusColor)
    {
        if (LookupLabel("playerId") is { } i) i.text = id;
        if (LookupLabel("playerName") is { } n) n.text = name;
        if (LookupLabel("playerStatus") is { } s)
        {
            s.text = status;
            s.color = statusColor;
        }
    }

    /// <summary>Asks the back end where the typed player (an id or a name) is.</summary>
    public void OnCheckPlayerStatus()
    {
        var typed = (_lookupView?.Find("fields/inputPlayerId")?.GetComponent<InputField>()?.text ?? "").Trim();
        // Blanks the last result before any check, so an empty input or a lost connection leaves
        // no earlier player on show.
        SetLookupLabels("", "", "", Color.white);
        foreach (var b in LookupButtons) _lookupView?.Find(b)?.SetActive(false);
        if (typed.Length == 0)
        {
            ErrorPopUp.ShowError(EnterPlayerId);
            return;
        }
        if (!SocketIONetworkManager.GetIsConnected())
        {
            ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtCheckYourInternetConnection"));
            return;
        }
        SocketIONetworkManager.Instance?.Admin_getPlayerByIdOrNameAndOnlineStatus(typed);
    }

    /// <summary>What the lookup's status label shows for an answer, by the first rule that applies; null when none was found.</summary>
    public static (string Text, Color Color)? LookupStatus(JObject data)
    {
        // The flags can overlap, so order decides: isOnline 1, isPlaying 0, isInChair 1 and
        // isInTableList 1 gives IN CHAIR.
        if (data["notFound"] is not null || data["isOnline"] is null) return null;
        // Compares as text, so a JSON number 1 and a string "1" count the same; a missing key
        // reads as empty and matches no rule.
        string V(string key) => data[key]?.ToString() ?? "";
        if (V("isOnline") == "0") return ("OFFLINE", Color.black);
        if (V("isPlaying") == "1") return ("PLAYING", Color.yellow);
        if (V("isInChair") == "1") return ("IN CHAIR", Color.blue);
        if (V("isInTableList") == "1") return ("IN LOBBY", InLobby);
        return ("ONLINE", Color.green);
    }

    public void OnReceived_getPlayerByIdOrNameAndOnlineStatusResponse(string json)
    {
        try
        {
            // Runs before parsing, so an unreadable or not-found answer ends on the placeholders
            // with the buttons hidden.
            ResetLookup(false);
            var data = JObject.Parse(json);
            if (LookupStatus(data) is not { } status)
            {
                ErrorPopUp.ShowError(PlayerNotFound, showXmark: true);
                return;
            }
            _lookedUpId = data["playerId"]?.ToString() ?? "";
            _lookedUpName = data["playerName"]?.ToString() ?? "";
            // The labels take no tags: a name shows as typed.
            SetLookupLabels(_lookedUpId, _lookedUpName, status.Text, status.Color);
            // Copy and ban show for any player found, even offline; watching needs the PLAYING
            // status.
            foreach (var b in LookupButtons) _lookupView?.Find(b)?.SetActive(b != "btnWatchGame" || status.Text == "PLAYING");
        }
        catch (Exception e) when (e is Newtonsoft.Json.JsonException or InvalidCastException)
        {
            App.Current.Log.Info("error in OnReceived_getPlayerByIdOrNameAndOnlineStatusResponse e: " + e);
        }
    }
}
