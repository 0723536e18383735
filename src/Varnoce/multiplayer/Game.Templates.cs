using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Varnoce;

// The online table's templates for both layouts, with every object the controller finds by name,
// its one-time build from them, and what it does each time it is shown and hidden.
public partial class Game
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>The seats' hands by view position: 0 the user at the bottom, 1 left, 2 top, 3 right.</summary>
    /// <remarks>
    /// The own hand is as tall as its fanned cards; the top seat's is as wide as its row of backs,
    /// which starts at the hand's right end, so a hand's lit frame round it holds all its cards.
    /// </remarks>
    private static readonly (Vector2 Pos, Vector2 Size)[] HandPlaces =
    {
        (new(0, -405), new(900, 260)),
        (new(-870, -10), new(110, 480)),
        (new(0, 420), new(600, 110)),
        (new(870, -10), new(110, 480)),
    };

    /// <summary>How far a seat's frame reaches past its hand on each side.</summary>
    private const float FrameMargin = 20;
    private static readonly Vector2[] SlotPlaces = { new(0, -170), new(-520, 60), new(0, 285), new(520, 60) };
    /// <summary>The seats' clocks, each beside its seat's frame, clear of the frame and of the avatar.</summary>
    private static readonly Vector2[] ClockPlaces = { new(-640, -395), new(-870, 285), new(-365, 420), new(870, 285) };

    /// <summary>The table's felt; its children are the containers, the meld sides, the clocks and the frames.</summary>
    public GameObject? background;
    public GameObject? touchDeactivation;
    public GameObject? popUp;
    public Text? popUpText;
    public GameObject? rulePopUp;
    public Text? rulePopUpTitleText;
    public Text? rulePopUpText;
    public GameObject? cardDeckObj;
    public GameObject? spawnPoint;
    /// <summary>The scale of cards in the draw pile's holder, and of meld cards made outright.</summary>
    public float _CardsScale_Deck_ = 1.17f, CardsScale_sides = 1.2f;
    /// <summary>The sibling indexes of containers 1 to 3 in the phone layout.</summary>
    public List<int> PlayersHandsIdxNParent_Start = new();

    /// <summary>The card object pool on the table object, and the card template it copies.</summary>
    public Game_GoPoolHandler? game_goPoolHandlerMP;
    public GameObject? cardTemplate;
    private readonly CardObjects<Card> _cardObjects = new();

    /// <summary>The table was made from its template, not only as a model.</summary>
    public bool HasScreen => background is not null;

    public static void RegisterTemplates(App app)
    {
        foreach (var name in new[] { GameplayManager.MultiIPhone, GameplayManager.MultiIPad })
        {
            string n = name;
            app.Resources.RegisterTemplate(GameplayManager.TemplateFolder + n, parent => BuildTable(parent, n));
        }
    }

    private static GameObject BuildTable(GameObject? parent, string name)
    {
        var root = new GameObject(name, parent);
        // Loaded ahead of a game, the table stays hidden until one starts: shown, it would keep the menus away.
        root.SetActive(false);
        root.transform.Stretch();
        root.AddComponent<Game>();
        root.AddComponent<GameSync>().Init();
        root.AddComponent<GameCommands>();
        var ui = root.AddComponent<Mngr_GameUI>();

        var bg = Look.Fill(root, "BackgroundImage", null, new Color(0.12f, 0.42f, 0.25f, 1f)).gameObject;
        Node(bg, "TouchDeactivation").SetActive(false);
        var normal = Node(bg, "NormalHands");
        var high = Node(bg, "HighlightHands");
        for (int p = 0; p < 4; p++)
        {
            var (pos, size) = HandPlaces[p];
            var frame = size + new Vector2(2 * FrameMargin, 2 * FrameMargin);
            Look.Place(Look.Image(normal, $"Image ({p})", null, new Color(1, 1, 1, 0.15f)).gameObject, Centre, pos, frame);
            var h = Look.Image(high, $"Image ({p})", null, new Color(1f, 0.765f, 0f, 0.35f)).gameObject;
            Look.Place(h, Centre, pos, frame);
            h.SetActive(false);
        }
        var clocks = Node(bg, "Clocks");
        for (int i = 1; i <= 4; i++)
        {
            var clock = Node(clocks, "Clock" + i);
            Look.Place(clock, Centre, ClockPlaces[i - 1], new Vector2(70, 70));
            // A round dial: the plate shows the clock from the turn's start, its filler sweeps round as the time runs.
            var plate = Look.Image(clock, "Plate", null, Look.Shade);
            plate.circular = true;
            plate.raycastTarget = false;
            plate.transform.Stretch();
            var filler = Look.Image(clock, "PlateFiller", null, clockPlateColors[0]);
            filler.type = ImageType.Filled;
            filler.fillMethod = FillMethod.Radial360;
            filler.fillAmount = 0;
            filler.transform.Stretch();
            Look.Plain(clock, "Time", "", 30, Color.white, bold: true).transform.Stretch();
            clock.SetActive(false);
        }
        for (int p = 0; p < 4; p++)
            Look.Place(Node(bg, p == 0 ? "PlayerHand" : $"PlayerHand ({p})"), Centre, HandPlaces[p].Pos, HandPlaces[p].Size).gameObject.AddComponent<PlayerHand>();
        // The discard pile takes taps: a selected own card is discarded there, or the pile taken.
        var discard = Look.Place(Node(bg, "DiscardPile"), Centre, new Vector2(0, -200), new Vector2(900, 150)).gameObject;
        var slot = discard.AddComponent<Image>();
        slot.color = new Color(1, 1, 1, 0.08f);
        discard.AddComponent<Button>().targetGraphic = slot;
        discard.AddComponent<PlayerHand>();
        // A raised own card reaches into the pile's slot: the hand is drawn, and takes taps, above it.
        bg.Find("PlayerHand")!.SetSiblingIndex(discard.GetSiblingIndex());
        var spawn = Node(bg, "SpawnPoint");
        Look.Place(spawn, Centre, new Vector2(0, 60), new Vector2(10, 10));
        for (int s = 0; s < 4; s++)
            Look.Place(Node(spawn, $"FirstPlayer{s}"), Centre, SlotPlaces[s] - new Vector2(0, 60), new Vector2(60, 100)).gameObject.AddComponent<PlayerHand>();
        ui.SpawnPoint = spawn;
        Look.Place(Node(bg, "Garbage"), Centre, new Vector2(0, 185), new Vector2(110, 110)).gameObject.AddComponent<PlayerHand>();
        // The draw pile: its stack edge, its top card's holder and the count on its badge; a tap draws.
        var edge = Look.Image(Node(bg, "CardDeck/3DObject"), "ThreeDEffect", null, Color.white);
        Look.Place(edge.gameObject, Centre, new Vector2(14.4f, 8.7f), new Vector2(96, 131));
        edge.raycastTarget = false;
        var deckImage = Look.Image(Node(bg, "CardDeck/3DObject"), "CardDeck", null, Color.white);
        var deck = deckImage.gameObject;
        Look.Place(deck, Centre, new Vector2(16.5f, 15.5f), new Vector2(90, 125));
        var deckView = deck.AddComponent<CardDeck>();
        deck.AddComponent<Button>().targetGraphic = deckImage;
        deckView.image = deckImage;
        Look.Place(Node(deck, "DeckPlayerHand"), Centre, Vector2.Zero, new Vector2(90, 125)).gameObject.AddComponent<PlayerHand>();
        var badge = Look.Image(deck, "NumberBackground", null, Look.Shade);
        badge.raycastTarget = false;
        Look.Place(badge.gameObject, Centre, Vector2.Zero, new Vector2(70, 44));
        var count = Look.Plain(badge.gameObject, "CardsRemains", "", 28, Color.white, bold: true);
        count.transform.Stretch();
        count.gameObject.AddComponent<Canvas>();
        deckView.cardsRemains = count;
        CardDeck.threeDEffectImage = edge.gameObject;
        // Where the stack picture waits before a deal's glide brings it to the pile: where the glide starts.
        Node(bg, "DeckPosInit").transform.localPosition = DeckGlide.EdgeStart(UIManager.isIphoneRatio);
        var sides = Node(bg, "Sides");
        Look.Place(sides, Centre, new Vector2(0, 60), new Vector2(1320, 360));
        Node(sides, "BG/BorderLeft/DeckMiddlePosition");
        Node(bg, "Border/Separator/Separator/DeckMiddlePosition");
        // Each team's melds lie in an area of their own, either side of the draw pile and the pots.
        foreach (var (side, x) in new[] { ("LeftSide", -380f), ("RightSide", 380f) })
            Look.Place(Node(sides, side), Centre, new Vector2(x, -8), new Vector2(560, 340)).gameObject.AddComponent<RunSide>();
        for (int i = 1; i <= 3; i++)
        {
            Node(bg, $"PlayerHand{i}Start");
            Node(bg, $"PlayerHandsEnd/PlayerHand{i}End");
        }
        Node(bg, "ReturnRunsToHand").SetActive(false);
        SortButtons.Build<SortButtonsState>(bg);
        CardObjects<Card>.Build<Draggable>(root, bg, "Card", CardTemplateSize);
        root.AddComponent<WakeUpAlarm>();

        var popUp = Look.Image(root, "PopUp", null, Look.Shade).gameObject;
        Look.Place(popUp, Centre, new Vector2(0, -200), new Vector2(900, 150));
        Look.Plain(popUp, "Text", "", 38, Color.white, bold: true).transform.Stretch();
        popUp.SetActive(false);
        var rule = Look.Image(root, "RulePopUp", null, Look.Shade).gameObject;
        Look.Place(rule, Centre, new Vector2(0, 60), new Vector2(900, 300));
        Node(rule, "Shade");
        Look.Plain(rule, "Title", "", 40, Look.Gold, bold: true);
        Look.Plain(rule, "Text", "", 32, Color.white);
        rule.SetActive(false);
        Node(root, "ShuffleCards").AddComponent<ShuffleCards>();
        for (int i = 1; i <= 3; i++) Node(root, $"ShufflePopup-{i}").SetActive(false);
        Node(root, "AfkPopup").SetActive(false);
        Node(root, "Big PopUp Message").SetActive(false);
        Node(root, "HandImage").SetActive(false);
        BigScoreCanvas.Build(root);
        Node(root, Mngr_GameUI.Paths.ExitGamePopup).SetActive(false);
        Mngr_GameUI.BuildScreen(root);
        return root;
    }

    private static GameObject Node(GameObject parent, string path) => parent.FindOrCreate(path);

    /// <summary>The loader's call once it has made the table: the table in play, built once from its template.</summary>
    public void RefreshInstance()
    {
        instance = this;
        if (background is null && gameObject.Find("BackgroundImage") is not null) Init();
    }

    /// <summary>Builds the table once from the template's objects: containers in table order, meld sides, clocks, frames and messages.</summary>
    public void Init()
    {
        instance = this;
        var bg = background = gameObject.Find("BackgroundImage") ?? throw new InvalidOperationException("The online table's template has no \"BackgroundImage\".");
        GameObject Need(GameObject under, string path) => under.Find(path) ?? throw new InvalidOperationException($"The online table's template has no \"{path}\".");
        var ui = GetComponent<Mngr_GameUI>();
        cardDeckObj = Need(bg, "CardDeck/3DObject/CardDeck");
        CardDeck.instance = cardDeckObj.GetComponent<CardDeck>();
        spawnPoint = ui?.SpawnPoint ?? Need(bg, "SpawnPoint");
        var order = new List<GameObject> { Need(bg, "PlayerHand"), Need(bg, "PlayerHand (1)"), Need(bg, "PlayerHand (2)"), Need(bg, "PlayerHand (3)"), Need(bg, "DiscardPile") };
        for (int s = 0; s < 4; s++) order.Add(spawnPoint.GetChild(s));
        order.Add(Need(bg, "Garbage"));
        order.Add(Need(cardDeckObj, "DeckPlayerHand"));
        playerHands = order.Select(go => go.GetComponent<PlayerHand>() ?? go.AddComponent<PlayerHand>()).ToList();
        for (int i = 0; i < playerHands.Count; i++) playerHands[i].playerId = i;
        runSides = new[] { Need(bg, "Sides/LeftSide"), Need(bg, "Sides/RightSide") }.Select(go => go.GetComponent<RunSide>() ?? go.AddComponent<RunSide>()).ToArray();
        for (int s = 0; s < 2; s++) runSides[s]._runPlayerId = -1 - s;
        // Each side's "score/total" beside its team's name.
        runSides[0].Init(bg.Find("PointsMe/PointsTextL")?.GetComponent<Text>(), null);
        runSides[1].Init(bg.Find("PointsOpponent/PointsTextR")?.GetComponent<Text>(), null);
        for (int i = 0; i < 4; i++)
        {
            var clock = Need(bg, "Clocks/Clock" + (i + 1));
            _timerFiller[i] = Need(clock, "PlateFiller").GetComponent<Image>();
            _timerText[i] = Need(clock, "Time").GetComponent<Text>();
            highlightImages[i] = Need(bg, "HighlightHands").GetChild(i).GetComponent<Image>();
            normalImages[i] = Need(bg, "NormalHands").GetChild(i).GetComponent<Image>();
        }
        bool phone = UIManager.isIphoneRatio;
        CardsScale_sides = phone ? 1.6f : 1.2f;
        _CardsScale_Deck_ = phone ? 0.96f : 1.17f;
        ui?.Init();
        touchDeactivation = bg.Find("TouchDeactivation");
        popUp = gameObject.Find("PopUp");
        popUpText = popUp?.GetComponentInChildren<Text>(includeInactive: true);
        rulePopUp = gameObject.Find("RulePopUp");
        if (rulePopUp is { childCount: > 2 } rp)
        {
            rulePopUpTitleText = rp.GetChild(1).GetComponent<Text>();
            rulePopUpText = rp.GetChild(2).GetComponent<Text>();
        }
        game_goPoolHandlerMP = GetComponent<Game_GoPoolHandler>();
        game_goPoolHandlerMP?.InitPool();
        cardTemplate = game_goPoolHandlerMP?.prefab;
        gameObject.Find("ShuffleCards")?.GetComponent<ShuffleCards>()?.Init();
        handObject = gameObject.Find("HandImage");
        gameObject.Find(Mngr_GameUI.Paths.BigScoreCanvas)?.GetComponent<BigScoreCanvas>()?.Init();
        gameObject.Find(ScoreCanvas.Path)?.GetComponent<ScoreCanvas>()?.Init();
        InGameChat.Init();
        _gameStarts = true;
        sortingCards = PlayerPrefs.GetInt("SortingCards", 0);
        AssignPlayersHandsIdxNParent_Start();
    }

    /// <summary>On phones, the sibling indexes of containers 1 to 3, so that revealed hands can go back.</summary>
    public void AssignPlayersHandsIdxNParent_Start()
    {
        try
        {
            if (!UIManager.isIphoneRatio || !gameObject.name.ToLowerInvariant().Contains("iphone")) return;
            PlayersHandsIdxNParent_Start = Enumerable.Range(1, 3).Select(i => playerHands[i].gameObject.GetSiblingIndex()).ToList();
        }
        catch (Exception e)
        {
            Debug.LogError("Error in AssignPlayersHandsIdxNParent_Start e: " + e);
        }
    }

    /// <summary>The draw pile back at its start place: from the spawn point to its anchored start.</summary>
    private void PlaceDeckAtStart()
    {
        if (cardDeckObj is not { } deck) return;
        if (spawnPoint is not null) deck.transform.position = spawnPoint.transform.position;
        deck.transform.anchoredPosition = UIManager.isIphoneRatio ? new Vector2(11.3f, 8.2f) : new Vector2(16.5f, 15.5f);
        cardDeckPos = deck.transform.localPosition;
    }

    /// <summary>
    /// A new game's draw pile: at its start place and its stack picture at the start marker, where
    /// the deal's glide takes both from; off a phone-shaped screen both at their start scales.
    /// </summary>
    private void PlaceDeckForNewGame()
    {
        PlaceDeckAtStart();
        if (cardDeckObj?.GetComponent<Engine.UI.Image>() is { } picture) picture.enabled = true;
        var edge = CardDeck.threeDEffectImage;
        if (edge is not null && background?.Find("DeckPosInit") is { } marker) edge.transform.position = marker.transform.position;
        if (UIManager.isIphoneRatio) return;
        if (cardDeckObj is { } deck) deck.transform.localScale = new Vector3(1.4f, 1.43f, 1.4f);
        if (edge is not null) edge.transform.localScale = new Vector3(0.85f, 0.85f, 0.85f);
    }

    /// <summary>
    /// A rebuilt table's draw pile: at its start while the deal is not complete, else with its stack
    /// picture where a deal's glide leaves them; shown only while it holds cards.
    /// </summary>
    public void PlaceDeckAsDealt()
    {
        if (cardDeckObj is not { } deck) return;
        var edge = CardDeck.threeDEffectImage;
        if (cardsInPlay < cardsToGameStart) PlaceDeckAtStart();
        else
        {
            cardDeckStartPositionChange = false;
            DeckGlide.Place(deck.transform, edge?.transform, cardDeckPos, 1f, UIManager.isIphoneRatio);
            if (!UIManager.isIphoneRatio) deck.transform.localScale = new Vector3(1.4f, 1.43f, 1.4f);
            HighlightPlayerHand(whichPlayerTurn);
        }
        bool any = cardDeck.Count > 0;
        if (deck.GetComponent<Engine.UI.Image>() is { } picture) picture.enabled = any;
        edge?.SetActive(any);
        CardDeck.instance?.NextCard();
    }

    protected override void OnEnable()
    {
        if (!HasScreen) return;
        try
        {
            instance = this;
            // An administrator who watches a game, from the running games or a lookup's watch button,
            // sees the table, not the panel over it.
            if (PlayerManager.IsAdmin(PlayerManager.PlayerId) && (AdminManager.IsInWatchGames || GameNetwork.IsSpectator)) AdminManager.Instance?.OnClose();
            // One table at a time: a single-player table loaded earlier goes.
            if (Game_SP.instance is { IsDestroyed: false } single) single.gameObject.SetActive(false);
            PlaceDeckAtStart();
            StartCoroutine(co_resetAvatars(), nameof(co_resetAvatars));
            LoadingSpinnerCall.Hide("Mngr_GameUI");
            pf_LoginCtrl._IsInGame = false;
            playerLeave = false;
            StartCoroutine(co_InitAllGameButtons(), nameof(co_InitAllGameButtons));
            BatteryLevel.Instance?.RepositionGoOn("Gameplay");
            if (!IsInvoking(nameof(CheckFlipppedCards))) InvokeRepeating(nameof(CheckFlipppedCards), WatchdogPeriod, WatchdogPeriod);
            if (!IsInvoking(nameof(CheckEnlargedCards))) InvokeRepeating(nameof(CheckEnlargedCards), WatchdogPeriod, WatchdogPeriod);
        }
        catch (Exception e)
        {
            Debug.LogError("Game OnEnable game msg: " + e.Message);
            Debug.LogError("Game OnEnable game st: " + e.StackTrace);
        }
    }

    /// <summary>The table's buttons whose picture is one of these, or whose target is a text, click when tapped.</summary>
    public static readonly IReadOnlySet<string> ClickSprites = new HashSet<string>
    {
        "sort234on", "sort234off", "sort432on", "sort432off", "sortKKKon", "sortKKKoff", "UISprite", "clearButton", "Chat",
        "chat-bubbleOVAL_SMALLER_TAIL", "dblue_button", "w-new-button", "w-new-button-blueclear",
    };

    /// <summary>Gives the table's buttons, hidden ones too, the click sound, a few at a time; a button already given it keeps one.</summary>
    public IEnumerator co_InitAllGameButtons()
    {
        yield return new WaitForSeconds(0.1f);
        var buttons = gameObject.GetComponentsInChildren<Button>(includeInactive: true);
        for (int i = 0; i < buttons.Length; i++)
        {
            var target = buttons[i].targetGraphic;
            bool sound = target is Image { sprite: { } sprite } && ClickSprites.Contains(sprite.name) || target is Text;
            if (!sound) continue;
            buttons[i].onClick.RemoveListener(SoundManager.PlayClickSound);
            buttons[i].onClick.AddListener(SoundManager.PlayClickSound);
            if (i % 10 == 0) yield return new WaitForSeconds(0.1f);
        }
    }

    protected override void OnDisable()
    {
        if (!HasScreen) return;
        Mngr_GameUI._AFKPopup?.SetActive(false);
        GameAvatars.ResetPlayersStats();
        GameAvatars.ResetBadgeAndAvatars();
        GameSync.playerNameForfeited = "";
        GameNetwork.OnNewGameNotificationReceived = false;
        BatteryLevel.Instance?.RepositionGoOn("");
        cardDrawn = false;
        NPCTurn_Count = 0;
        wasOffline = false;
        dealerId = -1;
        cardsInPlay = 0;
        isNPCInTurn = false;
        _gameManager?.ClearLastCardFromDiscardPile();
        // The card objects go back to the pool: the next game would find them where this one left them.
        Mngr_GameUI.ClearCardObjects();
        _cardObjects.ReleaseAll(game_goPoolHandlerMP);
        CancelInvoke(nameof(CheckFlipppedCards));
        CancelInvoke(nameof(CheckEnlargedCards));
        CancelInvoke(nameof(CustomUpdate));
        StopAllRoutines();
    }

    // ---- the table message ----

    /// <summary>Shows an already localized message at the table, for a time that follows its length; never to a spectator.</summary>
    public void ShowPopUp(string text, bool playErrorSound)
    {
        if (IsSpectator) return;
        if (playErrorSound && Mngr_GameUI._AFKPopup is { activeSelf: true }) return;
        if (playErrorSound) UIManager.PlaySound(4);
        CancelInvoke(nameof(HidePopUp));
        popUp?.SetActive(true);
        if (popUpText is not null) popUpText.text = text;
        App.Log.Info("Game popup: " + text);
        Invoke(nameof(HidePopUp), RoundFlow.PopUpSeconds(text, isNFindWhichPlayerFirst));
    }

    public void ShowRulePopUp(string text, bool playErrorSound) => ShowPopUp(text, playErrorSound);

    public void HidePopUp() => popUp?.SetActive(false);

    /// <summary>The table message showing now, empty when none shows.</summary>
    public string PopUpShown => popUp is { activeSelf: true } && popUpText is not null ? popUpText.text : "";
}
