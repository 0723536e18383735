using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Varnoce;

// Turns, the table tick and frame step, the computer seats' scheduling and the table message.
public partial class Game_SP
{
    private static readonly AppLocal<GameObject?> _returnRuns = new();

    /// <summary>Seat 0 is played by the computer.</summary>
    public static bool _AutoPlay
    {
        get => instance?.autoPlay ?? false;
        set { if (instance is { } t) t.autoPlay = value; }
    }

    /// <summary>The return-melds control of the Qatari 75-point opening.</summary>
    public static GameObject? _Go_ReturnRunsToHand
    {
        get => _returnRuns.Value ?? instance?.backgroundImage?.gameObject.Find("ReturnRunsToHand");
        set => _returnRuns.Value = value;
    }

    public bool EndGameByDeckCards => Manager._isRoundFinishedByMinDeckCards;

    // ---- the turn header and the seat frames ----

    public void RefreshTurnText(bool gameSync)
    {
        if (gameStarts) return;
        HighlightPlayerHand(whichPlayerTurn);
        if (whichPlayerTurn != 0)
        {
            if (whichPlayerTurnText is not null)
                whichPlayerTurnText.text = IdToName(whichPlayerTurn) + " " + LocalizationService.sGetTextByKey("txtTurn") + "\n";
        }
        else
        {
            if (learnHowToPlay) StartCoroutine(StartHowToPlay(1.5f));
            else UIManager.PlaySound(3);
            if (whichPlayerTurnText is not null) whichPlayerTurnText.text = LocalizationService.sGetTextByKey("txtYourTurn");
        }
    }

    /// <summary>The frame of the seat in turn lights up; with two players the opponent sits at the top.</summary>
    public void HighlightPlayerHand(int which)
    {
        int position = RoundFlow.HighlightPosition(which, currentNumberOfPlayers);
        for (int p = 0; p < 4; p++)
        {
            bool lit = p == position;
            highlightImages[p]?.gameObject.SetActive(lit);
            bool plain = RoundFlow.PlainFrameShown(p, position, currentNumberOfPlayers);
            normalImages[p]?.gameObject.SetActive(plain);
            TimerImage[p]?.gameObject.parent?.SetActive(false);
        }
    }

    // ---- the tick and the frame step ----

    /// <summary>The table tick, every 1/6 s: the deal's start after the first-player draw, and the end of the start phase.</summary>
    public void CustomUpdate()
    {
        mixed = true;
        if (ShuffleCards_SP.Instance is { cards.Count: > 0 } shuffle) shuffle.DestroyCards();
        if (gameStarts)
        {
            if (gameCanStart)
            {
                Invoke(nameof(StartGiveCardsToAllPlayers), 0.6f);
                gameCanStart = false;
                if (ShuffleCards_SP.Instance is { cards.Count: > 0 } again) again.DestroyCards();
            }
            if (cardsInPlay >= cardsToGameStart)
            {
                cardDeckStartPositionChange = true;
                GameStartingEnded();
            }
        }
        timer = turnTime;
    }

    protected override void Update()
    {
        timer = turnTime;
        if (!HasScreen) return;
        if (cardDeckStartPositionChange) MoveDeckToPlace(Time.deltaTime);
        foreach (var hand in playerHands) hand.SyncView();
        foreach (var side in runSides) side.SyncView();
        float dt = Time.deltaTime;
        foreach (var card in liveCards)
            if (card.animating || !card.AtRest) card.Animate(dt);
    }

    /// <summary>After the deal the draw pile glides to its play place over 1/game speed seconds.</summary>
    private void MoveDeckToPlace(float dt)
    {
        cardDeckTimer += dt * GameSpeed;
        if (DeckGlide.Place(cardDeckObj?.transform, CardDeck_SP.instance?.threeDEffect?.transform, cardDeckPos, cardDeckTimer, UIManager.isIphoneRatio))
            cardDeckStartPositionChange = false;
    }

    // ---- the computer seats ----

    public void AIStart() => StartCoroutine(NPCTurns(), nameof(NPCTurns));

    public void AIStop()
    {
        isNPCInTurn = false;
        StopCoroutine(nameof(NPCTurns));
    }

    /// <summary>Starts the seat in turn's computer turn over.</summary>
    public IEnumerator NPCTurns()
    {
        w8ForPot = spawnTime * 6.5f + 0.1f;
        Manager.StopAI();
        Manager.StartAI();
        yield return null;
    }

    public void RestartNPCTurn()
    {
        AIStop();
        AIStart();
    }

    public IEnumerator cWaitRandomSecAIStart(float waitingTime)
    {
        yield return waitForSeconds(waitingTime);
        AIStart();
    }

    /// <summary>A human-like pause in real time: 3 to 7 s, 1.5 to 4 s, or 2 to 4 s.</summary>
    public IEnumerator co_WaitLikeAHuman(int waitType)
    {
        float s = waitType switch { 1 => App.Random.Range(3f, 7f), 2 => App.Random.Range(1.5f, 4f), _ => App.Random.Range(2f, 4f) };
        yield return new WaitForSecondsRealtime(s);
    }

    public void AutoPlay_Start()
    {
        if (whichPlayerTurn == 0 && !gameStarts && !isNPCInTurn && !roundOver && !gameOver) AIStart();
        autoPlay = true;
    }

    public void AutoPlay_Stop() => autoPlay = false;

    // ---- discarding and the pots ----

    public void OnGarbage(int playerId, bool fromSender) => Manager.OnGarbage(ref playerId, fromSender);

    public void OnGarbage(int playerId) => OnGarbage(playerId, false);

    /// <summary>The seat in turn discards its worst card.</summary>
    public void OnGarbage()
    {
        AIStop();
        playerHands[whichPlayerTurn].SelectWorstCard();
        OnGarbage(whichPlayerTurn, true);
    }

    /// <summary>Lets the rules give a seat whose hand is empty its pot, or close the round.</summary>
    public IEnumerator GiveNewSetOfCardsIfEmptyHand(int in_plaId, bool in_fromSender, bool in_lastCardOnGarbage, bool in_forceGiveCards)
    {
        // A pot taken earlier must not make the computer seat pause again.
        gotPot = -1;
        // Only an empty hand, or a forced hand-over, has anything to do.
        if (!in_forceGiveCards && in_plaId >= 0 && in_plaId < playerHands.Count && playerHands[in_plaId].cards.Count > 0) yield break;
        yield return Manager.giveNewSetOfCardsIfEmptyHand(in_plaId, in_fromSender, in_lastCardOnGarbage, in_forceGiveCards);
    }

    public void GiveNewSetOfCards(int container) => StartCoroutine(cGiveNewSetOfCards(container));

    public IEnumerator cGiveNewSetOfCards(int container) => GiveNewSetOfCardsIfEmptyHand(container, false, false, true);


    // ---- the table message ----

    /// <summary>Shows an already localized message; it hides after a time that follows its length.</summary>
    public void ShowPopUp(string text, bool playErrorSound)
    {
        if (observer) return;
        if (playErrorSound) UIManager.PlaySound(4);
        CancelInvoke(nameof(HidePopUp));
        popUp?.SetActive(true);
        if (popUpText is not null) popUpText.text = text;
        App.Log.Info("Game_SP popup: " + text);
        Invoke(nameof(HidePopUp), PopUpSeconds(text, isFindWhichPlayerFirst));
    }

    /// <summary>0.375 s per blank-separated piece, from 1.25 to 8 s; 5 s during the first-player draw.</summary>
    public static float PopUpSeconds(string text, bool firstPlayerDraw) => RoundFlow.PopUpSeconds(text, firstPlayerDraw);

    public void ShowRulePopUp(string text, bool playErrorSound) => ShowPopUp(text, playErrorSound);

    public void HidePopUp() => popUp?.SetActive(false);

    public void HideRulePopUp() => rulePopUp?.SetActive(false);

    // ---- test operations ----

    public void GiveTestCards()
    {
        for (int n = 12; n >= 0; n--) NewCard(3, n, 1, 0);
    }

    public void GiveWildCards()
    {
        foreach (var (c, d) in new[] { (1, 1), (2, 0), (3, 1), (0, 1), (1, 0), (2, 1), (3, 1), (0, 0) }) NewCard(c, 0, d, 0);
    }

    public void ResetGameStartCosFlags()
    {
        isGiveCardsToAllPlayers = false;
        isFindWhichPlayerFirst = false;
    }
}
