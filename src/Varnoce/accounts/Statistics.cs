using System.Globalization;
using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>
/// The statistics panel: fills the own profile's and the player card's statistics labels, one
/// page per rule variant, chooses the page that opens, shows the badge of that page, and keeps
/// the own statistics and points app-wide.
/// </summary>
public partial class Statistics : Behaviour
{
    private static readonly AppLocal<Statistics?> _instance = new();
    public static Statistics? Instance { get => _instance.Value; set => _instance.Value = value; }

    private static readonly AppLocal<Dictionary<string, string>> _my = new(() => new Dictionary<string, string>());
    private static readonly AppLocal<int> _scoreIta = new();
    private static readonly AppLocal<int> _scoreQar = new();
    private static readonly AppLocal<int> _genVictories = new();
    private static readonly AppLocal<int> _page = new();

    /// <summary>The own statistics as last shown, text to text.</summary>
    public static Dictionary<string, string> _MyStatistics { get => _my.Value; set => _my.Value = value; }

    /// <summary>The own points in the Italian and the Qatari variant.</summary>
    public static int myCurrentScore_ITA { get => _scoreIta.Value; set => _scoreIta.Value = value; }

    public static int myCurrentScore_QAR { get => _scoreQar.Value; set => _scoreQar.Value = value; }

    /// <summary>The own victories over both variants.</summary>
    public static int myCurrentGenVictories { get => _genVictories.Value; set => _genVictories.Value = value; }

    /// <summary>The page to open: 0 the Italian, 1 the Qatari.</summary>
    public static int in_page { get => _page.Value; set => _page.Value = value; }

    public static int GetCurrentScore_Ita() => myCurrentScore_ITA;

    public static int GetCurrentScore_Qar() => myCurrentScore_QAR;

    public static int GetCurrentGenVictories() => myCurrentGenVictories;

    /// <summary>The own profile's labels: 0 to 5 the Qatari page, 6 to 11 the Italian page.</summary>
    public readonly List<Text?> statisticsTexts = Enumerable.Repeat<Text?>(null, 12).ToList();

    /// <summary>The player card's value labels in the same order.</summary>
    public readonly List<Text?> statsUserInfoTexts = Enumerable.Repeat<Text?>(null, 12).ToList();

    public GameObject? content;

    public static readonly string[] Captions =
        { "txtPoints:", "txtVictories:", "txtLoses:", "txtGamesLeft:", "txtVictoryPercentage:", "txtGamesWonInARow:" };

    // The own profile's statistics pages, by their place under the profile screen.
    public const string ProfileStats = "Panel/Content/Statistics_ScrollView";
    public const string ProfileQatari = ProfileStats + "/pQatariStats";
    public const string ProfileItalian = ProfileStats + "/pItalianStats";

    public void Init(int type)
    {
        Instance = this;
        content = gameObject.FindDeep("Container");
        AssignLabels();
        if (gameObject.FindDeep("Scroll View")?.GetComponent<PageScroll>() is { } scroll) scroll.GoToPage(0, animate: false);
    }

    private PageScroll? CardScroll => gameObject.FindDeep("Scroll View")?.GetComponent<PageScroll>();

    private static PageScroll? ProfileScroll => pf_playerAccountInfo.instance?.gameObject.Find(ProfileStats)?.GetComponent<PageScroll>();

    private bool _callbacksWired;

    /// <summary>Takes the labels of both screens once the own profile screen exists.</summary>
    private void AssignLabels()
    {
        if (statisticsTexts[0] is { IsDestroyed: false }) return;
        var profile = pf_playerAccountInfo.instance?.gameObject;
        if (profile is null) return;
        Fill(statisticsTexts, profile.Find(ProfileQatari), profile.Find(ProfileItalian));
        Fill(statsUserInfoTexts, content?.Find("QatariStats"), content?.Find("ItalianStats"));
        if (_callbacksWired) return;
        _callbacksWired = true;
        if (CardScroll is { } card)
        {
            card.OnPageChanged.RemoveListener(UpdateBadge);
            card.OnPageChanged.AddListener(UpdateBadge);
            card.OnPageChanged.RemoveListener(OnPageChanged);
            card.OnPageChanged.AddListener(OnPageChanged);
        }
        if (ProfileScroll is { } own)
        {
            own.OnPageChanged.RemoveListener(UpdateBadge);
            own.OnPageChanged.AddListener(UpdateBadge);
        }
    }

    private static void Fill(List<Text?> labels, GameObject? qatari, GameObject? italian)
    {
        for (int i = 0; i < 6; i++)
        {
            labels[i] = Label(qatari, i + 1);
            labels[i + 6] = Label(italian, i + 1);
        }
    }

    private static Text? Label(GameObject? page, int child) =>
        page is not null && child < page.childCount ? page.GetChild(child).GetComponent<Text>() : null;

    /// <summary>The own labels back to their captions, the card's to "0".</summary>
    public static void Clear()
    {
        if (Instance is not { IsDestroyed: false } s || s.statisticsTexts[0] is null) return;
        for (int page = 0; page < 2; page++)
        {
            s.statisticsTexts[page * 6]?.transform.parent?.gameObject.SetActive(true);
            s.statsUserInfoTexts[page * 6]?.transform.parent?.gameObject.SetActive(true);
            for (int i = 0; i < 6; i++)
            {
                Set(s.statisticsTexts[page * 6 + i], LocalizationService.sGetTextByKey(Captions[i]));
                Set(s.statsUserInfoTexts[page * 6 + i], "0");
            }
        }
    }

    private static void Set(Text? label, string value)
    {
        if (label is { IsDestroyed: false }) label.text = value;
    }

    /// <summary>A victory percentage rounded half to even; 0 with no games.</summary>
    public static int Percentage(int victories, int games) =>
        games <= 0 ? 0 : (int)Math.Round(victories * 100m / games, MidpointRounding.ToEven);

    public static void ShowFetchedStatistics(ref Dictionary<string, string> values, int type) => ShowFetchedStatistics(values, type);

    /// <summary>Fills the labels; type 0 for the own statistics, any other for another player's.</summary>
    public static void ShowFetchedStatistics(Dictionary<string, string> values, int type)
    {
        Instance?.AssignLabels();
        int pctIta, pctQar;
        try
        {
            pctIta = Percentage(Count(values, "ITA_victories"), Count(values, "ITA_NumOfPlayedGames"));
            pctQar = Percentage(Count(values, "QAR_victories"), Count(values, "QAR_NumOfPlayedGames"));
        }
        catch (Exception ex) when (ex is KeyNotFoundException or FormatException or OverflowException)
        {
            Debug.LogError("Statistics rejected: " + ex.Message);
            return;
        }
        if (type == 0)
        {
            myCurrentScore_ITA = Int(values, "ITA_Score");
            myCurrentScore_QAR = Int(values, "QAR_Score");
        }
        if (pf_playerAccountInfo.isShowingPlayerAccountInfo) UserInfo_SideMenu.setStatPage = false;
        var qar = Values(values, "QAR_", pctQar);
        var ita = Values(values, "ITA_", pctIta);
        var s = Instance;
        if (type != 0)
        {
            if (s is not null) FillCard(s, qar, ita);
            return;
        }
        try
        {
            _MyStatistics = values;
            if (s is not null)
            {
                for (int i = 0; i < 6; i++)
                {
                    Set(s.statisticsTexts[i], Captioned(i, qar[i]));
                    Set(s.statisticsTexts[i + 6], Captioned(i, ita[i]));
                }
                if (UserInfo_SideMenu.instance is not null && UserInfo_SideMenu.targetPlayerId == PlayerManager.PlayerId) FillCard(s, qar, ita);
            }
            pf_playerAccountInfo.SetMyBadges();
            myCurrentGenVictories = values.TryGetValue("Gen_Victories", out var gen)
                ? Int(gen)
                : Int(values, "ITA_victories") + Int(values, "QAR_victories");
        }
        catch (Exception ex)
        {
            Debug.LogError("Statistics StackTrace msg: " + ex.Message);
            Debug.LogError("Statistics StackTrace st: " + ex.StackTrace);
        }
    }

    private static void FillCard(Statistics s, string[] qar, string[] ita)
    {
        for (int i = 0; i < 6; i++)
        {
            Set(s.statsUserInfoTexts[i], i == 4 ? qar[i] + "%" : qar[i]);
            Set(s.statsUserInfoTexts[i + 6], i == 4 ? ita[i] + "%" : ita[i]);
        }
    }

    // The losses' and the wins-in-a-row captions carry no colon of their own.
    private static string Captioned(int i, string value)
    {
        string caption = LocalizationService.sGetTextByKey(Captions[i]);
        return i switch
        {
            2 or 5 => caption + ": " + value,
            4 => caption + " " + value + "%",
            _ => caption + " " + value,
        };
    }

    private static string[] Values(Dictionary<string, string> values, string prefix, int percentage)
    {
        string Or0(string key) => values.TryGetValue(prefix + key, out var v) ? v : "0";
        string inRow = Or0("GWIAR");
        return new[] { Or0("Score"), Or0("victories"), Or0("loses"), Or0("gamesLeft"), percentage.ToString(CultureInfo.InvariantCulture), inRow == "-1" ? "0" : inRow };
    }

    private static int Count(Dictionary<string, string> values, string key) => Int(values[key]);

    private static int Int(Dictionary<string, string> values, string key) => values.TryGetValue(key, out var v) ? Int(v) : 0;

    private static int Int(string v) => int.Parse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    /// <summary>Chooses the page to open and opens it 0.01 s later.</summary>
    public static void SetStatsPage()
    {
        in_page = 0;
        if (UserInfo_SideMenu.setStatPage)
        {
            if (GameplayManager._IsInGamePlay)
                in_page = GameNetwork._TableInfo is { } t && t.TryGetValue("gameRule", out var rule) && rule?.ToString() == "0" ? 1 : 0;
            else if (PlayerRankings.instance is { IsDestroyed: false } r && r.gameObject.activeInHierarchy)
                in_page = PlayerRankings.WhichRule == 0 ? 1 : 0;
            else if (TablesManager.instance is not null)
                in_page = TablesManager._GameRule == 0 ? 1 : 0;
        }
        // Scheduled on the frame, which stays active while the card is closed.
        if (UIManager.instance is { IsDestroyed: false } ui)
        {
            int page = in_page;
            ui.CancelInvoke("_setStatsPage");
            ui.Invoke("_setStatsPage", () => OnStatsSetPage(page), 0.01f);
        }
    }

    /// <summary>Opens a page at once.</summary>
    public static void OnStatsSetPage(int page)
    {
        try
        {
            if (Instance is { IsDestroyed: false } s) s.CardScroll?.GoToPage(page);
            UIManager.instance?.CancelInvoke("_setStatsPage");
            UpdateBadge(page);
            in_page = page;
        }
        catch (Exception ex) { Debug.Log("Statistics page " + page + ": " + ex.Message); }
    }

    /// <summary>The own points and the own profile's badges cleared at logout.</summary>
    public static void ResetBadges()
    {
        if (CONSTS._IsInScene_Main) pf_playerAccountInfo.ResetMyBadges();
        myCurrentScore_ITA = 0;
        myCurrentScore_QAR = 0;
    }

    public static void UpdateBadge(int pageIdx) => showBadges(pageIdx);

    public static void OnPageChanged(int pageIdx) => UserInfo_SideMenu.OnStaticsPageChanged(pageIdx);

    /// <summary>The badge of a page: on the player card, or the own profile's of that variant.</summary>
    public static void showBadges(int type)
    {
        if (!pf_playerAccountInfo.isShowingPlayerAccountInfo)
        {
            UserInfo_SideMenu.showBadge(type);
            return;
        }
        pf_playerAccountInfo.ShowBadgeOfPage(type);
        pf_playerAccountInfo.OnStaticsPageChanged(type);
    }
}
