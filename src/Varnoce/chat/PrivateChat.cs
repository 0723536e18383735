using System.Globalization;
using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>
/// The side menu's private conversations window: the contacts list (the club conversation
/// first), the open conversation's bubbles, sending, the receiver search, delete and report.
/// <see cref="MessageManager"/> keeps the records; this draws them.
/// </summary>
public partial class PrivateChat : Behaviour
{
    /// <summary>One conversation: with another player, or the club's (the leader's messages to all).</summary>
    public sealed class ConversationData
    {
        public bool isRead;
        public string conversationId = "";
        public string playerId = "";
        public string playerName = "";
        public string clubId = "";
        public string clubName = "";
        public string imageCode = "";

        public bool isPlayer => playerId.Length > 0;
        public bool isClub => clubId.Length > 0;

        public override string ToString() => string.Format(CultureInfo.InvariantCulture,
            "isPlayer: {0}, isClub: {1}, isRead: {2}, conversationId: {3}, playerId: {4}, playerName: {5}, clubId: {6}, clubName: {7}, avatarCode: {8}",
            isPlayer, isClub, isRead, conversationId, playerId, playerName, clubId, clubName, imageCode);
    }

    private sealed class State
    {
        public readonly List<string> Ids = new();
        public readonly List<string> WithNotif = new();
        public ConversationData? Active;
        public bool Loaded;
        public GameObject? NoMessages;
    }

    private static readonly AppLocal<PrivateChat?> _instance = new();
    private static readonly AppLocal<State> _s = new(() => new State());

    public static PrivateChat? instance { get => _instance.Value; set => _instance.Value = value; }

    /// <summary>The conversation ids in row order.</summary>
    public static List<string> conversationsIdList => _s.Value.Ids;

    /// <summary>The conversations with an unread mark still to show, oldest first.</summary>
    public static List<string> ConversationsWithNotif => _s.Value.WithNotif;

    public static ConversationData? activeConversationData { get => _s.Value.Active; set => _s.Value.Active = value; }

    /// <summary>The open conversation's messages are drawn.</summary>
    public static bool messagesLoaded { get => _s.Value.Loaded; set => _s.Value.Loaded = value; }

    /// <summary>The open conversation's id: a player's as its record has it now (a "0" that got its id answers the id).</summary>
    public static string activeConversationId
    {
        get
        {
            var a = activeConversationData;
            if (a is null) return "";
            if (a.isPlayer && MessageManager.playersConversationData.TryGetValue(a.playerId, out var now)) return now.conversationId;
            return a.conversationId;
        }
    }

    /// <summary>The window counts as open while its object is active.</summary>
    public static bool Enabled => instance is { IsDestroyed: false } p && p.gameObject.activeInHierarchy;

    /// <summary>The list's label over the rows ("ConversationEmpty").</summary>
    public static GameObject? noMessages { get => _s.Value.NoMessages; set => _s.Value.NoMessages = value; }

    /// <summary>The first pending unread conversation, else the club's, else the first in the list, else empty.</summary>
    public static string latestReceivedConversationId =>
        ConversationsWithNotif.Count > 0 ? ConversationsWithNotif[0]
        : MessageManager.clubConversationData is { } club ? club.conversationId
        : conversationsIdList.Count > 0 ? conversationsIdList[0] : "";

    public bool newMessage;

    private GameObject? _list, _rowTemplate, _view, _holder, _msgTemplate, _search, _searchContent, _searchTemplate, _writing;
    private InputField? _input, _searchInput;
    private Button? _send;
    private Toggle? _compose;
    private readonly List<GameObject> _rows = new();
    private readonly List<GameObject> _msgRows = new();
    private readonly List<GameObject> _contactList = new();
    private float preferredh;

    private static string T(string key) => LocalizationService.sGetTextByKey(key);

    public void Init()
    {
        pf_LoginCtrl.OnLoggedOut -= OnLoggedOut;
        pf_LoginCtrl.OnLoggedOut += OnLoggedOut;
        instance = this;
        var root = gameObject;
        _list = root.FindDeep("convo_viewContent");
        _rowTemplate = root.FindDeep("MsgConvoListPrefab");
        _view = root.FindDeep("MessagesPerConversation");
        _holder = root.FindDeep("MessagesHolder");
        _msgTemplate = _view?.Find("MessagePrefab");
        _search = _view?.Find("searchReceiver");
        _searchContent = _search?.Find("resultScrollView/ListViewport/msg_s_viewContent");
        _searchTemplate = _search?.Find("resultScrollView/ListViewport/sResultPrefab");
        _searchInput = _search?.Find("inputName/SearchInput")?.GetComponent<InputField>();
        _writing = root.FindDeep("InputField_Scroll");
        _input = root.FindDeep("MessageInputField")?.GetComponent<InputField>();
        _send = root.FindDeep("SendPChat")?.GetComponent<Button>();
        noMessages = root.FindDeep("ConversationEmpty");
        _compose = root.FindDeep("PlayerConversations")?.Find("Title/btnNewMessage")?.GetComponent<Toggle>();

        _send?.onClick.AddListener(OnSendClicked);
        root.FindDeep("Emojis")?.GetComponent<Button>()?.onClick.AddListener(OnEmojis);
        root.FindDeep("ReportPlayer")?.GetComponent<Button>()?.onClick.AddListener(OnReportClicked);
        root.FindDeep("DeletedSelected")?.GetComponent<Button>()?.onClick.AddListener(() => { SoundManager.PlayClickSound(); OnDeleteSelected(); });
        if (_compose is not null)
        {
            _compose.SetIsOnWithoutNotify(false);
            _compose.onValueChanged.AddListener(on => ShowSearch(on));
        }
        _searchInput?.onValueChanged.AddListener(OnSearchTextChanged);
        root.FindDeep("ForceDisconnect")?.SetActive(false);
        SetOffConversationToggles();
    }

    /// <summary>The typed text of the message input.</summary>
    public string Input
    {
        get => _input?.text ?? "";
        set { if (_input is not null) _input.text = value ?? ""; }
    }

    protected override void OnEnable()
    {
        if (instance != this) return;
        if (conversationsIdList.Count > 0) AddToConvo(false, true, false);
        else if (noMessages is { activeSelf: true }) MessageManager.GetContacts(PlayerManager.PlayerId);
        SocketIONetworkManager.OnConnected -= OnConnected;
        SocketIONetworkManager.OnConnected += OnConnected;
    }

    protected override void OnDisable()
    {
        if (instance != this) return;
        RemoveNonContacts();
        SocketIONetworkManager.OnConnected -= OnConnected;
    }

    // Back after a drop: the open conversation is read again.
    private void OnConnected()
    {
        if (!PlayerManager._IsLogged || activeConversationData is not { } a || Row(activeConversationId) is null) return;
        if (a.isClub) OnClubConversation(a.clubId, true);
        else OnPlayerConversation(activeConversationId, true);
    }

    /// <summary>A fresh contacts list after the chat link came back.</summary>
    public static void RefreshPrivateMessage() => MessageManager.GetContacts(PlayerManager.PlayerId);

    private static void OnLoggedOut() => ClearContacts("logout");

    /// <summary>At the account's reset: the marks, the rows and the list go.</summary>
    public static void OnPlayerLogout()
    {
        MessageManager.OnLoggedOut();
        ConversationsWithNotif.Clear();
        activeConversationData = null;
        messagesLoaded = false;
        if (!CONSTS._IsInScene_Main) return;
        ClearViewContent(true, "logout");
        ClearContacts("logout");
        instance?.resetMessages();
    }
}
