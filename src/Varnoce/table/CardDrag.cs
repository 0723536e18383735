using System.Numerics;
using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>The part of a card's drag handler that its card reads, whatever the table.</summary>
public abstract class CardDragBase : Behaviour
{
    /// <summary>A drag may start: own hand, manual sorting, outside the tutorial.</summary>
    public bool draggable;

    /// <summary>The card follows the pointer; its own move waits meanwhile.</summary>
    public bool dragged { get; protected set; }

    /// <summary>The card object's card, given when the card takes the object.</summary>
    public abstract void Bind(TableCardView card);
}

/// <summary>
/// Lets the player rearrange the own hand by dragging a card, or the whole selection when the
/// card is selected, within a row or across the two rows. A gesture held under 0.4 s stays a tap.
/// It reaches its table and hand through <see cref="Table"/> and <see cref="Hand"/>.
/// </summary>
public abstract class CardDrag<TCard, THand> : CardDragBase, IBeginDragHandler, IDragHandler, IEndDragHandler
    where TCard : TableCardView
    where THand : CardHand<TCard>
{
    /// <summary>How long a gesture must last before it moves the card, on the game clock.</summary>
    public const float HoldSeconds = 0.4f;
    /// <summary>The card floats this far above the pointer, so the finger does not hide it.</summary>
    public const float LiftAbovePointer = 90f;
    public const float FollowRate = 5f;
    public const float MaxLean = 60f;

    public GameObject? parentToReturnTo;
    public GameObject? placeholderParent;
    public TCard? card;
    public int idxInCardInfo;
    /// <summary>Canvas units per screen pixel.</summary>
    public float scale = 1f;
    public float startDragTime;
    public GameObject? placeholder;
    public Vector3[] newCardPositions = Array.Empty<Vector3>();
    public float[] newCardRotations = Array.Empty<float>();
    /// <summary>The cards this drag moves, or, for an unselected card, the selection to give back.</summary>
    public List<CardInfo> crdInfo = new();
    public bool NotSelected;
    /// <summary>The pointer in the space the floating card lives in.</summary>
    public Vector3 pos;
    // A gesture begun while another card's drag runs is left alone.
    private bool _ignored;

    /// <summary>The drag state shared by every card: one drag at a time.</summary>
    private sealed class Shared
    {
        public CardDrag<TCard, THand>? running;
        public Vector3 v, newPos;
        public RectTransform? myTransform;
        public float newRot, _TopRowY, diff;
        public bool targetingBottomRow, comingFromBottomRow;
        public int offset, newSiblingIndex, nCards, targetStart, targetEnd;
        public int fCardIdx = -1, lCardIdx = -1;
    }

    private static readonly AppLocal<Shared> _shared = new(() => new Shared());
    private static Shared S => _shared.Value;

    /// <summary>The card whose drag runs now, if any.</summary>
    public static CardDrag<TCard, THand>? Running => S.running is { dragged: true, IsDestroyed: false } r ? r : null;

    /// <summary>The index the dragged card would take if dropped now.</summary>
    public static int newSiblingIndex => S.newSiblingIndex;

    /// <summary>The table of the dragged card.</summary>
    protected abstract ICardTable? Table { get; }

    /// <summary>The own hand the card lies in.</summary>
    protected abstract THand? Hand { get; }

    /// <summary>What the table kind adds to the start test of a drag.</summary>
    protected virtual bool MayStart => true;

    public override void Bind(TableCardView c) => card = c as TCard;

    private THand? ph => Hand;

    protected override void Start() => dragged = false;

    // ---- the gesture ----

    public void OnBeginDrag(PointerEventData eventData)
    {
        startDragTime = Time.time;
        _ignored = Running is { } other && other != this;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (_ignored) return;
        if (!dragged && draggable && card is not null && Table is { GameStarts: false } && MayStart
            && Time.time - startDragTime > HoldSeconds && Running is null)
            StartDrag(true);
        pos = PointerToLocal(eventData.position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (_ignored) { _ignored = false; return; }
        pos = PointerToLocal(eventData.position);
        var hand = ph;
        if (dragged && card is not null && hand is not null) Drop(hand);
        // The engine gives a card's button no click once the pointer moved, so a short
        // gesture that never became a drag is the card's tap, exactly once.
        else if (card is not null) card.OnClick();
        crdInfo.Clear();
        NotSelected = false;
    }

    private Vector3 PointerToLocal(Vector2 pixel)
    {
        var space = (dragged ? gameObject.parent : gameObject.parent?.parent)?.transform;
        if (space is not null && RectTransformUtility.ScreenPointToLocalPointInRectangle(space, pixel, null, out var local))
            return new Vector3(local, 0);
        return new Vector3(scale * (pixel.X - Screen.width / 2f), scale * (Screen.height / 2f - pixel.Y), 0);
    }

    private static bool Same(CardInfo info, TCard c) => info.Equals_WDeckId(c.ToCardInfo());

    private bool InGroup(TCard c)
    {
        foreach (var info in crdInfo) if (Same(info, c)) return true;
        return false;
    }

    /// <summary>Captures the drag; with a new placeholder it starts one, else it re-captures after the hand was laid out again mid-drag.</summary>
    public void StartDrag(bool withNewPlaceholder)
    {
        var hand = ph;
        var t = Table;
        if (hand is null || t is null || card is null) return;
        var s = S;
        s.myTransform = transform;
        if (withNewPlaceholder)
        {
            s.running = this;
            crdInfo.Clear();
            for (int i = 0; i < hand.cards.Count; i++)
            {
                var c = hand.cards[i];
                bool sel = i < hand.selectedCards.Count && hand.selectedCards[i];
                if (!sel && c != card) continue;
                if (c == card)
                {
                    idxInCardInfo = crdInfo.Count;
                    NotSelected = !sel;
                }
                crdInfo.Add(c.ToCardInfo());
            }
        }
        newCardPositions = hand.GetNewPositions(false);
        newCardRotations = hand.GetNewRotations;
        dragged = true;
        s._TopRowY = hand.cards.Count > 0 && hand.cards[0].rectTransform is { } first ? first.position.Y : 0;
        var root = t.Root.transform;
        scale = Screen.height > 0 ? root.size.Y / Screen.height : 1f;

        var parent = gameObject.parent!;
        if (withNewPlaceholder || placeholder is null || placeholder.IsDestroyed)
        {
            placeholder = new GameObject("Placeholder", parent);
            var le = placeholder.AddComponent<LayoutElement>();
            var size = transform.size;
            le.preferredWidth = size.X;
            le.preferredHeight = size.Y;
            le.flexibleWidth = 0;
            le.flexibleHeight = 0;
        }
        else if (placeholder.parent != parent) placeholder.SetParent(parent);
        placeholder.SetSiblingIndex(gameObject.GetSiblingIndex());

        parentToReturnTo = placeholderParent = parent;
        // Out of the hand and drawn above it; the pointer passes through to what lies beneath.
        gameObject.SetParent(parent.parent, worldPositionStays: true);
        gameObject.SetAsLastSibling();
        if (card.image is { } img) img.raycastTarget = false;

        s.nCards = t.Row1Count;
        s.comingFromBottomRow = card.id >= s.nCards;
        if (newCardPositions.Length >= 2) s.diff = newCardPositions[1].X - newCardPositions[0].X;
    }

    // ---- every frame ----

    protected override void Update()
    {
        if (!dragged) return;
        var hand = ph;
        var t = Table;
        if (hand is null || t is null || card?.rectTransform is not { } rt) return;
        var s = S;

        // Follow: the card trails the pointer, held above it.
        var lp = rt.localPosition;
        s.v = new Vector3(pos.X - lp.X, pos.Y - lp.Y + LiftAbovePointer, 0);
        // A long frame would overshoot the pointer and swing; at most the whole way.
        float k = Math.Min(Time.unscaledDeltaTime * FollowRate, 1f);
        rt.localPosition = new Vector3(lp.X + s.v.X * k, lp.Y + s.v.Y * k, lp.Z);
        card.SetNewRotation(0, Math.Clamp(s.v.X / 20f, -MaxLean, MaxLean));

        if (placeholder is not null && placeholderParent is not null && placeholder.parent != placeholderParent)
        {
            placeholder.SetParent(placeholderParent);
            placeholder.SetSiblingIndex(Math.Min(card.id, placeholderParent.childCount - 1));
        }

        bool twoRows = t.ShowAs2Rows;
        int n = hand.cards.Count;
        s.targetingBottomRow = twoRows && rt.position.Y <= s._TopRowY;
        s.targetStart = s.targetingBottomRow ? s.nCards : 0;
        s.targetEnd = s.targetingBottomRow || !twoRows ? n : Math.Min(s.nCards, n);
        s.newSiblingIndex = s.targetStart;
        s.offset = 0;

        if (crdInfo.Count > 1 && !NotSelected) GroupStep(hand, t, twoRows);
        else SingleStep(hand, t, twoRows);
    }

    private void SingleStep(THand hand, ICardTable t, bool twoRows)
    {
        var s = S;
        var self = card!;
        float x = self.rectTransform!.position.X;
        for (int i = s.targetStart; i < s.targetEnd; i++)
        {
            var c = hand.cards[i];
            if (c == self) { s.offset = -1; continue; }
            int slot;
            if (x > (c.rectTransform?.position.X ?? c.newPosition.X))
            {
                slot = i + s.offset;
                s.newSiblingIndex++;
            }
            else slot = i + s.offset + 1;
            slot = Math.Clamp(slot, 0, Math.Min(s.targetEnd, newCardPositions.Length) - 1);
            s.newPos = newCardPositions[slot];
            s.newRot = slot < newCardRotations.Length ? newCardRotations[slot] : 0;
            // The selection of an unselected card's drag stays shown raised.
            if (InGroup(c)) s.newPos += hand.selectDirection * t.CardHandYPosition;
            Place(c, s.newPos, s.newRot);
        }
        placeholder?.SetSiblingIndex(Math.Min(s.newSiblingIndex, (placeholder.parent?.childCount ?? 1) - 1));

        if (!twoRows) return;
        int id = self.id;
        if (id < s.nCards && s.newSiblingIndex >= s.nCards)
        {
            for (int j = id; j < s.nCards - 1; j++) hand.SwapCards(j, j + 1);
            t.Row1Count = s.nCards - 1;
            Relayout(hand);
        }
        else if ((id >= s.nCards && s.newSiblingIndex < s.nCards) || (s.comingFromBottomRow && !s.targetingBottomRow))
        {
            for (int j = id; j > s.nCards; j--) hand.SwapCards(j, j - 1);
            t.Row1Count = s.nCards + 1;
            Relayout(hand);
        }
    }

    private void GroupStep(THand hand, ICardTable t, bool twoRows)
    {
        var s = S;
        var self = card!;
        int n = hand.cards.Count;

        if (twoRows && CrossRows(hand, t))
        {
            Relayout(hand);
            return;
        }

        // The group lines up on the dragged card, in its order.
        var x = Vector3.Zero;
        if (self.rectTransform is { } rt)
        {
            var local = hand.transform.InverseTransformPoint(new Vector2(rt.position.X, rt.position.Y));
            x = new Vector3(local, 0);
        }
        int placedRight = 0;
        for (int i = s.targetStart; i < s.targetEnd; i++)
        {
            var c = hand.cards[i];
            if (c == self) continue;
            for (int j = 0; j < crdInfo.Count; j++)
            {
                if (j == idxInCardInfo || !Same(crdInfo[j], c)) continue;
                float tx = x.X > c.newPosition.X ? x.X - s.diff * (idxInCardInfo - j) : x.X + s.diff * ++placedRight;
                Place(c, new Vector3(tx, x.Y, 0), s.newRot);
                break;
            }
        }
        self.newPosition = x;

        // The targeted row takes the cards' order on screen.
        var row = new SortedList<float, TCard>();
        for (int i = s.targetStart; i < s.targetEnd; i++)
        {
            var c = hand.cards[i];
            float key = c.newPosition.X;
            while (row.ContainsKey(key)) key += 1;
            row.Add(key, c);
        }
        hand.cards.RemoveRange(s.targetStart, s.targetEnd - s.targetStart);
        hand.cards.InsertRange(s.targetStart, row.Values);

        s.fCardIdx = s.lCardIdx = -1;
        for (int i = s.targetStart; i < s.targetEnd; i++)
        {
            var c = hand.cards[i];
            if (!InGroup(c))
            {
                if (i < newCardPositions.Length) Place(c, newCardPositions[i], i < newCardRotations.Length ? newCardRotations[i] : 0);
                continue;
            }
            if (s.fCardIdx < 0) s.fCardIdx = i;
            s.lCardIdx = i;
        }
        Renumber(hand);

        // The group ends in one piece: a stranger inside it goes behind its last card.
        if (s.fCardIdx >= 0)
        {
            int end = s.lCardIdx, i = s.fCardIdx;
            while (i < end)
            {
                if (InGroup(hand.cards[i])) { i++; continue; }
                for (int j = i; j < end && j + 1 < n; j++) hand.SwapCards(j, j + 1);
                end--;
            }
            Renumber(hand);
        }

        s.newSiblingIndex = self.id;
        placeholder?.SetSiblingIndex(Math.Min(s.newSiblingIndex, (placeholder.parent?.childCount ?? 1) - 1));
    }

    /// <summary>Moves group cards into the targeted row: all of the dragged card's old row at once, else one straggler; true when one moved.</summary>
    private bool CrossRows(THand hand, ICardTable t)
    {
        var s = S;
        int r = s.nCards;
        bool moved = false;
        if (!s.comingFromBottomRow && s.targetingBottomRow)
        {
            for (int i = r - 1; i >= 0; i--)
                if (InGroup(hand.cards[i])) { ToBottom(hand, i, ref r); moved = true; }
        }
        else if (s.comingFromBottomRow && !s.targetingBottomRow)
        {
            for (int i = r; i < hand.cards.Count; i++)
                if (InGroup(hand.cards[i])) { ToTop(hand, i, ref r); moved = true; }
        }
        else
        {
            for (int i = 0; i < hand.cards.Count; i++)
            {
                bool inTarget = i >= s.targetStart && i < s.targetEnd;
                if (inTarget || !InGroup(hand.cards[i])) continue;
                if (s.targetingBottomRow) ToBottom(hand, i, ref r);
                else ToTop(hand, i, ref r);
                moved = true;
                break;
            }
        }
        if (moved) t.Row1Count = r;
        return moved;
    }

    // A top-row card becomes the bottom row's first.
    private static void ToBottom(THand hand, int i, ref int r)
    {
        for (int j = i; j < r - 1; j++) hand.SwapCards(j, j + 1);
        r--;
    }

    // A bottom-row card becomes the top row's last.
    private static void ToTop(THand hand, int i, ref int r)
    {
        for (int j = i; j > r; j--) hand.SwapCards(j, j - 1);
        r++;
    }

    private void Relayout(THand hand)
    {
        Renumber(hand);
        hand.NewCardPositions(false, null, false);
        StartDrag(false);
    }

    private static void Renumber(THand hand)
    {
        for (int i = 0; i < hand.cards.Count; i++) hand.cards[i].id = i;
    }

    private static void Place(TCard c, Vector3 target, float rot)
    {
        c.SetNewPosition(target);
        // Turning again to the same angle would cut a running turn short.
        if (c.newRotationZ != rot) c.SetNewRotation(0, rot);
    }

    // ---- the drop ----

    protected void Drop(THand hand, bool instantly = false)
    {
        var self = card!;
        self.SetNewRotation(0, 0);
        dragged = false;
        if (S.running == this) S.running = null;
        var back = parentToReturnTo ?? hand.gameObject;
        int at = placeholder is { IsDestroyed: false } p && p.parent == back ? p.GetSiblingIndex() : back.childCount;
        gameObject.SetParent(back, worldPositionStays: true);
        gameObject.SetSiblingIndex(Math.Min(at, back.childCount - 1));
        if (self.image is { } img) img.raycastTarget = true;
        if (placeholder is not null) GameObject.Destroy(placeholder);
        placeholder = null;

        int from = hand.cards.IndexOf(self);
        if (from >= 0)
        {
            hand.cards.RemoveAt(from);
            int to = S.newSiblingIndex;
            if (to >= 0 && to < hand.cards.Count) hand.cards.Insert(to, self);
            else hand.cards.Add(self);
        }
        Renumber(hand);
        self.oldPosition = transform.localPosition;
        hand.NewCardPositions(false, null, false);

        if (NotSelected)
        {
            foreach (var info in crdInfo)
            {
                for (int i = 0; i < hand.cards.Count; i++)
                {
                    if (hand.selectedCards[i] || !Same(info, hand.cards[i])) continue;
                    hand.SelectCard(i);
                    break;
                }
            }
            hand.SelectCard(self.id);
        }
        // Landing at once: no glide from where the pointer left the card.
        if (instantly) self.PlaceAtTarget();
    }

    /// <summary>Ends a running drag at once: the card stands in its slot at the drop index without a glide.</summary>
    protected void EndDragInstantly()
    {
        if (!dragged || card is null || ph is not { } hand) return;
        Drop(hand, true);
        crdInfo.Clear();
        NotSelected = false;
    }

    protected override void OnDisable()
    {
        // A card taken out of the hand mid-drag (the round ended) lets go of the drag.
        if (!dragged) return;
        dragged = false;
        if (S.running == this) S.running = null;
        if (card?.image is { } img) img.raycastTarget = true;
        if (placeholder is not null) GameObject.Destroy(placeholder);
        placeholder = null;
        crdInfo.Clear();
    }
}
