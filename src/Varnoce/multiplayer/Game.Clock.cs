using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Varnoce;

// The turn clock of every frame, the table tick, the own time-out, the seat frames and clocks,
// the card watchdogs, and what the table does each time it is shown and hidden.
public partial class Game
{
    /// <summary>The tick's period: six times a second.</summary>
    public const float TickPeriod = 1f / 6f;
    public const float WatchdogPeriod = 5f;
    /// <summary>The clock's thresholds: the own turn is played for the player at 0, another client takes over at -1, a stuck computer turn stops at -4.</summary>
    public const float TakeOverAt = -1f, StopAt = -4f, StepCheckFrom = 25f, WarningBelow = 10f;
    /// <summary>How much larger than its container's end scale a card may be.</summary>
    public const float EnlargedLimit = 1.05f;

    private static readonly AppLocal<bool> _deckGlide = new();
    private static readonly AppLocal<bool> _roundEndedFlag = new();

    public static readonly Color[] clockPlateColors =
    {
        new(0.16470589f, 0.7254902f, 0.96862745f, 1f),
        new(0.9607843f, 0.33333334f, 0.15686275f, 1f),
    };

    /// <summary>The clock of the seat in turn, recomputed every frame and tick.</summary>
    public int _targetTimerIdx = -1;
    public Image?[] _timerFiller = new Image?[4];
    public Text?[] _timerText = new Text?[4];
    public Image?[] highlightImages = new Image?[4];
    public Image?[] normalImages = new Image?[4];
    public float cardDeckTimer;
    public Vector3 cardDeckPos;

    /// <summary>The draw pile glides into its play place after the deal.</summary>
    public static bool cardDeckStartPositionChange { get => _deckGlide.Value; set => _deckGlide.Value = value; }

    /// <summary>The end-of-round sequence has started.</summary>
    public static bool _roundEnded { get => _roundEndedFlag.Value; set => _roundEndedFlag.Value = value; }

    /// <summary>The clock of a seat: the seat itself at four players; at two the local seat's 0 and the opponent's 2.</summary>
    public int TimerIndex(int seat)
    {
        if (seat < 0) return -1;
        if (currentNumberOfPlayers == 2) return seat == 0 ? 0 : 2;
        return seat;
    }

    /// <summary>The clock's text: the whole seconds of clamp(timer + 1, 1, turn time) as two digits; the plain turn time once the round is over.</summary>
    public static string ClockText(float timer, int turnTime, bool roundOver) =>
        roundOver ? turnTime.ToString(CultureInfo.InvariantCulture)
            : ((int)Math.Clamp(timer + 1, 1, Math.Max(1, turnTime))).ToString("00", CultureInfo.InvariantCulture);

    /// <summary>What clock 0 to 3 shows, empty without a clock.</summary>
    public string ClockShown(int index) => index is >= 0 and < 4 ? _timerText[index]?.text ?? "" : "";

    private void SetClockText(int index, string text)
    {
        if (index is >= 0 and < 4 && _timerText[index] is { } label) label.text = text;
    }

    // ---- the frame clock ----

    protected override void Update()
    {
        _targetTimerIdx = TimerIndex(whichPlayerTurn);
        if (GameNetwork.IsAppFromBackground) timer = turnTime;
        int idx = _targetTimerIdx;
        var filler = idx is >= 0 and < 4 ? _timerFiller[idx] : null;
        if (gameStarts)
        {
            string full = turnTime.ToString(CultureInfo.InvariantCulture);
            if (!(ClockShown(idx) == full && filler is { } f && MathF.Round(f.fillAmount) == 0))
            {
                timer = turnTime;
                if (filler is not null)
                {
                    filler.fillAmount = 0;
                    filler.color = clockPlateColors[0];
                }
                SetClockText(idx, full);
            }
        }
        if (!roundOver && !gameStarts && !isNFindWhichPlayerFirst && !isGiveCardsToAllPlayers && addingCardsTo == -1) timer -= Time.deltaTime;
        if (!gameStarts && !roundOver)
        {
            if (GameNetwork.IsWaitingForMyEndTurnResponse) idx = 0;
            if (idx is >= 0 and < 4 && _timerFiller[idx] is { } plate && turnTime > 0)
            {
                plate.fillAmount = (turnTime - timer) / turnTime;
                plate.color = clockPlateColors[timer < WarningBelow ? 1 : 0];
            }
        }
        else if (roundOver && filler is not null)
        {
            filler.color = clockPlateColors[0];
            filler.fillAmount = 0;
        }
        if (cardDeckStartPositionChange) GlideDeck(Time.deltaTime);
    }

    /// <summary>The draw pile's glide from its dealing place to its play place, over 1 / game speed seconds.</summary>
    private void GlideDeck(float dt)
    {
        cardDeckTimer += dt * GameSpeed;
        if (DeckGlide.Place(cardDeckObj?.transform, CardDeck.threeDEffectImage?.transform, cardDeckPos, cardDeckTimer, UIManager.isIphoneRatio))
            cardDeckStartPositionChange = false;
    }

    // ---- the table tick ----

    /// <summary>Schedules the tick unless it is scheduled already.</summary>
    public void InvokeCustomUpdate(float _1stStartTime)
    {
        if (IsInvoking(nameof(CustomUpdate))) return;
        InvokeRepeating(nameof(CustomUpdate), _1stStartTime, TickPeriod);
    }

    /// <summary>The table tick, every 1/6 s, in its fixed order of steps.</summary>
    public void CustomUpdate()
    {
        _targetTimerIdx = TimerIndex(whichPlayerTurn);
        // A login-expired notice is stale once the table ticks again.
        if (ErrorPopUp.Showing() && ErrorPopUp._ErrorText() == LocalizationService.sGetTextByKey("txtSessionExpired")) ErrorPopUp.Hide();
        // The deal's last card is in: the set-up ends and the draw pile glides to its place.
        if (gameStarts && cardsInPlay >= cardsToGameStart)
        {
            cardDeckTimer = 0;
            cardDeckStartPositionChange = true;
            GameStartingEnded();
        }
        // No clock runs while a seat still deals or the draw and the deal run.
        if (GameNetwork._IsAnyOneDealing || isGiveCardsToAllPlayers || isNFindWhichPlayerFirst || isAskingForDeal) timer = turnTime;
        // A meld addition still running this far past the time-out is given up.
        if (timer <= StopAt && addingCards) addingCards = false;
        // Still in the round's set-up: the clock stays full and nothing else is due.
        if (gameStarts)
        {
            timer = turnTime;
            return;
        }
        // Early and late in a turn the seat in turn is compared with the room's.
        if (!gameOver && !roundOver && !addingCards && (timer >= StepCheckFrom || timer <= StopAt)) GameSync.CheckGameSync();
        // The last seconds warn the player.
        if (timer < WarningBelow && !gameOver) UIManager.PlaySound(8);
        // While the own end of turn awaits its answer the own clock shows, not the next seat's.
        bool locked = GameNetwork.IsWaitingForMyEndTurnResponse;
        SetClockText(locked ? 0 : _targetTimerIdx, ClockText(timer, turnTime, roundOver));
        if (locked || whichPlayerTurn == -1) return;
        // The own clock ran out: the turn is played for the player; an empty hand still draws.
        if (!IsSpectator && timer < 0 && whichPlayerTurn == 0 && (playerHands[0].cards.Count >= 1 || !cardDrawn && !roundOver) && !isNPCInTurn && !addingCards) OwnTimeOut();
        // An absent, away or computer seat is started by the client that plays it.
        if (timer < TakeOverAt && GameSync.IsShouldControlPlayer(whichPlayerTurn) && !isNPCInTurn) GameSync.CheckAndControlPlayer();
        // A computer turn stuck past its time stops; the next tick starts it again.
        if (timer < StopAt && GameSync.IsShouldControlPlayer(whichPlayerTurn) && isNPCInTurn) StopAI();
    }

    /// <summary>The own clock ran out: the turn is played for the player, a draw on one tick and the worst card's discard on a later one.</summary>
    private void OwnTimeOut()
    {
        var hand = playerHands[0];
        hand.selectedCards = Enumerable.Repeat(false, hand.cards.Count).ToList();
        if (hand._LastCardGoesToRunId >= 0 && hand.cards.Count > 0)
        {
            hand.SelectCard(0);
            runSides[0].AddToRun(hand._LastCardGoesToRunId, false, 0);
        }
        if (IsDirect && hand.cards.Count == 1)
        {
            ShowAwayPopup();
            if (!isNFindWhichPlayerFirst && !isGiveCardsToAllPlayers && !gameStarts) RestartNPCTurn();
            return;
        }
        // An empty hand still draws, and discards the drawn card on a later tick, so the turn ends.
        if (hand.cards.Count == 0 && cardDrawn) return;
        ShowAwayPopup();
        // A card still in the player's fingers lands at once before the turn is played for him.
        Draggable.ForceEndDrags(this);
        if (_Go_ReturnRunsToHand is { activeSelf: true } back)
        {
            ReturnRunsToPlayer();
            back.SetActive(false);
        }
        if (cardDrawn)
        {
            hand._PHManager?.SelectWorstCard();
            OnGarbage(0, false);
        }
        else
        {
            timer = 0;
            GivePlayerCard(0, false, false);
        }
    }

    private static void ShowAwayPopup() => Mngr_GameUI._AFKPopup?.SetActive(true);

    // ---- the turn's text, frames and clocks ----

    /// <summary>A new turn: the seat in turn lights, its clock starts full, the own turn plays its sound.</summary>
    public void RefreshTurnText()
    {
        if (gameStarts || GameNetwork.IsWaitingForMyEndTurnResponse) return;
        HighlightPlayerHand(whichPlayerTurn);
        if (whichPlayerTurn == 0) UIManager.PlaySound(3);
        timer = turnTime;
        _targetTimerIdx = TimerIndex(whichPlayerTurn);
        SetClockText(_targetTimerIdx, turnTime.ToString("00", CultureInfo.InvariantCulture));
        UIManager.PlaySound(9);
    }

    /// <summary>Lights the frame and the clock of one seat (-1 none); at two players the opponent sits at position 2.</summary>
    public void HighlightPlayerHand(int which)
    {
        int lit = RoundFlow.HighlightPosition(which, currentNumberOfPlayers);
        for (int i = 0; i < 4; i++)
        {
            highlightImages[i]?.gameObject.SetActive(i == lit);
            normalImages[i]?.gameObject.SetActive(RoundFlow.PlainFrameShown(i, lit, currentNumberOfPlayers));
            _timerFiller[i]?.gameObject.parent?.SetActive(i == lit);
        }
    }

    /// <summary>The position whose frame is lit, -1 when none is; read from the frames themselves.</summary>
    public int HighlightedPosition => Array.FindIndex(highlightImages, h => h is { } i && i.gameObject.activeSelf);

    // ---- the card watchdogs ----

    /// <summary>Every card takes the face its container shows.</summary>
    public static void FixFlippedCards()
    {
        if (instance is not { } t) return;
        for (int c = 0; c < t.playerHands.Count; c++)
            foreach (var card in t.playerHands[c].cards) card.newRotationY = t.ShowsFaces(c) ? 0 : 180;
        foreach (var side in t.runSides)
            foreach (var run in side.runs)
                foreach (var card in run) card.newRotationY = 0;
    }

    /// <summary>A card at rest among seats 1 to 3 or the draw pile's holder shows its face during a round; one still turning on its way is not judged yet.</summary>
    public bool HaveFlipppedCards()
    {
        if (roundOver || gameOver || !GameNetwork._IsInGameRoom || GameNetwork.IsPowerAdmin) return false;
        foreach (int c in new[] { 1, 2, 3, DrawPileHolder })
            if (c < playerHands.Count && playerHands[c].cards.Any(card => !card.animating && card.newRotationY == 0)) return true;
        return false;
    }

    public void CheckFlipppedCards()
    {
        if (HaveFlipppedCards()) GameSync.LoadGame();
    }

    /// <summary>A card drawn larger than 1.05 times its container's end scale; the own hand's cards also while they move.</summary>
    public bool HaveEnlargedCard()
    {
        var checks = new (IEnumerable<Card> Cards, float EndScale)[]
        {
            (playerHands[0].cards, Mngr_GameUI.Cards_EndScale_P0.X),
            (Enumerable.Range(1, 3).Where(c => c < playerHands.Count).SelectMany(c => playerHands[c].cards), Mngr_GameUI.Cards_EndScale_P1_2_3_Pot.X),
            (runSides.Length > 1 ? runSides[1].runs.SelectMany(r => r) : [], Mngr_GameUI.Cards_EndScale_Sides.X),
            (playerHands.Count > DrawPileHolder ? playerHands[DrawPileHolder].cards : [], Mngr_GameUI.Cards_EndScale_P1_2_3_Pot.X),
            (playerHands.Count > DiscardPile ? playerHands[DiscardPile].cards : [], Mngr_GameUI.Cards_EndScale_DiscardPile.X),
        };
        for (int k = 0; k < checks.Length; k++)
        {
            try
            {
                float limit = EnlargedLimit * checks[k].EndScale;
                if (checks[k].Cards.Any(card => card.scaleX > limit)) return true;
            }
            catch (Exception e)
            {
                Debug.LogError("HaveEnlargedCard Error" + (k + 1) + " e:" + e.Message);
            }
        }
        return false;
    }

    public void CheckEnlargedCards()
    {
        if (HaveEnlargedCard()) GameSync.LoadGame();
    }

    /// <summary>The table shakes sideways: four quick shakes of 35 units.</summary>
    public static void ShakeTable()
    {
        if (instance is not { } t) return;
        var tr = t.gameObject.transform;
        Tween.MoveLocalX(t.gameObject, tr.localPosition.X - 35, 0.15f).SetEase(Ease.Shake).SetLoops(4);
    }

    // ---- the other hands revealed and put back ----

    public void ShowPlayersCards()
    {
        Mngr_GameUI.showingCards = true;
        for (int s = 0; s < 4 && s < playerHands.Count; s++)
        {
            playerHands[s].ShowAllCards(false);
            foreach (var card in playerHands[s].cards) card.newRotationY = 0;
        }
    }

    public void HidePlayersCards()
    {
        try
        {
            if (Time.realtimeSinceStartup <= 10 || !UIManager.isIphoneRatio || !gameObject.name.ToLowerInvariant().Contains("iphone")) return;
            Mngr_GameUI.showingCards = false;
        }
        catch (Exception e)
        {
            Debug.LogError("error while processing HidePlayersCards e: " + e);
        }
    }

    public void TogglePlayersCards()
    {
        if (Mngr_GameUI.showingCards) HidePlayersCards();
        else ShowPlayersCards();
    }

    // ---- stopping ----

    /// <summary>Stops the tick, the computer turn, the deal, the first-player draw and the dealing watch; restarts nothing.</summary>
    public void StopAllRoutines()
    {
        CancelInvoke(nameof(CustomUpdate));
        StopCoroutine("NPCTurns");
        NPCTurn_Count = 0;
        isNPCInTurn = false;
        StopRoutineGiveCardsToAllPlayers();
        _AutoPlay = false;
        FindWhichPlayerFirst_Stop();
        stopRoutineCheckDealing();
        UIManager.PlaySound(9);
    }
}
