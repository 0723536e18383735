using Varnoce.Tests.rules;

namespace Varnoce.Tests.singleplayer;

/// <summary>Cards leaving the own hand while it shows in two rows: the top row shrinks by the top-row cards that left.</summary>
public class TwoRowRemovalTests
{
    private const string Twenty = "3S 4S 5S 6S 7S 8S 9S TS JS QS KS 3H 4H 5H 6H 7H 8H 9H TH JH";

    /// <summary>The own hand's cards by row, read off their places: the top row stands higher.</summary>
    private static (List<string> Top, List<string> Bottom) Rows(PlayerHand_SP hand)
    {
        float high = hand.cards.Max(c => c.newPosition.Y);
        var top = hand.cards.Where(c => c.newPosition.Y > high - 1).Select(c => Cards.Name(c.ToCardInfo())).ToList();
        var bottom = hand.cards.Where(c => c.newPosition.Y <= high - 1).Select(c => Cards.Name(c.ToCardInfo())).ToList();
        return (top, bottom);
    }

    [Theory]
    // 22 cards: 20 when two rows were switched on (10 on top), then two drawn.
    // Manual sorting: the rows keep their cards; each top-row card that leaves takes one place off the top row.
    [InlineData(true, "2", 9, 12, 9)]
    [InlineData(true, "15", 10, 11, 10)]
    [InlineData(true, "8 9 10 11", 8, 10, 8)]
    // Rule sorting: the rows are the hand's halves; each top-row card leaving stores half the hand before it left.
    [InlineData(false, "2", 10, 11, 11)]
    [InlineData(false, "15", 10, 11, 10)]
    [InlineData(false, "9 10 11 12", 9, 9, 9)]
    public void Removing_cards_shrinks_the_top_row_by_its_own_cards(bool manual, string removed, int top, int bottom, int stored)
    {
        using var t = SortButtonsTests.DealtTable(manual);
        var hand = t.Table.playerHands[0];
        t.GiveHand(Twenty);
        SortButtonsState_SP.Instance!.OnButtonClicked_Toggle2Rows();
        t.Main.Seconds(1f);
        Assert.Equal(10, t.Table.row1Count);
        foreach (var c in Cards.List("QH KH")) t.Table.NewCard(c.color, c.number, c.deckId, 0);
        t.Main.Seconds(1f);
        var before = Rows(hand);
        var indexes = removed.Split(' ').Select(int.Parse).ToList();
        var gone = indexes.Select(i => Cards.Name(hand.cards[i].ToCardInfo())).ToList();

        hand.RemoveCards(indexes);
        hand.NewCardPositions(false, null, false);
        t.Main.Seconds(1f);

        var after = Rows(hand);
        Assert.True(Game_SP.ShowAs2Rows);
        Assert.Equal((top, bottom), (after.Top.Count, after.Bottom.Count));
        Assert.Equal(top, t.Table.row1Count);
        if (manual)
        {
            Assert.Equal(before.Top.Except(gone), after.Top);
            Assert.Equal(before.Bottom.Except(gone), after.Bottom);
        }
        t.Main.UI.manualCardSorting = true;
        Assert.Equal(stored, t.Table.row1Count);
    }
}
