using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;

namespace Varnoce;

// Table invitations: a host's request to a friend or club member, relayed player to player by the
// back end, answered yes or no in the invitation popup, or no by itself after 15 s.
public partial class InviteFriendsToGame
{
    public const string InviteRequestMark = "->*@*invReq*@*<-";
    public const string InviteResponseMark = "->*@*invResp*@*<-";
    public const int InviteFields = 17;
    public const float AutoHideSeconds = 15f;
    public const string InvitedColor = "#D4AF37";
    public const string InviteColor = "#344264";

    /// <summary>An invitation shown in the popup and not answered yet.</summary>
    public sealed record PendingInvite(string FromPlayerId, string ChairIdx, string TableId);

    private static readonly AppLocal<PendingInvite?> _pending = new();

    /// <summary>
    /// The invitation in the popup. It is kept apart from the accepted one, so a seated guest who
    /// is invited elsewhere keeps his table, chair and host until he says yes; the screen's reset
    /// leaves it, since its sender still waits for an answer.
    /// </summary>
    public static PendingInvite? Pending { get => _pending.Value; private set => _pending.Value = value; }

    private static string T(string key) => LocalizationService.sGetTextByKey(key);

    private static bool PopupShowing => UIManager.instance?.GameInvitePopUp is { activeSelf: true };

    private static void ClosePopup() => UIManager.instance?.GameInvitePopUp?.SetActive(false);

    // ---- sending ----

    /// <summary>The host's invite button of a row of the invite list: the request to the picked chair.</summary>
    public void OnSendAnInvite(string playerId)
    {
        if (selectedIdx < 0)
        {
            ErrorPopUp.ShowError(T("txtSelectAChairFirst"));
            return;
        }
        SetRowInvite(playerId, false, InvitedColor, "txtInvited");
        var request = BuildInvite(TLRoomManager._playerTableInfo, selectedIdx, playerId);
        sendInvite = request;
        SocketIONetworkManager.Instance?.simplyForward(playerId, CONSTS.SocketAction_tableInvite, PlayerManager.PlayerId + "," + request);
    }

    /// <summary>The 17 fields of an invitation to a chair of the host's own table.</summary>
    public static string BuildInvite(Hashtable? table, int chair, string invitedId)
    {
        string V(string key) => TLRoomManager.V(table, key) ?? "";
        string Flag(string key) => TLRoomManager.V(table, key) ?? "0";
        return string.Join("|",
            InviteRequestMark, pf_playerAccountMngr.myNickname, pf_playerAccountMngr.playerId, chair.ToString(CultureInfo.InvariantCulture), invitedId,
            V("tableNameServer"), V("gameRule"), V("pointsToWin"), V("tableName"), V("turnTime"), Flag("isDirect"), Flag("isMakart"),
            V("numberOfPlayers"), V("gameState"), V("chatOn"), V("cardsFrontImage"), V("cardsBackgroundImage"));
    }

    /// <summary>The reply to an invitation: the own id, 1 or 0, the offered chair and the inviter.</summary>
    public static string BuildResponse(bool yes, string chair, string inviterId) =>
        InviteResponseMark + "|" + pf_playerAccountMngr.playerId + (yes ? "|1|" : "|0|") + chair + "|" + inviterId;

    private static void SendResponse(bool yes, string chair, string inviterId)
    {
        var text = BuildResponse(yes, chair, inviterId);
        if (instance is { } screen) screen.sendResponse = text;
        SocketIONetworkManager.Instance?.simplyForward(inviterId, CONSTS.SocketAction_tableInvite, PlayerManager.PlayerId + "," + text);
    }

    // ---- receiving ----

    /// <summary>A relayed invitation or reply, as the socket hands it over: the "data" text in its JSON quotes.</summary>
    public static void OnInviteResponse(string in_data)
    {
        var text = in_data.Length >= 2 ? in_data[1..^1] : "";
        var pieces = text.Split(',');
        string sender = pieces[0];
        string message = pieces.Length > 1 ? pieces[1] : "";
        if (message.Contains(InviteRequestMark, StringComparison.Ordinal)) OnInvitation(sender, message);
        else OnReply(sender, message);
    }

    private static void OnInvitation(string sender, string message)
    {
        var f = message.Split('|');
        if (!IsInviteAccepted(sender) || f.Length != InviteFields)
        {
            // Refused: the sender, who waits for an answer, hears no; the invitation shown stays.
            SendResponse(false, f.Length > 3 ? f[3] : "", sender);
            return;
        }
        if (PopupShowing) return;

        string rule = f[6] == "0" ? T("txtProfessional") + " " + T(f[10] == "1" ? "txtDirect" : "txtInDirect") + (f[11] == "1" ? " Makart" : "") : T("txtClassic");
        int points = int.TryParse(f[7], NumberStyles.Integer, CultureInfo.InvariantCulture, out int p) ? p : -1;
        // The points follow the rule the text names: "0" Qatari, anything else Italian.
        int ruleCode = f[6] == "0" ? 0 : 1;
        string pointsText = points == 3 ? T("txtOneEnd") : CONSTS.PointsToWinIndexToValue(points, ruleCode).ToString(CultureInfo.InvariantCulture);
        int turn = int.TryParse(f[9], NumberStyles.Integer, CultureInfo.InvariantCulture, out int tt) ? tt : 1;

        Pending = new PendingInvite(f[2], f[3], f[5]);
        if (!TablesManager.Enabled || (TLRoomManager._IsPlayerSitOnTable && TLRoomManager._IsTableFull))
        {
            // Busy: no at once; whatever message the player reads meanwhile stays.
            DeclinePending();
            return;
        }

        string shown = RichText.SanitizeForeign(f[1]) + " " + T("txtInviteToGamePart1") + " <color=" + Mngr_GameUI.PlayerScoreColor_Hex_Gold + ">"
            + rule + " - " + CONSTS.RoundTimeToString(turn) + "s - " + pointsText + (f[14] == "0" ? " - NO CHAT" : "") + "</color>. " + T("txtInviteToGamePart2");
        if (UIManager.instance?.GameInviteMessageText is { } label) label.text = shown;
        UIManager.instance?.GameInvitePopUp?.SetActive(true);
        instance?.CancelInvoke(nameof(AutoHideRequest));
        instance?.Invoke(nameof(AutoHideRequest), AutoHideSeconds);
    }

    /// <summary>Invitations come only from confirmed friends or, in a club, from its members.</summary>
    private static bool IsInviteAccepted(string sender)
    {
        if (sender.Length == 0) return false;
        if (PlayerManager.Instance?.ConfirmedFreindsIds.Contains(sender) == true) return true;
        return ClubManager.IsInClub && ClubManager.GetMembersIds(ClubManager.MyClubID).Contains(sender);
    }

    private static void OnReply(string sender, string message)
    {
        if (!_IsShowing) return;
        var f = message.Split('|');
        int answer = int.Parse(f.Length > 2 ? f[2] : "", NumberStyles.Integer, CultureInfo.InvariantCulture);
        var screen = instance!;
        if (answer == 1)
        {
            screen.HideFriendsToInvite();
            return;
        }
        screen.SetRowInvite(sender, true, InviteColor, "txtInvite");
        screen.OnDisplayAvailableFriends(screen.availableListToShow == "1" ? 1 : 0);
    }

    /// <summary>The invite button of the list's row of that player: whether it responds, its colour and its label.</summary>
    private void SetRowInvite(string playerId, bool interactable, string color, string key)
    {
        if (avViewContent?.Find(playerId)?.Find("Invite") is not { } invite) return;
        invite.GetComponent<Button>()!.interactable = interactable;
        if (invite.GetComponent<Image>() is { } image) image.color = Helper.StrToColor(color);
        if (invite.GetComponentInChildren<Text>() is { } label)
        {
            if (label.GetComponent<UILocalization>() is { } loc) loc.Key = key;
            label.text = T(key);
        }
    }

    // ---- answering ----

    /// <summary>The popup's yes: the invited chair through the ordinary seat request.</summary>
    public void OnSendResponseYes()
    {
        // The popup closes on every yes; an invitation not taken up hears its automatic no.
        ClosePopup();
        if (SocketIONetworkManager._LockTableListInteractionsUntilResponse)
        {
            TablesManager.ShowConnecting();
            return;
        }
        if (!SocketIONetworkManager.GetIsConnected())
        {
            TablesManager.ShowOffline();
            return;
        }
        ErrorPopUp.Hide();
        if (Pending is not { } inv) return;
        if (!TLRoomManager.TLProps.TryGetValue(inv.TableId, out var table))
        {
            ErrorPopUp.ShowError(T("txtInvitationExpired"));
            return;
        }
        if (table.ContainsKey("player" + inv.ChairIdx))
        {
            ErrorPopUp.ShowError(T("txtInvitationAcceptedByAnotherPlayer"));
            return;
        }
        Pending = null;
        InviteFromPlayerId = inv.FromPlayerId;
        InviteIdx = inv.ChairIdx;
        InvitedTableFrom = inv.TableId;
        _isInvited = true;
        SendResponse(true, inv.ChairIdx, inv.FromPlayerId);

        TablesManager.page = 0;
        var rule = TLRoomManager.V(table, "gameRule") ?? "";
        if (TablesManager._GameRule.ToString(CultureInfo.InvariantCulture) != rule) TablesManager.ChangeRules(rule);
        if (TLRoomManager._IsPlayerSitOnTable && TLRoomManager._PlayerTableName != inv.TableId) TLRoomManager.LeaveTable(TLRoomManager._PlayerTableName);
        TLRoomManager.CheckAndJoinTable(ref table, inv.ChairIdx, "0", "0", false);

        _startOpen.SetActive(false);
        HideFriendsToInvite();
        CancelInvoke(nameof(AutoHideRequest));
        MenuMngr_SideMenu.instance?.Close();
    }

    /// <summary>The popup's no: answers the invitation shown; an accepted table stays as it is.</summary>
    public void OnSendResponseNo()
    {
        ErrorPopUp.Hide();
        ClosePopup();
        CancelInvoke(nameof(AutoHideRequest));
        DeclinePending();
    }

    private static void DeclinePending()
    {
        if (Pending is not { } inv) return;
        Pending = null;
        SendResponse(false, inv.ChairIdx, inv.FromPlayerId);
    }

    /// <summary>15 s after the popup opened: it closes, and an unanswered invitation hears no.</summary>
    public void AutoHideRequest()
    {
        ClosePopup();
        if (Pending is { FromPlayerId.Length: > 0 }) OnSendResponseNo();
    }
}
