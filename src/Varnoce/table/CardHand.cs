using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>What the sort buttons ask of the own hand, whatever its card type.</summary>
public interface IHandView
{
    int CardCount { get; }
    void NewCardPositions(bool userCalled = false, int[]? RemovedCards = null, bool reverse2ndPlayer = false);
    /// <summary>Remembers the selected cards by value and fixed index.</summary>
    void RememberSelection(List<CardInfo> values, List<int> indexes);
    /// <summary>Selects, for each remembered card, the first card that matches it in all four values.</summary>
    void SelectAgain(List<CardInfo> values, List<int> indexes);
}

/// <summary>
/// A container of either table with its view: it gives its cards their target places and angles
/// from the layout functions, sorts the own hand and keeps its selection raised; the cards move
/// themselves there. It reaches its table through <see cref="Table"/>.
/// </summary>
public abstract partial class CardHand<TCard> : CardContainer<TCard>, IHandView where TCard : TableCardView
{
    public const float cardWidthWithOverlap_lerpMax = HandLayout.cardWidthWithOverlap_lerpMax;
    public const float cardWidthWithOverlap_lerpMin = HandLayout.cardWidthWithOverlap_lerpMin;
    public const float cardWidthWithOverlap_lerpWidthFactor = HandLayout.cardWidthWithOverlap_lerpWidthFactor;

    public float cardWidth;
    public Vector3 direction;
    public Vector3 selectDirection;
    public Text? PNumCount;
    public bool started;
    public float[] rots = Array.Empty<float>();
    /// <summary>The next layout sorts a card drawn by a tap into a hand that is still in its order.</summary>
    public bool pendingSortedInsert;

    // What the view last laid out, so a change the rules make is laid out once, on the next frame.
    private readonly List<TCard> _laidOut = new();
    private readonly Dictionary<TCard, Vector3> _baseTargets = new(ReferenceEqualityComparer.Instance);
    private int _laidOutPlayers;

    /// <summary>The table this container belongs to.</summary>
    protected abstract ICardTable? Table { get; }

    /// <summary>A drag of an own card runs, and lays the own hand out itself.</summary>
    protected abstract bool DragRunning { get; }

    protected TablePolicy Policy => Table?.Policy ?? DefaultPolicy;
    private static readonly TablePolicy DefaultPolicy = new();

    public int CardCount => cards.Count;

    protected override void OnEnable() => SetUp();

    private void SetUp()
    {
        if (started || Table is not { } t) return;
        started = true;
        forceSend = false;
        var scale = t.EndScale(playerId);
        cardWidth = scale.X * t.CardTemplateSize.X;
        _NextWrongCardDiscarded = App.Random.Range(2, 5);
        if (playerId is >= 5 and <= 8)
            transform.sizeDelta = new Vector2(cardWidth * 0.6f, scale.Y * t.CardTemplateSize.Y * 0.8f);
    }

    /// <summary>Toggles a card's selection; an own card rises by the lift, or comes down by it.</summary>
    public new void SelectCard(int cardId)
    {
        if (cardId < 0 || cardId >= cards.Count) return;
        base.SelectCard(cardId);
        SyncLift();
    }

    /// <summary>Appends a card and lays the container out.</summary>
    public new void AddCard(TCard card)
    {
        base.AddCard(card);
        card.newRotationZ = SeatAngle(card.playerId);
        NewCardPositions(false, null, false);
    }

    /// <summary>The deal's insert for containers other than the user's hand.</summary>
    public void NewCardInsert(TCard card)
    {
        if (!cards.Contains(card)) base.AddCard(card);
        card.newRotationZ = SeatAngle(card.playerId);
        NewCardPositions(false, null, false);
    }

    /// <summary>A card entering the user's hand: sorted in only while the hand is in its sort order under manual sorting.</summary>
    public override void InsertCard(TCard card, bool manualOnAndSorted)
    {
        if (!cards.Contains(card)) base.AddCard(card);
        card.newRotationZ = card.playerId is > 0 and <= 3 ? card.playerId * 90 : 0;
        NewCardPositions(manualOnAndSorted, null, false);
    }

    /// <summary>
    /// Each card leaving the top row of the two-row own hand shrinks the top row first, so no
    /// bottom card moves up: by one with manual sorting, else to half the hand as it was before
    /// that card left. The rows are the ones shown before the removal.
    /// </summary>
    protected override void BeforeRemoving(IReadOnlyList<int> highestFirst)
    {
        if (playerId != 0 || Table is not { ShowAs2Rows: true } table) return;
        int top = table.Row1Count;
        bool manual = Policy.ManualSorting;
        for (int k = 0; k < highestFirst.Count && table.ShowAs2Rows; k++)
            if (highestFirst[k] < top) table.Row1Count = manual ? table.Row1Count - 1 : (cards.Count - k) / 2;
    }

    /// <summary>The in-plane angle of a card entering this container.</summary>
    public float SeatAngle(int c) =>
        HandLayout.SeatAngle(playerId, c, Table?.Players ?? 4, Policy.TurnedSeats, Policy.IsIPad, Policy.IsPowerAdmin);

    // ---- layout ----

    /// <summary>Whether this container sorts its cards when laid out: the own hand always.</summary>
    protected virtual bool SortsOnLayout => playerId == 0;

    /// <summary>Lays the container out; every layout clears the selection.</summary>
    public override void NewCardPositions(bool userCalled = false, int[]? RemovedCards = null, bool reverse2ndPlayer = false)
    {
        var t = Table;
        // A table without its screen is the rules' model: it keeps its cards in the order the rules give.
        if (t is not { HasScreen: true }) return;
        TurnArrivalsToSeat();
        AdoptCards();
        if (playerId == 0) t.SortPanel?.RefreshSwitch();
        if (SortsOnLayout) SortCards(t.SortingCards, userCalled);
        int saved = playerId;
        // The opponent of a two-player game sits opposite.
        if (saved == 1 && t.Players == 2) playerId = 2;
        Vector3[] targets;
        try { targets = GetNewPositions(reverse2ndPlayer); }
        finally { playerId = saved; }
        _baseTargets.Clear();
        int k = 0;
        for (int i = 0; i < cards.Count; i++)
        {
            if (RemovedCards is not null && i < RemovedCards.Length && RemovedCards[i] == 1) continue;
            _baseTargets[cards[i]] = targets[Math.Min(k, targets.Length - 1)];
            cards[i].SetNewPosition(targets[Math.Min(k, targets.Length - 1)]);
            k++;
        }
        if (playerId == 0) NewCardRotations();
        RememberLayout();
        RefreshCount();
    }

    /// <summary>What this container's layout depends on now.</summary>
    public HandShape Shape(bool reverse2ndPlayer)
    {
        var t = Table;
        var p = Policy;
        if (playerId == 0 && t is not null) cardWidth = t.EndScale(0).X * t.CardTemplateSize.X;
        return new HandShape(playerId, cards.Count, transform.size, cardWidth, p.IsIPad, t?.Players ?? 4,
            t?.ShowAs2Rows ?? false, t?.Row1Count ?? cards.Count / 2, p.CurvedCards, p.CardBacks == 4 && !p.IsIPad, reverse2ndPlayer);
    }

    /// <summary>One target per card, in list order; deselects every card.</summary>
    public Vector3[] GetNewPositions(bool reverse2ndPlayer)
    {
        selectedCards = Enumerable.Repeat(false, cards.Count).ToList();
        var targets = HandLayout.Positions(Shape(reverse2ndPlayer));
        if (targets.PotAngles is { } angles)
        {
            for (int i = 0; i < cards.Count; i++) cards[i].newRotationZ = angles[i];
            return targets.Positions;
        }
        if (playerId != TableModel.DrawPileHolder)
        {
            direction = targets.Direction;
            selectDirection = targets.SelectDirection;
        }
        return targets.Positions;
    }

    public static float Spacing(float w, int n) => HandLayout.Spacing(w, n);

    /// <summary>The own hand's fan: the leftmost card leans one way and the angles fall towards the other.</summary>
    public float[] GetNewRotations
    {
        get
        {
            var t = Table;
            return rots = HandLayout.Fan(cards.Count, playerId == 0 && (t?.ShowAs2Rows ?? false), t?.Row1Count ?? cards.Count / 2,
                Policy.CurvedCards, i => cards[i].newRotationY == 180);
        }
    }

    public void NewCardRotations()
    {
        var a = GetNewRotations;
        for (int i = 0; i < a.Length && i < cards.Count; i++) cards[i].newRotationZ = a[i];
    }

    // ---- the view follows the model ----

    /// <summary>The container takes its cards' objects, in list order, keeping where they stand.</summary>
    private void AdoptCards()
    {
        for (int i = 0; i < cards.Count; i++)
        {
            if (cards[i].gameObject is not { } go) continue;
            if (go.parent != gameObject) go.SetParent(gameObject, worldPositionStays: true);
            if (!go.activeSelf && playerId != TableModel.DrawPileHolder) go.SetActive(true);
            go.SetSiblingIndex(i);
        }
    }

    /// <summary>
    /// A card the rules moved into a seat's hand (the discard pile or a pot taken) lies at the
    /// seat's angle, as a card dealt there does; cards already laid out keep theirs, so a revealed
    /// hand stays turned.
    /// </summary>
    private void TurnArrivalsToSeat()
    {
        if (playerId is < 1 or > 3) return;
        float angle = SeatAngle(playerId);
        foreach (var card in cards)
            if (!_laidOut.Any(c => ReferenceEquals(c, card)) && card.newRotationZ != angle)
            {
                card.newRotationZ = angle;
                card.animating = true;
            }
    }

    /// <summary>Forgets the last layout, as a new round's empty container has none.</summary>
    public void ResetView()
    {
        _laidOut.Clear();
        _baseTargets.Clear();
        started = started && Table is not null;
    }

    private void RememberLayout()
    {
        _laidOut.Clear();
        _laidOut.AddRange(cards);
        _laidOutPlayers = Table?.Players ?? 0;
    }

    private bool LayoutIsCurrent()
    {
        if (_laidOut.Count != cards.Count || _laidOutPlayers != (Table?.Players ?? 0)) return false;
        for (int i = 0; i < cards.Count; i++) if (!ReferenceEquals(_laidOut[i], cards[i])) return false;
        return true;
    }

    /// <summary>
    /// Once a frame: a container whose cards the rules changed takes its card objects and lays
    /// them out, keeping the selection the rules hold; the own hand's lift follows the selection.
    /// </summary>
    public void SyncView()
    {
        if (playerId == 0 && DragRunning) return;
        if (!LayoutIsCurrent())
        {
            var keep = selectedCardsInfo;
            bool sortIn = pendingSortedInsert;
            pendingSortedInsert = false;
            NewCardPositions(sortIn, null, false);
            if (keep.Count > 0) selectCards(keep);
        }
        SyncLift();
        RefreshCount();
    }

    /// <summary>A selected card may rise now; otherwise a raised card may only come down.</summary>
    protected virtual bool MayRaise => true;

    /// <summary>A selected own card stands raised by the lift above its place in the layout.</summary>
    private void SyncLift()
    {
        if (playerId != 0) return;
        float lift = Table?.CardHandYPosition ?? 0;
        bool mayRaise = MayRaise;
        for (int i = 0; i < cards.Count; i++)
        {
            var card = cards[i];
            if (!_baseTargets.TryGetValue(card, out var baseTarget)) continue;
            var raised = baseTarget + selectDirection * lift;
            bool up = i < selectedCards.Count && selectedCards[i] && (mayRaise || card.newPosition == raised);
            var want = up ? raised : baseTarget;
            if (card.newPosition != want) card.SetNewPosition(want);
        }
    }

    /// <summary>The seat's card-count label shows the hand's count.</summary>
    protected void RefreshCount()
    {
        if (PNumCount is not null) PNumCount.text = cards.Count.ToString(CultureInfo.InvariantCulture);
    }

    // ---- sorting ----

    /// <summary>Orders the own hand by a sort mode with adjacent exchanges, so cards of no order keep theirs.</summary>
    public void SortCards(int sorting, bool userCalled)
    {
        var t = Table;
        bool manual = Policy.ManualSorting;
        bool tutorial = Policy.Tutorial;
        int m = tutorial ? 0 : sorting;
        if (!manual && t is { SortingCards: 3 })
        {
            t.SortingCards = 0;
            t.SortPanel?.UpdateState();
            m = 0;
        }
        // The tutorial's pointer counts positions in suit order, so its hand never takes the manual flip.
        if (manual && !tutorial)
        {
            if (t is { SortingCards: 0 }) m = 2;
            else if (t is { SortingCards: 2 }) m = 0;
            t?.SortPanel?.UpdateState();
        }
        bool ruleOrder = m != 3 && (!manual || userCalled || (t?.GameStarts ?? false) || tutorial);
        var order = cards.Select(c => c.gameObject?.GetSiblingIndex() ?? c.id).ToList();
        HandSort.Sort(cards, m, ruleOrder, order);
        for (int i = 0; i < cards.Count; i++)
        {
            cards[i].id = i;
            cards[i].gameObject?.SetSiblingIndex(i);
        }
    }

    public void SwapCards(int i, int j) => (cards[i], cards[j]) = (cards[j], cards[i]);

    /// <summary>Whether the own hand is in a mode's order; the first pair out of order switches the table to the player's own order.</summary>
    public override bool AreCardsSorted(int sorting) => HandSort.AreCardsSorted(cards, sorting) || SetSortStateToFalse();

    public bool SetSortStateToFalse()
    {
        if (Table is { } t) t.SortingCards = 3;
        Table?.SortPanel?.UpdateState();
        return false;
    }

    public int GetCardId(CardInfo info) => cards.FindIndex(c => info.Equals_WDeckId(c.ToCardInfo()));

    public void RememberSelection(List<CardInfo> values, List<int> indexes)
    {
        values.Clear();
        indexes.Clear();
        for (int i = 0; i < cards.Count && i < selectedCards.Count; i++)
        {
            if (!selectedCards[i]) continue;
            values.Add(cards[i].ToCardInfo());
            indexes.Add(cards[i].constantIndex);
        }
    }

    public void SelectAgain(List<CardInfo> values, List<int> indexes)
    {
        for (int k = 0; k < values.Count; k++)
        {
            var info = values[k];
            int fixedIndex = k < indexes.Count ? indexes[k] : int.MinValue;
            int i = cards.FindIndex(c => info.Equals_WDeckId(c.ToCardInfo()) && (fixedIndex == int.MinValue || c.constantIndex == fixedIndex));
            if (i >= 0) SelectCard(i);
        }
    }

    /// <summary>Lays the user's selection as a new meld of the own side, or says why it cannot.</summary>
    public void CheckIfSelectedAreRun(bool playerddntClick)
    {
        if (Table is not { } t) return;
        if (t.WhichPlayerTurn != 0)
        {
            if (!playerddntClick) t.Events.PopUp("popupGnotyetturn");
            return;
        }
        if (!t.CardDrawn)
        {
            t.Events.PopUp("popupGdrawcardOrdiscard");
            return;
        }
        var indexes = SelectionAsRun();
        if (indexes.Count == 0) t.Events.PopUp("popupGwrongcombination");
        else LaySelection(indexes);
    }

    /// <summary>The hand positions of the selected cards in meld order; none when they form no meld.</summary>
    public List<int> SelectionAsRun()
    {
        for (int i = 0; i < cards.Count; i++) cards[i].id = i;
        var candidates = SelectedPositions().Select(i => cards[i]).ToList();
        return RunOrder(candidates).Select(k => candidates[k].id).ToList();
    }

    /// <summary>The rules' meld check over some of the hand's cards: indexes into the list in meld order.</summary>
    protected abstract List<int> RunOrder(List<TCard> candidates);

    /// <summary>Lays the cards at these hand positions as a new meld of the own side.</summary>
    protected abstract void LaySelection(List<int> indexes);

    /// <summary>Turns every card face up; the own hand gets its fan again.</summary>
    public void ShowAllCards(bool reverseOrder)
    {
        foreach (var card in cards) card.showCard();
        foreach (var card in cards) card._forceHide = false;
        if (reverseOrder)
            for (int i = gameObject.childCount - 1; i >= 0; i--) gameObject.GetChild(i).SetAsLastSibling();
        if (playerId == 0) NewCardRotations();
    }
}
