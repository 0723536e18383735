using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Varnoce;

// The shuffle, the first-player draw, the deal and the making of card objects.
public partial class Game_SP
{
    /// <summary>
    /// Shuffles the draw pile uniformly (each position from the first takes a card from itself or
    /// any later one) and records every exchange in the shuffle popup's list.
    /// </summary>
    public void ShuffleAndSend(bool nextRound)
    {
        if (learnHowToPlay) return;
        var swaps = ShuffleCards_SP.Instance?.toSwap;
        swaps?.Clear();
        var pile = cardDeck;
        int n = pile.Count;
        for (int i = 0; i < n - 1; i++)
        {
            int j = App.Random.Range(i, n);
            (pile[i], pile[j]) = (pile[j], pile[i]);
            swaps?.Add(new SinglePlayer.SwapCards(i, j));
        }
    }

    public void FindWhichPlayerFirst_Start(bool fromSender, bool first)
    {
        if (isGiveCardsToAllPlayers) return;
        FWPF_fromSender = fromSender;
        FWPF_first = first || firstId == -1;
        FindWhichPlayerFirst_Stop();
        StartCoroutine(FindWhichPlayerFirst(), nameof(FindWhichPlayerFirst));
    }

    public void FindWhichPlayerFirst_Stop()
    {
        StopCoroutine(nameof(FindWhichPlayerFirst));
        isFindWhichPlayerFirst = false;
    }

    /// <summary>Each seat draws a card into its slot and the highest starts; a joker or an unbeaten tie draws again.</summary>
    public IEnumerator FindWhichPlayerFirst()
    {
        if (isFindWhichPlayerFirst) yield break;
        isFindWhichPlayerFirst = true;
        if (FWPF_first) yield return waitForSeconds(timeToFindWhichPlayer1st);
        yield return waitForSeconds(0.8f);
        if (firstId == -1)
        {
            for (int s = 0; s < currentNumberOfPlayers; s++)
            {
                yield return waitForSeconds(spawnTime);
                GivePlayerCard(5 + s);
            }
            yield return waitForSeconds(spawnTime * 3);
            firstId = DecideFirst();
            if (firstId == -1)
            {
                isFindWhichPlayerFirst = false;
                FindWhichPlayerFirst_Start(false, false);
                yield break;
            }
        }
        if (learnHowToPlay && learnHowToPlayTextId == 2) ShowLearnPopUp();
        if (!wasOffline) whichPlayerTurn = firstId;
        yield return waitForSeconds(spawnTime * 25);
        int starter = firstId % currentNumberOfPlayers;
        string name = IdToName(starter);
        ShowPopUp(name == "You" ? LocalizationService.sGetTextByKey("txtYouStart") : string.Format(LocalizationService.sGetTextByKey("txtStarts"), name), false);
        yield return new WaitForSecondsRealtime(1);
        EmptyFirstPlayerSlots();
        gameCanStart = true;
        yield return waitForSeconds(spawnTime / 3);
        cardDeckTimer = 0;
        isFindWhichPlayerFirst = false;
        CheckDeckForClones();
    }

    /// <summary>The seat whose slot's last card is highest; -1 for a joker or a tie nobody beats.</summary>
    public int DecideFirst() =>
        RoundFlow.HighestDraw(Enumerable.Range(0, currentNumberOfPlayers).Select(s => playerHands[5 + s].cards.Count > 0 ? playerHands[5 + s].cards[^1].ToCardInfo() : (CardInfo?)null).ToList(), jokerRedraws: true);

    private void EmptyFirstPlayerSlots() => RoundFlow.EmptyFirstPlayerSlots(this, card => card.gameObject?.SetActive(false));

    /// <summary>Starts the deal when the table's screen is shown.</summary>
    public void StartGiveCardsToAllPlayers()
    {
        if (!gameObject.activeInHierarchy) return;
        StartCoroutine(GiveCardsToAllPlayers(), nameof(GiveCardsToAllPlayers));
    }

    public void StopGiveCardsToAllPlayers()
    {
        gameCanStart = false;
        isGiveCardsToAllPlayers = false;
        StopCoroutine(nameof(GiveCardsToAllPlayers));
    }

    /// <summary>Eleven passes round the table from the dealer, then the pots face down.</summary>
    public IEnumerator GiveCardsToAllPlayers()
    {
        if (isGiveCardsToAllPlayers || isFindWhichPlayerFirst || firstId == -1) yield break;
        isGiveCardsToAllPlayers = true;
        EmptyFirstPlayerSlots();
        yield return waitForSeconds(spawnTime);
        int players = currentNumberOfPlayers;
        int dealer = RoundFlow.DealerBefore(whichPlayerTurn, players);
        HighlightPlayerHand(dealer);
        yield return RoundFlow.DealHands(this, dealer, new RoundPolicy(GivePlayerCard, s => waitForSeconds(s)));
        yield return waitForSeconds(spawnTime);
        for (int k = 0; k < 22 && playerHands[Pots].cards.Count <= 21; k++)
        {
            GivePlayerCard(Pots);
            if (playerHands[Pots].cards.Count > 0) playerHands[Pots].cards[^1].newRotationYProp = 180;
            playerHands[Pots].NewCardPositions(true);
            yield return waitForSeconds(spawnTime / 3);
        }
        isGiveCardsToAllPlayers = false;
    }

    /// <summary>The start phase ends: the top card goes to the discard pile and the first turn begins.</summary>
    public void GameStartingEnded()
    {
        gameStarts = false;
        CardDeck_SP.instance?.NextCard();
        GivePlayerCard(DiscardPile);
        RefreshTurnText(false);
        if (!learnHowToPlay && whichPlayerTurn == 0 && _AutoPlay) AIStart();
        if (whichPlayerTurn != 0)
        {
            if (learnHowToPlay) StartCoroutine(LearnToPlayNPCAIStart());
            else AIStart();
        }
        HighlightPlayerHand(whichPlayerTurn);
    }

    // ---- dealing one card ----

    public void GivePlayerCard(int in_playerId, bool in_onCardDeckClick)
    {
        _drawingByTap = in_onCardDeckClick;
        try { Manager.givePlayerCard(ref in_playerId, ref in_onCardDeckClick); }
        finally { _drawingByTap = false; }
    }

    public void GivePlayerCard(int playerId) => GivePlayerCard(playerId, false);

    public void GivePlayer0ACard() => GivePlayerCard(0, true);

    public void GivePlayerInTurnACard() => GivePlayerCard(whichPlayerTurn, true);

    public void GivePlayer10Card() => GivePlayerCard(DrawPileHolder, true);

    // Set while the user's tap on the draw pile deals its card, which may then sort into the hand.
    internal bool _drawingByTap;

    // The card's first container is known only when the model adds it, so the card object is
    // placed then (see OnCardPlaced) rather than here.
    protected override Card_SP CreateCard(int color, int number, int deckId) => new(color, number, deckId) { awaitingPlacement = true };

    private readonly CardObjects<Card_SP> _cardObjects = new();

    private GameObject TakeCardObject(Card_SP card) =>
        _cardObjects.Take(card, game_goPoolHandlerSP, cardTemplate!, backgroundImage?.gameObject, previous => liveCards.Remove(previous));

    /// <summary>A new card has entered its first container: it is counted and, on a screen, given its object there.</summary>
    internal void OnCardPlaced(Card_SP card, int container)
    {
        if (container <= DiscardPile || container == Pots) cardsInPlay++;
        if (!HasScreen || container < 0 || container >= playerHands.Count) return;
        var go = TakeCardObject(card);
        var numberBackground = cardDeckObj?.Find("NumberBackground") ?? cardDeckObj;
        var rt = go.transform;
        Tween.Kill(rt);
        card.Init(container);
        card.oldPosition = card.newPosition = new Vector3(0, 0, -1);
        go.SetParent(playerHands[container].gameObject, worldPositionStays: false);
        var scale = cardsInPlay <= cardsToGameStart ? Mngr_GameUI_SP.Cards_StartScale_Dealing : Mngr_GameUI_SP.Cards_StartScale_AfterDealing;
        rt.localScale = new Vector3(scale.X, scale.Y, 1);
        var from = gameStarts ? spawnPoint : numberBackground;
        if (from is not null) rt.position = from.transform.position;
        rt.localEulerAngles = new Vector3(0, 180, 0);
        card.oldRotationY = 180;
        card.oldRotationZ = 0;
        card.rotTimer = 0;
        bool faceDown = container is 1 or 2 or 3 or Pots;
        card.newRotationYProp = faceDown && !(UIManager.instance?.testMode ?? false) ? 180 : 0;
        card.newRotationZ = container == 0 || container > 3 ? 0 : playerHands[container].SeatAngle(container);
        card.checkAndRecoverIfFlipped();
        card.ChangeSprite();
        card.CheckIfDraggable();
        card.animating = true;
        bool manual = UIManager.instance?.manualCardSorting ?? false;
        playerHands[container].pendingSortedInsert = container == 0 && manual && _drawingByTap && playerHands[0].AreCardsSorted(sortingCards);
        liveCards.Add(card);
    }

    /// <summary>A face-up card object for a meld being rebuilt; the caller moves it into the meld.</summary>
    public Card_SP InstantiateCard(int col, int num, int deckId)
    {
        var card = new Card_SP(col, num, deckId, 0);
        if (!HasScreen) return card;
        var go = TakeCardObject(card);
        go.SetParent(playerHands[0].gameObject);
        go.transform.localPosition = Vector3.Zero;
        go.transform.localScale = Vector3.One;
        go.transform.localEulerAngles = Vector3.Zero;
        card.oldPosition = card.newPosition = new Vector3(0, 0, -1);
        card.oldRotationY = 0;
        card.newRotationYProp = 0;
        card.ChangeSprite();
        liveCards.Add(card);
        return card;
    }
}
