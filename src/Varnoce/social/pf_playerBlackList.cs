/*
 * Shows the blocked players as rows named by player id and turns clicks into unblock calls,
 * profile cards and a name filter. Init has to run first, because it publishes the instance and
 * looks up the child objects the other methods use. Enabling the screen draws the rows from the
 * shared static lists and disabling it destroys them, while displayBlackList redraws through the
 * instance when the lists change. The filter hides and shows rows and leaves the lists alone.
 */
using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>
/// The blacklist screen: the players I blocked, each with its unblock button, a name filter, and
/// the button that opens the player search, whose rows then block.
/// </summary>
public partial class pf_playerBlackList : Behaviour
{
    private static readonly AppLocal<pf_playerBlackList?> _instance = new();
    public static pf_playerBlackList? instance { get => _instance.Value; set => _instance.Value = value; }

    private GameObject? _list;
    private GameObject? _content;
    private InputField? _filter;
    private GameObject? _clear;

    /// <summary>
    /// Lookups tolerate a missing child: its field stays null and its control is left unwired.
    /// Listeners are added anew on each run, so a second call would make one click act twice.
    /// </summary>
    public void Init()
    {
        instance = this;
        _list = gameObject.Find("ListBlocked");
        _content = _list?.Find("ListScrollView/f_viewContent");
        _filter = _list?.Find("SearchInput")?.GetComponent<InputField>();
        _clear = _list?.Find("ClearButton");
        if (_list?.Find("SearchButton")?.GetComponent<Button>() is { } search) search.onClick.AddListener(() => SearchBlockedPlayer(_filter?.text ?? ""));
        _filter?.onSubmit.AddListener(SearchBlockedPlayer);
        if (_clear?.GetComponent<Button>() is { } clear) clear.onClick.AddListener(ClearPlayerSearch);
        if (_list?.Find("btnAddPlayerToBlacklist")?.GetComponent<Button>() is { } add) add.onClick.AddListener(SearchPlayers.Open);
    }

    /// <summary>The rows now on the screen, top first.</summary>
    public IReadOnlyList<GameObject> Rows => _content is null ? [] : Enumerable.Range(0, _content.transform.childCount).Select(i => _content.transform.GetChild(i).gameObject).ToList();

    /// <summary>
    /// DrawRows does nothing while the object is inactive, so changes loaded in the meantime appear
    /// through this redraw.
    /// </summary>
    protected override void OnEnable()
    {
        _list?.SetActive(true);
        DrawRows();
    }

    /// <summary>
    /// Emptying the filter and hiding its clear button keeps the next opening from showing an old
    /// search over unfiltered rows.
    /// </summary>
    protected override void OnDisable()
    {
        foreach (var row in Rows) GameObject.DestroyImmediate(row);
        _clear?.SetActive(false);
        if (_filter is not null) _filter.text = "";
    }

    internal void DrawRows()
    {
        if (!gameObject.activeInHierarchy || _content is null) return;
        // The old rows must be gone at once, or the search by id further down would find them and
        // skip the new ones. Rows returns a copied list, so destroying children does not disturb
        // the loop.
        foreach (var row in Rows) GameObject.DestroyImmediate(row);
        bool any = _profiles.Value.Count > 0;
        _list?.Find("ListScrollView")?.SetActive(any);
        _list?.Find("BlackListEmptyText")?.SetActive(!any);
        int i = 0;
        foreach (var e in _profiles.Value.ToList())
        {
            // An entry without a name or id gets no row, and for a repeated id the first entry
            // wins. The position i advances only for rows built, so entries A, A, B fill places 0
            // and 1.
            if (e.player_name is null || e.player_receiver is not { Length: > 0 } id || _content.Find(id) is not null) continue;
            var row = SocialScreens.Row(_content, id, i++, 1200, avatar: false);
            var name = SocialScreens.NameLabel(row, "f_name", 40, 600);
            name.text = e.player_name;
            string shown = e.player_name;
            name.GetComponent<Button>()!.onClick.AddListener(() => { UIManager.PlaySound(0); UserInfo_SideMenu.ShowUserInfo(shown, id, false, false); });
            var remove = SocialScreens.RowButton(row, "f_btnremove", "txtUnblock", 100, new Color(0.85f, 0.3f, 0.3f, 1f));
            remove.onClick.AddListener(() => { UIManager.PlaySound(0); UnBlockPlayer(id, false); });
        }
    }

    /// <summary>Takes a player off the blacklist; nothing happens for one who is not on it.</summary>
    public void UnBlockPlayer(string in_playerId, bool _thenAddAsFriend)
    {
        if (!IsBlocked(in_playerId)) return;
        // Neither the lists nor the row change here; the row goes with a redraw after the entry
        // has left the list. With _thenAddAsFriend set, success shows no message, but a failure
        // still does.
        PlayerManager.UnBlockPlayer(in_playerId, () =>
        {
            if (!_thenAddAsFriend) ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtPlayerUnblockedSuccessfully"));
        }, () => ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtErrorWhileRemovingPlayerFromBlacklist")));
    }

    public void SearchBlockedPlayer(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        var needle = text.ToLower(System.Globalization.CultureInfo.CurrentCulture);
        // Matching rows are switched on as well as others off, so a second search replaces the
        // first without clearing it. Both sides are lower-cased, so "AN" finds "Dana".
        foreach (var e in _profiles.Value)
            if (e.player_receiver is { Length: > 0 } id && _content?.Find(id) is { } row)
                row.SetActive((e.player_name ?? "").ToLower(System.Globalization.CultureInfo.CurrentCulture).Contains(needle, StringComparison.Ordinal));
        _clear?.SetActive(true);
    }

    public void ClearPlayerSearch()
    {
        // Filtered rows were only hidden, so switching them on restores the list without a
        // rebuild.
        foreach (var row in Rows) row.SetActive(true);
        if (_filter is not null) _filter.text = "";
        _clear?.SetActive(false);
    }
}
