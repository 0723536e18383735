/*
 * Runs the friends screen by keeping the name filter, the empty-list message and the switch to the
 * request view in step with the rows under f_viewContent. Awake has to come first: it publishes
 * the instance that the static methods check and caches the child objects, which later code
 * reaches through null checks. Filtering only switches rows on and off, and
 * DisplayNoFriendsMessage decides from the rows left on. Disabling the screen empties the filter
 * and hides the request view.
 */
using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>
/// The friends screen: the friends by name, online ones moved to the top as presence arrives,
/// each row opening the card, watching a playing friend's game or ending the friendship; a name
/// filter; the add button that opens the requests view.
/// </summary>
public partial class pf_playerFriends : Behaviour
{
    private static readonly AppLocal<pf_playerFriends?> _instance = new();
    public static pf_playerFriends? instance { get => _instance.Value; set => _instance.Value = value; }

    public GameObject? objFriendsList;
    public GameObject? NewFriendRequestView;

    private GameObject? _content;
    private InputField? _filter;
    private GameObject? _clear;
    private GameObject? _none;

    protected override void Awake()
    {
        instance = this;
        _friendsLoaded.Value = false;
        // An object that is already assigned is kept; the lookup by name fills only a missing one.
        objFriendsList ??= gameObject.Find("FriendsList");
        NewFriendRequestView ??= gameObject.Find("FriendRequestList");
        var view = objFriendsList?.Find("ListFriends");
        _content = view?.Find("f_viewContent");
        _filter = view?.Find("searchFriend_input")?.GetComponent<InputField>();
        _clear = view?.Find("btnClear");
        _none = view?.Find("FriendsNoFriendsTitle");
        void Bind(string path, Action act)
        {
            // A path without a button is skipped, so a layout lacking one leaves that action
            // unbound instead of failing in Awake.
            if (view?.Find(path)?.GetComponent<Button>() is { } b) b.onClick.AddListener(() => act());
        }
        Bind("btnAddFriend", OnShowAddFriends);
        Bind("btnSearch", OnSearchFriend);
        Bind("btnClear", clearSearch);
        _filter?.onSubmit.AddListener(_ => OnSearchFriend());
        BindEmailForm();
    }

    /// <summary>The rows now in the list, top first.</summary>
    public IReadOnlyList<GameObject> Rows => _content is null ? [] : Enumerable.Range(0, _content.transform.childCount).Select(i => _content.transform.GetChild(i).gameObject).ToList();

    /// <summary>
    /// False while the request view is open, because OnShowAddFriends switches the list object off
    /// and this test needs it active.
    /// </summary>
    public static bool IsShowing => instance is { IsDestroyed: false } f && f.gameObject.activeInHierarchy && f.objFriendsList is { activeInHierarchy: true };

    /// <summary>Shows the request view in place of the list.</summary>
    public void OnShowAddFriends()
    {
        objFriendsList?.SetActive(false);
        NewFriendRequestView?.SetActive(true);
        pf_FriendRequests.instance?.gameObject.SetActive(true);
        pf_FriendRequests.DeleteAllFriendN();
    }

    /// <summary>Back from the requests view to the list.</summary>
    public static void FR_OnBack()
    {
        if (instance is not { IsDestroyed: false } f) return;
        f.HideEmailForm();
        f.NewFriendRequestView?.SetActive(false);
        f.objFriendsList?.SetActive(true);
    }

    protected override void OnEnable()
    {
        if (_friendsLoaded.Value && _friendsAndMembers.Value.Count > 0) PhotonChatManager.OnRefreshPlayersListToListen();
        DisplayNoFriendsMessage();
    }

    protected override void OnDisable()
    {
        RestoreOnlineRows();
        if (!InviteFriendsToGame._IsShowing) clearList();
        if (_filter is not null) _filter.text = "";
        // Rows survive the disable when the invite view is showing and clearList is skipped, so
        // those hidden by a filter are switched on again here.
        foreach (var row in Rows) row.SetActive(true);
        _clear?.SetActive(false);
        NewFriendRequestView?.SetActive(false);
        HideEmailForm();
    }

    // ---- the name filter ----

    public void OnSearchFriend()
    {
        var text = _filter?.text ?? "";
        if (text.Length == 0)
        {
            _clear?.SetActive(false);
            return;
        }
        _clear?.SetActive(true);
        // Both sides are lowered with the current culture and then compared ordinally, so typing
        // "AN" finds "Joanna" through "an" in "joanna".
        var needle = text.ToLower(System.Globalization.CultureInfo.CurrentCulture);
        bool any = false;
        foreach (var p in _fsList.Value.ToList())
        {
            if (p.PlayerId.Length == 0 || p.DisplayName.Length == 0 || !pf_FriendRequests.ConfirmedFriend(p.PlayerId)) continue;
            // A row carries its player's id as object name. An entry without a row is passed over
            // and cannot count as a match.
            if (_content?.Find(p.PlayerId) is not { } row) continue;
            bool match = p.DisplayName.ToLower(System.Globalization.CultureInfo.CurrentCulture).Contains(needle, StringComparison.Ordinal);
            row.SetActive(match);
            any |= match;
        }
        SetNone("txtFriendNotFound", !any);
    }

    public void clearSearch()
    {
        if (_filter is not null) _filter.text = "";
        _clear?.SetActive(false);
        foreach (var row in Rows) row.SetActive(true);
        DisplayNoFriendsMessage();
    }

    private void SetNone(string key, bool show)
    {
        if (_none is null) return;
        if (_none.GetComponent<UILocalization>() is { } loc) loc.Key = key;
        if (_none.GetComponent<Text>() is { } t) t.text = LocalizationService.sGetTextByKey(key);
        _none.SetActive(show);
    }

    public static void DisplayNoFriendsMessage()
    {
        if (instance is not { IsDestroyed: false } f) return;
        // Tests each row's own switch, not its visibility on screen, so the result holds even when
        // a parent object is inactive.
        f.SetNone("txtNoFriendsFound", !f.Rows.Any(r => r.activeSelf));
    }
}
