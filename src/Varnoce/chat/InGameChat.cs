using System.Globalization;
using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>
/// The chat of one online table: lines listed in the table's chat panel and shown for a few seconds
/// as bubbles over the seated senders; the channel's rematch marker goes to the rematch logic.
/// </summary>
public static partial class InGameChat
{
    public const int MaxLines = 50;
    public const string RowColour = "#344264FF";

    /// <summary>A received line of the table's channel.</summary>
    public sealed class Message
    {
        public string idInDB = "";
        public string userId = "";
        public string userDisplayName = "";
        public string message = "";
    }

    private static readonly AppLocal<List<Message>> _received = new(() => new());
    private static readonly AppLocal<string> _input = new(() => "");

    /// <summary>The lines of the current table channel, oldest first; the newest 50 are kept.</summary>
    public static List<Message> receivedChats => _received.Value;

    /// <summary>The text waiting to be sent.</summary>
    public static string input { get => _input.Value; set => _input.Value = value ?? ""; }

    private static string T(string key) => LocalizationService.sGetTextByKey(key);

    /// <summary>Checks the line in <see cref="input"/> and sends it on the table's channel.</summary>
    public static void OnSend()
    {
        string text = input;
        if (text.Length == 0) return;
        text = Helper.RemoveEmojis(text);
        // The in-band markers are the table's own (the rematch goes out through the link directly).
        if (GlobalChat.HoldsMarker(text))
        {
            input = "";
            return;
        }
        if (Helper.hasOneArabicCharacter(text))
        {
            if (Helper.hasNonArabicCharacters(text))
            {
                input = "";
                ErrorPopUp.ShowError(T("txtYouCanNotSendArabicAndEnglishAtTheMoment"));
                return;
            }
            text = BadWordFilter.Default.ReplaceBadWords(text);
            foreach (var (code, tag) in EmojisManager.StoredEmojis) text = text.Replace(code, GlobalChat.ReverseText(">" + tag[1..^1] + "<"), StringComparison.Ordinal);
            text = BadWordFilter.Default.ReplaceBadWords(text);
            text = new string(Engine.Text.ArabicShaper.Shape(text, false, true).Reverse().ToArray());
        }
        else text = EmojisManager.ConvertToRealVal(BadWordFilter.Default.ReplaceBadWords(text));
        input = "";
        if (PlayerManager.IsBannedToChat)
        {
            ShowChatBubble(PlayerManager.PlayerId, T("txtYoureBannedToChat"));
            return;
        }
        if (!PhotonChatManager.IsCanChat)
        {
            ErrorPopUp.ShowError(T("txtGotDisconnectedFromChat"));
            return;
        }
        if (ChatManager._channel_myRoomChat.Length == 0) return;
        var line = new GlobalChat.ChatMessage { playerId = PlayerManager.PlayerId, playerName = pf_playerAccountMngr.myNickname, message = text };
        if (SocketIONetworkManager.GetIsConnected() && ChatManager._instance is { } chat) chat.SendChat(SendPublichChatType.RoomChat, line);
        else ErrorPopUp.ShowError(T("txtFailedToSendMessage"));
    }

    /// <summary>
    /// One line of the table's channel. The rematch marker counts only as the whole line, on the
    /// channel of the table in play, from another player holding a chair of it, as a live line (a
    /// history replays old ones); a line that merely holds it is a chat line.
    /// </summary>
    public static void OnChatReceived(string in_id, string in_playerId, string in_playerName, string in_important, string in_message, string in_time,
        bool in_forceShowBubble, bool in_isFromCached)
    {
        if (in_message == CONSTS.PCPMPs_GCMD_NewGameClicked)
        {
            if (in_forceShowBubble && !in_isFromCached && in_playerId != PlayerManager.PlayerId && GameNetwork._TableName.Length > 0 && GameNetwork.IsSeatedAtTable(in_playerId))
            {
                _noticeGame.Value = CurrentGame;
                GameNetwork.OnReceived_NewGameClicked();
            }
            return;
        }
        if (!in_isFromCached)
        {
            if (long.TryParse(in_time, NumberStyles.Integer, CultureInfo.InvariantCulture, out long t) && (in_forceShowBubble || t > PlayerData.Game_LastBubbleChatTime))
            {
                PlayerData.Game_LastBubbleChatTime = t;
                ShowChatBubble(in_playerId, in_message);
            }
            var list = receivedChats;
            list.Add(new Message { idInDB = in_id, userId = in_playerId, userDisplayName = in_playerName, message = in_message });
            if (list.Count > MaxLines) list.RemoveRange(0, list.Count - MaxLines);
        }
        AddRow(in_id, in_playerName, in_message);
    }

    /// <summary>
    /// A row's label: the name in the table's blue, the line as typed, sheet sprites drawn. A line in
    /// Arabic travels in visual order, so its row reads right to left and the name is written backwards.
    /// </summary>
    public static string RowText(string name, string message)
    {
        string body = RichText.SanitizeForeign(message, EmojisManager.Count);
        if (message.Length >= 61) body = "<size=80%>" + body + "</size>";
        if (Helper.hasOneArabicCharacter(message)) name = new string(name.Reverse().ToArray());
        return "<color=" + RowColour + ">" + RichText.SanitizeForeign(name) + ":</color> " + body + "<br>";
    }

    private static GameObject? Holder => Game.instance is { IsDestroyed: false } g ? g.gameObject.Find(Mngr_GameUI.Paths.InGameChat + "/Chats") : null;

    private static void AddRow(string id, string name, string message)
    {
        if (Holder is not { activeInHierarchy: true } holder || holder.Find(id) is not null) return;
        var label = ChatRow.NewLabel(holder, id, 12, 24, tappable: false);
        label.text = RowText(name, message);
        bool rtl = Helper.hasOneArabicCharacter(message);
        label.rightToLeft = rtl;
        label.alignment = rtl ? TextAnchor.UpperRight : TextAnchor.UpperLeft;
        // Newest at the bottom: the rows stack down from the top.
        float y = 0;
        foreach (var r in holder.Children.Select(c => c.GetComponent<Text>()).OfType<Text>())
        {
            r.transform.anchoredPosition = new System.Numerics.Vector2(6, y);
            y -= r.preferredHeight + 2;
        }
    }

    private static readonly AppLocal<bool> _initializing = new();
    private static readonly AppLocal<string> _noticeGame = new(() => "");

    /// <summary>Set while a new game's chat set-up runs.</summary>
    public static bool isChatInitialized => _initializing.Value;

    // The table and game a rematch notice came in: a later snapshot of that same game keeps it.
    private static string CurrentGame => GameNetwork._TableName + "/" + GameNetwork.GameId;

    /// <summary>The table was built: no chat set-up is under way.</summary>
    public static void Init() => _initializing.Value = false;

    /// <summary>A new game started at the online table: in a game room, its chat is set up again.</summary>
    public static void InitializeGameChat()
    {
        if (!GameNetwork._IsInGameRoom || _initializing.Value) return;
        _initializing.Value = true;
        CreateInGameChatChannel();
    }

    /// <summary>
    /// The game room's data arrived, or a new game started: the table's chat takes over from the
    /// lobby's channels, its rows and cache go, and its lines are asked for (the answer rebuilds
    /// them). A rematch notice is forgotten unless it came in this same game: a whole snapshot
    /// after a dropped link replays the room, not the notice, which would otherwise be lost.
    /// </summary>
    public static void CreateInGameChatChannel()
    {
        try
        {
            string channel = ChatManager._channel_myRoomChat;
            if (channel.Length == 0) return;
            ChatManager.Leave();
            PhotonChatManager.LeaveClubChatChannel();
            OnRoomChannelJoined();
            if (PhotonChatManager.IsCanChat) SocketIONetworkManager.Instance?.GetMessagesList(channel);
            if (_noticeGame.Value != CurrentGame) GameNetwork.OnNewGameNotificationReceived = false;
        }
        finally
        {
            _initializing.Value = false;
        }
    }

    /// <summary>The table channel was joined, or its history is about to arrive: rows and cache go.</summary>
    public static void OnRoomChannelJoined()
    {
        receivedChats.Clear();
        ClearChat();
    }

    /// <summary>Destroys every row at once.</summary>
    /// <remarks>
    /// A history often lands in the same frame as the live line it repeats: a row only queued for
    /// the frame's end would still be found by its id, the line's new row skipped, and the line
    /// gone from the list once the queue empties.
    /// </remarks>
    public static void ClearChat()
    {
        if (Holder is not { } holder) return;
        foreach (var c in holder.Children.ToList()) GameObject.DestroyImmediate(c);
    }
}
