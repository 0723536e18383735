/*
 * Fills and drives the club list, and opens the details of one club from it. InitList has to run
 * first: it finds the controls under S.ViewList and wires them up, and until then the search, row
 * and scroll fields are null. Rule toggles go through OnViewList, while a finished search, a
 * cleared search and a drag past the end go straight to RefreshListView. That method works out
 * rule and search mode from the controls themselves, reads DBClub records from DB and hands them
 * to AddRow. Loading flags and the next start position live in S, so they are shared with the
 * other parts of the screen.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace Varnoce;

// The club list: rows read from the local store seven at a time, the rule filter, the search by
// the start of the name, and the drag (or wheel) past the end that loads the next page.
public partial class Clubs
{
    public const int PageSize = 7;

    /// <summary>
    /// Null until InitList finds them, and still null afterwards if the object is absent, so
    /// callers use null checks. The active state of _btnClear is itself the search-mode flag; there
    /// is no separate field to keep in step.
    /// </summary>
    private InputField? _inputSearch;
    private GameObject? _btnClear;
    private GameObject? _rowTemplate;
    private ScrollRect? _listScroll;
    private Triggers_ClubNotifications? _newsTrigger;

    /// <summary>The list's rows, each named by its club id.</summary>
    public static RectTransform? ListContent => instance?.gameObject.Find("ViewContents/ViewList/List/ListScrollView/ListViewPort/c_viewContent")?.transform;

    /// <summary>The ids of the rows shown, top first.</summary>
    public static List<string> ShownClubIds => ListContent is { } c ? c.gameObject.Children.Select(r => r.name).ToList() : new();

    /// <summary>Search mode: the clear button shows exactly while a search is active.</summary>
    public bool InSearchMode => _btnClear is { activeSelf: true };

    private void InitList()
    {
        var view = S.ViewList!;
        _inputSearch = view.Find("SearchGrp/input")?.GetComponent<InputField>();
        _btnClear = view.Find("SearchGrp/clear");
        _rowTemplate = view.Find("List/c_template");
        _listScroll = view.Find("List/ListScrollView")?.GetComponent<ScrollRect>();
        OnClick(view.Find("SearchGrp/search"), () => OnSearch(_inputSearch?.text ?? ""));
        _inputSearch?.onSubmit.AddListener(OnSearch);
        // Runs at each edit. DropLoneSurrogates writes back without notifying, so the correction
        // does not trigger this listener again.
        _inputSearch?.onValueChanged.AddListener(_ => DropLoneSurrogates(_inputSearch));
        OnClick(_btnClear, ClearSearch);
        foreach (var t in RuleToggles())
        {
            var toggle = t;
            toggle.onValueChanged.AddListener(on =>
            {
                // The toggle's object name holds the rule number. Switching off, or a name that is
                // not a number, stores -2, which differs from the -1 that RefreshListView uses for
                // "no rule". It is stored before the reload because the reload compares against
                // it.
                S.whichToggleOn = on && int.TryParse(toggle.gameObject.name, out int rule) ? rule : -2;
                OnViewList(false);
            });
        }
        if (_listScroll is not null)
        {
            _listScroll.onEndDrag.AddListener(_ => OnDragEnd());
            _listScroll.onBeginDrag.AddListener(_ => CloseAllPlayerPopups());
            // A wheel reaches the end without a drag: the same end test runs once the wheel stops.
            _listScroll.onScroll.AddListener(_ => { CancelInvoke(nameof(OnDragEnd)); Invoke(nameof(OnDragEnd), 0.25f); });
        }
    }

    private IEnumerable<Toggle> RuleToggles() =>
        S.ViewList?.Find("SearchGrp/ToggleRuleGrp")?.Children.Select(c => c.GetComponent<Toggle>()).OfType<Toggle>() ?? Enumerable.Empty<Toggle>();

    /// <summary>Removes the lone surrogate halves an emoji leaves behind.</summary>
    internal static void DropLoneSurrogates(InputField? field)
    {
        if (field is null) return;
        string text = field.text;
        var kept = new System.Text.StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            // A complete pair is copied whole, and ++i steps over its second half. A high half
            // followed by "x" fails this test, is dropped by the next one, and the "x" is kept on
            // the following pass.
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { kept.Append(c).Append(text[++i]); continue; }
            if (char.IsSurrogate(c)) continue;
            kept.Append(c);
        }
        // Characters are only ever removed, so equal lengths mean equal text and the field is left
        // alone.
        if (kept.Length != text.Length) field.SetTextWithoutNotify(kept.ToString());
    }

    /// <summary>Shows the club list, reloading it (keeping its length when refreshing).</summary>
    public static void OnViewList(bool refresh)
    {
        Journal("Clubs.OnViewList(" + refresh + ")");
        if (instance is not { IsDestroyed: false } c) return;
        // When the first tab is off, this call loads nothing: it silences the second tab, switches
        // the first on with notification, and returns.
        if (S.Toggles.Count > 1 && !S.Toggles[0].isOn)
        {
            S.Toggles[1].SetIsOnWithoutNotify(false);
            S.Toggles[0].isOn = true;
            return;
        }
        // Logged out, RefreshListView only empties the list, and the views stay as they are.
        if (!PlayerManager._IsLogged) { c.RefreshListView(refresh, 0, false); return; }
        OnChangeButtonText();
        c.RefreshListView(refresh, 0, false);
        CloseViews(true);
        S.ViewList?.SetActive(true);
        c._photoSelection?.SetActive(false);
        if (S.Notifs is { isOn: true } n) n.isOn = false;
    }

    /// <summary>Loads rows from the local store into the list.</summary>
    public void RefreshListView(bool autoRefresh, int startPos, bool OnDrag)
    {
        if (ListContent is not { } content) return;
        // An inactive screen or a logged-out player ends with an empty list, and both loading
        // flags are dropped so that a later drag is not blocked.
        if (!gameObject.activeInHierarchy || !PlayerManager._IsLogged)
        {
            ClearRows(content);
            S.isLoadingOnDrag = S.isLoadingOnAutoRefresh = false;
            return;
        }
        if (OnDrag) S.isLoadingOnDrag = true;
        if (autoRefresh) S.isLoadingOnAutoRefresh = true;
        var on = RuleToggles().FirstOrDefault(t => t.isOn);
        // -1 stands for no rule: no toggle is on, or the name of the one that is on is not a
        // number.
        int rule = on is not null && int.TryParse(on.gameObject.name, out int r) ? r : -1;
        int shown = content.childCount;
        bool search = InSearchMode;
        string text = (_inputSearch?.text ?? "").Trim().ToLowerInvariant();
        // A drag asks for one page. Otherwise the list keeps its length, with one page as the
        // minimum: 21 rows shown ask for 21 records, 3 rows ask for 7. A rule that differs from
        // S.whichToggleOn starts again with one page.
        int count = OnDrag ? PageSize
            : search ? Math.Max(shown, PageSize)
            : rule != -1 && rule != S.whichToggleOn ? PageSize
            : Math.Max(shown, PageSize);
        List<DBClub> clubs;
        if (search) DB.GetClubsLike(text, rule, startPos, count, out clubs);
        else DB.GetSortedClubs(rule, startPos, count, out clubs);
        // Rows are kept only for a drag that starts beyond position 0; every other load replaces
        // them.
        if (!(OnDrag && startPos > 0)) ClearRows(content);
        foreach (var club in clubs)
        {
            if (rule != -1 && club.ru != rule.ToString(CultureInfo.InvariantCulture)) continue;
            // The text was trimmed and lowercased above, so the name is lowercased too before the
            // ordinal comparison. A null name counts as empty.
            if (search && !(club.n ?? "").ToLowerInvariant().StartsWith(text, StringComparison.Ordinal)) continue;
            AddRow(content, club);
        }
        S.isLoadingOnDrag = S.isLoadingOnAutoRefresh = false;
        // The next drag starts after the rows present: 7 rows give 7, and a further full page
        // gives 14. An empty result leaves the position where it was.
        if (clubs.Count > 0) S.newStartPos = content.childCount;
        content.sizeDelta = content.sizeDelta with { Y = content.childCount * ClubsScreen.RowHeight };
    }

    /// <summary>
    /// Iterates over a copy because destroying a row changes Children. Destruction is immediate
    /// because AddRow then uses childCount for the position and looks for an existing row with the
    /// same id.
    /// </summary>
    private static void ClearRows(RectTransform content)
    {
        foreach (var row in content.gameObject.Children.ToList()) GameObject.DestroyImmediate(row);
        content.sizeDelta = content.sizeDelta with { Y = 0 };
    }

    private void AddRow(RectTransform content, DBClub club)
    {
        // A club without an id gets no row, and an id already in the list is skipped, so
        // overlapping pages do not show a club twice.
        if (_rowTemplate is null || club.i is not { Length: > 0 } id || content.gameObject.Find(id) is not null) return;
        int index = content.childCount;
        var row = GameObject.Instantiate(_rowTemplate, content.gameObject);
        row.name = id;
        // Rows hang downwards from the top, hence the negative Y: the row at index 2 sits two row
        // heights down. The caller sets the content height once all rows are in.
        row.transform.anchoredPosition = new System.Numerics.Vector2(0, -ClubsScreen.RowHeight * index);
        row.SetActive(true);
        void Set(string path, string value) { if (row.Find(path)?.GetComponent<Text>() is { } t) t.text = value; }
        Set("c_name", club.n ?? "");
        Set("c_lvl", club.l ?? "0");
        Set("c_members", club.nPlayers + "/" + club.MaxPlayers);
        Set("c_points", club.p ?? "0");
        Set("c_req", RequisiteText(club.r));
        Set("c_type", club.TypeText);
        Set("c_rule", club.RuleText);
        Set("c_bonus", GetC_BPointsText(club.oi ?? "", int.TryParse(club.l, out int lvl) ? lvl : 0));
        OnClick(row.Find("c_name"), () => ShowSelectedClub(id));
        OnClick(row.Find("Mask/c_avatar"), () => ShowSelectedClub(id));
        if (row.Find("Mask/c_avatar")?.GetComponent<Image>() is { } avatar) PlaceIcon(avatar, club, id);
    }

    // A built-in icon by its code, a custom one downloaded; a bad code keeps what the image shows.
    private static void PlaceIcon(Image image, DBClub club, string holderId)
    {
        if (club.ic == DBClub.icon_custom)
        {
            image.sprite = LoadingIcon;
            ImageDownloader.GetImage(new DownloadImageRequest { ImageUrl = club.IconUrl, ImageHolder = image, HolderId = holderId, IsClub = true }, false, false);
            return;
        }
        var icons = ClubIcons;
        // The code must be a whole number from 0 to one below the icon count. Anything else is
        // logged and shows LoadingIcon.
        if (int.TryParse(club.ic, NumberStyles.Integer, CultureInfo.InvariantCulture, out int code) && code >= 0 && code < icons.Count) image.sprite = icons[code];
        else
        {
            Debug.LogError(" c: " + club.n + ", error msg: icon code " + club.ic);
            image.sprite = LoadingIcon;
        }
    }

    /// <summary>"txtNone" for no requisite, else the points and "txtPoints".</summary>
    public static string RequisiteText(string? requisite) =>
        !int.TryParse(requisite, NumberStyles.Integer, CultureInfo.InvariantCulture, out int r) || r < 1 ? Text("txtNone") : requisite + " " + Text("txtPoints");

    /// <summary>The next page once the list is pulled past its end, unless an automatic refresh runs.</summary>
    public void OnDragEnd()
    {
        if (_listScroll?.content is not { } content || _listScroll.viewport is not { } viewport) return;
        float past = content.anchoredPosition.Y;
        // The furthest scroll offset. Content 700 high in a viewport of 500 gives 200, so the next
        // page loads from 199 on. When the content is shorter than the viewport the limit is
        // negative, and a list resting at 0 already passes.
        float limit = content.sizeDelta.Y - viewport.rect.height;
        if (past >= limit - 1f && !S.isLoadingOnAutoRefresh) RefreshListView(false, S.newStartPos, true);
    }

    /// <summary>The next page, as a drag past the end asks for it.</summary>
    public void LoadNextPage()
    {
        if (!S.isLoadingOnAutoRefresh) RefreshListView(false, S.newStartPos, true);
    }

    /// <summary>
    /// Switches the toggles off without notifying, so their listeners do not reload the list or
    /// change S.whichToggleOn.
    /// </summary>
    public void ResetViewRule()
    {
        foreach (var t in RuleToggles()) t.SetIsOnWithoutNotify(false);
    }

    /// <summary>Searches the server from three characters, then lists the local prefix matches.</summary>
    public void OnSearch(string text)
    {
        if (string.IsNullOrEmpty(text) || text == " " || text.Length < 3) return;
        // Must come before the reload, since the button's state is what makes RefreshListView take
        // the search branch. That reload reads the text from the input field again, not from this
        // argument.
        _btnClear?.SetActive(true);
        ClubManager.GetClubs(text.Trim(), () =>
        {
            RefreshListView(false, 0, false);
            Invoke(nameof(OnEmptyClubList), 0.1f);
        }, null);
    }

    /// <summary>
    /// Runs shortly after the search results are listed. Search mode is tested again because the
    /// search may have been cleared during the delay.
    /// </summary>
    public void OnEmptyClubList()
    {
        if (InSearchMode) S.ViewList?.Find("List/ClubNotFoundLbl")?.SetActive(IsClubsListEmpty);
    }

    /// <summary>
    /// The label and text are reset in either mode, but a reload happens only when a search was
    /// active. The button is hidden first so that the reload takes the unfiltered-by-name branch.
    /// </summary>
    public void ClearSearch()
    {
        S.ViewList?.Find("List/ClubNotFoundLbl")?.SetActive(false);
        _inputSearch?.SetTextWithoutNotify("");
        if (!InSearchMode) return;
        _btnClear?.SetActive(false);
        RefreshListView(false, 0, false);
    }

    /// <summary>Opens a club's details from its row, once the server gave its latest record.</summary>
    public static void ShowSelectedClub(string clubId)
    {
        ClubManager.GetClub(clubId, () =>
        {
            if (instance is not { IsDestroyed: false } c) return;
            // The server answered but the store holds no such club, so the clubs are fetched again
            // and the screen refreshed, whether that fetch succeeds or not.
            if (ClubManager.GetDBClub(clubId) is null)
            {
                ClubManager.GetClubs("", () => c.RefreshClubs(), () => c.RefreshClubs());
                return;
            }
            S.otherClubToView = "";
            c.ResetViewRule();
            if (S.Toggles.Count > 0)
            {
                S.Toggles[0].interactable = true;
                S.Toggles[0].SetIsOnWithoutNotify(false);
            }
            c.OnSetClubDetails(clubId);
        }, null);
    }

    /// <summary>Opens a club's details from the player card, with both tabs off.</summary>
    public static void ShowClubInfoUserInfo(string clubId)
    {
        if (instance is not { IsDestroyed: false } c) return;
        CloseMainToggles();
        c.OnSetClubDetails(clubId);
    }

    /// <summary>
    /// The view is opened before it is filled, because AddMember checks IsClubViewShowing before it
    /// asks for names and avatars.
    /// </summary>
    private void OnSetClubDetails(string clubId)
    {
        OnViewCreateModifyOrSeeClub(true);
        AssignClubInfo(clubId);
        ViewPlayers(clubId);
        AssignOptionsButtons(clubId);
    }

    // ---- bonus text ----

    /// <summary>The extra points a club's reached objectives are worth at its level: "7, 5", "7", "5" or "0".</summary>
    public static string GetC_BPointsText(string objInfo, int level)
    {
        var items = (objInfo ?? "").Split(';');
        // Reads the number before the first "|" of entry k. A missing entry or one that is not a
        // number counts as 0.
        static int Won(string[] items, int k) => k < items.Length && int.TryParse(items[k].Split('|')[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;
        int won1 = Won(items, 0), won2 = Won(items, 1);
        // Both counters must have started; with either below 1 the result is "0", whatever the
        // other has reached.
        if (won1 < 1 || won2 < 1) return "0";
        // Thresholds by level; a level outside 0 to 3 takes the last pair. At level 1, counters of
        // 1200 and 900 pass 1000 but not 1600, so the result is "7".
        var (t1, t2) = level switch { 0 => (500, 800), 1 => (1000, 1600), 2 => (2000, 3200), 3 => (3000, 4800), _ => (5000, 8000) };
        bool a = won1 >= t1, b = won2 >= t2;
        return a && b ? string.Format(CultureInfo.InvariantCulture, "{0}, {1}", 7, 5) : a ? "7" : b ? "5" : "0";
    }
}
