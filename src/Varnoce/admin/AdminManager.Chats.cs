using Engine;
using Engine.UI;
using Newtonsoft.Json.Linq;

namespace Varnoce;

// Chat moderation: the world channel and every club's channel, their stored lines with delete and
// mark buttons, and the administrator's own line posted into the chosen channel.
public partial class AdminManager
{
    public const string InappropriateMarker = "->*@*chatInappropriate*@*<-";
    public const string DeleteQuestion = "Delete chat?", MarkQuestion = "Mark chat as inappropriate?";

    /// <summary>The author of a message row, kept apart from its label, whose text is made safe to show.</summary>
    public readonly record struct ChatAuthor(string PlayerId, string PlayerName);

    private readonly List<GameObject> _chatRows = new();
    private readonly Dictionary<GameObject, ChatAuthor> _chatAuthors = new();
    private readonly List<GameObject> _clubToggles = new();

    public IReadOnlyList<GameObject> ChatRows => _chatRows;
    public IReadOnlyList<GameObject> ClubToggles => _clubToggles;

    private GameObject? WorldToggleObject => _chatsView?.Find("ToggleGroup_ChatTypeClub/AdviceChannel");
    private Toggle? WorldToggle => WorldToggleObject?.GetComponent<Toggle>();
    private ToggleGroup? ChannelGroup => _chatsView?.Find("ToggleGroup_ChatTypeClub")?.GetComponent<ToggleGroup>();
    private GameObject? ClubList => _chatsView?.Find("ToggleGroup_ChatTypeClub/Clubs/Viewport/Content");
    private GameObject? ChatList => _chatsView?.Find("Scroll View/Viewport/Content");
    private InputField? ChatInput => _chatsView?.Find("SendChat/InputField")?.GetComponent<InputField>();

    /// <summary>The removed-message text: the localized notice in red italics.</summary>
    public static string RemovedText => "<i><color=#DD3D2AFF>" + RichText.SanitizeForeign(LocalizationService.sGetTextByKey("txtInappropriateMsgRemoved")) + "</color></i>";

    /// <summary>True when the text is a line the back end marked: its first ","-separated item is the marker.</summary>
    public static bool IsMarked(string message) => message.Contains(',', StringComparison.Ordinal) && message.Split(',')[0] == InappropriateMarker;

    /// <summary>A row's label: "{0}: {1}", the name and the line as typed, or the removed text for a marked line.</summary>
    public static string ChatRowText(string playerName, string message) =>
        RichText.SanitizeForeign(playerName) + ": " + (IsMarked(message) ? RemovedText : RichText.SanitizeForeign(message));

    private void AssignChats()
    {
        if (WorldToggle is { } world)
        {
            world.onValueChanged.RemoveAllListeners();
            world.onValueChanged.AddListener(on => EditChats_OnToggle_GetChannelChats(world));
        }
        if (_chatsView?.Find("Search")?.GetComponent<InputField>() is { } search)
        {
            search.onValueChanged.RemoveAllListeners();
            search.onValueChanged.AddListener(_ => ToggleClubs());
        }
        OnClick(_chatsView?.Find("SendChat/Send"), OnPostChat);
    }

    /// <summary>Opens the moderation view: the rows cleared, the channel list asked for.</summary>
    public void RefreshChats()
    {
        ClearChatRows();
        SocketIONetworkManager.Instance?.Admin_GetChattingChannels();
    }

    private static string ChannelOf(Toggle toggle, Toggle? world) =>
        toggle == world ? ChatManager._channel_WorldChat_All : toggle.gameObject.name + "c";

    private string? SelectedChannel()
    {
        var on = ChannelGroup?.ActiveToggles().FirstOrDefault();
        return on is null ? null : ChannelOf(on, WorldToggle);
    }

    public void OnReceived_ChattingChannels(string json)
    {
        var clubs = JArray.Parse(json);
        foreach (var t in _clubToggles) Destroy(t);
        _clubToggles.Clear();
        var world = WorldToggle;
        var group = ChannelGroup;
        var list = ClubList;
        if (world is null || group is null || list is null) return;
        group.allowSwitchOff = true;
        world.SetIsOnWithoutNotify(false);
        // The copies keep the club names they are given, not the world label's text.
        var localization = world.gameObject.Find("Text")?.GetComponent<UILocalization>();
        if (localization is not null) localization.enabled = false;
        foreach (var club in clubs.OfType<JObject>())
        {
            var copy = Instantiate(world.gameObject, list);
            copy.name = club["id"]?.ToString() ?? "";
            if (copy.Find("Text")?.GetComponent<Text>() is { } label)
            {
                label.richText = false;
                label.text = club["name"]?.ToString() ?? "";
            }
            var toggle = copy.GetComponent<Toggle>()!;
            toggle.SetIsOnWithoutNotify(false);
            toggle.group = group;
            toggle.onValueChanged.RemoveAllListeners();
            toggle.onValueChanged.AddListener(_ => EditChats_OnToggle_GetChannelChats(toggle));
            copy.transform.sizeDelta = new System.Numerics.Vector2(0, 64);
            (copy.GetComponent<LayoutElement>() ?? copy.AddComponent<LayoutElement>()).preferredHeight = 64;
            _clubToggles.Add(copy);
        }
        if (localization is not null) localization.enabled = true;
        // Switched off above, the toggle raises its change here once: the world's lines load
        // again whether or not it was the channel shown.
        world.isOn = true;
        group.allowSwitchOff = false;
        Invoke(nameof(ScrollClubsToTop), 0f);
    }

    public void ScrollClubsToTop() => ScrollList(_chatsView?.Find("ToggleGroup_ChatTypeClub/Clubs"), top: true);

    // A list shorter than its view stays at the view's top: the normalized positions would sit it
    // at the view's bottom.
    private static void ScrollList(GameObject? scroll, bool top)
    {
        if (scroll?.GetComponent<ScrollRect>() is not { content: { } content } s) return;
        s.StopMovement();
        float view = (s.viewport ?? scroll.transform).rect.height;
        if (top || content.rect.height <= view) content.anchoredPosition = new System.Numerics.Vector2(content.anchoredPosition.X, 0);
        else s.verticalNormalizedPosition = 0f;
    }

    /// <summary>A channel's toggle switched on: its stored lines asked for.</summary>
    public void EditChats_OnToggle_GetChannelChats(Toggle toggle)
    {
        if (!toggle.isOn) return;
        ClearChatRows();
        SocketIONetworkManager.Instance?.Admin_GetChannelChats(ChannelOf(toggle, WorldToggle));
    }

    public void OnReceived_ChannelChats(string json)
    {
        var lines = JArray.Parse(json);
        // An answer holds the channel's whole list: it replaces the rows. The first opening asks
        // twice (the channel group turns the world's toggle on as it starts, the channel list again),
        // and rows added to the first answer's would show every line twice.
        ClearChatRows();
        _chatsView?.Find("SendChat")?.SetActive(lines.Count > 0);
        foreach (var line in lines.OfType<JObject>()) AddChatRow(line);
        Invoke(nameof(RestripeChats), 0f);
    }

    private void AddChatRow(JObject line)
    {
        string V(string k) => line[k]?.ToString() ?? "";
        if (V("creationDate").Length == 0 || (V("playerName").Length == 0 && V("message").Length == 0)) return;
        var template = _chatsView?.Find("ChatMsg");
        var list = ChatList;
        if (template is null || list is null) return;
        var row = Instantiate(template, list);
        row.name = V("_id");
        row.SetActive(true);
        var author = new ChatAuthor(V("playerId"), V("playerName"));
        _chatAuthors[row] = author;
        if (row.Find("Label") is { } label)
        {
            label.name = "Label";
            if (label.GetComponent<Text>() is { } text) text.text = ChatRowText(author.PlayerName, V("message"));
            OnClick(label, () => EditChats_showPlayerProfile(row));
        }
        row.Find("Hide")?.SetActive(!IsMarked(V("message")));
        OnClick(row.Find("Delete"), () => DeleteChat(row));
        OnClick(row.Find("Hide"), () => HideChat(row));
        _chatRows.Add(row);
    }

    /// <summary>The rows striped from the first, the list at its newest line.</summary>
    public void RestripeChats()
    {
        for (int i = 0; i < _chatRows.Count; i++)
            if (_chatRows[i].Find("BG")?.GetComponent<Image>() is { } bg) bg.enabled = i % 2 == 0;
        ScrollList(_chatsView?.Find("Scroll View"), top: false);
    }

    public void DeleteChat(GameObject row) => AskAndSend(row, DeleteQuestion, (channel, id) => SocketIONetworkManager.Instance?.Admin_EditChat_MarkDeleted(channel, id));

    public void HideChat(GameObject row) => AskAndSend(row, MarkQuestion, (channel, id) => SocketIONetworkManager.Instance?.Admin_EditChat_MarkInappropriate(channel, id));

    private void AskAndSend(GameObject row, string question, Action<string, string> send)
    {
        var id = row.name;
        ErrorPopUp.ShowOptions(question, () =>
        {
            var channel = SelectedChannel();
            if (channel is null) return;
            if (!SocketIONetworkManager.GetIsConnected())
            {
                ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtFailedToSendMessage"));
                return;
            }
            send(channel, id);
        }, null);
    }

    /// <summary>The label text of the shown row of that message id, or null.</summary>
    public string? ShownChatText(string id) => ShownRow(id)?.Find("Label")?.GetComponent<Text>()?.text;

    private GameObject? ShownRow(string id) => _chatRows.FirstOrDefault(r => !r.IsDestroyed && r.name == id);

    public void OnReceived_EditChat_MarkDeletedResponse(string id)
    {
        if (ShownRow(id) is not { } row) return;
        _chatRows.Remove(row);
        _chatAuthors.Remove(row);
        Destroy(row);
        RestripeChats();
    }

    public void OnReceived_EditChat_MarkInappropriate(string id)
    {
        if (ShownRow(id) is not { } row) return;
        var name = _chatAuthors.TryGetValue(row, out var a) ? a.PlayerName : "";
        if (row.Find("Label")?.GetComponent<Text>() is { } text) text.text = RichText.SanitizeForeign(name) + ": " + RemovedText;
        row.Find("Hide")?.SetActive(false);
        RestripeChats();
    }

    public void OnReceived_EditChat_newMessageResponse(string json)
    {
        AddChatRow(JObject.Parse(json));
        RestripeChats();
    }

    /// <summary>Posts the typed line into the chosen channel as the administrator's.</summary>
    public void OnPostChat()
    {
        var channel = SelectedChannel();
        var input = ChatInput;
        if (channel is null || input is null) return;
        var text = input.text;
        if (text.Trim().Length == 0) return;
        if (Helper.hasOneArabicCharacter(text))
        {
            ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtCanNotSendArabicChat"));
            return;
        }
        if (!SocketIONetworkManager.GetIsConnected())
        {
            ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtFailedToSendMessage"));
            return;
        }
        input.text = "";
        // The payload is built with the object model: quotes and line breaks travel as typed.
        SocketIONetworkManager.Instance?.Admin_EditChat_newMessage(channel, new GlobalChat.ChatMessage
        {
            playerId = PlayerManager.PlayerId,
            playerName = PlayerManager.DisplayName,
            important = "Y",
            message = text,
        });
    }

    /// <summary>Opens the card of a row's author.</summary>
    public void EditChats_showPlayerProfile(GameObject row)
    {
        if (_chatAuthors.TryGetValue(row, out var a)) UserInfo_SideMenu.ShowUserInfo(a.PlayerName, a.PlayerId, false, true);
    }

    /// <summary>Shows the club toggles whose name contains the search, ignoring case.</summary>
    public void ToggleClubs()
    {
        var search = (_chatsView?.Find("Search")?.GetComponent<InputField>()?.text ?? "").ToLowerInvariant();
        foreach (var t in _clubToggles)
        {
            var name = t.Find("Text")?.GetComponent<Text>()?.text ?? "";
            t.SetActive(search.Length == 0 || name.ToLowerInvariant().Contains(search, StringComparison.Ordinal));
        }
        Invoke(nameof(ScrollClubsToTop), 0.1f);
    }

    private void ClearChatRows()
    {
        foreach (var r in _chatRows) Destroy(r);
        _chatRows.Clear();
        _chatAuthors.Clear();
    }
}
