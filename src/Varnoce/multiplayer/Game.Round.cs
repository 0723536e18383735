using System.Collections;
using System.Globalization;
using Engine;
using Engine.Tweens;

namespace Varnoce;

// The start of every game, next round and rebuild, and the round's first-player draw and deal as
// every client runs them on the same received deal.
public partial class Game
{
    /// <summary>Cards made into the seats, the discard pile and the pots this round.</summary>
    public int cardsInPlay;

    /// <summary>The cards a complete deal puts out: 11 per seat and the 22 pot cards.</summary>
    public int cardsToGameStart = 66;

    /// <summary>The dealer's view seat; -1 while unknown.</summary>
    public int dealerId = -1;

    /// <summary>The table was rebuilt from the room rather than dealt on screen.</summary>
    public bool wasOffline;

    /// <summary>The running count of card objects made for the table; a rebuild starts it again.</summary>
    public int CardIndexCtr;

    /// <summary>The first-player draw is running.</summary>
    public bool isNFindWhichPlayerFirst;

    /// <summary>The draw routine waits to ask for the round's deal; a deal that lands meanwhile is taken.</summary>
    public bool isAskingForDeal;

    /// <summary>The deal is running.</summary>
    public bool isGiveCardsToAllPlayers;

    /// <summary>Per seat, the first-player draw cards of the round's deal; only each list's last card counts.</summary>
    public List<CardInfo>[] FWPF_PlayersCards = [new(), new(), new(), new()];

    /// <summary>Whether the game counts.</summary>
    public bool ranked = true;

    /// <summary>False at every online table, whatever the new game was asked.</summary>
    public bool isMultiplayer;

    /// <summary>Hidden at every new game.</summary>
    public List<GameObject> objsToReset = new();

    /// <summary>The round's plain waits before the deal is asked for: the usual pause, and the pause and checks while a player is not yet in the room.</summary>
    public const float DealRequestPause = 2f, PresencePause = 1f, AfterPresencePause = 1f;
    public const int PresenceChecks = 8;

    /// <summary>The turn time of a table's turn-time code: 1 is 45 s, 2 is 30 s, 3 is 15 s, any other 60 s.</summary>
    public static int TurnTimeOfCode(int code) => code switch { 1 => 45, 2 => 30, 3 => 15, _ => 60 };

    /// <summary>
    /// Starts a new online game, the next round of the running one, or (with <paramref name="in_resumeGame"/>)
    /// the empty table a rebuild fills. <paramref name="in_multiplayer"/>, <paramref name="in_learnHowToPlay"/>
    /// and <paramref name="in_difficulty"/> are not used.
    /// </summary>
    public virtual void NewGame(int in_numberOfPlayers, bool in_multiplayer, bool in_nextRound, int in_gameRules, int in_pointsToWin, bool in_learnHowToPlay,
        int in_turnTime, bool in_ranked, bool in_resumeGame, int in_difficulty, bool in_direct, bool in_makart)
    {
        if (in_numberOfPlayers is not (2 or 4))
            throw new ArgumentOutOfRangeException(nameof(in_numberOfPlayers), in_numberOfPlayers, "A table seats 2 or 4 players.");
        // Card numbering, seat statuses and the sent nudge start again with every game.
        CardIndexCtr = 0;
        GameNetwork.RefreshOnlineStatus();
        GameSync.ResetSentAlarm();
        difficulty = 1;
        _roundEnded = false;
        CancelInvoke("StartNextRound");
        // The rules first: the options below depend on them.
        _GameRules = in_gameRules;
        GameSync._CardDeck.Clear();
        enabled = true;
        // The last game's menus and popups close.
        Mngr_GameUI.instance?.FindChild(Mngr_GameUI.Paths.ExitGamePopup)?.SetActive(false);
        Mngr_GameUI.MultiplayerMenu?.SetActive(false);
        Mngr_GameUI.Toggle_PlayersCardsCount(in_numberOfPlayers);
        CheckAndSetExitBehaviour();
        if (CardDeck.threeDEffectImage is { } edge) edge.SetActive(true);
        // Only the variant's own code carries its options; another code that falls back to it does not.
        var variant = VariantRules.FromCode(in_gameRules);
        bool options = variant.HasDirectAndMakart && variant.Code == in_gameRules;
        IsDirect = options && in_direct;
        IsMakart = options && in_makart;
        isMultiplayer = false;
        UIManager.PlaySound(9);
        ranked = in_ranked;
        // The next round's dealer is the next seat.
        dealerId = in_nextRound ? (dealerId + 1 > in_numberOfPlayers - 1 ? 0 : dealerId + 1) : -1;
        // At two players the opponent's hand and slot are the ones drawn opposite.
        RoundFlow.ExchangeForPlayers(playerHands, in_numberOfPlayers);
        Mngr_GameUI.BindCardCounts(playerHands);
        // The backdrop's slow zoom starts again and the draw pile goes back to its start.
        if (background is { } bg)
        {
            Tween.Kill(bg);
            bg.transform.localScale = System.Numerics.Vector3.One;
            Tween.Scale(bg, 1.01f, 2f).SetDelay(3f);
        }
        cardDeckStartPositionChange = false;
        PlaceDeckForNewGame();
        foreach (var go in objsToReset) go.SetActive(false);
        turnTime = TurnTimeOfCode(in_turnTime);
        if (_gameManager is { } m) m.paidCards = new int[4];
        gameOver = false;
        playerLeave = false;
        // The discard pile takes taps whatever the last game left; the last game's drag hint (back
        // under the table) and big message are put away, and the sort buttons follow the new hand.
        if (playerHands.Count > TableModel.DiscardPile && playerHands[TableModel.DiscardPile].gameObject.GetComponent<Engine.UI.Button>() is { } pile) pile.interactable = true;
        if (handObject is { } hint)
        {
            hint.SetActive(false);
            hint.transform.SetParent(transform, false);
        }
        Mngr_GameUI.instance?.FindChild(Mngr_GameUI.Paths.BigPopUp)?.SetActive(false);
        SortButtonsState.Instance?.UpdateState();
        // A new game starts both sides' match totals from nothing; a next round keeps them.
        if (!in_nextRound)
            foreach (var side in runSides) side.lastRoundScore = 0;
        foreach (var side in runSides) NewSideRound(side);
        Mngr_GameUI.instance?.FindChild(Mngr_GameUI.Paths.BigScoreCanvas)?.SetActive(false);
        ScoreCanvas.Instance?.gameObject.SetActive(false);
        roundOver = false;
        pointsToWin = in_pointsToWin;
        // The last round's cards leave the table.
        foreach (var side in runSides) side.runs.Clear();
        _cardObjects.ReleaseAll(game_goPoolHandlerMP);
        ShuffleCards.Instance?.HidePopUps();
        foreach (var container in playerHands)
        {
            container.cards = new List<Card>();
            container.selectedCards = new List<bool> { false };
        }
        SocketIONetworkManager.Instance?.PreRenderedMoves.Clear();
        cardDrawn = false;
        _gameStarts = true;
        currentNumberOfPlayers = in_numberOfPlayers;
        nPlayers = in_numberOfPlayers;
        cardsInPlay = 0;
        cardsToGameStart = in_numberOfPlayers * numberOfCardsAtStart + 22;
        HighlightPlayerHand(-1);
        for (int s = 0; s < in_numberOfPlayers; s++) playerHands[s].playerId = s;
        // A new deck, unless a rebuild fills the table.
        cardDeck.Clear();
        if (!in_resumeGame) cardDeck.AddRange(_NewDeck);
        CardDeck.instance?.NextCard();
        // A spectator's taps are blocked; a new round starts its first-player draw.
        touchDeactivation?.SetActive(IsSpectator);
        HidePlayersCards();
        isGiveCardsToAllPlayers = false;
        isNFindWhichPlayerFirst = false;
        isAskingForDeal = false;
        if (!in_resumeGame) FindWhichPlayerFirst_Start(false, true);
        // No pot is on its way into a hand.
        addingCards = false;
        addingCardsTo = -1;
        cardsToAdd = new List<Card>();
        // A player who sorts by hand starts a game in the hand-sorted order.
        if (!in_nextRound && (UIManager.instance?.manualCardSorting ?? false)) sortingCards = 4;
        // The last round's one-card take is forgotten; menus, avatars and badges follow the new game.
        _gameManager?.ClearLastCardFromDiscardPile();
        MenuMngr_SideMenu.CloseAndRefresh("Gameplay");
        BatteryLevel.Instance?.RepositionGoOn("Gameplay");
        _Go_ReturnRunsToHand?.SetActive(false);
        _gameManager?.OnNewGame();
        UpdateAvatarIfPlayerIsBot_();
        Invoke(nameof(LoadAvatars), 0f);
        if (!in_nextRound) Invoke(nameof(SetBadgesAndClubForPlayers), 0f);
        // The master keeps the round in its set-up until the first card is in play.
        startRoutineCheckDealing();
        GameNetwork.Spectator_UpdateEye(null);
        // A new game (not the next round) sets the table's chat up again.
        if (!in_nextRound) InGameChat.InitializeGameChat();
        // The refresh above still saw the last game's hand: a new game's hand is not yet long enough for two rows.
        if (!in_nextRound) SortButtonsState.Switch2Rows?.SetActive(false);
    }

    /// <summary>A meld side's values of one round cleared, its match total kept.</summary>
    private static void NewSideRound(RunSide side)
    {
        side.needed = new();
        side.runs = new();
        side.numberRuns = new();
        side.runObjects = new();
        side.points = new();
        side._RunsBuracoType = new();
        side._l_RunsBuracoType = new();
        side.score = 0;
        side.victoryRound = false;
        side.potTaken = false;
        side._potTakenBy = -1;
        side._InstantWin = false;
        side._RoundStartedWith1K = false;
        side.pointsSum = new Points(0);
        if (side._runPlayerId == -1) side.potTakenText?.SetActive(false);
        side._RSManager?.NewVariables();
        side.RefreshPointsText();
    }

    /// <summary>The variant's full new deck.</summary>
    public static List<CardInfo> _NewDeck => Manager._newDeck;

    // ---- the first-player draw ----

    /// <summary>Starts the draw routine again: as the requester of the deal, or (<paramref name="fromSender"/>) as the receiver of one.</summary>
    public static void FindWhichPlayerFirst_Start(bool fromSender, bool first)
    {
        if (instance is not { IsDestroyed: false } t) return;
        t.FindWhichPlayerFirst_Stop();
        if (!t.gameObject.activeInHierarchy) return;
        t.StartCoroutine(t.FindWhichPlayerFirst(fromSender ? "1" : "0", first ? "1" : "0"), nameof(FindWhichPlayerFirst));
    }

    public void FindWhichPlayerFirst_Stop()
    {
        StopCoroutine(nameof(FindWhichPlayerFirst));
        isNFindWhichPlayerFirst = false;
        isAskingForDeal = false;
    }

    /// <summary>The draw routine; <paramref name="first"/> is carried and has no effect.</summary>
    public IEnumerator FindWhichPlayerFirst(string fromSender, string first)
    {
        bool receiver = fromSender == "1";
        if (isNFindWhichPlayerFirst || playerHands[5].cards.Count > 0 || (!receiver && IsSpectator)) yield break;
        // A taken deal counts at once: a room snapshot later in this frame (the back end refusing
        // this client's own deal) must not find the table still waiting for one, or it keeps the refused deal.
        if (receiver) isNFindWhichPlayerFirst = true;
        yield return new WaitForEndOfFrame();
        gameStarts = true;
        // While it only waits to ask, the routine does not count as the draw: a deal that lands in
        // those seconds must be taken, as this client's own request is then dropped.
        if (!receiver) isAskingForDeal = true;
        if (playerHands[5].cards.Count > 0) yield break;
        if (!receiver)
        {
            // Plain seconds: the other clients must have joined the room before the deal is asked for.
            if (dealerId != -1 || GameNetwork.AreAllPlayersOnline()) yield return new WaitForSeconds(DealRequestPause);
            else
            {
                yield return new WaitForSeconds(PresencePause);
                for (int check = 0; check < PresenceChecks && !GameNetwork.AreAllPlayersOnline(); check++) yield return new WaitForSeconds(1f);
                yield return new WaitForSeconds(AfterPresencePause);
                yield return new WaitForSeconds(DealRequestPause);
            }
            if (!gameObject.activeInHierarchy) yield break;
            isAskingForDeal = false;
            GameSync.FetchAndSend_FindWhichPlayerFirst();
            yield break;
        }
        int players = currentNumberOfPlayers;
        if (cardsInPlay < cardsToGameStart)
        {
            foreach (var list in FWPF_PlayersCards)
                while (list.Count > 1) list.RemoveAt(0);
            // The draw cards are shown; the dealer is the one the deal move names.
            if (FWPF_PlayersCards[0].Count > 0)
            {
                for (int s = 0; s < players; s++)
                {
                    yield return waitForSeconds(spawnTime);
                    GivePlayerCard(5 + s);
                    if (FWPF_PlayersCards[s].Count > 0) FWPF_PlayersCards[s].RemoveAt(0);
                }
                yield return waitForSeconds(spawnTime * 3);
            }
        }
        whichPlayerTurn = RoundFlow.FirstAfter(dealerId, players);
        yield return waitForSeconds(spawnTime * 22);
        int starter = whichPlayerTurn;
        ShowPopUp(starter == 0 ? LocalizationService.sGetTextByKey("txtYouStart")
            : string.Format(CultureInfo.InvariantCulture, LocalizationService.sGetTextByKey("txtStarts"), IdToName(starter)), false);
        yield return new WaitForSeconds(1f);
        EmptyFirstPlayerSlots();
        yield return waitForSeconds(spawnTime / 3);
        EmptyFirstPlayerSlots();
        if (cardsInPlay < cardsToGameStart) StartRoutineGiveCardsToAllPlayers();
        isNFindWhichPlayerFirst = false;
    }

    private void EmptyFirstPlayerSlots() => RoundFlow.EmptyFirstPlayerSlots(this, card => card.gameObject?.SetActive(false));

    /// <summary>A seat's display name from the room, safe to compose into rich text.</summary>
    public string IdToName(int seat)
    {
        if (seat < 0 || seat > 3) return "";
        string name = GameSync.PropText(SocketIONetworkManager.RoomProperties.GetValueOrDefault("player_name" + GameSync.SendChairId(seat).ToString(CultureInfo.InvariantCulture)));
        return Engine.UI.RichText.SanitizeForeign(name);
    }

    // ---- the deal ----

    public void StartRoutineGiveCardsToAllPlayers()
    {
        if (gameObject.activeInHierarchy) StartCoroutine(GiveCardsToAllPlayers(), nameof(GiveCardsToAllPlayers));
    }

    public void StopRoutineGiveCardsToAllPlayers()
    {
        isGiveCardsToAllPlayers = false;
        StopCoroutine(nameof(GiveCardsToAllPlayers));
    }

    /// <summary>Eleven passes from the dealer, then the 22 pot cards from the bottom of the pile into two pots.</summary>
    public IEnumerator GiveCardsToAllPlayers()
    {
        int players = currentNumberOfPlayers;
        int clock = TimerIndex(whichPlayerTurn);
        if (cardsInPlay > numberOfCardsAtStart || whichPlayerTurn < 0 || clock < 0 || clock > 3) yield break;
        int dealer = RoundFlow.DealerBefore(whichPlayerTurn, players);
        gameStarts = true;
        isGiveCardsToAllPlayers = true;
        if (!wasOffline)
        {
            cardDeck.Clear();
            cardDeck.AddRange(GameSync._DealingDeck);
        }
        if (!gameObject.activeInHierarchy) yield break;
        if (playerHands.Count >= 10) yield return waitForSeconds(spawnTime);
        HighlightPlayerHand(dealer);
        string full = turnTime.ToString("00", CultureInfo.InvariantCulture);
        SetClockText(clock, full);
        SetClockText(TimerIndex(dealer), full);
        yield return RoundFlow.DealHands(this, dealer, new RoundPolicy(seat => GivePlayerCard(seat), s => waitForSeconds(s)));
        yield return waitForSeconds(spawnTime);
        var pots = playerHands[Pots];
        var dealt = new List<Card>();
        for (int step = 0; step < 22; step++)
        {
            if (pots.cards.Count > 21) continue;
            GivePlayerCard(Pots);
            if (pots.cards.Count > 0) pots.cards[^1].newRotationY = 180;
            pots.NewCardPositions();
            if (step < pots.cards.Count) dealt.Add(pots.cards[step]);
            if (pots.cards.Count <= 21) yield return waitForSeconds(wasOffline && !_IsMaster ? spawnTime / 6 : spawnTime / 3);
        }
        pots.DeleteCards();
        foreach (var card in RoundFlow.SplitPots(dealt)) pots.AddCard(card);
        pots.NewCardPositions();
        isGiveCardsToAllPlayers = false;
    }

    public static bool _IsMaster => SocketIONetworkManager.IsMasterClient;

    public void startRoutineCheckDealing()
    {
        if (gameObject.activeInHierarchy) StartCoroutine(co_CheckDealing(), nameof(co_CheckDealing));
    }

    public void stopRoutineCheckDealing() => StopCoroutine(nameof(co_CheckDealing));

    /// <summary>Until a card is in play the master keeps the round in its set-up.</summary>
    public IEnumerator co_CheckDealing()
    {
        while (true)
        {
            yield return new WaitForSeconds(0.2f);
            if (cardsInPlay > 0) yield break;
            if (_IsMaster && !gameStarts) gameStarts = true;
        }
    }

    /// <summary>The deal is over: the first discard, the check against the room, the dealing mark, and the first turn.</summary>
    public void GameStartingEnded()
    {
        gameStarts = false;
        CardDeck.instance?.NextCard();
        if (cardsInPlay <= cardsToGameStart) GivePlayerCard(DiscardPile);
        if (!GameSync.IsSynced)
        {
            GameSync.LoadGame();
            return;
        }
        GameSync.Send_FinishedDealing(0, true);
        RefreshTurnText();
        if (whichPlayerTurn != 0 || !_AutoPlay) GameSync.CheckAndControlPlayer();
        else if (!isNFindWhichPlayerFirst && !isGiveCardsToAllPlayers && !gameStarts) RestartNPCTurn();
        HighlightPlayerHand(whichPlayerTurn);
        UpdateAvatarIfPlayerIsBot_();
        if (whichPlayerTurn == 0) UIManager.PlaySound(10);
    }

    // ---- the card factory ----

    /// <summary>
    /// A new card counts when it lies in a seat, the discard pile or the pots, and faces as its
    /// container shows cards; on a screen it gets its object there, which numbers it.
    /// </summary>
    protected override void OnCardCreated(Card card, int container, bool onCardDeckClick)
    {
        if (container <= DiscardPile || container == Pots) cardsInPlay++;
        if (HasScreen && cardTemplate is not null) PlaceCardObject(card, container, onCardDeckClick);
        else
        {
            CardIndexCtr++;
            card.newRotationY = ShowsFaces(container) ? 0 : 180;
            card.rotTimer = 0;
        }
    }

    // The object starts face down at the spawn point during the set-up, else at the draw pile, and
    // turns and moves to where its container lays it.
    private void PlaceCardObject(Card card, int container, bool onCardDeckClick)
    {
        var go = _cardObjects.Take(card, game_goPoolHandlerMP, cardTemplate!, background);
        var rt = go.transform;
        Tween.Kill(rt);
        rt.localEulerAngles = System.Numerics.Vector3.Zero;
        card.Init(container);
        card.oldPosition = card.newPosition = new System.Numerics.Vector3(0, 0, -1);
        card.Set(card.color, card.number, card.deckId, container);
        go.SetParent(playerHands[container].gameObject, worldPositionStays: false);
        var scale = cardsInPlay <= cardsToGameStart ? Mngr_GameUI.Cards_StartScale_Dealing : Mngr_GameUI.Cards_StartScale_AfterDealing;
        rt.localScale = new System.Numerics.Vector3(scale.X, scale.Y, 1);
        var from = gameStarts ? spawnPoint : cardDeckObj?.Find("NumberBackground") ?? cardDeckObj;
        if (from is not null) rt.position = from.transform.position;
        rt.localEulerAngles = new System.Numerics.Vector3(0, 180, 0);
        card.rotTimer = 0;
        card.oldRotationY = 180;
        card.oldRotationZ = 0;
        card.newRotationYProp = ShowsFaces(container) ? 0 : 180;
        card.newRotationZ = container == 0 || container > 3 ? 0 : playerHands[container].SeatAngle(container);
        card.ChangeSprite();
        card.CheckIfDraggable();
        card.animating = true;
        bool manual = UIManager.instance?.manualCardSorting ?? false;
        playerHands[container].pendingSortedInsert = container == 0 && manual && onCardDeckClick && playerHands[0].AreCardsSorted(sortingCards);
    }

    /// <summary>
    /// Whether a container shows its cards' faces: the own seat (not to a spectator who does not see
    /// it), the discard pile, the slots, the draw pile's holder and the melds; to the power
    /// administrator every seat; in test mode everything.
    /// </summary>
    public bool ShowsFaces(int container)
    {
        if (UIManager.instance?.testMode ?? false) return true;
        if (container is >= 0 and <= 3 && GameNetwork.IsPowerAdmin) return true;
        return container switch
        {
            0 => !IsSpectator || observerCardsShown,
            1 or 2 or 3 or Pots => false,
            _ => true,
        };
    }

    /// <summary>A face-up card for a meld being restored; the caller places it. It does not count in play.</summary>
    public Card InstantiateCard(int col, int num, int deckId)
    {
        var card = new Card(col, num, deckId, 0) { newRotationY = 0 };
        if (!HasScreen || cardTemplate is null)
        {
            CardIndexCtr++;
            return card;
        }
        var go = _cardObjects.Take(card, game_goPoolHandlerMP, cardTemplate, background);
        card.Init(0);
        card.oldPosition = card.newPosition = new System.Numerics.Vector3(0, 0, -1);
        card.Set(col, num, deckId, 0);
        go.SetParent(playerHands[0].gameObject);
        var rt = go.transform;
        Tween.Kill(rt);
        rt.localPosition = System.Numerics.Vector3.Zero;
        rt.localScale = new System.Numerics.Vector3(CardsScale_sides, CardsScale_sides, 1);
        rt.localEulerAngles = System.Numerics.Vector3.Zero;
        card.oldRotationY = 0;
        card.newRotationYProp = 0;
        card.ChangeSprite();
        return card;
    }

    // ---- the round's start, the instant win ----

    /// <summary>The deal arrived: the next round starts if one is over, the deal's draw lists, deck and dealer are kept and the draw runs.</summary>
    public void OnReceived_WhichPlayer1st(List<List<CardInfo>> drawLists, CommonClasses.CardDeck<CardInfo> dealingDeck, int dealerView)
    {
        StartNextRound();
        for (int s = 0; s < FWPF_PlayersCards.Length; s++) FWPF_PlayersCards[s] = s < drawLists.Count ? new List<CardInfo>(drawLists[s]) : new List<CardInfo>();
        cardDeck.Clear();
        cardDeck.AddRange(dealingDeck);
        dealerId = dealerView;
        FindWhichPlayerFirst_Start(true, true);
    }

    /// <summary>A leave ends the game at once for side <paramref name="in_teamId"/>'s win.</summary>
    public void OnReceived_InstantWinner(int in_teamId)
    {
        Mngr_GameUI.instance?.FindChild(Mngr_GameUI.Paths.BigScoreCanvas)?.SetActive(false);
        _roundEnded = false;
        if (in_teamId is 0 or 1) runSides[in_teamId]._InstantWin = true;
        _gameManager?.OnInstantWin();
        roundOver = true;
        gameOver = true;
        if (gameObject.activeInHierarchy) StartCoroutine(co_EndRound(0, true));
    }

    /// <summary>Every meld of the side in turn goes back, in order, into the hand of the seat in turn.</summary>
    public void ReturnRunsToPlayer()
    {
        int seat = whichPlayerTurn;
        if (seat < 0 || seat >= playerHands.Count) return;
        var side = runSides[seat % 2];
        var hand = playerHands[seat];
        foreach (var run in side.runs)
            foreach (var card in run) hand.AddCard(card);
        foreach (var go in side.runObjects) GameObject.Destroy(go);
        side.runObjects.Clear();
        side.runs.Clear();
        side.numberRuns.Clear();
        side.points.Clear();
        side.needed.Clear();
        hand.NewCardPositions();
    }

    /// <summary>Deselects every selected card of a container.</summary>
    public void UnselectCards(int in_playerId)
    {
        var hand = playerHands[in_playerId];
        for (int i = 0; i < hand.selectedCards.Count && i < hand.cards.Count; i++)
            if (hand.selectedCards[i]) hand.SelectCard(i);
    }
}
