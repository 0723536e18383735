using System.Text.RegularExpressions;
using Engine;
using Engine.UI;
using Newtonsoft.Json.Linq;

namespace Varnoce;

/// <summary>
/// The administrator panel on "AdminMngrView": a menu of views (version push, bans, player lookup,
/// running games, chat moderation) and the dangerous actions. Its texts are fixed English; the
/// back end checks every request it sends, so what a client shows decides nothing.
/// </summary>
public partial class AdminManager : Behaviour
{
    private static readonly AppLocal<AdminManager?> _instance = new();
    public static AdminManager? instance { get => _instance.Value; set => _instance.Value = value; }
    public static AdminManager? Instance => instance;

    /// <summary>What the panel shows for a version that is not 2 to 4 whole numbers joined by dots.</summary>
    public const string VersionFormMessage = "A version is 2 to 4 whole numbers joined by dots, such as 1.2.3.";

    public const string MaintenanceQuestion = "Sending maintenance will kick all players in system, continue?";
    public const string MaintenanceFetchError = "Error fetching maintenance data";

    /// <summary>The view names the menu's buttons carry.</summary>
    public const string ViewVersion = "versionUpdate", ViewBans = "2", ViewLookup = "3", ViewGames = "4", ViewChats = "5",
        ViewHaram = "HaramButton", ActionMaintenance = "SendMaintenance";

    private static readonly Regex VersionForm = new(@"^[0-9]{1,9}(\.[0-9]{1,9}){1,3}$", RegexOptions.CultureInvariant, TimeSpan.FromSeconds(1));

    private GameObject? _holder;
    private GameObject? _selections, _back, _haramButton, _haramButtons;
    private GameObject? _versionView, _banView, _lookupView, _gamesView, _chatsView;

    /// <summary>The running app's version, from its assembly.</summary>
    public static Version AppVersion => typeof(AdminManager).Assembly.GetName().Version ?? new Version(0, 0);

    /// <summary>True when the given version is newer than the running app's.</summary>
    public static bool IsToUpdate(Version version) => version > AppVersion;

    /// <summary>True when the panel's view holder exists in the scene.</summary>
    public static bool _AMView_Exists => instance?._holder is { IsDestroyed: false };

    public void Init()
    {
        instance = this;
        AssignBtnsAndObjs();
    }

    /// <summary>Binds the controls again, for a holder rebuilt by the scene.</summary>
    public void ReloadAMView() => AssignBtnsAndObjs();

    private GameObject? In(string path) => _holder?.Find(path);

    private static void OnClick(GameObject? go, Action action)
    {
        if (go?.GetComponent<Button>() is not { } b) return;
        b.onClick.RemoveAllListeners();
        b.onClick.AddListener(action);
    }

    private void AssignBtnsAndObjs()
    {
        try
        {
            _holder = gameObject.Find("AMViewHolder") ?? gameObject.Find("AMViewHolder(Clone)");
            if (_holder is null) return;
            _selections = In("Selections");
            _back = In("Header/Back");
            _haramButton = In("HaramButton");
            _haramButtons = In("HaramButtons");
            _versionView = In("VersionUpdate");
            _banView = In("PlayerBan");
            _lookupView = In("PlayerStatusAndGetPID");
            _gamesView = In("ActiveGames");
            _chatsView = In("DeleteChats");

            OnClick(_back, ResetView);
            OnClick(In("Header/close"), OnClose);
            OnClick(_haramButton, () => OnShowWhichView(ViewHaram));
            foreach (var list in new[] { _selections, _haramButtons })
                if (list is not null)
                    for (int i = 0; i < list.childCount; i++)
                    {
                        var name = list.GetChild(i).name;
                        OnClick(list.GetChild(i), () => OnShowWhichView(name));
                    }
            OnClick(_versionView?.Find("btnSendToAll"), OnSendVersion);
            AssignBans();
            AssignLookup();
            AssignGames();
            AssignChats();
        }
        catch (Exception e)
        {
            App.Current.Log.Info("AdminManager: AssignBtnsAndObjs > " + e.Message);
        }
    }

    protected override void OnEnable()
    {
        if (_holder is not null) ResetView();
    }

    protected override void OnDisable() => ClearLists();

    /// <summary>Back to the menu: every view hidden, the inputs and the lookup emptied.</summary>
    public void ResetView()
    {
        foreach (var v in new[] { _versionView, _banView, _lookupView, _gamesView, _chatsView, _haramButtons }) v?.SetActive(false);
        _haramButton?.SetActive(true);
        _selections?.SetActive(true);
        _back?.SetActive(false);
        ClearBanInputs();
        ResetLookup(true);
    }

    /// <summary>Shows the named view alone.</summary>
    public void OnShowWhichView(string which)
    {
        _back?.SetActive(true);
        _selections?.SetActive(false);
        _haramButton?.SetActive(false);
        var views = new (string Name, GameObject? View)[]
        {
            (ViewVersion, _versionView), (ViewBans, _banView), (ViewLookup, _lookupView), (ViewGames, _gamesView), (ViewChats, _chatsView), (ViewHaram, _haramButtons),
        };
        foreach (var (name, view) in views) view?.SetActive(name == which);
        switch (which)
        {
            case ViewBans:
                SetBanType(0);
                break;
            case ViewGames:
                OpenGames();
                break;
            case ViewChats:
                RefreshChats();
                break;
            case ActionMaintenance:
                ResetView();
                SendMaintenance();
                break;
        }
    }

    /// <summary>Hides the panel and drops the rows of its lists.</summary>
    public void OnClose()
    {
        gameObject.SetActive(false);
        ClearLists();
    }

    private void ClearLists()
    {
        ClearGames();
        ClearChatRows();
    }

    // ---- version push ----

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

    private void OnSendVersion()
    {
        var input = _versionView?.Find("inputVN")?.GetComponent<InputField>();
        if (input is null) return;
        var message = SendVersionUpdate(input.text.Trim());
        if (message is not null)
        {
            ErrorPopUp.ShowError(message, showXmark: true);
            return;
        }
        input.text = "";
    }

    // ---- maintenance push ----

    private void SendMaintenance() => ErrorPopUp.ShowOptions(MaintenanceQuestion, StartMaintenance, null);

    private static void StartMaintenance()
    {
        var version = AppVersion.ToString();
        APICallSocketIO.GET(CONSTS.serverLink2 + "players/setApplicationVersionOnMaintenance/" + Uri.EscapeDataString(version), null, r =>
        {
            if (!r.Success)
            {
                ErrorPopUp.ShowError(MaintenanceFetchError, showXmark: true);
                return;
            }
            try
            {
                var result = (JObject)JObject.Parse(r.text)["result"]!;
                SocketIONetworkManager.Instance?.SendApplicationOnMaintenance((string)result["maintenanceId"]!, (string)result["maintenanceMessage"]!);
            }
            catch (Exception e) when (e is Newtonsoft.Json.JsonException or InvalidCastException or NullReferenceException or ArgumentException)
            {
                App.Current.Log.Info("Error processing maintenance data e: " + e);
            }
        }, in_isHighPriority: true);
    }
}
