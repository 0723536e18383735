using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Engine.Tweens;
using Newtonsoft.Json;

namespace Varnoce;

/// <summary>
/// The create-table dialog: the new table's name, rule, size, points, turn time, chat, the Qatari
/// options, a password and the card styles. Its create button makes a public table, its invite
/// button a private one shown on the private-table screen. The last choices are kept in the
/// player's record ("CTOs") and restored at each opening.
/// </summary>
public partial class CustomizeTable : Behaviour
{
    /// <summary>Where the dialog's parts sit under its object; the builder and the dialog share them.</summary>
    public static class Paths
    {
        public const string Background = "BG";
        public const string SunBurst = "SunBurst";
        public const string Titles = "Titles";
        public const string Main = "Main";
        public const string Advanced = "Advanced";
        public const string Name = "Main/Name";
        public const string Password = "Main/Password";
        public const string Rule = "Rule";
        public const string Players = "Players";
        public const string TurnTime = "TurnTime";
        public const string DirectRow = "DirectRow";
        public const string Direct = "Main/DirectRow/Direct";
        public const string MakartOff = "Main/DirectRow/Makart/0";
        public const string MakartOn = "Main/DirectRow/Makart/1";
        public const string MakartInfo = "Main/DirectRow/MakartInfo";
        public const string Chat = "Advanced/Chat";
        public const string Faces = "Faces";
        public const string Backs = "Backs";
        public const string AdvancedButton = "Main/Advanced";
        public const string AdvancedBack = "Advanced/Back";
        public const string Create = "Main/Create";
        public const string Invite = "Main/Invite";
        public const string Cancel = "Cancel";

        /// <summary>The points row of a variant, named by its rule code.</summary>
        public static string PointsOf(VariantRules variant) => "Points/" + variant.Code.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Card styles a player can choose here, each kind.</summary>
    public const int StyleCount = 3;

    /// <summary>Units a hidden panel lies below its place.</summary>
    public const float HiddenDrop = 1642f;

    private const float PreviewScale = 0.7f;
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    private static readonly AppLocal<CustomizeTable?> _instance = new();
    private static readonly AppLocal<int[]> _styles = new(() => new int[2]);

    public static CustomizeTable? Instance { get => _instance.Value; private set => _instance.Value = value; }

    /// <summary>The card-face style shown in the dialog.</summary>
    public static int _csf { get => _styles.Value[0]; set => _styles.Value[0] = value; }

    /// <summary>The card-back style shown in the dialog.</summary>
    public static int _csb { get => _styles.Value[1]; set => _styles.Value[1] = value; }

    public InputField _CustomTableName = null!, _TablePassword = null!;
    public GameObject[] titleImages = Array.Empty<GameObject>();
    public GameObject OptionsHolder = null!;
    public GameObject[] csFront = Array.Empty<GameObject>(), csBack = Array.Empty<GameObject>();
    private GameObject _main = null!, _advancedButton = null!, _directRow = null!, _makartOn = null!, _sunBurst = null!;
    private Toggle[] _rules = null!, _players = null!, _turnTime = null!, _chat = null!, _direct = null!;
    private readonly Dictionary<VariantRules, (GameObject Row, Toggle[] Toggles)> _points = new();
    private readonly Button[][] _arrows = new Button[2][];
    private bool _bound;

    private GameObject Need(string path) => gameObject.Find(path) ?? throw new InvalidOperationException("Create-table dialog has no \"" + path + "\"");

    private Toggle[] Group(string path)
    {
        var row = Need(path);
        return Enumerable.Range(0, row.childCount).Select(i => row.GetChild(i).GetComponent<Toggle>()).OfType<Toggle>().ToArray();
    }

    private static string On(Toggle[] group) => group.FirstOrDefault(t => t.isOn)?.name ?? "";

    private static void SetOn(Toggle[] group, string value)
    {
        foreach (var t in group) t.isOn = t.name == value;
    }

    protected override void Awake() => Bind();

    private void Bind()
    {
        if (_bound) return;
        _bound = true;
        Instance = this;
        _CustomTableName = Need(Paths.Name).GetComponent<InputField>()!;
        _TablePassword = Need(Paths.Password).GetComponent<InputField>()!;
        var titles = Need(Paths.Titles);
        titleImages = Enumerable.Range(0, titles.childCount).Select(titles.GetChild).ToArray();
        _main = Need(Paths.Main);
        OptionsHolder = Need(Paths.Advanced);
        _advancedButton = Need(Paths.AdvancedButton);
        _sunBurst = Need(Paths.SunBurst);
        _rules = Group(Paths.Main + "/" + Paths.Rule);
        _players = Group(Paths.Main + "/" + Paths.Players);
        _turnTime = Group(Paths.Main + "/" + Paths.TurnTime);
        _chat = Group(Paths.Chat);
        _direct = Group(Paths.Direct);
        _directRow = Need(Paths.Main + "/" + Paths.DirectRow);
        _makartOn = Need(Paths.MakartOn);
        foreach (var v in new[] { VariantRules.Qatari, VariantRules.Italian })
            _points[v] = (Need(Paths.Main + "/" + Paths.PointsOf(v)), Group(Paths.Main + "/" + Paths.PointsOf(v)));
        csFront = Previews(Paths.Faces);
        csBack = Previews(Paths.Backs);
        for (int which = 0; which < 2; which++)
        {
            string kind = Paths.Advanced + "/" + (which == 0 ? Paths.Faces : Paths.Backs);
            _arrows[which] = new[] { Need(kind + "/Previous").GetComponent<Button>()!, Need(kind + "/Next").GetComponent<Button>()! };
            int w = which;
            _arrows[which][0].onClick.AddListener(() => csOnArrowClick(w, 0));
            _arrows[which][1].onClick.AddListener(() => csOnArrowClick(w, 1));
        }
        foreach (var rule in _rules) rule.onValueChanged.AddListener(on => { if (on) OnRuleChanged(rule.name); });
        Need(Paths.MakartOff).GetComponent<Button>()!.onClick.AddListener(() => _makartOn.SetActive(true));
        _makartOn.GetComponent<Button>()!.onClick.AddListener(() => _makartOn.SetActive(false));
        Need(Paths.MakartInfo).GetComponent<Button>()!.onClick.AddListener(WhatsNew.ShowProfessional);
        _advancedButton.GetComponent<Button>()!.onClick.AddListener(() => OpenAdvanceOption(false, false, false));
        Need(Paths.AdvancedBack).GetComponent<Button>()!.onClick.AddListener(() => OpenAdvanceOption(true, true, false));
        Need(Paths.Create).GetComponent<Button>()!.onClick.AddListener(() => { UIManager.PlaySound(0); OnCreate(false); });
        Need(Paths.Invite).GetComponent<Button>()!.onClick.AddListener(() => { UIManager.PlaySound(0); OnInviteFriends(); });
        Need(Paths.Cancel).GetComponent<Button>()!.onClick.AddListener(OnCancel);
        if (UIManager.IsIPhoneX)
        {
            Need(Paths.Background).transform.localScale = new Vector3(1.22f, 1.22f, 1f);
            _sunBurst.transform.anchoredPosition = new Vector2(-1000, 415);
        }
        // The app's rule follows the rule toggle that is on when the dialog first becomes active.
        GameplayManager._GameRules = CONSTS.GameRuleToInt(On(_rules));
        ShowRuleRows(On(_rules));
    }

    private GameObject[] Previews(string kind)
    {
        var holder = Need(Paths.Advanced + "/" + kind + "/Previews");
        var previews = Enumerable.Range(0, holder.childCount).Select(holder.GetChild).ToArray();
        for (int i = 0; i < previews.Length; i++)
            if (previews[i].GetComponent<Image>() is { } img) img.sprite = kind == Paths.Faces ? FacePreview(i) : BackPreview(i);
        return previews;
    }

    private static Sprite? FacePreview(int style) => App.Current.Resources.LoadAll<Sprite>(GameArt.FacesPath(style, 0)).FirstOrDefault();

    private static Sprite? BackPreview(int style) => UIManager.instance?.allCardBackSprites.ElementAtOrDefault(2 * style);

    // ---- the lobby's view of the dialog ----

    private static GameObject? Dialog => TablesManager.instance?.gameObject.Find(TablesManager.Paths.CustomizeTable);

    public static bool IsActive => Dialog is { } d && d.activeSelf;

    public static void Hide() => Dialog?.SetActive(false);

    public static void Show() => Dialog?.SetActive(true);

    /// <summary>The default table name: "Table of" and the player's display name, or the profile's name.</summary>
    public static string _CustomTableName_S
    {
        get
        {
            string? name = PlayerManager.DisplayName;
            if (name is null)
            {
                name = pf_playerAccountInfo.PlayerDisplayName;
                if (name == "Player Name") name = "";
            }
            return LocalizationService.sGetTextByKey("txtTableOf") + " " + name;
        }
    }

    // ---- showing and hiding ----

    protected override void OnEnable()
    {
        Bind();
        MenuMngr_SideMenu.instance?.ShowBackButton(false);
        _CustomTableName.text = _CustomTableName_S;
        _TablePassword.text = "";
        OnChangeTitleImage(PlayerData.Settings_LocalizeId);
        if (InviteFriendsToGame._IsShowing) TablesManager.OnInviteFriends(false);
        AnimateSunBurst(120);
        if (UIManager.instance is { } ui)
        {
            _csf = Shown(0, ui.currentCardFronts);
            _csb = Shown(1, ui.currentCardBacks);
        }
        foreach (var p in csFront.Concat(csBack)) p.transform.localScale = Vector3.Zero;
        RefreshCardStyles();
        OpenAdvanceOption(true, true, true);
        LoadOptions();
    }

    protected override void OnDisable()
    {
        Tween.Kill(_sunBurst);
        if (InviteFriendsToGame._IsShowing) TablesManager.OnInviteFriends(false);
        MenuMngr_SideMenu.instance?.ShowBackButton(true);
    }

    public void OnCancel() => gameObject.SetActive(false);

    /// <summary>The lobby saw the table it was told of: the dialog says so, follows its rule and closes.</summary>
    public static void OnCreatedTable()
    {
        if (Instance is not { IsDestroyed: false } d) return;
        ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtTableCreated"), false, null, false, true);
        TablesManager.ChangeRules(On(d._rules));
        d.gameObject.SetActive(false);
    }

    /// <summary>The title of the language: Portuguese, Italian and Spanish have their own.</summary>
    public static void OnChangeTitleImage(string id)
    {
        if (Instance is not { IsDestroyed: false } d) return;
        int shown = TitleIndex(id);
        for (int i = 0; i < d.titleImages.Length; i++) d.titleImages[i].SetActive(i == shown);
    }

    public static int TitleIndex(string? id) => id switch
    {
        "Portuguese" => 0,
        "Italian" => 2,
        "Spanish" => 3,
        _ => 1,
    };

    /// <summary>The title's sunburst turns 180 degrees every so many seconds, for ever.</summary>
    public static void AnimateSunBurst(int in_animationSpeed)
    {
        if (Instance is not { IsDestroyed: false } d) return;
        Tween.Kill(d._sunBurst);
        d._sunBurst.transform.rotationZ = 0;
        Tween.RotateZ(d._sunBurst, 180, in_animationSpeed).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
    }

    // ---- rule rows ----

    private void OnRuleChanged(string rule)
    {
        GameplayManager._GameRules = CONSTS.GameRuleToInt(rule);
        ShowRuleRows(rule);
    }

    private void ShowRuleRows(string rule)
    {
        var variant = VariantRules.OfListed(rule);
        foreach (var (v, (row, _)) in _points) row.SetActive(v == variant);
        _directRow.SetActive(variant.HasDirectAndMakart);
    }

    private Toggle[] PointsGroup(string rule) => _points[VariantRules.OfListed(rule)].Toggles;

    // ---- create and invite ----

    /// <summary>The dialog's choices as the seat request and the record take them.</summary>
    private readonly record struct Choices(string Name, string Rule, byte Players, string Points, string Turn, bool Chat, bool Direct, bool Makart, string Chair);

    private Choices Read()
    {
        string rule = On(_rules);
        byte players = byte.Parse(On(_players), Inv);
        bool qatari = VariantRules.OfListed(rule).HasDirectAndMakart;
        return new Choices(_CustomTableName.text, rule, players, On(PointsGroup(rule)), On(_turnTime), On(_chat) == "1",
            qatari && On(_direct) == "0", qatari && _makartOn.activeSelf, CreatorChair(players));
    }

    /// <summary>The creator sits on chair 1 of a two-player table, chair 2 of a four-player one.</summary>
    public static string CreatorChair(int players) => players == 2 ? "1" : "2";

    /// <summary>
    /// A name the other clients can carry: not empty, not naming the table list, and free of the
    /// "," and "|" that separate an invitation's fields.
    /// </summary>
    public static bool IsInvalidName(string name) =>
        name.Length == 0 || name.ToLowerInvariant().Contains("tablelist") || name.Contains(',') || name.Contains('|');

    private static void Refuse(string key) => ErrorPopUp.ShowError(LocalizationService.sGetTextByKey(key), false, null, true, true);

    public void OnCreate(bool toInvite)
    {
        var c = Read();
        string cardDeck = _csb.ToString(Inv), card = _csf.ToString(Inv);
        TablesManager.OnTable_Creating();
        if (IsInvalidName(c.Name))
        {
            Refuse("txtInvalidRequest");
            return;
        }
        if (Helper.hasOneArabicCharacter(c.Name))
        {
            Refuse("txtTableNameCannotUseArabic");
            return;
        }
        if (LobbyUp())
        {
            // The name goes as typed: the link's JSON writer escapes what needs escaping.
            string? password = _TablePassword.text.Length == 0 ? null : _TablePassword.text;
            // Made before the link can carry it, the click waits for the link rather than being lost.
            TLRoomManager.SeatWhenLinked(() =>
            {
                TLRoomManager.CreateTable("0", "0", c.Name, c.Rule, c.Players, c.Points, c.Turn, false, c.Chair, toInvite, true, c.Chat,
                    c.Direct, c.Makart, password, null, cardDeck, card, CONSTS.TableType.NORMAL);
                SaveOptions(c.Name, c.Rule, c.Players, c.Points, c.Turn, c.Chat, c.Direct, c.Makart, cardDeck, card);
                if (!toInvite) TablesManager.OnTable_Created();
            });
        }
        OnSaveCardInfoToDB();
    }

    /// <summary>Whether the lobby's registry runs; otherwise the re-entry checker is switched on and the marker shows.</summary>
    private static bool LobbyUp()
    {
        if (TLRoomManager.Enabled || RLobbyManager.Enabled) return true;
        TablesManager.ShowConnecting();
        RLobbyManager.Enabled = true;
        return false;
    }

    public void OnInviteFriends()
    {
        if (!TLRoomManager.Enabled && !RLobbyManager.Enabled)
        {
            TablesManager.ShowConnecting();
            RLobbyManager.Enabled = true;
            return;
        }
        if (!TLRoomManager._IsInTableListRoom)
        {
            TablesManager.ShowConnecting();
            return;
        }
        InviteFriendsToGame.ResetUI();
        var c = Read();
        if (IsInvalidName(c.Name))
        {
            Refuse("txtInvalidRequest");
            return;
        }
        InviteFriendsToGame.instance?.OnGetTableProps(c.Name, c.Rule, c.Players, c.Points, c.Turn, false, c.Chair, true, true, c.Direct, c.Chat, c.Makart,
            _TablePassword.text);
        OnCreate(true);
        TLRoomManager.Instance?.InvokeRepeating_CallRefreshTablesView(2, 2);
    }

    // ---- the saved options ----

    public static void SaveOptions(string tableName, string gameRuleIdx, byte nPlayers, string pointsToWinIdx, string turnTimeIdx, bool chatOn, bool isDirect,
        bool isMakart, string cardDeck, string card)
    {
        static string Flag(bool b) => b ? "1" : "0";
        var record = new[] { tableName, gameRuleIdx, nPlayers.ToString(Inv), pointsToWinIdx, turnTimeIdx, Flag(chatOn), Flag(isDirect), Flag(isMakart), cardDeck, card };
        PlayerDataOnline.CustomTableOptions = JsonConvert.SerializeObject(record);
    }

    /// <summary>Applies the saved record in its order, stopping at the first entry it cannot apply.</summary>
    public void LoadOptions()
    {
        string saved = PlayerDataOnline.CustomTableOptions;
        if (saved.Length == 0) return;
        string[] o;
        try { o = JsonConvert.DeserializeObject<string[]>(saved) ?? Array.Empty<string>(); }
        catch (JsonException e)
        {
            Debug.LogWarning("CustomizeTable the saved table options are unreadable: " + e.Message);
            return;
        }
        if (o.Length < 2) return;
        SetOn(_rules, o[1]);
        if (o.Length < 3) return;
        SetOn(_players, o[2]);
        ShowRuleRows(o[1]);
        if (o.Length < 4) return;
        SetOn(PointsGroup(o[1]), o[3]);
        if (o.Length < 5) return;
        SetOn(_turnTime, o[4]);
        if (o.Length < 6) return;
        SetOn(_chat, o[5]);
        if (o.Length < 7) return;
        SetOn(_direct, o[6] == "0" ? "1" : "0");
        if (o.Length < 8) return;
        _makartOn.SetActive(o[7] == "1");
        if (o.Length < 9 || !int.TryParse(o[8], NumberStyles.Integer, Inv, out int back)) return;
        _csb = Shown(1, back);
        if (o.Length < 10 || !int.TryParse(o[9], NumberStyles.Integer, Inv, out int face))
        {
            RefreshCardStyles();
            return;
        }
        _csf = Shown(0, face);
        RefreshCardStyles();
    }

    // ---- panels ----

    public void OpenAdvanceOption(bool open, bool intnce, bool loadrealcardval)
    {
        if (!GameplayManager._IsInGamePlay && loadrealcardval && UIManager.instance is { } ui)
        {
            _csf = Shown(0, ui.currentCardFronts);
            _csb = Shown(1, ui.currentCardBacks);
            RefreshCardStyles();
        }
        bool phone = UIManager.isIphoneRatio;
        _advancedButton.SetActive(open && intnce);
        OptionsHolder.transform.anchoredPosition = new Vector2(phone ? 28 : 155, !open && !intnce ? 0 : -HiddenDrop);
        _main.transform.anchoredPosition = new Vector2(phone ? -195 : -67, open && intnce ? 0 : -HiddenDrop);
    }

    /// <summary>The main panel is on screen (the advanced one is below it).</summary>
    public bool MainPanelShown => _main.transform.anchoredPosition.Y == 0;

    // ---- card styles ----

    private GameObject[] PreviewsOf(int which) => which == 0 ? csFront : csBack;

    private static int StyleOf(int which) => which == 0 ? _csf : _csb;

    /// <summary>
    /// A stored style as the dialog can show it: the game has more styles than the dialog has
    /// previews, and a saved value may come from elsewhere, so it is held to the previews there are.
    /// </summary>
    private static int Shown(int which, int style)
    {
        int previews = Instance is { } d && d.PreviewsOf(which).Length > 0 ? d.PreviewsOf(which).Length : StyleCount;
        return Math.Clamp(style, 0, Math.Min(previews, StyleCount) - 1);
    }

    public void RefreshCardStyles()
    {
        for (int which = 0; which < 2; which++)
        {
            var previews = PreviewsOf(which);
            for (int i = 0; i < previews.Length; i++)
            {
                Tween.Kill(previews[i]);
                previews[i].transform.localScale = i == StyleOf(which) ? new Vector3(PreviewScale, PreviewScale, 1) : Vector3.Zero;
            }
            csSetArrowButtons(which, StyleOf(which));
        }
    }

    public void csOnArrowClick(int which, int val) => csOnSetSelection(which, val != 0 ? 1 : -1);

    /// <summary>Steps a kind's style: the old preview shrinks, the new one grows, and its index is kept when it has grown.</summary>
    public void csOnSetSelection(int which, int action)
    {
        int current = StyleOf(which), next = current + action;
        if (next < 0 || next >= StyleCount) return;
        var previews = PreviewsOf(which);
        var old = previews[current];
        var shown = previews[next];
        Tween.Kill(old);
        Tween.Kill(shown);
        Tween.Scale(old, 0f, 0.05f).SetEase(Ease.InOutSine).OnStart(() =>
        {
            shown.transform.localScale = Vector3.Zero;
            Tween.Scale(shown, new Vector3(PreviewScale, PreviewScale, 1), 0.3f).SetEase(Ease.InOutSine).OnComplete(() =>
            {
                if (which == 0) _csf = next;
                else _csb = next;
                csSetArrowButtons(which, next);
            });
        }).OnComplete(() => old.transform.localScale = Vector3.Zero);
    }

    public void csSetArrowButtons(int which, int action)
    {
        _arrows[which][0].interactable = action > 0;
        _arrows[which][1].interactable = action < StyleCount - 1;
    }

    /// <summary>The dialog's card styles become the player's own when they differ.</summary>
    public static void OnSaveCardInfoToDB()
    {
        if (UIManager.instance is not { } ui) return;
        // A style the dialog showed held to its previews, and left there, keeps the player's own.
        int fronts = _csf == Shown(0, ui.currentCardFronts) ? ui.currentCardFronts : _csf;
        int backs = _csb == Shown(1, ui.currentCardBacks) ? ui.currentCardBacks : _csb;
        if (fronts == ui.currentCardFronts && backs == ui.currentCardBacks) return;
        ui.currentCardFronts = fronts;
        ui.currentCardBacks = backs;
        NW_GeneralSettings.Instance?.OnSaveOptions(true, false);
    }
}
