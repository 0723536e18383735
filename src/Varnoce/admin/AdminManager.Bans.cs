using System.Globalization;
using Engine;
using Engine.UI;
using Newtonsoft.Json.Linq;

namespace Varnoce;

// The bans view: a chat ban or an access ban on a player found by id, else by name. The back end
// stores the ban and tells the banned player; the panel then sends the player the ban's notice.
public partial class AdminManager
{
    public const string FieldsMissing = "Complete the required fields.";
    public const string SendingRequest = "SENDING REQUEST...";
    public const string PlayerNotFound = "Player not found!! Try with PlayerId.";
    public const string ChatBanFailed = "Failed to add chat ban to this player.";
    public const string ChatBanUnreadable = "Something went wrong in adding Player Chat Ban!";
    public const string AccessBanFailed = "Failed to add an access ban to this player.";
    public const string MaximumBanYear = "Maximum year for Ban is 2036";
    public const string ChatBanDone = "Chat Ban for playerId <color=#D4AF37>{0}</color> is successfully submitted.";
    public const string AccessBanDone = "Access Ban for playerId <color=#D4AF37>{0}</color> is successfully submitted.";

    /// <summary>The ban kind chosen: 0 chat ban, 1 access ban.</summary>
    public int BanType { get; private set; }

    private InputField? BanField(string name) => _banView?.Find("fields/" + name)?.GetComponent<InputField>();

    private Dropdown? BanDropdown => _banView?.Find("Dropdown")?.GetComponent<Dropdown>();

    private void AssignBans()
    {
        OnClick(_banView?.Find("btnAddBan"), OnSendAddBan);
        if (BanDropdown is { } d)
        {
            d.onValueChanged.RemoveAllListeners();
            d.onValueChanged.AddListener(v => BanType = v);
        }
    }

    private void SetBanType(int type)
    {
        BanType = type;
        BanDropdown?.SetValueWithoutNotify(type);
    }

    private void ClearBanInputs()
    {
        foreach (var name in new[] { "inputPlayerId", "inputDuration", "inputReason" })
            if (BanField(name) is { } f) f.text = "";
    }

    /// <summary>Opens the bans view on a player, the kind chosen.</summary>
    public void OpenBan(string playerId, int type)
    {
        OnShowWhichView(ViewBans);
        if (BanField("inputPlayerId") is { } f) f.text = playerId;
        SetBanType(type);
    }

    /// <summary>Reads the three inputs and sends the chosen ban to the player they name.</summary>
    public void OnSendAddBan()
    {
        var player = (BanField("inputPlayerId")?.text ?? "").Trim();
        var days = (BanField("inputDuration")?.text ?? "").Trim();
        var reason = (BanField("inputReason")?.text ?? "").Trim();
        if (player.Length == 0 || days.Length == 0 || reason.Length == 0 || days == "0")
        {
            ErrorPopUp.ShowError(FieldsMissing);
            return;
        }
        ErrorPopUp.ShowError(SendingRequest);
        var type = BanDropdown?.value ?? BanType;
        BanType = type;
        // The local copy would answer a lookup by id without asking the back end.
        DB.RemovePlayer(player);
        void Ban(PlayerManager.LocalDBProfile p)
        {
            if (type == 0) AddChatBan(p.player_id, p.player_name, p.avatar_url, days, reason);
            else AddAccessBan(p.player_id, p.player_name, p.avatar_url, days, reason, null, null);
        }
        PlayerManager.GetPlayerInfo(player, Ban, _ =>
            PlayerManager.GetPlayerByName(player, Ban, _ => ErrorPopUp.ShowError(PlayerNotFound, showXmark: true)));
    }

    /// <summary>A chat ban: stored by the back end, then pushed to the player and told it privately.</summary>
    public void AddChatBan(string playerId, string playerName, string avatarCode, string days, string reason)
    {
        if (!gameObject.activeInHierarchy) return;
        PlayerManagerProfileAPI.CallAddBanChat(playerId, days, reason, text =>
        {
            string? first;
            try
            {
                first = JObject.Parse(text)["b"] is JArray b && b.Count > 0 ? b[0].ToString() : null;
            }
            catch (Newtonsoft.Json.JsonException)
            {
                ErrorPopUp.ShowError(ChatBanUnreadable);
                return;
            }
            if (first != "ok")
            {
                ErrorPopUp.ShowError(first ?? ChatBanUnreadable);
                return;
            }
            SocketIONetworkManager.Instance?.SendChatBan(playerId, days);
            MessageManager.SendPrivateMessage(playerId, "txtAdminChatBanMessage|" + days, playerName, avatarCode);
            ErrorPopUp.ShowError(string.Format(CultureInfo.InvariantCulture, ChatBanDone, RichText.SanitizeForeign(playerId)));
            ClearBanInputs();
        }, () => ErrorPopUp.ShowError(ChatBanFailed, showXmark: true));
    }

    /// <summary>An access ban: the back end stores it and only then logs the player out.</summary>
    public void AddAccessBan(string playerId, string playerName, string avatarCode, string days, string reason, Action? onDone, Action? onError)
    {
        PostAccessBan(playerId, days, reason, r =>
        {
            if (!r.Success)
            {
                ErrorPopUp.ShowError(AccessBanFailed, showXmark: true);
                onError?.Invoke();
                return;
            }
            var body = r.text;
            if (body.Contains("Incorrect datetime", StringComparison.Ordinal))
            {
                ErrorPopUp.ShowError(MaximumBanYear, showXmark: true);
                return;
            }
            JArray? ab;
            try
            {
                ab = JObject.Parse(body)["ab"] as JArray;
            }
            catch (Newtonsoft.Json.JsonException)
            {
                ab = null;
            }
            if (ab is null) return;
            var first = ab.Count > 0 ? ab[0].ToString() : "";
            if (first.Contains("error", StringComparison.Ordinal))
            {
                ErrorPopUp.ShowError(first);
                return;
            }
            SocketIONetworkManager.Instance?.SendAccessBan(playerId, days);
            MessageManager.SendPrivateMessage(playerId, "txtAccountHasBeenBanned|" + days, playerName, avatarCode);
            ErrorPopUp.ShowError(string.Format(CultureInfo.InvariantCulture, AccessBanDone, RichText.SanitizeForeign(playerId)));
            ClearBanInputs();
            onDone?.Invoke();
        });
    }

    private static void PostAccessBan(string playerId, string daysNumber, string reason, Action<APICallSocketIO.HttpCallResult> onResult) =>
        APICallSocketIO.POST(CONSTS.serverLink2 + "players/accessBan",
            new Dictionary<string, string> { ["playerId"] = playerId, ["daysNumber"] = daysNumber, ["reason"] = reason },
            r => onResult(r),
            in_isHighPriority: true, in_MakeApiOnFailure: true,
            in_action: CONSTS.SocketAction_AccessBan, in_actionParams: playerId + "," + daysNumber, in_receiverId: playerId,
            in_actionOnSuccessOkOnly: true);

    /// <summary>
    /// Asks the back end to store an access ban; the banned player is told (and logged out) only
    /// once the ban is stored. The callback gets null on success, else the error text.
    /// </summary>
    public static void AddAccessBan(string playerId, string daysNumber, string reason, Action<string?>? onDone) =>
        PostAccessBan(playerId, daysNumber, reason, r => onDone?.Invoke(AccessBanError(r.text)));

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
