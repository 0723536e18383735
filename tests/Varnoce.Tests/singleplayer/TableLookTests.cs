using System.Numerics;
using Engine;
using Engine.UI;

namespace Varnoce.Tests.singleplayer;

/// <summary>What a player sees of the dealt table and of a round in play: what lies over what, and where cards rest.</summary>
public class TableLookTests
{
    private static GameObject Find(TableApp t, string path) => t.Table.gameObject.Find("BackgroundImage/" + path)!;

    private static (Vector2 Min, Vector2 Max) Bounds(GameObject go)
    {
        var c = go.transform.GetWorldCorners();
        return (Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3])), Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3])));
    }

    private static bool Inside(GameObject inner, GameObject outer, float slack = 0.5f)
    {
        var (a, b) = Bounds(inner);
        var (min, max) = Bounds(outer);
        return a.X >= min.X - slack && a.Y >= min.Y - slack && b.X <= max.X + slack && b.Y <= max.Y + slack;
    }

    [Fact]
    public void A_lifted_own_card_lies_over_the_discard_pile_and_a_click_there_reaches_the_card()
    {
        using var t = new TableApp(gameSpeed: 4, seed: 2);
        NW_GeneralSettings.CurvedCards = true;
        t.Start(4, 1);
        t.StepUntil(() => !t.Table.gameStarts, 40);
        var hand = t.Table.playerHands[0];
        var card = hand.cards[hand.cards.Count / 2];
        hand.SelectCard(card.id);
        t.StepUntil(() => card.AtRest, 5);
        var go = card.gameObject!;
        var pile = Find(t, "DiscardPile");
        // The top band of the lifted card stands within the pile's panel.
        var c = go.transform.GetWorldCorners();
        var band = c[0] + (c[3] - c[0]) * 0.5f + (c[1] - c[0]) * 0.9f;
        Assert.True(pile.transform.ContainsWorldPoint(band));
        Assert.Same(go, t.Tap(go, 0.5f, 0.9f));
    }

    [Fact]
    public void Every_seat_shows_its_avatar_and_counter_inside_the_window_and_the_computer_seats_their_frames()
    {
        using var t = new TableApp(gameSpeed: 4, seed: 2);
        t.Start(4, 1);
        t.StepUntil(() => !t.Table.gameStarts, 40);
        var root = t.Table.gameObject;
        for (int p = 0; p < 4; p++)
        {
            Assert.True(Inside(Find(t, $"Avatars/Player{p}/Holder/Frame"), root), $"avatar {p}");
            Assert.True(Inside(Find(t, $"CardCount/P{p}"), root), $"counter {p}");
            // The own hand's tray opens at the window's lower edge; the other seats' frames lie inside.
            if (p > 0) Assert.True(Inside(Find(t, $"NormalHands/Image ({p})"), root), $"frame {p}");
        }
    }

    // Whole rounds played by the computer on every seat: at every frame each card that has come
    // to rest in a computer seat lies at the seat's angle inside the seat's frame, and each card
    // at rest in a meld stands upright in its meld's column (a buraco turns its last cards crosswise).
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void Cards_at_rest_lie_at_their_seat_angle_inside_the_seat_frame_and_melds_stand_upright_in_columns(int seed)
    {
        using var t = new TableApp(gameSpeed: 4, seed: seed);
        t.App.Log.WriteToConsole = false;
        NW_GeneralSettings.CurvedCards = true;
        t.Start(4, 1);
        Game_SP._AutoPlay = true;
        var table = t.Table;
        t.StepUntil(() => !table.gameStarts, 40);
        var fromPile = new HashSet<Card_SP>(ReferenceEqualityComparer.Instance);
        int takenIntoSeats = 0, meldCardsChecked = 0, biggestSeatHand = 0;
        double end = t.App.Clock.Time + 240;
        while (t.App.Clock.Time < end && !table.roundOver)
        {
            t.App.Step(1f / 30f);
            foreach (var card in table.playerHands[Game_SP.DiscardPile].cards) fromPile.Add(card);
            for (int seat = 1; seat <= 3; seat++)
            {
                var hand = table.playerHands[seat];
                var frame = Find(t, $"NormalHands/Image ({seat})");
                float angle = (hand.SeatAngle(seat) + 360) % 360;
                biggestSeatHand = Math.Max(biggestSeatHand, hand.cards.Count);
                foreach (var card in hand.cards)
                {
                    if (!card.AtRest || card.gameObject is not { } go) continue;
                    if (fromPile.Remove(card)) takenIntoSeats++;
                    float z = (go.transform.localEulerAngles.Z + 360) % 360;
                    Assert.True(Math.Abs(z - angle) < 0.01f, $"seed {seed}: {card.ToCardInfo()} rests at {z} in seat {seat}, not {angle}");
                    Assert.True(Inside(go, frame), $"seed {seed}: {card.ToCardInfo()} runs out of seat {seat}'s frame with {hand.cards.Count} cards");
                }
            }
            foreach (var side in table.runSides)
                foreach (var run in side.runs)
                    for (int j = 0; j < run.Count; j++)
                    {
                        var card = run[j];
                        if (!card.AtRest || card.gameObject is not { } go) continue;
                        var e = go.transform.localEulerAngles;
                        bool marked = run.Count >= 7 && j >= run.Count - 2 && e.Z == 90;
                        Assert.True(e.Y == 0 && (e.Z == 0 || marked), $"seed {seed}: meld card {card.ToCardInfo()} rests at {e}");
                        Assert.Equal(run[0].newPosition.X, go.transform.localPosition.X);
                        meldCardsChecked++;
                    }
        }
        // The rounds took the discard pile into a computer seat and laid melds, so both checks ran.
        Assert.True(takenIntoSeats > 0, $"seed {seed}: no computer seat took the pile");
        Assert.True(meldCardsChecked > 0);
        Assert.True(biggestSeatHand >= 13, $"seed {seed}: the biggest computer hand held {biggestSeatHand}");
    }
    // Under manual sorting a new game starts in mode 4, which orders nothing: the hand keeps the
    // order it was dealt in, and a card drawn into a hand out of every sort order goes to its
    // right end. Without manual sorting the deal comes out in the suit order.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_dealt_hand_keeps_the_deal_order_under_manual_sorting_and_takes_the_suit_order_without(bool manual)
    {
        using var t = new TableApp(gameSpeed: 4, seed: 2);
        t.Main.UI.manualCardSorting = manual;
        t.Start(4, 1);
        var hand = t.Table.playerHands[0];
        var dealt = new List<Card_SP>();
        while (t.Table.gameStarts)
        {
            t.App.Step(1f / 30f);
            foreach (var card in hand.cards)
                if (!dealt.Any(c => ReferenceEquals(c, card))) dealt.Add(card);
        }
        t.Main.Seconds(1);
        Assert.Equal(11, dealt.Count);
        string Names(IEnumerable<Card_SP> cards) => string.Join(" ", cards.Select(c => Varnoce.Tests.rules.Cards.Name(c.ToCardInfo())));
        // Suit order: the 2s, the jokers, then by suit from 3 up to the ace; the 2s keep their order.
        var suitOrder = dealt.OrderBy(c => c.number != 0 ? 2 : c._IsJoker ? 1 : 0).ThenBy(c => c.number != 0 ? c.color : 0).ThenBy(c => c.number);
        var expected = manual ? Names(dealt) : Names(suitOrder);
        Assert.NotEqual(Names(dealt), Names(suitOrder));
        Assert.Equal(expected, t.Cards(0));
        Assert.Equal(manual ? 4 : 0, t.Table.sortingCards);
        // On screen the cards stand left to right in the hand's order.
        var xs = hand.cards.Select(c => c.gameObject!.transform.localPosition.X).ToList();
        Assert.Equal(xs.OrderBy(x => x), xs);

        if (!manual) return;
        t.StepUntil(() => t.Table.whichPlayerTurn == 0 && !t.Table.isNPCInTurn, 60);
        t.Main.Seconds(2f);
        var before = Names(hand.cards);
        int count = hand.cards.Count;
        Assert.Equal(t.Table.cardDeckObj, t.Tap(t.Table.cardDeckObj!));
        t.Main.Seconds(1f);
        Assert.Equal(count + 1, hand.cards.Count);
        Assert.StartsWith(before, t.Cards(0));
        Assert.Equal(3, t.Table.sortingCards);
    }
    // However many cards a computer seat holds, its column is squeezed to fit inside its frame.
    [Theory]
    [InlineData(1, 14)]
    [InlineData(3, 24)]
    [InlineData(1, 40)]
    public void A_long_computer_hand_stays_inside_its_frame(int seat, int cards)
    {
        using var t = new TableApp(gameSpeed: 4, seed: 2);
        t.Start(4, 1);
        t.StepUntil(() => !t.Table.gameStarts, 40);
        t.StepUntil(() => t.Table.whichPlayerTurn == 0 && !t.Table.isNPCInTurn, 60);
        var hand = t.Table.playerHands[seat];
        for (int i = hand.cards.Count; i < cards; i++) t.Table.NewCard(i % 4, i % 13, i / 52, seat);
        t.Main.Seconds(3);
        Assert.Equal(cards, hand.cards.Count);
        var frame = Find(t, $"NormalHands/Image ({seat})");
        foreach (var card in hand.cards)
        {
            Assert.True(card.AtRest);
            Assert.True(Inside(card.gameObject!, frame), $"{card.ToCardInfo()} runs out of the frame");
        }
    }

    // The turn header stands in the free corner between West's frame, the own avatar and the own
    // hand's tray: whichever seat's turn it names, its text covers none of them.
    [Fact]
    public void The_turn_header_covers_neither_west_s_frame_nor_the_own_avatar_nor_the_own_tray()
    {
        using var t = new TableApp(gameSpeed: 4, seed: 3);
        t.App.Log.WriteToConsole = false;
        t.Start(4, 1);
        Game_SP._AutoPlay = true;
        var header = t.Table.whichPlayerTurnText!;
        var kept = new[] { "NormalHands/Image (1)", "NormalHands/Image (0)", "Avatars/Player0/Holder/Frame" }.Select(p => (p, Bounds(Find(t, p)))).ToList();
        var seen = new HashSet<string>();
        double end = t.App.Clock.Time + 120;
        while (t.App.Clock.Time < end && seen.Count < 4 && !t.Table.roundOver)
        {
            t.App.Step(1f / 30f);
            if (header.text.Trim().Length == 0 || !seen.Add(header.text)) continue;
            // The text's own extent: its width centred in the label's box, one line high.
            var (min, max) = Bounds(header.gameObject);
            float scale = (max.X - min.X) / header.transform.rect.width, mid = (min.X + max.X) / 2, midY = (min.Y + max.Y) / 2;
            float w = header.preferredWidth * scale / 2, h = header.fontSize * scale * 0.6f;
            foreach (var (path, (omin, omax)) in kept)
            {
                bool apart = mid + w <= omin.X || omax.X <= mid - w || midY + h <= omin.Y || omax.Y <= midY - h;
                Assert.True(apart, $"\"{header.text.Trim()}\" from {mid - w}..{mid + w}, {midY - h}..{midY + h} covers \"{path}\" at {omin}..{omax}");
            }
        }
        Assert.Contains(seen, s => s.Contains(LocalizationService.sGetTextByKey("txtYourTurn")));
        Assert.True(seen.Count >= 2, $"the header named {seen.Count} turn(s)");
    }
}
