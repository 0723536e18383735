/*
 * Keeps a pooled list of ranking rows in step with asynchronous replies. Opening the popup,
 * choosing a tab, dragging to the end or using the own-rank toggle sends a request, and
 * OnGetRanking takes the reply, fills rows through AddRow and releases the locks. Init has to run
 * first, because OnEnable and OnDisable ignore any object that isn't the current instance. The
 * static loading flags, the current rule and the cached first page are shared by these steps,
 * while Clear returns rows and counters to their start.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;
using Varnoce.Managers;
using static Varnoce.PlayerManager;

namespace Varnoce;

/// <summary>
/// The rankings popup: the players with the most victories on three tabs (all games, the
/// Italian rules, the Qatari rules), growing by pages of 10 as the player drags to the end; the
/// own-rank toggle swaps the list for the 50 rows around the own player and back.
/// </summary>
public partial class PlayerRankings : Behaviour
{
    private static readonly AppLocal<PlayerRankings?> _instance = new();
    public static PlayerRankings? instance { get => _instance.Value; set => _instance.Value = value; }

    private static readonly AppLocal<bool> _isLoading = new();
    private static readonly AppLocal<bool> _isLoadingNext = new();
    private static readonly AppLocal<bool> _aroundMe = new();
    /// <summary>
    /// Decides which ranking the next page and the around-me request ask for.
    /// </summary>
    private static readonly AppLocal<string> _rule = new(() => "general");
    private static readonly AppLocal<DBGetLeaderboardResult?> _latestGeneral = new();
    private static readonly AppLocal<DBGetLeaderboardResult?> _resultAllStore = new();
    /// <summary>
    /// Negative infinity makes the first opening exceed any interval, so it requests a fresh page.
    /// </summary>
    private static readonly AppLocal<float> _lastAuto = new(() => float.NegativeInfinity);

    /// <summary>A tab list or the around-me list is on its way.</summary>
    public static bool _isLoadingList { get => _isLoading.Value; set => _isLoading.Value = value; }
    public static bool IsLoadingList { get => _isLoadingList; set => _isLoadingList = value; }
    public static bool isLoadingNextList { get => _isLoadingNext.Value; set => _isLoadingNext.Value = value; }
    /// <summary>
    /// True while the list holds the rows around the player. It stops OnDragEnd from appending
    /// pages to them and lets the own-rank toggle reload the first page when switched off.
    /// </summary>
    public static bool loadedFromAroundPlayerCall { get => _aroundMe.Value; set => _aroundMe.Value = value; }

    /// <summary>The tab shown: "general", "ita" or "pro".</summary>
    public static string currentRule { get => _rule.Value; set => _rule.Value = value; }

    /// <summary>The last first page of the general ranking, shown at once on opening.</summary>
    public static DBGetLeaderboardResult? LatestGeneralScoreboard { get => _latestGeneral.Value; set => _latestGeneral.Value = value; }
    /// <summary>
    /// Set by every non-empty reply: the page itself for "general", null for another tab or the
    /// around-me list.
    /// </summary>
    public static DBGetLeaderboardResult? _resultAll { get => _resultAllStore.Value; set => _resultAllStore.Value = value; }
    public static float LastAutoGetGeneralRankingsTime { get => _lastAuto.Value; set => _lastAuto.Value = value; }

    public const float starsSize = 0.5f, titleImgSize = 0.4f;
    public const float AutoRefreshSeconds = 20f;
    public static readonly Color OwnRowColour = new(141 / 255f, 27 / 255f, 61 / 255f, 1f);

    /// <summary>0 on the Qatari tab, 1 otherwise.</summary>
    public static int WhichRule => currentRule == "pro" ? 0 : 1;

    public static string MyPlayerId => pf_playerAccountMngr.playerId;

    public readonly List<Toggle> _toggles = new();
    public Toggle? btnMyRank;
    public GameObject? objList, rowPrefab, loadingTitle, noRankingsTitle;
    public RectTransform? viewContent;
    public ScrollRect? _listScrollView;
    public Sprite?[] trophies = new Sprite?[3];
    public Sprite[] titleImages = Array.Empty<Sprite>();
    /// <summary>
    /// Rows added since the last Clear, and so also the start of the next page: after 10 rows, a
    /// drag asks for 10 more from 10.
    /// </summary>
    public int currentActiveIndex;
    public int rankingNextPosition;
    /// <summary>
    /// Rows are hidden and reused, not destroyed. A free row is inactive and named "pooledPrefab";
    /// a row in use bears its player's id as its name.
    /// </summary>
    private readonly List<GameObject> _pool = new();
    /// <summary>
    /// True only while SetMyRankOff changes the toggle, so that OnMyRankToggle doesn't take it for
    /// a tap.
    /// </summary>
    private bool _ownToggleSilent;

    public static RectTransform? GetViewContent() => instance?.viewContent;

    public static bool IsShowing => instance is { IsDestroyed: false } r && r.gameObject.activeInHierarchy;

    /// <summary>The rows shown, in order.</summary>
    public IEnumerable<GameObject> ShownRows => _pool.Where(r => r.activeSelf);

    /// <summary>
    /// Finds the parts by path and leaves a missing one null, which the other methods check for. It
    /// adds listeners without removing earlier ones, so it belongs once in a popup's life.
    /// </summary>
    public void Init()
    {
        instance = this;
        objList = gameObject.Find("Popup/ListRanking");
        _listScrollView = gameObject.Find("Popup/ListRanking/ListScrollView")?.GetComponent<ScrollRect>();
        viewContent = _listScrollView?.content;
        rowPrefab = gameObject.Find("Popup/ListRanking/rowPrefab");
        loadingTitle = gameObject.Find("Popup/ListRanking/LoadingTitle");
        noRankingsTitle = gameObject.Find("Popup/ListRanking/NoRankingsTitle");
        _toggles.Clear();
        if (gameObject.Find("Popup/SelectionGrp/Toggle_RuleBtns") is { } grp)
            foreach (var child in grp.Children)
                if (child.GetComponent<Toggle>() is { } t)
                {
                    _toggles.Add(t);
                    string name = child.name;
                    // Reacts only to a tab going on; the tab that goes off at the same moment must
                    // not start a request.
                    t.onValueChanged.AddListener(on => { if (on) OnToggleSelection(name); });
                }
        gameObject.Find("Popup/btnOk")?.GetComponent<Button>()?.onClick.AddListener(() => gameObject.SetActive(false));
        btnMyRank = gameObject.Find("Popup/btnMyRank")?.GetComponent<Toggle>();
        btnMyRank?.onValueChanged.AddListener(OnMyRankToggle);
        gameObject.Find("Popup/btnHallOfFame")?.SetActive(false);
        _listScrollView?.onEndDrag.AddListener(_ => OnDragEnd());
        rankingNextPosition = 0;
        currentRule = "general";
        IsLoadingList = false;
        isLoadingNextList = false;
        loadedFromAroundPlayerCall = false;
        titleImages = App.Resources.LoadAll<Sprite>(GameArt.UiFolder + "Rankings");
        var t3 = App.Resources.LoadAll<Sprite>(GameArt.TrophiesPath);
        // Fewer than three loaded sprites leave the remaining trophies null.
        for (int i = 0; i < 3 && i < t3.Length; i++) trophies[i] = t3[i];
    }

    protected override void OnEnable()
    {
        if (instance != this) return;
        IsLoadingList = false;
        if (SearchPlayers.instance is { IsDestroyed: false } search && search.gameObject.activeSelf) search.gameObject.SetActive(false);
        OnChangeTitleImage(PlayerData.GetString("LocalizeId", ""));
        AnimateIn();
        if (!_IsLogged) return;
        // Raised while the first tab is switched on below: that fires OnToggleSelection, which
        // sees the flag and returns before clearing or requesting anything. Without it, each
        // return from another tab would send a request past the 20-second limit.
        IsLoadingList = true;
        if (_toggles.Count > 0 && !_toggles[0].isOn)
        {
            // Switched off without notification, so no tab handler runs for them.
            for (int i = 1; i < _toggles.Count; i++) _toggles[i].SetIsOnWithoutNotify(false);
            _toggles[0].isOn = true;
        }
        currentRule = "general";
        SetTitle("txtGeneral");
        IsLoadingList = false;
        float now = Time.realtimeSinceStartup;
        // Reopening 12 seconds after the last request shows only the stored page; after 25 seconds
        // a new one is requested as well.
        if (now - LastAutoGetGeneralRankingsTime > AutoRefreshSeconds)
        {
            LastAutoGetGeneralRankingsTime = now;
            GetRankings("general", 10, 0, true);
        }
        // Shows the stored page without waiting for the network. With none stored both results are
        // null, and the call returns at once.
        OnGetRanking("general", true, LatestGeneralScoreboard, null);
    }

    protected override void OnDisable()
    {
        if (instance != this) return;
        IsLoadingList = false;
        foreach (var name in new[] { "Popup/Lstars", "Popup/Rstars", "Popup/Title_img" })
            if (gameObject.Find(name) is { } go)
            {
                // The running tween is stopped first, or it would go on scaling the object after
                // it is set to zero. Zero is where AnimateIn starts growing from at the next
                // opening.
                Tween.Kill(go);
                go.transform.localScale = Vector3.Zero;
            }
        Reset();
    }

    private void AnimateIn()
    {
        if (gameObject.Find("Popup/Title_img") is { } title) Tween.Scale(title, titleImgSize, 1f).SetEase(Ease.OutBack);
        var right = gameObject.Find("Popup/Rstars");
        // The right star starts from the left one's OnStart, so both grow together; without a left
        // star the right one stays still.
        if (gameObject.Find("Popup/Lstars") is { } left)
            Tween.Scale(left, starsSize, 1.3f).SetEase(Ease.OutBack).OnStart(() =>
            {
                if (right is not null) Tween.Scale(right, starsSize, 1.3f).SetEase(Ease.OutBack);
            });
    }

    /// <summary>The title banner of a language: 0 Portuguese, 1 any other, 2 Italian, 3 Spanish.</summary>
    public void OnChangeTitleImage(string id)
    {
        int i = id switch { "Spanish" => 3, "Italian" => 2, "Portuguese" => 0, _ => 1 };
        // An index beyond the loaded images keeps the banner as it is.
        if (i < titleImages.Length && gameObject.Find("Popup/Title_img")?.GetComponent<Image>() is { } img) img.sprite = titleImages[i];
    }

    private void SetTitle(string key)
    {
        if (gameObject.Find("Popup/Title_txt")?.GetComponent<UILocalization>() is { } loc) loc.Key = key;
    }

    /// <summary>
    /// Locks the own-rank button and the other tabs before it looks at the loading flag;
    /// OnGetRanking unlocks them when a reply is handled.
    /// </summary>
    public void OnToggleSelection(string name)
    {
        if (btnMyRank is not null) btnMyRank.interactable = false;
        foreach (var t in _toggles) if (t.gameObject.name != name) t.interactable = false;
        if (IsLoadingList) return;
        IsLoadingList = true;
        SetMyRankOff();
        (string type, string key) = name switch
        {
            "GeneralToggle" => ("general", "txtGeneral"),
            "ItalianToggle" => ("ita", "txtClassic"),
            "QatariToggle" => ("pro", "txtProfessional"),
            _ => ("", ""),
        };
        // Any other tab, the seasonal one included, asks for nothing and stays loading until hidden.
        if (type.Length == 0) return;
        // Emptied before the request, so the old tab's rows don't stand under the new title; this
        // also puts the page counter back to the 0 asked for next.
        Clear();
        GetRankings(type, 10, 0, true);
        currentRule = type;
        SetTitle(key);
    }

    /// <summary>Shows the rows of a ranking reply.</summary>
    public static void OnGetRanking(string type, bool clearContent, DBGetLeaderboardResult? resultAll, DBGetLeaderboardAroundPlayerResult? resultAroundPlayer)
    {
        // A page takes precedence over an around-me list. When both are null nothing changes, the
        // loading flags and locked buttons included.
        List<DBPlayerLeaderboardEntry> rows;
        if (resultAll is not null)
        {
            rows = resultAll.Leaderboard;
            // Stored before the popup is checked, so a reply that arrives after closing still
            // serves the next opening.
            if (resultAll.Type == "general" && resultAll.StartPosition == 0) LatestGeneralScoreboard = resultAll;
        }
        else if (resultAroundPlayer is not null) rows = resultAroundPlayer.Leaderboard;
        else return;
        var p = instance;
        if (rows.Count > 0)
        {
            _resultAll = resultAll is not null && type == "general" ? resultAll : null;
            // A hidden popup gets no rows and keeps its flags here; OnEnable lowers the list flag
            // and Clear the next-page flag.
            if (p is null || !IsShowing) return;
            if (clearContent) p.Clear();
            p.noRankingsTitle?.SetActive(false);
            foreach (var row in rows) p.AddRow(row);
            // Has to follow the rows, because Clear above turns the loading title on.
            p.loadingTitle?.SetActive(false);
        }
        else if (p is not null && p.currentActiveIndex <= 0)
        {
            // Shown only for an empty list. An empty page after existing rows, such as asking from
            // 30 when there are 30 players, leaves them in place.
            p.noRankingsTitle?.SetActive(true);
            p.loadingTitle?.SetActive(false);
        }
        if (p is null) return;
        p.rankingNextPosition += rows.Count;
        // Lowered even for an empty page, so a later drag may ask again.
        isLoadingNextList = false;
        IsLoadingList = false;
        foreach (var t in p._toggles) t.interactable = true;
        if (p.btnMyRank is not null) p.btnMyRank.interactable = true;
        loadedFromAroundPlayerCall = resultAll is null;
    }

    private GameObject? TakeRow()
    {
        // Both conditions are met by Clear, which renames and then hides each row. The first free
        // one is taken, so the pool grows only when a list is longer than any before it.
        var row = _pool.FirstOrDefault(r => !r.activeSelf && r.name == "pooledPrefab");
        if (row is null && rowPrefab is not null && viewContent is not null)
        {
            row = GameObject.Instantiate(rowPrefab, viewContent.gameObject);
            _pool.Add(row);
        }
        if (row is null) return null;
        // Display order follows sibling order, so a reused row is moved to the end to keep the
        // reply's order.
        row.transform.SetAsLastSibling();
        row.SetActive(true);
        return row;
    }

    /// <summary>
    /// Sets everything a previous player may have left on a reused row: texts, colour, trophy,
    /// avatar and tap handlers.
    /// </summary>
    private void AddRow(DBPlayerLeaderboardEntry e)
    {
        var row = TakeRow();
        if (row is null) return;
        // The name is the key by which the avatar callback and the own-rank toggle find this row.
        row.name = e.PlayerId;
        // Only texts directly under the row count, in the order rank, name, value; a text nested
        // deeper would shift these indexes.
        var texts = row.GetComponentsInChildren<Text>().Where(t => t.gameObject.transform.parent == row.transform).ToList();
        // A player without a name is shown by the first 8 characters of the id; Math.Min keeps a
        // shorter id from throwing.
        string name = e.DisplayName.Length > 0 ? e.DisplayName : e.PlayerId[..Math.Min(8, e.PlayerId.Length)];
        // Positions start at 0, so position 0 is shown as 1.
        if (texts.Count > 0) texts[0].text = (e.Position + 1).ToString(CultureInfo.InvariantCulture);
        if (texts.Count > 1) texts[1].text = name;
        if (texts.Count > 2) texts[2].text = e.StatValue.ToString(CultureInfo.InvariantCulture);
        bool own = e.PlayerId == PlayerProfile.PlayerId;
        if (row.GetComponent<Image>() is { } back)
        {
            back.color = own ? OwnRowColour : Color.white;
            back.enabled = true;
        }
        if (row.Find("trophy")?.GetComponent<Image>() is { } trophy)
        {
            // Positions 0 to 2 pick their trophy by index. Others turn it transparent, which is
            // why the white has to be set again when the row returns to a top place.
            if (e.Position is >= 0 and < 3)
            {
                trophy.sprite = trophies[e.Position];
                trophy.color = Color.white;
            }
            else trophy.color = new Color(1, 1, 1, 0);
        }
        if (row.Find("r_avatar_Mask/r_avatar")?.GetComponent<Image>() is { } avatar)
        {
            // Replaces the previous player's picture until the download finishes.
            avatar.sprite = AvatarScreen.DefaultAvatar;
            string holder = e.PlayerId;
            ImageDownloader.GetImage(new DownloadImageRequest
            {
                ImageUrl = GenerateAvatarUrl(e.PlayerId, e.AvatarUrl),
                HolderId = holder,
                IsPlayer = true,
                SuccessCallBackSprite = (_, sprite) =>
                {
                    // Looks the row up by player id when the picture arrives, because by then the
                    // original row may be pooled or show someone else.
                    foreach (var r in ShownRows.Where(r => r.name == holder))
                        if (r.Find("r_avatar_Mask/r_avatar")?.GetComponent<Image>() is { } a) a.sprite = sprite;
                },
            }, false, false);
        }
        foreach (var path in new[] { "r_avatar_Mask/r_avatar", "r_name", "r_position" })
            if (row.Find(path)?.GetComponent<Button>() is { } b)
            {
                // Without this, a reused row would also open the earlier player's details.
                b.onClick.RemoveAllListeners();
                string id = e.PlayerId, shown = e.DisplayName;
                b.onClick.AddListener(() =>
                {
                    SoundManager.PlayClickSound();
                    UserInfo_SideMenu.ShowUserInfo(shown, id, true, false);
                });
            }
        // Reached only when a row was obtained, so the counter matches the rows on show.
        currentActiveIndex++;
    }

    /// <summary>Asks for the next page when the list was dragged to its end.</summary>
    public void OnDragEnd()
    {
        if (viewContent is null || _listScrollView is null) return;
        float top = viewContent.anchoredPosition.Y;
        // Asks a little before the true end. With content 1000 high and a view of 600 the limit is
        // 250: an offset of 300 loads more, 250 does not. A list shorter than the view gives a
        // negative limit, so even an offset of 0 passes.
        float limit = viewContent.rect.height - _listScrollView.transform.rect.height - 150;
        if (top <= limit || isLoadingNextList || loadedFromAroundPlayerCall) return;
        // Raised before the request, so a second drag can't ask for the same page twice.
        isLoadingNextList = true;
        SetMyRankOff();
        GetRankings(currentRule, 10, currentActiveIndex, false);
    }

    public void OnScroll() { }

    private void SetMyRankOff()
    {
        if (btnMyRank is null || !btnMyRank.isOn) return;
        _ownToggleSilent = true;
        btnMyRank.isOn = false;
        _ownToggleSilent = false;
    }

    /// <summary>
    /// Switching on scrolls to the own row if it is already listed and otherwise requests the list
    /// around the player. Switching off reloads the first page only when that around-me list is
    /// showing and nothing is loading.
    /// </summary>
    private void OnMyRankToggle(bool on)
    {
        if (_ownToggleSilent || !IsShowing) return;
        SoundManager.PlayClickSound();
        if (on)
        {
            var own = ShownRows.FirstOrDefault(r => r.name == MyPlayerId);
            if (own is null)
            {
                // Keeps a tab choice from starting another request until the reply arrives.
                IsLoadingList = true;
                GetCurrentPlayerRanking(currentRule, null, null);
                return;
            }
            ScrollTo(own);
        }
        else if (!IsLoadingList && !isLoadingNextList && loadedFromAroundPlayerCall) GetRankings(currentRule, 10, 0, true);
    }

    private void ScrollTo(GameObject row)
    {
        if (viewContent is null || _listScrollView is null) return;
        // Newly added rows have no final position until the layout is rebuilt, and the calculation
        // below reads both position and height.
        LayoutRebuilder.ForceRebuildLayoutImmediate(viewContent);
        float k = currentActiveIndex < 100 ? -100 : -200;
        // In this scale 1 is the top and 0 the bottom. A row at Y -500 in content 1100 high, with
        // fewer than 100 rows, gives -500 / 1000 + 1 = 0.5, the middle.
        _listScrollView.verticalNormalizedPosition = row.transform.anchoredPosition.Y / (viewContent.rect.height + k) + 1;
        LayoutRebuilder.ForceRebuildLayoutImmediate(viewContent);
    }

    /// <summary>The around-me list starts at its top.</summary>
    public static void ScrollToTop() => instance?._listScrollView?.ScrollToTop();

    /// <summary>Empties the list and switches the own-rank toggle off; also the logout's reset.</summary>
    public static void Reset()
    {
        if (instance is not { IsDestroyed: false } p) return;
        p.Clear();
        loadedFromAroundPlayerCall = false;
        p.SetMyRankOff();
    }

    /// <summary>
    /// The counters go back to 0 in any scene, but the rows and the loading title are touched only
    /// in the main one.
    /// </summary>
    public void Clear()
    {
        rankingNextPosition = 0;
        isLoadingNextList = false;
        currentActiveIndex = 0;
        if (!CONSTS._IsInScene_Main) return;
        foreach (var row in _pool)
        {
            resetPooledObject(row);
            row.SetActive(false);
        }
        loadingTitle?.SetActive(true);
    }

    /// <summary>A row back to the pool: renamed and without its tap handlers.</summary>
    public static void resetPooledObject(GameObject row)
    {
        // With the player's id gone from the name, a late avatar finds no row to change, and
        // TakeRow may hand this one out once it is hidden.
        row.name = "pooledPrefab";
        row.GetComponent<Button>()?.onClick.RemoveAllListeners();
        foreach (var b in row.GetComponentsInChildren<Button>()) b.onClick.RemoveAllListeners();
        if (row.GetComponent<Image>() is { } back) back.color = Color.white;
    }
}
