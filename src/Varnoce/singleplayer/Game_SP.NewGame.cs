/*
 * Carries the offline table through its life: one-time set-up, enabling and disabling, and the
 * start of each game or round. Init must come before NewGame, because it finds the screen's parts
 * and the object pool that NewGame resets. NewGame clears the last round away, stores the
 * settings, fills and shuffles the deck, and then starts the draw for the first player or the
 * tutorial; a resumed game gets neither deck nor draw here. OnDisable clears the turn state and
 * stops the timers, and firstId carries the starting seat from one round to the next.
 */
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;
using P = Varnoce.Mngr_GameUI_SP.Paths;

namespace Varnoce;

public partial class Game_SP
{
    /// <summary>
    /// Entry p - 1 holds the sibling index of container p. Init fills it only on a phone-shaped
    /// screen with the phone table, the same test that guards its reading in HidePlayersCards.
    /// </summary>
    public int[] PlayersHandsIdxNParent_Start = new int[3];

    /// <summary>One-time set-up, once the loader has made the table.</summary>
    public void Init()
    {
        instance = this;
        var ui = GetComponent<Mngr_GameUI_SP>() ?? throw new InvalidOperationException("The table screen has no screen manager.");
        ui.Init();
        game_goPoolHandlerSP = GetComponent<Game_GoPoolHandler>();
        ui.Require(P.ScoreCanvas).GetComponent<ScoreCanvas_SP>()?.Init();
        bigScoreCanvas = ui.Require(P.BigScoreCanvas).GetComponent<BigScoreCanvas_SP>();
        bigScoreCanvas?.Init();
        ui.Require(P.ShuffleCards).GetComponent<ShuffleCards_SP>()?.Init();
        // The loop's own counter is passed by ref, so the loop relies on Init leaving it unchanged
        // to visit containers 1 to 3.
        for (int s = 1; s <= 3; s++) playerHands[s].Init(ref s);
        gameStarts = true;
        popUpText = popUp?.GetComponentInChildren<Text>(includeInactive: true);
        sortingCards = PlayerPrefs.GetInt("SortingCards", 0);
        if (UIManager.isIphoneRatio && gameObject.name.ToLowerInvariant().Contains("iphone"))
            for (int p = 1; p <= 3; p++) PlayersHandsIdxNParent_Start[p - 1] = playerHands[p].gameObject.GetSiblingIndex();
    }

    protected override void OnEnable()
    {
        if (!HasScreen) return;
        // Set on each enable as well as in Init, so the static reference follows the table that
        // was enabled last.
        instance = this;
        go_showCardsButton?.SetActive(UIManager.IsTester || App.Settings.TestMode);
        StartCoroutine(AvatarReset(), nameof(AvatarReset));
        StartCoroutine(AddClickSounds(), nameof(AddClickSounds));
        // The pattern also matches null, so the pool is looked up again both when it is missing
        // and when it has not finished loading.
        if (game_goPoolHandlerSP is not { isDoneLoading: true }) game_goPoolHandlerSP = GetComponent<Game_GoPoolHandler>();
        OnResetUsedCards();
    }

    /// <summary>The first frame: the two message panels are found and hidden.</summary>
    protected override void Start()
    {
        if (!HasScreen) return;
        // The lookup below skips inactive objects, so the panel is switched on just long enough to
        // find its text.
        popUp?.SetActive(true);
        popUpText = popUp?.GetComponentInChildren<Text>();
        popUp?.SetActive(false);
        if (rulePopUp is { } rule)
        {
            rule.SetActive(true);
            // The panel's texts are found by position, so they depend on the order in which
            // BuildPopups adds the children: shade 0, title 1, text 2.
            rulePopUpTitleText = rule.childCount > 1 ? rule.GetChild(1).GetComponent<Text>() : null;
            rulePopUpText = rule.childCount > 2 ? rule.GetChild(2).GetComponent<Text>() : null;
            rule.SetActive(false);
        }
    }

    protected override void OnDisable()
    {
        if (!HasScreen) return;
        cardDrawn = false;
        NPCTurn_Count = 0;
        wasOffline = false;
        // NewGame adds one for a next round and wraps past the last seat, so -1 makes seat 0 the
        // next starter; with four players, 2 leads to 3 and 3 back to 0.
        firstId = -1;
        _gameManager?.ClearLastCardFromDiscardPile();
        cardsInPlay = 0;
        receivedShuffle = false;
        Mngr_GameUI_SP.ClearEmptyRuns();
        isNPCInTurn = false;
        StopCoroutine(nameof(NPCTurns));
        CancelInvoke(nameof(CustomUpdate));
        FindWhichPlayerFirst_Stop();
        StopGiveCardsToAllPlayers();
        BatteryLevel.Instance?.RepositionGoOn("");
        UIManager.PlaySound(9);
    }

    /// <summary>Deactivates every pooled card object once the pool has made its copies.</summary>
    public void OnResetUsedCards()
    {
        // While the pool is still loading there is nothing to put away, so the call returns
        // without an effect.
        if (game_goPoolHandlerSP is not { isDoneLoading: true } pool) return;
        pool.DeactivateAll();
    }

    /// <summary>"DeckPosInit", placed beside the left meld border's middle point.</summary>
    public RectTransform? InitialDeckPosition
    {
        get
        {
            if (backgroundImage?.gameObject.Find("DeckPosInit") is not { } init) return null;
            // Reading this property moves the marker: its place is worked out again on each read,
            // so it follows the current layout.
            AdjustDeckAndSpawnPointsPosition();
            return init.transform;
        }
    }

    public void AdjustDeckAndSpawnPointsPosition()
    {
        var bg = backgroundImage?.gameObject;
        var point = bg?.Find(UIManager._IsIPhone ? "Sides/BG/BorderLeft/DeckMiddlePosition" : "Border/Left/DeckMiddlePosition");
        var init = bg?.Find("DeckPosInit");
        if (point is null || init is null) return;
        var world = point.transform.position;
        // The world position is copied first because the two objects have different parents; the
        // shift after it is in local units and would be overwritten if it came earlier.
        init.transform.position = new Vector3(world.X, world.Y, 10);
        // Half the point's width plus a margin: the phone's 25 wide point gives 12.5 + 12.5 = 25,
        // the other layout's 30 wide point gives 15 + 15 = 30. BuildTable adds the same amounts
        // when it places the points.
        float shift = point.transform.rect.width / 2 + (UIManager._IsIPhone ? 12.5f : 15f);
        init.transform.localPosition -= new Vector3(shift, 0, 0);
    }

    /// <summary>The exit question asks plainly: its first text shows, the second does not.</summary>
    public void CheckAndSetExitBehaviour()
    {
        if (gameObject.Find(P.ExitTexts) is not { childCount: >= 2 } texts) return;
        texts.GetChild(0).SetActive(true);
        texts.GetChild(1).SetActive(false);
    }

    /// <summary>Starts a game, or the next round of the running one; this table is never a multiplayer one, whatever <paramref name="in_multiplayer"/> says.</summary>
    public virtual void NewGame(int in_numberOfPlayers, bool in_multiplayer, bool in_nextRound, int in_gameRules, int in_pointsToWin, bool in_learnHowToPlay,
        int in_turnTime, bool in_ranked, bool in_resumeGame, int in_difficulty, bool in_direct, bool in_makart)
    {
        // Checked before any field is written, so a refused call leaves the running game as it
        // was.
        if (in_numberOfPlayers is not (2 or 4))
            throw new ArgumentOutOfRangeException(nameof(in_numberOfPlayers), in_numberOfPlayers, "A table seats 2 or 4 players.");
        _roundEnded = false;
        _GameRules = in_gameRules;
        enabled = true;
        ScoreCanvas_SP.Score_OnNewGame(in_nextRound);
        Mngr_GameUI_SP.MenuButton?.SetActive(false);
        Mngr_GameUI_SP.ExitPopup?.SetActive(false);
        OnResetUsedCards();
        ShowStackEdge(true);
        // Direct and Makart only where the rules have them.
        bool options = VariantRules.FromCode(in_gameRules).HasDirectAndMakart;
        IsDirect = options && in_direct;
        IsMakart = options && in_makart;
        translatorMenu?.SetActive(UIManager.instance is { loggedIn: true });
        // The toggle takes its argument by ref; the copy keeps in_numberOfPlayers unchanged for
        // the array sizes and loops below.
        int players = in_numberOfPlayers;
        Mngr_GameUI_SP.Toggle_PlayersCardsCount(ref players);
        currentGifts = new int[in_numberOfPlayers];
        currentGiftTimes = new float[in_numberOfPlayers];
        botEnabled = false;
        UIManager.PlaySound(9);
        ShuffleCards_SP.Instance?.HidePopUps();
        // Cards of a received shuffle are kept for this round. The flag is cleared further down,
        // so the following round empties the list again unless another shuffle arrives.
        if (!receivedShuffle) ShuffleCards_SP.Instance?.cards.Clear();
        // The next round starts with the next seat; the seat containers follow the number of players.
        if (in_nextRound) firstId = firstId + 1 > in_numberOfPlayers - 1 ? 0 : firstId + 1;
        else firstId = -1;
        // Must come before the containers are cleared and numbered below, because those steps go
        // by the position in playerHands.
        RoundFlow.ExchangeForPlayers(playerHands, in_numberOfPlayers);
        // The table's look at a new round: the background's slow zoom and the draw pile's stack edge.
        if (backgroundImage is { } bg)
        {
            // The running zoom is stopped before the scale is reset, or it would go on writing its
            // own values over the reset.
            Tween.Kill(bg.gameObject);
            bg.transform.localScale = Vector3.One;
            Tween.Scale(bg.gameObject, 1.01f, 2f).SetDelay(3f);
        }
        avatarTimers = new float[4];
        avatarState = new int[4];
        cardDeckStartPositionChange = false;
        if (CardDeck_SP.instance?.threeDEffect is { } edge && HasScreen)
        {
            edge.sprite = UIManager.instance?.ThreeDEffect.ElementAtOrDefault(0);
            if (InitialDeckPosition is { } init) edge.transform.position = init.position;
            if (!UIManager.isIphoneRatio && cardDeckObj is { } deck)
            {
                deck.transform.localScale = new Vector3(1.4f, 1.43f, 1.4f);
                edge.transform.localScale = new Vector3(0.85f, 0.85f, 0.85f);
            }
        }
        // The game's settings.
        foreach (var go in objsToReset) go.SetActive(false);
        // A code, not seconds: 1 means 45 seconds, 2 means 30, and any other value, 0 included,
        // means 60.
        turnTime = in_turnTime switch { 1 => 45, 2 => 30, _ => 60 };
        difficulty = in_difficulty;
        if (_gameManager is { } m) m.paidCards = new int[4];
        gameOver = false;
        gameCanStart = false;
        _GameRules = in_gameRules;
        if (playerHands.Count > DiscardPile && playerHands[DiscardPile].GetComponent<Button>() is { } pileButton) pileButton.interactable = true;
        if (handObject is { } hand)
        {
            hand.SetActive(false);
            // The tutorial's hand goes back under the table's root, where BuildPopups created it,
            // whatever parent it has had since.
            hand.SetParent(gameObject);
        }
        learnHowToPlayPopUp?.SetActive(false);
        learnHowToPlay = in_learnHowToPlay;
        Mngr_GameUI_SP.MenuButton?.Find("Score")?.SetActive(!in_learnHowToPlay);
        // The tutorial plays the Qatari rules with its own scripted cards.
        if (in_learnHowToPlay)
        {
            // Overrides the rules stored just above, so it has to follow that assignment. The
            // scripted list is emptied before it is filled, or a second tutorial would add its
            // cards to the first one's.
            _GameRules = VariantRules.QatariCode;
            learnHowToPlayCards.Clear();
            nextCardToPressId = -1;
            cardsPressedCount = 0;
            AddLearnToPlayCards();
            sortingCards = 0;
        }
        // The sides start the round; a new game also clears the totals.
        SortButtonsState_SP.Instance?.UpdateState();
        if (!in_nextRound)
        {
            roundNumber = 0;
            foreach (var side in runSides) side.lastRoundScore = 0;
        }
        foreach (var side in runSides) side.NewVariables();
        bigScoreCanvas?.gameObject.SetActive(false);
        roundOver = false;
        pointsToWin = in_pointsToWin;
        if (whichPlayerTurnText is not null) whichPlayerTurnText.text = "";
        // The range test comes first because TimerText is indexed directly and the turn may hold
        // no seat.
        if (whichPlayerTurn is >= 0 and < 4 && TimerText[whichPlayerTurn] is { } clock) clock.text = "";
        // The last round's melds and cards leave the table.
        foreach (var run in GameObject.FindGameObjectsWithTag("Run"))
            if (run.IsChildOf(gameObject))
            {
                // A run that still has children is only hidden, so that those objects are not
                // destroyed with it before the card objects are released below.
                if (run.childCount > 0) run.SetActive(false);
                else GameObject.Destroy(run);
            }
        foreach (var card in liveCards)
        {
            // Each card lets go of its object while the list still knows it; only then is the list
            // cleared and the objects handed back to the pool.
            card.gameObject?.SetActive(false);
            card.DetachObject();
        }
        liveCards.Clear();
        _cardObjects.ReleaseAll(game_goPoolHandlerSP);
        foreach (var container in playerHands)
        {
            container.cards = new List<Card_SP>();
            container.selectedCards = new List<bool> { false };
            container.ResetView();
        }
        cardDrawn = false;
        gameStarts = true;
        // HidePlayersCards and the seats' names depend on this count, so it is stored before they
        // are called.
        currentNumberOfPlayers = in_numberOfPlayers;
        cardsInPlay = 0;
        cardsToGameStart = in_numberOfPlayers * numberOfCardsAtStart + 22;
        HighlightPlayerHand(-1);
        // ids are written again from the list position, since the exchange above may have put
        // other containers at the first places.
        for (int s = 0; s < in_numberOfPlayers; s++) playerHands[s].playerId = s;
        // A fresh shuffled deck unless a saved game is resumed.
        cardDeck.Clear();
        if (!in_resumeGame)
        {
            cardDeck.AddRange(_NewDeck);
            ShuffleAndSend(false);
        }
        if (CardDeck_SP.instance?.cardsRemains is { } remains) remains.text = "";
        GetComponent<GameAvatars_SP>()?.LoadAvatars(false, pf_LoginCtrl.onlinePlayerIsLoggedIn);
        observer = false;
        touchDeactivation?.SetActive(false);
        HidePlayersCards();
        // The deal begins with the draw for the first player (or the tutorial's first step).
        isGiveCardsToAllPlayers = false;
        isFindWhichPlayerFirst = false;
        if (!in_resumeGame)
        {
            if (CardDeck_SP.instance is { } view)
            {
                // The deck is already shuffled here, so the view picks up the new order; started
                // is cleared after NextCard so that the deal begins from a view not yet started.
                view.NextCard();
                view.started = false;
            }
            if (learnHowToPlay) StartCoroutine(StartHowToPlay(1));
            else FindWhichPlayerFirst_Start(false, true);
        }
        if (CardDeck_SP.instance?.image is { } deckImage) deckImage.sprite = UIManager.instance?.cardBackSprites.ElementAtOrDefault(0);
        receivedShuffle = false;
        // Reads the seats' name labels and therefore follows LoadAvatars.
        setPlayerName(in_numberOfPlayers);
        CheckAndSetExitBehaviour();
        // The tutorial's hand stays in suit order whatever the sorting option says.
        if (!in_nextRound && !learnHowToPlay && UIManager.instance is { manualCardSorting: true })
        {
            // A next round keeps the sorting the player has chosen since. The buttons are
            // refreshed a second time because the value has changed after the first refresh.
            sortingCards = 4;
            SortButtonsState_SP.Instance?.UpdateState();
        }
        _gameManager?.ClearLastCardFromDiscardPile();
        MenuMngr_SideMenu.CloseAndRefresh("Gameplay");
        BatteryLevel.Instance?.RepositionGoOn("Gameplay");
        _Go_ReturnRunsToHand?.SetActive(false);
        _gameManager?.OnNewGame();
        SortButtonsState_SP.Switch2Rows?.SetActive(false);
    }

    /// <summary>Shows or hides the draw pile's stack picture and its first child's.</summary>
    private static void ShowStackEdge(bool on)
    {
        if (CardDeck_SP.instance?.threeDEffectImage is not { } edge) return;
        // Only the pictures are switched, not the objects, so both stay active and can still be
        // found and moved.
        if (edge.GetComponent<Image>() is { } e) e.enabled = on;
        if (edge.childCount > 0 && edge.GetChild(0).GetComponent<Image>() is { } c) c.enabled = on;
    }

    /// <summary>Leaves the table for the single-player menu.</summary>
    public void OnMenu()
    {
        // Both scheduled starts, of the next match here and of the next round below, are cancelled
        // so that neither fires after the table has been left.
        CancelInvoke("StartNextMatch");
        gameOver = true;
        ScreenFade.Fade(gameObject, MenuMngr_SinglePlayer.instance?.gameObject);
        CancelInvokeStartNextRound();
    }

    public void CancelInvokeStartNextRound() => CancelInvoke("StartNextRound");

    /// <summary>On phones, the computer hands take their start layout again at a new round.</summary>
    public void HidePlayersCards()
    {
        // Nothing is hidden: the containers get back the drawing order that Init recorded. Calls
        // in the first ten seconds after start-up are ignored.
        if (Time.realtimeSinceStartup <= 10 || !UIManager.isIphoneRatio || !gameObject.name.ToLowerInvariant().Contains("iphone")) return;
        // With two players the opponent's container is at list place 1 but takes entry 1, the
        // index recorded for container 2, the top seat.
        if (currentNumberOfPlayers == 4)
            for (int p = 1; p <= 3; p++) playerHands[p].gameObject.SetSiblingIndex(PlayersHandsIdxNParent_Start[p - 1]);
        else playerHands[1].gameObject.SetSiblingIndex(PlayersHandsIdxNParent_Start[1]);
    }

    /// <summary>The tester's button: the computer seats' cards turn face up.</summary>
    public void ShowComputerCards()
    {
        // Starts at 1 to leave the user's own hand alone, and stops at the players in the game, so
        // unused containers are not touched.
        for (int s = 1; s < currentNumberOfPlayers; s++) playerHands[s].ShowAllCards(false);
    }
}
