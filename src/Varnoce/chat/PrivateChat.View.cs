/*
 * Shows one conversation at a time and sends what is typed into it. OnPlayerConversation and
 * OnClubConversation make a conversation active, empty the view and request its history, which
 * goes to MessageManager.ProcessMessages. showMessagesPerConversation fills one row per message,
 * and AdjustView must follow it, because it measures the rows, picks the bubble side from the
 * text's alignment and scrolls to the end. Rows are pooled in _msgRows: resetMessages deactivates
 * them, and sibling order stands for age. OnSendClicked checks the open conversation and passes on
 * to OnSendMessage, which applies the sending rules and prepares the text.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using static Varnoce.APICallSocketIO;

namespace Varnoce;

// The open conversation: its history as bubbles (own lines right, the rest left), the system
// messages that travel in the same stream kept out of sight, and sending what the player typed.
public partial class PrivateChat
{
    public const float PlayerViewHeight = 941.3f, ClubViewHeight = 1368.3f;
    // The message text's inset from each side of its row (the row template's).
    private const float TextInset = 20;

    /// <summary>Texts that are the services' own and never drawn as a message.</summary>
    public static readonly IReadOnlyList<string> HiddenTokens =
    [
        "->*@*invReq*@*<-", "->*@*invResp*@*<-", "accept_friend_request", "decline_friend_request", "cancel_friend_request",
        "->*@*invRes*@*<-", "->*@*msgDel*@*<-", "FR_IN_", "autoaddfriendMessage",
    ];

    /// <summary>
    /// These are also in HiddenTokens, so a typed message holding one would not be drawn by
    /// IsTrueChat's rule; it is refused before sending.
    /// </summary>
    private static readonly string[] RefusedTokens = ["->*@*invReq*@*<-", "->*@*invResp*@*<-", "->*@*msgDel*@*<-"];

    /// <summary>The last text handed to the message service.</summary>
    public string finalmessage = "";

    /// <summary>
    /// Paths are appended directly, with no slash added between.
    /// </summary>
    private static string Api => CONSTS.serverLink2;

    /// <summary>The drawn bubbles' texts, oldest first, with their side ("L" or "R").</summary>
    public IReadOnlyList<(string Side, string Text)> Bubbles =>
        _msgRows.Where(r => r.activeSelf).OrderBy(r => r.GetSiblingIndex())
            .Select(r => (r.Find("bubblechat_right") is { activeSelf: true } ? "R" : "L", r.Find("text")?.GetComponent<Text>()?.text ?? "")).ToList();

    /// <summary>
    /// Opens a player's conversation and asks for its history. A conversation that is already open
    /// is left alone unless isReconnected is true, which forces a new read after a dropped link. An
    /// id that leads to no player changes nothing but preferredh.
    /// </summary>
    public void OnPlayerConversation(string conversationId, bool isReconnected)
    {
        string? other = MessageManager.GetPlayerIdByConversationId(conversationId);
        preferredh = 0;
        if ((conversationId == activeConversationId && activeConversationData is not null && !isReconnected) || other is null) return;
        activeConversationData = MessageManager.playersConversationData[other];
        // The old bubbles go before the request, so the previous conversation's lines do not stand
        // under the new one while the answer is awaited.
        resetMessages();
        messagesLoaded = false;
        if (Row(conversationId)?.Find("m_notif") is { activeSelf: true } mark)
        {
            mark.SetActive(false);
            // The pending list goes with the mark, since latestReceivedConversationId would
            // otherwise keep naming this conversation.
            ConversationsWithNotif.Remove(conversationId);
        }
        // Checked after the switch: a blocked player's conversation becomes active with an empty
        // view, and its history is not requested.
        if (PlayerManager.IsBlocked(other))
        {
            ErrorPopUp.ShowError(T("txtThisPlayerIsBlocked"));
            return;
        }
        // Under "0" there is no id to ask by, so the history is looked up by the two players
        // instead.
        if (conversationId == "0")
            POST(Api + "messages/getMessagesByPlayersIds", new Dictionary<string, string> { ["playerId1"] = PlayerManager.PlayerId, ["playerId2"] = other },
                r => MessageManager.ProcessMessages(r, false), in_isHighPriority: true, in_MakeApiOnFailure: true);
        else
            GET(Api + "messages/messagesListByConversationId/" + Uri.EscapeDataString(conversationId), null,
                r => MessageManager.ProcessMessages(r, false), in_isHighPriority: true, in_MakeApiOnFailure: true);
        ShowWriting(true);
    }

    /// <summary>
    /// Opens the club's conversation. Unlike the player version it has no early return for one
    /// already open, so each call with a club id reads the history again.
    /// </summary>
    public void OnClubConversation(string clubId, bool isReconnected)
    {
        preferredh = 0;
        if (clubId.Length == 0) return;
        activeConversationData = MessageManager.GetConversationData(clubId, true);
        resetMessages();
        messagesLoaded = false;
        if (activeConversationData is { } club && Row(club.conversationId)?.Find("m_notif") is { activeSelf: true } mark)
        {
            mark.SetActive(false);
            ConversationsWithNotif.Remove(club.conversationId);
        }
        GET(Api + "messages/messagesListByClubId/" + Uri.EscapeDataString(clubId) + "/" + Uri.EscapeDataString(PlayerManager.PlayerId), null,
            r => MessageManager.ProcessMessages(r, true), in_isHighPriority: true, in_MakeApiOnFailure: true);
        ShowWriting(false);
    }

    // The club conversation is read-only here: no line to write, and a taller view.
    private void ShowWriting(bool show)
    {
        // Nothing to do when the line is already in the wanted state. Otherwise the view's lower
        // edge moves too: 130 leaves room for the input, 25 is enough without it.
        if (_writing is null || _writing.activeSelf == show) return;
        _writing.SetActive(show);
        if (_view is not null)
        {
            var t = _view.transform;
            t.offsetMin = new Vector2(t.offsetMin.X, show ? 130 : 25);
        }
    }

    /// <summary>
    /// Hides the rows instead of destroying them, so showMessagesPerConversation can take them
    /// again.
    /// </summary>
    public void resetMessages()
    {
        foreach (var row in _msgRows)
        {
            row.name = "MessagePrefab";
            row.SetActive(false);
        }
        preferredh = 0;
    }

    /// <summary>
    /// False for null or empty text and for text with a hidden token anywhere in it, matched by
    /// exact case: "hi FR_IN_7" is not drawn, "hi" is.
    /// </summary>
    public static bool IsTrueChat(string? msg)
    {
        if (string.IsNullOrEmpty(msg)) return false;
        foreach (var token in HiddenTokens)
            if (msg.Contains(token, StringComparison.Ordinal)) return false;
        return true;
    }

    /// <summary>
    /// Fills one row for a message of the open conversation and ignores messages of others, hidden
    /// tokens and calls while the holder is not visible. The row has no final place or size until
    /// AdjustView runs.
    /// </summary>
    public void showMessagesPerConversation(ConversationData data, string senderId, string message, string datetime)
    {
        if (_holder is not { activeInHierarchy: true } || _msgTemplate is null) return;
        if (data.conversationId != activeConversationId || !IsTrueChat(message)) return;
        var row = _msgRows.FirstOrDefault(r => !r.activeSelf);
        if (row is null)
        {
            row = Instantiate(_msgTemplate, _holder);
            _msgRows.Add(row);
        }
        row.name = "msg";
        // A reused row may stand anywhere among its siblings; moving it to the end keeps sibling
        // order equal to message order, which Bubbles and AdjustView sort by.
        row.transform.SetAsLastSibling();
        var text = row.Find("text")!.GetComponent<Text>()!;
        var date = row.Find("text/datetimetext")!.GetComponent<Text>()!;
        string when = LocalTime(datetime);
        date.text = when;
        // AdjustView looks at this active state to decide how much height the row gets.
        date.gameObject.SetActive(when.Length > 0);
        text.text = Shown(message);
        row.SetActive(true);
        // Without a player id, as in the club's conversation, even the player's own lines go left.
        bool mine = data.isPlayer && senderId == PlayerManager.PlayerId;
        // The alignment also records the side: AdjustView reads it to choose between the two
        // bubbles.
        text.alignment = mine ? TextAnchor.UpperRight : TextAnchor.UpperLeft;
        date.alignment = mine ? TextAnchor.UpperRight : TextAnchor.UpperLeft;
        text.isRightToLeftText = Helper.hasOneArabicCharacter(message);
    }

    // The back end writes times in UTC; the player reads them in its own zone.
    public static string LocalTime(string datetime)
    {
        // A time without a zone is read as UTC and one with an offset is converted to it. Text
        // that is no date gives an empty string, which hides the date. In a zone two hours ahead,
        // 12:00 shows as 14:00.
        if (!DateTime.TryParse(datetime, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var utc)) return "";
        var local = TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), Helper.LocalZone);
        return local.ToString("dd/MM/yy HH:mm", CultureInfo.InvariantCulture);
    }

    // Another player's text as typed (the sheet's sprites kept); the administrator's ban notices localized.
    public static string Shown(string message)
    {
        foreach (var key in new[] { "txtAdminChatBanMessage", "txtAccountHasBeenBanned" })
        {
            // A ban notice needs both the key and a bar. "txtAccountHasBeenBanned|3" gives the
            // localized text with {0} replaced by 3; parts after a second bar are ignored. The key
            // without a bar is shown as ordinary text.
            if (!message.Contains(key, StringComparison.Ordinal) || !message.Contains('|')) continue;
            var parts = message.Split('|');
            return RichText.SanitizeForeign(T(key).Replace("{0}", parts.Length > 1 ? parts[1] : "", StringComparison.Ordinal), 0);
        }
        return RichText.SanitizeForeign(message, EmojisManager.Count);
    }

    /// <summary>
    /// Stacks the visible rows from the top down and fits a bubble to each. It needs the text, date
    /// and alignment that showMessagesPerConversation sets, and it redoes the whole stack on each
    /// call.
    /// </summary>
    public void AdjustView()
    {
        if (_holder is null) return;
        float y = 0;
        foreach (var row in _msgRows.Where(r => r.activeSelf).OrderBy(r => r.GetSiblingIndex()))
        {
            var text = row.Find("text")!.GetComponent<Text>()!;
            var date = row.Find("text/datetimetext")!;
            row.transform.anchoredPosition = new Vector2(0, y);
            float h = text.preferredHeight;
            text.transform.sizeDelta = new Vector2(text.transform.sizeDelta.X, h);
            // A row is its text height plus 52.6 with a date or 10 without. Text heights of 40
            // with a date and 20 without put the second row at -92.6 and make the content 122.6
            // high.
            row.transform.sizeDelta = new Vector2(row.transform.sizeDelta.X, h + (date.activeSelf ? 52.6f : 10));
            y -= h + (date.activeSelf ? 52.6f : 10);
            bool right = text.alignment == TextAnchor.UpperRight;
            var shown = row.Find(right ? "bubblechat_right" : "bubblechat_left")!;
            // A reused row may still show the bubble of its last message's side.
            row.Find(right ? "bubblechat_left" : "bubblechat_right")!.SetActive(false);
            shown.SetActive(true);
            // The bubble is 20 wider than its text but at most 20 wider than the row: in a row of
            // 300, a text of 280 gives 300 and one of 400 gives 320.
            float width = Math.Clamp(text.preferredWidth + 20, 0, row.transform.rect.width + 20);
            var bt = shown.transform;
            // Hung from the text's own edge (the row's inset), 11.66 beyond it, centred on the text.
            bt.anchorMin = bt.anchorMax = new Vector2(right ? 1 : 0, 1);
            bt.pivot = new Vector2(right ? 1 : 0, 0.5f);
            bt.sizeDelta = new Vector2(width, h + (UIManager.IsIPad ? 5 : 10));
            // Sideways this comes to -8.34 on the right and 8.34 on the left. Half the text height
            // down, with the pivot at mid height, lines up the two centres.
            bt.anchoredPosition = new Vector2(right ? -TextInset + 11.66f : TextInset - 11.66f, -0.5f * h);
            // First among its siblings, so the text is drawn over the bubble.
            shown.transform.SetAsFirstSibling();
        }
        // y has run downwards below zero, so its negative is the total height.
        preferredh = -y;
        _holder.transform.sizeDelta = new Vector2(_holder.transform.sizeDelta.X, -y);
        // Position 0 is the bottom, where the newest message is.
        if (_view?.GetComponent<ScrollRect>() is { } scroll) scroll.verticalNormalizedPosition = 0;
    }

    // ---- sending ----

    private void OnSendClicked()
    {
        // The cleaned text is written back, so the field shows the same text that is checked and
        // sent.
        Input = Helper.RemoveEmojis(Input);
        var open = activeConversationData;
        if (open is null)
        {
            // With nothing open there is nothing to send to; this part just chooses the message
            // that tells the player why.
            var selected = _rows.FirstOrDefault(r => r.activeSelf && r.GetComponent<Toggle>() is { isOn: true });
            if (selected is null) ErrorPopUp.ShowError(T("txtChoosePlayerToChatWith"));
            else if (MessageManager.GetConversationDataByConversationId(selected.name) is { } d && pf_playerBlackList._blockedPlayersIds.Contains(d.playerId))
                ErrorPopUp.ShowError(T("txtMessageCanNotBeSendToBlockedPlayer"));
        }
        else if (open.isPlayer)
        {
            if (pf_playerBlackList._blockedMePlayersString.Contains(open.playerId)) ErrorPopUp.ShowError(T("txtYouCanNotSendMessage_URBlacklisted"));
            else OnSendMessage(open.playerId, Input, open.playerName, open.imageCode);
        }
        if (_search is { activeSelf: true }) ResetNewMessageReceiver(false);
    }

    /// <summary>
    /// Runs the checks in order and sends if they all pass. A refusal leaves the typed text in the
    /// field, except at the game table, where it is cleared.
    /// </summary>
    public void OnSendMessage(string receiverId, string message, string receiverName, string receiverAvatarCode)
    {
        if (_send is not null) _send.interactable = false;
        try
        {
            string me = PlayerManager.PlayerId;
            if (PlayerManager.IsBannedToChat)
            {
                ErrorPopUp.ShowError(T("txtYoureBannedToChat"));
                return;
            }
            if (receiverId.Length == 0) return;
            if (PlayerManager.IsBlocked(receiverId))
            {
                ErrorPopUp.ShowError(T("txtMessageCanNotBeSendToBlockedPlayer"));
                return;
            }
            // Covers players seated in the current game and its spectators; without a GameAvatars
            // instance only the spectators count.
            bool atMyTable = (GameAvatars.instance?.CurrentPlayersInGameWithMeId.Contains(receiverId) ?? false) || GameNetwork.Spectators.Contains(receiverId);
            if (!PlayerManager.IsAdmin(me) && GameplayManager._IsIn_Multi && atMyTable)
            {
                ErrorPopUp.ShowError(T("txtPmIsForbiddenInGP"));
                Input = "";
                return;
            }
            if (Row(activeConversationId) is null) return;
            // Has to come before the field is cleared, so that a refused message can still be
            // edited.
            if (!IsMessageAcceptableToSend(message)) return;
            string text = ReadyMessageForSending(message);
            finalmessage = text;
            Input = "";
            MessageManager.SendPrivateMessage(receiverId, text, receiverName, receiverAvatarCode);
            // A receiver still without a conversation id after sending gets a record under "0", so
            // there is one to put on top of the list.
            if (MessageManager.GetConversationId(receiverId, false) == "0")
                MessageManager.playersConversationData[receiverId] = new ConversationData { conversationId = "0", playerId = receiverId, playerName = receiverName, imageCode = receiverAvatarCode, isRead = true };
            if (MessageManager.playersConversationData.TryGetValue(receiverId, out var record)) putContactOnTopOfList(record, false);
        }
        finally
        {
            // In the finally block, so the early returns and an exception also give the button
            // back.
            if (_send is not null) _send.interactable = true;
        }
    }

    /// <summary>
    /// Refuses blank text, service markers and Arabic mixed with other characters. The mixed case
    /// alone shows an error; the others return false silently.
    /// </summary>
    public bool IsMessageAcceptableToSend(string message)
    {
        if (string.IsNullOrEmpty(message) || EmojisManager.ConsistsOfWhiteSpace(message) || message.Trim().Length == 0) return false;
        foreach (var token in RefusedTokens)
            if (message.Contains(token, StringComparison.Ordinal)) return false;
        // Any other in-band marker is the services' own too.
        if (GlobalChat.HoldsMarker(message)) return false;
        if (Helper.hasOneArabicCharacter(message) && Helper.hasNonArabicCharacters(message))
        {
            ErrorPopUp.ShowError(T("txtYouCanNotSendArabicAndEnglishAtTheMoment"));
            return false;
        }
        return true;
    }

    /// <summary>The text as it goes on the wire: bad words masked, emoji codes as sprite tags; Arabic shaped and reversed.</summary>
    public static string ReadyMessageForSending(string message)
    {
        string text = BadWordFilter.Default.ReplaceBadWords(message);
        // Text without Arabic is finished here. The test uses the message as typed, so masking
        // cannot change which path it takes.
        if (!Helper.hasOneArabicCharacter(message)) return EmojisManager.ConvertToRealVal(text);
        // Codes are replaced before the final reversal, because afterwards their characters would
        // stand back to front and no longer match.
        foreach (var (code, tag) in EmojisManager.StoredEmojis)
            text = text.Replace(code, GlobalChat.ReverseText(">" + tag.Trim('<', '>') + "<"), StringComparison.Ordinal);
        text = BadWordFilter.Default.ReplaceBadWords(text);
        text = Engine.Text.ArabicShaper.Shape(text, false, false);
        // Turns the order of the characters around after shaping: "abc" would become "cba".
        return new string(text.Reverse().ToArray());
    }

    private void OnEmojis()
    {
        // Set before the picker opens, so that it already points at this window's input.
        ButtonEmojis.GlobalIField = _input;
        gameObject.Find("CustomEmoticons")?.GetComponent<ButtonEmojis>()?.ShowE(true);
        if (_search is { activeSelf: true })
        {
            SetOffConversationToggles();
            ResetNewMessageReceiver(false);
        }
    }
}
