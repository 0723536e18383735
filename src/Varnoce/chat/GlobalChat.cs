using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>
/// The lobby's chat panel: the world channel (administrators write, everybody reads) and, for club
/// members, the club's channel. A sent line shows only when the back end's echo comes back.
/// </summary>
public partial class GlobalChat : Behaviour
{
    public const string AdminColour = "#FFC400FF", NameColour = "#D4AF37", RemovedColour = "#DD3D2AFF";

    private static readonly AppLocal<GlobalChat?> _instance = new();
    public static GlobalChat? Instance { get => _instance.Value; set => _instance.Value = value; }

    private GameObject? _panel;
    private GameObject? _content;
    private InputField? _input;
    private string _typed = "";
    private readonly List<Text> _rows = new();
    private readonly List<string> _rowTexts = new();

    /// <summary>How many redraws were asked for.</summary>
    public int RefreshCount { get; private set; }

    /// <summary>The rows' label texts as last drawn, oldest first.</summary>
    public IReadOnlyList<string> Rows => _rowTexts;

    /// <summary>The panel's object ("Global Chat/Chat" of the lobby), when the lobby has one.</summary>
    public GameObject? Panel => _panel;

    public bool IsShowing => _panel is { activeInHierarchy: true };

    /// <summary>The typed text: the input field's when the panel has one.</summary>
    public string Input
    {
        get => _input?.text ?? _typed;
        set
        {
            if (_input is not null) _input.text = value ?? "";
            else _typed = value ?? "";
        }
    }

    public void Init()
    {
        Instance = this;
        _panel = UIManager.instance?.LobbyScreen?.Find("Global Chat/Chat");
        if (_panel is null) return;
        _content = _panel.Find("ChatMsgs/gm_Content");
        _input = _panel.Find("InputField_Scroll/MessageInputField")?.GetComponent<InputField>();
        if (_panel.Find("InputField_Scroll/SendGlobalChat")?.GetComponent<Button>() is { } send)
            send.onClick.AddListener(() =>
            {
                Input = Helper.RemoveEmojis(Input);
                OnSend();
            });
        foreach (var toggle in _panel.GetComponentsInChildren<Toggle>(true))
        {
            var t = toggle;
            if (!int.TryParse(t.gameObject.name, out int kind)) continue;
            t.onValueChanged.AddListener(on =>
            {
                if (!on) return;
                _SchatType = (SendPublichChatType)kind;
                RefreshChatMessages(true);
            });
        }
        DisableGlobalChatForPlayers(false);
    }

    private static string T(string key) => LocalizationService.sGetTextByKey(key);

    /// <summary>Checks the typed line in order and hands it to the channel layer.</summary>
    public void OnSend()
    {
        string me = PlayerManager.PlayerId;
        bool admin = PlayerManager.IsAdmin(me);
        string typed = Input;
        if (!admin && _SchatType != SendPublichChatType.ClubChat) return;
        if (PlayerManager.IsBannedToChat) { ErrorPopUp.ShowError(T("txtYoureBannedToChat")); return; }
        if (!PhotonChatManager.IsCanChat) { ErrorPopUp.ShowError(T("txtGotDisconnectedFromChat")); return; }
        if (EmojisManager.ConsistsOfWhiteSpace(typed)) { Input = ""; return; }
        // The in-band markers are the services' own; a typed one would show a false notice to every member.
        if (HoldsMarker(typed)) { Input = ""; return; }
        if (_SchatType == SendPublichChatType.WorldChat_Arabic && Helper.hasNonArabicCharacters(typed))
        {
            Input = "";
            ErrorPopUp.ShowError(T("txtCanNotSendNonArabicChat"));
            return;
        }
        if (_SchatType != SendPublichChatType.WorldChat_Arabic && Helper.hasOneArabicCharacter(typed))
        {
            Input = "";
            ErrorPopUp.ShowError(T("txtCanNotSendArabicChat"));
            return;
        }
        string text = BadWordFilter.Default.ReplaceBadWords(typed);
        Input = "";
        string name = pf_playerAccountMngr.myNickname;
        if (name.Length > 8) name = name[..8];
        text = EmojisManager.ConvertToRealVal(text);
        var line = new ChatMessage { playerId = me, playerName = name, message = text, important = admin ? "Y" : "N" };
        if (SocketIONetworkManager.GetIsConnected() && ChatManager._instance is { } chat) chat.SendChat(_SchatType, line);
        else
        {
            ErrorPopUp.ShowError(T("txtFailedToSendMessage"));
            Input = typed;
        }
    }

    /// <summary>Whether a typed text holds a piece of an in-band marker.</summary>
    public static bool HoldsMarker(string text) => text.Contains("->*@*", StringComparison.Ordinal) || text.Contains("*@*<-", StringComparison.Ordinal);

    /// <summary>A row's label: the name in gold, an administrator's line in its colour, a removed line in red italics.</summary>
    public static string RowText(ChatMessage line)
    {
        string name = RichText.SanitizeForeign(line.playerName);
        string head = "<color=" + NameColour + ">" + name + (line.playerName.Length > 0 ? ":" : "") + "</color> ";
        string body = line is Notice ? line.message : RichText.SanitizeForeign(line.message, EmojisManager.Count);
        if (PlayerManager.IsAdmin(line.playerId)) return head + "<color=" + AdminColour + ">" + body + "</color>";
        if (line.message == InappropriateKey) return head + "<i><color=" + RemovedColour + ">" + T(InappropriateKey) + "</color></i>";
        return head + body;
    }

    /// <summary>One redraw at the next frame for a burst of received lines (a history is 50 of them).</summary>
    public void RequestRedraw()
    {
        CancelInvoke("RedrawChat");
        Invoke("RedrawChat", () => RefreshChatMessages(false), 0f);
    }

    /// <summary>Redraws the rows of the kind on display.</summary>
    public void RefreshChatMessages(bool reposition)
    {
        RefreshCount++;
        Clear();
        DisableGlobalChatForPlayers(PlayerManager.IsAdmin(PlayerManager.PlayerId) || _SchatType == SendPublichChatType.ClubChat);
        _rowTexts.Clear();
        foreach (var line in ChatMessages_Global) _rowTexts.Add(RowText(line));
        RaiseAttention();
        if (_content is null) return;
        float y = 0;
        for (int i = 0; i < _rowTexts.Count; i++)
        {
            if (i == _rows.Count) _rows.Add(NewRow());
            var row = _rows[i];
            row.gameObject.name = "msg";
            row.text = _rowTexts[i];
            // A tap opens the sender's card; a notice (no sender) or id "0" opens nothing.
            var line = ChatMessages_Global[i];
            var tap = row.gameObject.GetComponent<Button>() ?? row.gameObject.AddComponent<Button>();
            tap.targetGraphic = row;
            tap.onClick.RemoveAllListeners();
            if (line.playerId is { Length: > 0 } id && id != "0") tap.onClick.AddListener(() => UserInfo_SideMenu.ShowUserInfo(line.playerName, id, true, true));
            row.gameObject.SetActive(true);
            // The Arabic tab's lines read right to left, clear of the list's left edge.
            bool arabic = _SchatType == SendPublichChatType.WorldChat_Arabic;
            row.rightToLeft = arabic;
            row.alignment = arabic ? TextAnchor.UpperRight : TextAnchor.UpperLeft;
            var t = row.transform;
            t.sizeDelta = new System.Numerics.Vector2(-RowInset - (arabic ? ArabicInset : 0f), t.sizeDelta.Y);
            t.anchoredPosition = new System.Numerics.Vector2(arabic ? ArabicInset : 0f, y);
            y -= row.preferredHeight + 2;
        }
        if (_content.transform is { } ct) ct.sizeDelta = new System.Numerics.Vector2(ct.sizeDelta.X, -y);
    }

    // An administrator's important line not older than the last one seen flags the lobby's chat button.
    private static void RaiseAttention()
    {
        foreach (var line in ChatMessages_Global)
        {
            if (!PlayerManager.IsAdmin(line.playerId) || line.important != "Y" || !long.TryParse(line.creationDate, out long t) || t < PlayerData.LastAdminMsgTime) continue;
            PlayerData.LastAdminMsgTime = t;
            if (UIManager.IsIPad || TablesManager.instance?.gameObject.Find(TablesManager.ChatButtonPath) is not { } button) continue;
            button.Find("img1")?.SetActive(false);
            if (button.Find("img2") is { } img2 && !img2.activeSelf)
            {
                img2.SetActive(true);
                Helper.ShakeObjLoop(img2, true, 4);
            }
        }
    }

    private const float RowInset = 16f, ArabicInset = 31.5f;

    private Text NewRow() => ChatRow.NewLabel(_content!, "msg", RowInset, 30, tappable: true);

    /// <summary>Hides every row.</summary>
    public void Clear()
    {
        foreach (var row in _rows) row.gameObject.SetActive(false);
    }

    /// <summary>Empties the panel and every list.</summary>
    public void ClearMessages()
    {
        Clear();
        ClearLists();
    }

    /// <summary>The writing controls show for administrators and on the club tab.</summary>
    public void DisableGlobalChatForPlayers(bool ToAdjust)
    {
        if (_panel is null) return;
        bool show = ToAdjust || PlayerManager.IsAdmin(PlayerManager.PlayerId);
        _panel.Find("InputField_Scroll")?.SetActive(show);
    }

    /// <summary>Selects the tab at that position and redraws.</summary>
    public void SelectChat(int in_type)
    {
        _SchatType = (SendPublichChatType)in_type;
        if (_panel is not null)
        {
            string group = ClubManager.IsInClub ? "ToggleGroup_ChatTypeClub" : "ToggleGroup_ChatType";
            var toggles = _panel.Find(group)?.GetComponentsInChildren<Toggle>(true) ?? [];
            foreach (var t in toggles) t.SetIsOnWithoutNotify(t.gameObject.name == in_type.ToString());
        }
        RefreshChatMessages(true);
    }
}
