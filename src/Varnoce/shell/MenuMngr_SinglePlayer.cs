/*
 * Offers the choices of a single-player game and starts one with them. Init registers the menu as
 * the instance and wires its buttons and rule toggles to handlers. A rule toggle writes
 * GameplayManager._GameRules and shows the parts of the menu that belong to that rule. The other
 * choices are kept in no field: ReadChoices works them out from the scene when the start button is
 * pressed. Objects are found by name and toggle names are parsed as numbers, so renaming a scene
 * object changes what the menu reads.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>
/// The single-player menu "Menu_SinglePlayer": players, rules, points to win, difficulty and,
/// for the Qatari rules, Direct and Makart. Each choice is a toggle whose name is its value.
/// </summary>
public partial class MenuMngr_SinglePlayer : Behaviour
{
    private static readonly AppLocal<MenuMngr_SinglePlayer?> _instance = new();
    public static MenuMngr_SinglePlayer? instance { get => _instance.Value; set => _instance.Value = value; }
    public static MenuMngr_SinglePlayer? Instance => instance;

    /// <summary>The choices of one start, as the menu reads them.</summary>
    public readonly record struct Choices(int Players, int Rules, int PointsToWin, int Difficulty, bool Direct, bool Makart);

    /// <summary>
    /// Has to run before the menu is of use: OnEnable returns early while instance is another
    /// object or null.
    /// </summary>
    public void Init()
    {
        instance = this;
        Bind(gameObject.Find("Back"), OnButtonClicked_Back);
        Bind(gameObject.FindDeep("StartGameButton"), OnButtonClicked_StartGame);
        if (gameObject.FindDeep("ToggleGroup_GRules") is { } rules)
            foreach (var t in rules.GetComponentsInChildren<Toggle>(includeInactive: true))
            {
                var toggle = t;
                toggle.onValueChanged.AddListener(on => OnRuleToggleChanged(toggle, on));
            }
        // The object "1" is the Makart state itself: pressing "0" shows it, pressing it hides it,
        // and ReadChoices looks only at whether it is active.
        var makart = gameObject.FindDeep("ToggleGroup_Makart");
        Bind(makart?.Find("0"), () => makart!.Find("1")?.SetActive(true));
        Bind(makart?.Find("1"), () => makart!.Find("1")?.SetActive(false));
        Bind(makart?.Find("p_info") ?? gameObject.FindDeep("p_info"), WhatsNew.ShowProfessional);
        if (UIManager.IsIPad && gameObject.Find("ContentHolder") is { } content)
        {
            content.transform.localPosition = new Vector3(-210, -370, 0);
            content.transform.localScale = new Vector3(0.8f, 0.8f, 0.8f);
            if (content.GetComponent<GridLayoutGroup>() is { } grid) grid.spacing = new Vector2(0, 130);
        }
    }

    /// <summary>
    /// A missing object or Button is logged and skipped, so the rest of the menu is still wired.
    /// </summary>
    private static void Bind(GameObject? go, Action action)
    {
        if (go?.GetComponent<Button>() is { } b) b.onClick.AddListener(action);
        else Debug.LogError("MenuMngr_SinglePlayer no button at " + (go?.PathFromRoot ?? "a missing object"));
    }

    /// <summary>
    /// The listeners only hear changes, so the toggle that is already on at the start has to be
    /// copied to _GameRules here.
    /// </summary>
    protected override void Start()
    {
        if (gameObject.FindDeep("ToggleGroup_GRules") is not { } rules) return;
        foreach (var t in rules.GetComponentsInChildren<Toggle>(includeInactive: true))
            if (t.isOn && TryName(t, out int code)) GameplayManager._GameRules = code;
    }

    protected override void OnEnable()
    {
        if (instance != this) return;
        MenuMngr_SideMenu.CloseAndRefresh(gameObject.name);
        MenuMngr_SideMenu.instance?.ChangeBackText("txtBack");
    }

    /// <summary>
    /// Switching rules calls this for the toggle going off and for the one going on; only the
    /// latter writes _GameRules, while both show or hide their own title.
    /// </summary>
    private void OnRuleToggleChanged(Toggle toggle, bool on)
    {
        if (!TryName(toggle, out int code)) return;
        if (on) GameplayManager._GameRules = code;
        // The rule code doubles as the child index of the title, so code 2 needs a third child; a
        // code without a child changes no title.
        if (gameObject.FindDeep("PointsToWinToggles")?.Find("Title") is { } title && code >= 0 && code < title.childCount)
            title.GetChild(code).SetActive(on);
        if (VariantRules.FromCode(code).HasDirectAndMakart) gameObject.FindDeep("DirectToggles")?.SetActive(on);
        if (gameObject.Find("ContentHolder") is { } content) LayoutRebuilder.ForceRebuildLayoutImmediate(content.transform);
    }

    /// <summary>
    /// Toggles whose name is no whole number are passed over by the callers.
    /// </summary>
    private static bool TryName(Component c, out int value) => int.TryParse(c.gameObject.name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>The value of the toggle that is on and shown under a group, or the fallback.</summary>
    private int Chosen(string group, int fallback)
    {
        // A toggle can be on under a hidden parent, hence the activeInHierarchy test; with the
        // whole menu hidden the fallback comes back.
        if (gameObject.FindDeep(group) is not { } g) return fallback;
        foreach (var t in g.GetComponentsInChildren<Toggle>(includeInactive: true))
            if (t.isOn && t.gameObject.activeInHierarchy && TryName(t, out int v)) return v;
        return fallback;
    }

    /// <summary>The players: the first toggle group of "PlayerNumberToggles".</summary>
    private int Players()
    {
        var group = gameObject.FindDeep("PlayerNumberToggles")?.GetComponentsInChildren<ToggleGroup>(includeInactive: true).FirstOrDefault();
        if (group?.GetFirstActiveToggle() is { } t && TryName(t, out int n)) return n;
        return 4;
    }

    /// <summary>What the menu would start now.</summary>
    public Choices ReadChoices()
    {
        // The rules come first because the points toggle holds an index whose value depends on
        // them.
        int rules = Chosen("ToggleGroup_GRules", CONSTS.GameRule_Ita);
        int points = CONSTS.PointsToWinIndexToValue(Chosen("PointsToWinToggles", 0), rules);
        bool direct = false, makart = false;
        if (VariantRules.FromCode(rules).HasDirectAndMakart)
        {
            // Direct is true when the toggle named "0" is the one on; no toggle on gives false.
            var active = gameObject.FindDeep("ToggleGroup_Direct")?.GetComponentsInChildren<Toggle>(includeInactive: true).FirstOrDefault(t => t.isOn);
            direct = active?.gameObject.name == "0";
            makart = gameObject.FindDeep("ToggleGroup_Makart")?.Find("1") is { activeSelf: true };
        }
        return new Choices(Players(), rules, points, Chosen("ToggleGroup_GDiff", 1), direct, makart);
    }

    public static void OnBack() => instance?.OnButtonClicked_Back();

    public void OnButtonClicked_Back()
    {
        SoundManager.PlayClickSound();
        ScreenFade.Fade(gameObject, NW_MultiplayerMenu.instance?.gameObject);
    }

    public void OnButtonClicked_StartGame()
    {
        GameplayManager.Instance?.LoadSinglePlayerGame();
        // Read here and not in the callback, since Chosen would return fallbacks once the menu is
        // hidden.
        var c = ReadChoices();
        ScreenFade.Fade(UIManager.AllMainMenus, Mngr_GameUI_SP.instance?.gameObject, () =>
            Game_SP.instance?.NewGame(c.Players, false, false, c.Rules, c.PointsToWin, false, 0, false, false, c.Difficulty, c.Direct, c.Makart));
    }
}
