using System.Numerics;
using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>
/// A container of the offline table; its rules manager lives on the same object. It gives its
/// cards their target places and angles; the cards move themselves there.
/// </summary>
public partial class PlayerHand_SP : CardContainer<Card_SP>
{
    public const float cardWidthWithOverlap_lerpMax = 0.08f;
    public const float cardWidthWithOverlap_lerpMin = 0.04f;
    public const float cardWidthWithOverlap_lerpWidthFactor = 1f / 15f;

    public SinglePlayer.PlayerHandMngr? _PHManager;
    public float cardWidth;
    public Vector3 direction;
    public Vector3 selectDirection;
    public Text? PNumCount;
    public bool started;
    public float[] rots = Array.Empty<float>();
    /// <summary>The next layout sorts a card drawn by a tap into a hand that is still in its order.</summary>
    internal bool pendingSortedInsert;

    // What the view last laid out, so a change the rules make is laid out once, on the next frame.
    private readonly List<Card_SP> _laidOut = new();
    private readonly Dictionary<Card_SP, Vector3> _baseTargets = new(ReferenceEqualityComparer.Instance);
    private int _laidOutPlayers;

    /// <summary>Gives the seats' hands and the discard pile the hand manager of the rules in play.</summary>
    public static void OnGameRulesChanged()
    {
        var table = Game_SP.instance ?? throw new InvalidOperationException("The offline table is not loaded.");
        var variant = VariantRules.FromCode(Game_SP._GameRules);
        for (int i = 0; i <= TableModel.LastManagedContainer && i < table.playerHands.Count; i++)
        {
            var hand = table.playerHands[i];
            hand._PHManager = VariantComponents.Attach<SinglePlayer.PlayerHandMngr, PlayerHand_Italian_SP, PlayerHand_Qatari_SP>(hand.gameObject, variant);
        }
    }

    private SinglePlayer.PlayerHandMngr Manager => _PHManager ?? throw new InvalidOperationException($"Container {playerId} has no rules attached.");

    public List<int> CheckIfRun(ref List<Card_SP> in_cardList) => Manager.CheckIfRun(ref in_cardList);

    public bool IsLastCardFromGarbage(int in_whichCard, bool showError, bool in_debug) => Manager.IsLastCardFromGarbage(ref in_whichCard, showError, in_debug);

    public void SelectWorstCard() => Manager.SelectWorstCard();

    /// <summary>The seat's card-count label.</summary>
    public void Init(ref int seat)
    {
        int s = seat;
        PNumCount = Mngr_GameUI_SP.Get_Text_PlayerCardsCount(ref s);
    }

    protected override void Awake()
    {
        if (playerId == Game_SP.DiscardPile && gameObject.GetComponent<Button>() is { } b)
            b.onClick.AddListener(() => Game_SP.instance?.OnGarbage(0));
    }

    protected override void OnEnable() => SetUp();

    private void SetUp()
    {
        if (started || Game_SP.instance is null) return;
        started = true;
        forceSend = false;
        cardWidth = Card_SP.newIdToScale(playerId).X * Game_SP.CardTemplateSize.X;
        _NextWrongCardDiscarded = App.Random.Range(2, 5);
        if (playerId is >= 5 and <= 8)
            transform.sizeDelta = new Vector2(cardWidth * 0.6f, Card_SP.newIdToScale(playerId).Y * Game_SP.CardTemplateSize.Y * 0.8f);
    }

    /// <summary>Toggles a card's selection; an own card rises by the lift, or comes down by it.</summary>
    public new void SelectCard(int cardId)
    {
        if (cardId < 0 || cardId >= cards.Count) return;
        base.SelectCard(cardId);
        SyncLift();
    }

    /// <summary>Appends a card and lays the container out.</summary>
    public new void AddCard(Card_SP card)
    {
        base.AddCard(card);
        card.newRotationZ = SeatAngle(card.playerId);
        NewCardPositions(false, null, false);
    }

    /// <summary>The deal's insert for containers other than the user's hand.</summary>
    public void NewCardInsert(Card_SP card)
    {
        if (!cards.Contains(card)) base.AddCard(card);
        card.newRotationZ = SeatAngle(card.playerId);
        NewCardPositions(false, null, false);
    }

    /// <summary>A card entering the user's hand: sorted in only while the hand is in its sort order under manual sorting.</summary>
    public override void InsertCard(Card_SP card, bool manualOnAndSorted)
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
        if (playerId != 0 || !Game_SP.ShowAs2Rows || Game_SP.instance is not { } table) return;
        int top = table.row1Count;
        bool manual = UIManager.instance is { manualCardSorting: true };
        for (int k = 0; k < highestFirst.Count && Game_SP.ShowAs2Rows; k++)
            if (highestFirst[k] < top) table.row1Count = manual ? table.row1Count - 1 : (cards.Count - k) / 2;
    }

    /// <summary>The in-plane angle of a card entering this container.</summary>
    internal float SeatAngle(int c)
    {
        if (c > 3) return 0;
        int h = playerId;
        bool style4 = UIManager.instance is { currentCardBacks: 4 };
        int players = Game_SP.instance?.currentNumberOfPlayers ?? 4;
        if (players == 4)
        {
            if (style4)
            {
                float a = h % 2 == 0 ? 180 : 90;
                return h == 3 && !UIManager.IsIPad ? -a : a;
            }
            float b = h % 2 == 1 ? 90 : 0;
            return h == 1 ? -b : b;
        }
        return style4 ? (h % 2 == 0 ? 180 : 90) : 0;
    }

    // ---- layout ----

    /// <summary>Lays the container out; every layout clears the selection.</summary>
    public override void NewCardPositions(bool userCalled = false, int[]? RemovedCards = null, bool reverse2ndPlayer = false)
    {
        var t = Game_SP.instance;
        // A table without its screen is the rules' model: it keeps its cards in the order the rules give.
        if (t is not { HasScreen: true }) return;
        TurnArrivalsToSeat();
        AdoptCards();
        if (playerId == 0)
        {
            SortButtonsState_SP.RefreshSwitch();
            SortCards(t?.sortingCards ?? 0, userCalled);
        }
        int saved = playerId;
        if (saved == 1 && t is { currentNumberOfPlayers: 2 }) playerId = 2;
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

    /// <summary>One target per card, in list order; deselects every card.</summary>
    public Vector3[] GetNewPositions(bool reverse2ndPlayer)
    {
        int n = cards.Count;
        selectedCards = Enumerable.Repeat(false, n).ToList();
        var result = new Vector3[n];
        if (playerId == Game_SP.Pots)
        {
            bool style4 = UIManager.instance is { currentCardBacks: 4 } && !UIManager.IsIPad;
            for (int i = 0; i < n; i++) cards[i].newRotationZ = i <= 10 ? (style4 ? -180 : 0) : (style4 ? -90 : 90);
            return result;
        }
        if (playerId == Game_SP.DrawPileHolder) return result;

        int k = playerId % 4 / 2 * 2;
        float L;
        var size = transform.size;
        if (playerId % 2 == 0)
        {
            direction = new Vector3(k - 1, 0, 0);
            selectDirection = new Vector3(0, 1 - k, 0);
            L = size.X;
        }
        else
        {
            direction = playerId == 1 && reverse2ndPlayer ? new Vector3(0, -1, 0) : new Vector3(0, 1, 0);
            selectDirection = new Vector3(1 - k, 0, 0);
            L = size.Y;
        }
        float c = L * 0.95f;
        if (playerId == 0) cardWidth = Card_SP.newIdToScale(0).X * Game_SP.CardTemplateSize.X;
        float w = cardWidth;
        float s = Spacing(w, n);
        var B = direction * (c - w) / 2;
        bool twoRows = playerId == 0 && Game_SP.ShowAs2Rows;
        if (c > s * (n - 1) + w)
        {
            Vector3 S;
            int players = Game_SP.instance?.currentNumberOfPlayers ?? 4;
            if (UIManager.IsIPad)
            {
                if (playerId > 3) S = B;
                else if (playerId is 1 or 3 && players == 4) S = new Vector3(B.X, s * (n - 1) / 2, B.Z);
                else S = new Vector3(s * (n - 1) / 2 * (playerId == 0 ? -1 : 1), B.Y, B.Z);
            }
            // The own hand is centred by the step it advances by, so an overlapping row stays in the middle.
            else S = playerId == 0 ? new Vector3(-s * (n - 1) / 2, B.Y, B.Z) : B;
            for (int i = 0; i < n; i++) result[i] = S - direction * i * s;
        }
        else if (twoRows)
        {
            int r = Game_SP.instance?.row1Count ?? n / 2;
            r = Math.Clamp(r, 0, n);
            for (int i = 0; i < n; i++)
            {
                bool top = i < r;
                int q = top ? r : n - r;
                int j = top ? i : i - r;
                float sq = Spacing(w, q);
                result[i] = c > w + sq * (q - 1)
                    ? new Vector3(-sq * (q - 1) / 2, B.Y, B.Z) - direction * j * sq
                    : q == 1 ? B : B - direction * j * (c - w) / (q - 1);
            }
        }
        else
        {
            for (int i = 0; i < n; i++) result[i] = n == 1 ? B : B - direction * i * (c - w) / (n - 1);
        }

        if (playerId == 0 && n >= 4)
        {
            bool curved = NW_GeneralSettings.CurvedCards;
            if (!twoRows)
            {
                float A = curved ? Math.Min(3 * n, 54) : 0;
                for (int i = 0; i < n; i++) result[i].Y = A * MathF.Sin(MathF.PI * i / n);
                if (n <= 6) result[n - 1].Y = A * MathF.Sin(MathF.PI);
            }
            else
            {
                int r = Math.Clamp(Game_SP.instance?.row1Count ?? n / 2, 0, n), m = n - r;
                float Ar = curved ? Math.Min(3 * r, 54) : 0, Am = curved ? Math.Min(3 * m, 54) : 0;
                for (int i = 0; i < n; i++)
                    result[i].Y = i < r ? Ar * MathF.Sin(MathF.PI * i / r) + (UIManager.IsIPad ? 80 : 100) : Am * MathF.Sin(MathF.PI * (i - r) / m) - 40;
            }
        }
        return result;
    }

    /// <summary>The step between two cards of a row: the overlap grows with the row, down to a minimum.</summary>
    public static float Spacing(float w, int n)
    {
        float f = cardWidthWithOverlap_lerpMax + (cardWidthWithOverlap_lerpMin - cardWidthWithOverlap_lerpMax) * Math.Min(1f, cardWidthWithOverlap_lerpWidthFactor * n);
        return Math.Max(w * (1 - f * n), w * cardWidthWithOverlap_lerpMin);
    }

    /// <summary>The own hand's fan: the leftmost card leans one way and the angles fall towards the other.</summary>
    public float[] GetNewRotations
    {
        get
        {
            int n = cards.Count;
            var a = new float[n];
            if (n <= 3 || !NW_GeneralSettings.CurvedCards) return rots = a;
            if (playerId == 0 && Game_SP.ShowAs2Rows)
            {
                int r = Math.Clamp(Game_SP.instance?.row1Count ?? n / 2, 0, n), m = n - r;
                for (int i = 0; i < n; i++)
                {
                    bool top = i < r;
                    int q = top ? r : m, j = top ? i : i - r;
                    float R = Math.Min(q / 3f, 6);
                    a[i] = Fan(R, j, q, cards[i]);
                }
            }
            else
            {
                float R = Math.Min(n / 3f, 6);
                for (int i = 0; i < n; i++) a[i] = Fan(R, i, n, cards[i]);
            }
            return rots = a;
        }
    }

    private static float Fan(float R, int i, int n, Card_SP card)
    {
        float z = R * MathF.Cos(MathF.PI * i / n);
        return card.newRotationY == 180 ? -z : z;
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
            if (!go.activeSelf && playerId != Game_SP.DrawPileHolder) go.SetActive(true);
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
    internal void ResetView()
    {
        _laidOut.Clear();
        _baseTargets.Clear();
        started = started && Game_SP.instance is not null;
    }

    private void RememberLayout()
    {
        _laidOut.Clear();
        _laidOut.AddRange(cards);
        _laidOutPlayers = Game_SP.instance?.currentNumberOfPlayers ?? 0;
    }

    private bool LayoutIsCurrent()
    {
        if (_laidOut.Count != cards.Count || _laidOutPlayers != (Game_SP.instance?.currentNumberOfPlayers ?? 0)) return false;
        for (int i = 0; i < cards.Count; i++) if (!ReferenceEquals(_laidOut[i], cards[i])) return false;
        return true;
    }

    /// <summary>
    /// Once a frame: a container whose cards the rules changed takes its card objects and lays
    /// them out, keeping the selection the rules hold; the own hand's lift follows the selection.
    /// </summary>
    internal void SyncView()
    {
        // A running drag lays the own hand out itself, frame by frame.
        if (playerId == 0 && Draggable_SP.Running is not null) return;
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

    /// <summary>A selected own card stands raised by the lift above its place in the layout.</summary>
    private void SyncLift()
    {
        if (playerId != 0) return;
        float lift = Game_SP.CardHandYPosition;
        for (int i = 0; i < cards.Count; i++)
        {
            var card = cards[i];
            if (!_baseTargets.TryGetValue(card, out var baseTarget)) continue;
            bool up = i < selectedCards.Count && selectedCards[i];
            var want = baseTarget + (up ? selectDirection * lift : Vector3.Zero);
            if (card.newPosition != want) card.SetNewPosition(want);
        }
    }

    private void RefreshCount()
    {
        if (PNumCount is not null) PNumCount.text = cards.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
