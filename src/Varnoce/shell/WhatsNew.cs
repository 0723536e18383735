/*
 * Runs the guide popup as a small state machine over views found in the scene. Init looks the
 * views up once into shared static properties and leaves the popup hidden; the real wiring happens
 * in OnEnable on each opening and is undone in OnDisable. Button handlers switch views and record
 * in fromView where the back button should lead, which OnBack then reads. The paged texts share
 * one pager, which takes the current page from whichever child is active and keeps no counter of
 * its own.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>
/// The guide "SideMenu/WhatsNewPopup": a topic menu and illustrated pages on game points,
/// levels and badges, clubs, the Qatari rules and spectating. It only navigates: the pages
/// are content of the scene. Paged texts keep their pages as children "1", "2", ... of
/// "Texts", one active at a time.
/// </summary>
public partial class WhatsNew : Behaviour
{
    /// <summary>
    /// Three of these values are stored in fromView: 2, 4 and 31. OnBack has branches for 2 and 31;
    /// 4 takes the default branch to the topic menu, like 0 and -1.
    /// </summary>
    public enum whichView { v_MainView = 0, v_GamePoints = 1, v_Levels = 2, v_Clubs = 3, v_Professional = 4, v_Spectator = 5, v_LevelList = 11, v_ClubMainView = 31 }

    private static readonly AppLocal<WhatsNew?> _instance = new();
    private static readonly AppLocal<RectTransform?> _myTransform = new();
    private static readonly AppLocal<GameObject?> _sel = new(), _points = new(), _levels = new(), _clubs = new(), _prof = new(), _spect = new();

    public static WhatsNew? instance { get => _instance.Value; set => _instance.Value = value; }
    public static RectTransform? myTransform { get => _myTransform.Value; set => _myTransform.Value = value; }
    public static GameObject? ViewSelections { get => _sel.Value; set => _sel.Value = value; }
    public static GameObject? ViewGamePoints { get => _points.Value; set => _points.Value = value; }
    public static GameObject? ViewLevels { get => _levels.Value; set => _levels.Value = value; }
    public static GameObject? ViewClubs { get => _clubs.Value; set => _clubs.Value = value; }
    public static GameObject? ViewProfessional { get => _prof.Value; set => _prof.Value = value; }
    public static GameObject? ViewSpectators { get => _spect.Value; set => _spect.Value = value; }

    /// <summary>What the back button returns to: -1 or 0 the topic menu, 2 the levels page, 31 the club topics.</summary>
    public int fromView = -1;

    /// <summary>
    /// The buttons that got listeners from On, listed once each, so that OnDisable knows which ones
    /// to clear.
    /// </summary>
    private readonly List<Button> _wired = new();

    protected override void Awake() => instance = this;

    public void Init()
    {
        instance = this;
        myTransform = transform;
        // Hidden before the wiring call at the end, so that call only shows the close button and
        // returns. The handlers are attached when OnEnable runs.
        gameObject.SetActive(false);
        ViewSelections = gameObject.Find("ViewSelections");
        ViewGamePoints = gameObject.Find("ViewGamePoints");
        ViewLevels = gameObject.Find("ViewLevels");
        ViewClubs = gameObject.Find("ViewClubs");
        ViewProfessional = gameObject.Find("ViewProfessional");
        ViewSpectators = gameObject.Find("ViewSpectators");
        // Only these two views are reported; the code below reaches the views through null checks,
        // so a missing one makes its buttons do nothing.
        if (ViewSelections is null || ViewProfessional is null) Debug.LogError("WhatsNew the guide's views are missing");
        WireButtons();
    }

    protected override void OnEnable()
    {
        // Another copy of the guide that is not the current instance must not rewire or reset the
        // shared views.
        if (instance != this) return;
        WireButtons();
        // Each opening starts at the topic menu, whatever view was showing when the guide was
        // closed.
        CloseAllViews();
        ShowMainView();
        fromView = -1;
    }

    protected override void OnDisable()
    {
        // Clears a button's listeners wholesale, so one that other code added to the same button
        // goes as well. Destroyed buttons are skipped.
        foreach (var b in _wired) if (!b.IsDestroyed) b.onClick.RemoveAllListeners();
        _wired.Clear();
    }

    // ---- wiring ----

    private void WireButtons()
    {
        gameObject.Find("CloseBtn")?.SetActive(true);
        // Wiring waits until the guide is really visible; a hidden parent counts as hidden too.
        if (!gameObject.activeInHierarchy) return;
        // Drops the listeners of an earlier wiring first. Otherwise a second pass would double
        // them, and one press on "next" would run Page twice, going from page 1 to page 3.
        OnDisable();
        On(gameObject.Find("CloseBtn"), () => UIManager.instance?.ShowWhatsNew(false));
        On(gameObject.Find("BackBtn"), () => { SoundManager.PlayClickSound(); OnBack(); });
        On(ViewSelections?.Find("GamePoints"), () => { CloseAllViews(); fromView = 0; ViewGamePoints?.SetActive(true); });
        On(ViewSelections?.Find("Levels"), ShowLevelsPage);
        On(ViewSelections?.Find("Clubs"), () => { CloseAllViews(); fromView = 0; ShowClubTopics(); });
        On(ViewSelections?.Find("Professional"), ResetProfessional);
        On(ViewSelections?.Find("Spectators"), () => { CloseAllViews(); fromView = 0; ViewSpectators?.SetActive(true); });
        On(ViewGamePoints?.Find("NextView"), ShowLevelsPage);
        On(ViewLevels?.Find("Levels/NextView"), ShowLevelList);
        On(ViewLevels?.Find("LevelList/NextView"), () =>
        {
            fromView = 0;
            ViewLevels?.SetActive(false);
            ShowClubTopics();
        });
        On(ViewClubs?.Find("ClubMainView/NextView"), () =>
        {
            fromView = 0;
            ViewClubs?.SetActive(false);
            ViewProfessional?.SetActive(true);
        });
        // Leads from the rules to the spectator view. The stored value has no branch of its own in
        // OnBack, so going back from there opens the topic menu and not the rules.
        On(ViewProfessional?.Find("P_Rule/NextView"), () =>
        {
            fromView = (int)whichView.v_Professional;
            ViewProfessional?.SetActive(false);
            ViewSpectators?.SetActive(true);
        });
        foreach (var paged in PagedTexts())
        {
            var p = paged;
            On(p.Find("Paging/prev"), () => Page(p, -1));
            On(p.Find("Paging/next"), () => Page(p, +1));
        }
        if (ViewProfessional?.Find("P_Rule") is { } rule)
        {
            // The rules pager gets its first-page look here: label at 1 and no "prev" button.
            SetPagerLabel(rule, 1);
            rule.Find("Paging/prev")?.SetActive(false);
        }
        if (ViewClubs?.Find("ClubMainView/Selections") is { } topics)
            for (int i = 1; i <= topics.childCount; i++)
            {
                // A for loop has one variable for all its rounds, so the handlers need their own
                // copy. Capturing i directly would make each topic open page childCount + 1.
                int page = i;
                On(topics.Find(i.ToString(CultureInfo.InvariantCulture)), () => OpenClubPage(page));
            }
    }

    private void On(GameObject? go, Action action)
    {
        // A missing object or one without a Button is passed over silently, so an incomplete scene
        // still gets its other handlers.
        if (go?.GetComponent<Button>() is not { } b) return;
        b.onClick.AddListener(action);
        if (!_wired.Contains(b)) _wired.Add(b);
    }

    /// <summary>
    /// Yields the containers that have a "Texts" and "Paging" pair driven by Page; those not found
    /// in the scene are left out.
    /// </summary>
    private IEnumerable<GameObject> PagedTexts()
    {
        if (ViewProfessional?.Find("P_Rule") is { } a) yield return a;
        if (ViewClubs?.Find("Clubs") is { } b) yield return b;
        if (ViewSpectators?.Find("Spectator") is { } c) yield return c;
    }

    // ---- views ----

    public void CloseAllViews()
    {
        // Hides the six views and the main description and shows the back button. It also resets
        // fromView, so a caller that wants another value must set it afterwards.
        foreach (var v in new[] { ViewGamePoints, ViewLevels, ViewClubs, ViewProfessional, ViewSpectators, ViewSelections })
            v?.SetActive(false);
        gameObject.Find("MainDesc")?.SetActive(false);
        gameObject.Find("BackBtn")?.SetActive(true);
        fromView = -1;
    }

    public void ShowMainView()
    {
        // The topic menu is the top level: there is nothing to go back to, so the back button is
        // hidden. It does not hide other views; callers run CloseAllViews first.
        fromView = -1;
        ViewSelections?.SetActive(true);
        gameObject.Find("MainDesc")?.SetActive(true);
        gameObject.Find("BackBtn")?.SetActive(false);
    }

    private void ShowLevelsPage()
    {
        CloseAllViews();
        fromView = 0;
        ViewLevels?.SetActive(true);
        // The view holds two parts, the explanation and the list. Both are set, because an earlier
        // visit may have left the list showing.
        ViewLevels?.Find("Levels")?.SetActive(true);
        ViewLevels?.Find("LevelList")?.SetActive(false);
    }

    private void ShowLevelList()
    {
        // Makes the back button return to the explanation within the same view. The rows are built
        // before the list is shown; on later visits BuildLevelList finds them and returns.
        fromView = (int)whichView.v_Levels;
        BuildLevelList();
        ViewLevels?.Find("LevelList")?.SetActive(true);
        ViewLevels?.Find("Levels")?.SetActive(false);
    }

    /// <summary>
    /// Shows the club topics in place of a club page. It leaves fromView alone, so the callers set
    /// it themselves.
    /// </summary>
    private static void ShowClubTopics()
    {
        ViewClubs?.SetActive(true);
        ViewClubs?.Find("ClubMainView")?.SetActive(true);
        ViewClubs?.Find("Clubs")?.SetActive(false);
    }

    private void OpenClubPage(int page)
    {
        fromView = (int)whichView.v_ClubMainView;
        if (ViewClubs?.Find("Clubs") is not { } clubs) return;
        // Hides the pages first, since an earlier visit may have left a different one active and
        // CurrentPage takes the first active page it meets.
        if (clubs.Find("Texts") is { } texts)
            foreach (var p in texts.Children) p.SetActive(false);
        ViewClubs.Find("ClubMainView")?.SetActive(false);
        clubs.SetActive(true);
        clubs.Find("Texts/" + page.ToString(CultureInfo.InvariantCulture))?.SetActive(true);
        int n = PageCount(clubs);
        // The arrows follow the position: page 1 of 5 shows only "next", page 3 both, page 5 only
        // "prev".
        clubs.Find("Paging/prev")?.SetActive(page > 1);
        clubs.Find("Paging/next")?.SetActive(page < n);
        SetPagerLabel(clubs, page);
    }

    /// <summary>The back step.</summary>
    public void OnBack()
    {
        // Example: Levels on the topic menu stores 0 and the level list stores 2. The first back
        // step shows the explanation again and stores 0, and the second takes the default branch
        // to the topic menu.
        switch (fromView)
        {
            case (int)whichView.v_Levels:
                fromView = 0;
                ViewLevels?.Find("LevelList")?.SetActive(false);
                ViewLevels?.Find("Levels")?.SetActive(true);
                break;
            case (int)whichView.v_ClubMainView:
                fromView = 0;
                ShowClubTopics();
                break;
            default:
                CloseAllViews();
                ShowMainView();
                break;
        }
    }

    // ---- the pager ----

    public static int PageCount(GameObject paged) => paged.Find("Texts")?.childCount ?? 0;

    /// <summary>The name, as a number, of the first active page under "Texts"; 0 when none is.</summary>
    public static int CurrentPage(GameObject paged)
    {
        if (paged.Find("Texts") is not { } texts) return 0;
        // Uses the page's own active flag, so the answer is right even while the view around it is
        // hidden. NumberStyles.None accepts digits only; a name with a sign or a space gives 0.
        foreach (var p in texts.Children)
            if (p.activeSelf) return int.TryParse(p.name, NumberStyles.None, CultureInfo.InvariantCulture, out int a) ? a : 0;
        return 0;
    }

    /// <summary>"next" (+1) or "prev" (-1) on a paged text.</summary>
    public static void Page(GameObject paged, int step)
    {
        // Example with three pages: from page 2, a step of +1 gives 3, which exists, so page 2 is
        // hidden and 3 shown; "next" then disappears because 3 < 3 is false, and the label reads
        // "3 / 3".
        int a = CurrentPage(paged), n = PageCount(paged), to = a + step;
        var target = paged.Find("Texts/" + to.ToString(CultureInfo.InvariantCulture));
        // A press past either end leaves the page where it is.
        if (target is null) return;
        paged.Find("Texts/" + a.ToString(CultureInfo.InvariantCulture))?.SetActive(false);
        target.SetActive(true);
        if (step > 0)
        {
            paged.Find("Paging/prev")?.SetActive(true);
            paged.Find("Paging/next")?.SetActive(to < n);
        }
        else
        {
            paged.Find("Paging/prev")?.SetActive(to > 1);
            paged.Find("Paging/next")?.SetActive(true);
        }
        SetPagerLabel(paged, to);
    }

    private static void SetPagerLabel(GameObject paged, int page)
    {
        // Gives text such as "2 / 5", with the total counted from the scene, so adding a page
        // there needs no change here.
        if (paged.Find("Paging/Text")?.GetComponent<Text>() is { } t)
            t.text = page.ToString(CultureInfo.InvariantCulture) + " / " + PageCount(paged).ToString(CultureInfo.InvariantCulture);
    }

    // ---- the Qatari rules ----

    /// <summary>Opens the guide on the first page of the Qatari rules.</summary>
    public static void ShowProfessional()
    {
        var g = instance;
        // Without a usable guide, the UI manager is asked to open it and the instance is read
        // again, as opening may have set it. If there is still none, nothing happens.
        if (g is null || g.IsDestroyed)
        {
            UIManager.instance?.ShowWhatsNew(true);
            g = instance;
            if (g is null) return;
        }
        g.ResetProfessional();
    }

    private void ResetProfessional()
    {
        // Must come before the views are switched: activating the guide runs OnEnable, which shows
        // the topic menu and would undo the switch if it came later.
        if (!gameObject.activeSelf) gameObject.SetActive(true);
        CloseAllViews();
        fromView = 0;
        ViewProfessional?.SetActive(true);
        if (ViewProfessional?.Find("P_Rule") is not { } rule) return;
        // Reads the page left active by the last visit so that it can be hidden. If none is active
        // this is 0, and the lookup is expected to find no such page.
        int a = CurrentPage(rule);
        rule.Find("Texts/" + a.ToString(CultureInfo.InvariantCulture))?.SetActive(false);
        var first = rule.Find("Texts/1");
        first?.SetActive(true);
        // Puts the description back at its fixed offset, so a position left from earlier reading
        // is not kept.
        if (first?.Find("Description") is { } d) d.transform.anchoredPosition = new Vector2(0, -47);
        rule.Find("Paging/prev")?.SetActive(false);
        rule.Find("Paging/next")?.SetActive(true);
        SetPagerLabel(rule, 1);
    }

    // ---- the level list ----

    /// <summary>One row per level; every fifth level carries the next badge. Built once per run.</summary>
    public void BuildLevelList()
    {
        var scroll = ViewLevels?.Find("LevelList/Levels_Info/Texts/ListScrollView/ListViewPort");
        var content = scroll?.Find("lvl_viewContent");
        var template = scroll?.Find("lvlPrefab");
        if (content is null || template is null)
        {
            Debug.LogError("WhatsNew the level list or its row template is missing");
            return;
        }
        // Rows already present mean the list was built before; a second pass would add duplicates.
        if (content.childCount > 0) return;
        // s is the step within a group of five, shown on the row as 1 to 5. b counts the badges
        // from 1, while GetPlayerBadge is called with b - 1.
        int s = 1, b = 1;
        for (int level = 1; level <= BadgeMngr.maxLvl; level++)
        {
            var row = GameObject.Instantiate(template, content);
            row.name = "lvl" + level.ToString(CultureInfo.InvariantCulture);
            row.SetActive(true);
            SetText(row, "lvl", level.ToString(CultureInfo.InvariantCulture));
            SetText(row, "value", BadgeMngr.GetNextLevelByRank(level).ToString(CultureInfo.InvariantCulture));
            SetText(row, "subLvl/front/txt", s.ToString(CultureInfo.InvariantCulture));
            s++;
            var badge = row.Find("badge");
            // s has already been advanced, so 6 means the row just filled showed 5. Level 5 gets
            // badge index 0, then s returns to 1 and b becomes 2; level 6 shows 1 again, and level
            // 10 gets badge index 1. The other rows lose their badge object.
            if (s % 6 == 0)
            {
                badge?.SetActive(true);
                if (badge?.Find("img")?.GetComponent<Image>() is { } img) img.sprite = BadgeMngr.GetPlayerBadge(b - 1);
                s = 1;
                b++;
            }
            else if (badge is not null) GameObject.DestroyImmediate(badge);
        }
    }

    private static void SetText(GameObject row, string path, string value)
    {
        // A row template without this text is tolerated: the value is simply not shown.
        if (row.Find(path)?.GetComponent<Text>() is { } t) t.text = value;
    }
}
