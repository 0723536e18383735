/*
 * Checks where the single-player table puts its cards and texts, by reading the positions and
 * rotations it computes rather than anything drawn. Most tests start a game through TableApp, put
 * a known hand or set of melds on the table, and compare newPosition and newRotationZ with the
 * layout formula written out again. Positions are measured from the middle of a hand or side, so a
 * centred row has X values that cancel out. The last test uses the Tables fixture instead, because
 * it checks which cards a meld can take and not a layout.
 */
using System.Numerics;
using Varnoce.Tests.rules;

namespace Varnoce.Tests.singleplayer;

public class LayoutTests
{
    /// <summary>
    /// With a card width of 1 the result is the step itself. The values for 15, 20 and 24 cards lie
    /// on one line that loses 0.04 per card; at 40 that line would give -0.6, so the floor of 0.04
    /// must hold. Eleven cards lie off the line, which would give 0.56.
    /// </summary>
    [Theory]
    [InlineData(11, 0.443f)]
    [InlineData(15, 0.4f)]
    [InlineData(20, 0.2f)]
    [InlineData(24, 0.04f)]
    [InlineData(40, 0.04f)]
    public void The_overlap_grows_with_the_row_down_to_a_minimum_step(int cards, float widths) =>
        Assert.Equal(widths, PlayerHand_SP.Spacing(1f, cards), 3);

    [Fact]
    public void An_eleven_card_hand_advances_by_its_overlap_step_centred_and_curved_with_a_fan()
    {
        using var t = new TableApp();
        t.Start(4, 1);
        NW_GeneralSettings.CurvedCards = true;
        t.GiveHand("3S 4S 5S 6S 7S 8S 9S TS JS QS KS");
        var hand = t.Table.playerHands[0];
        var targets = hand.cards.Select(c => c.newPosition).ToList();
        float w = hand.cardWidth;
        // Precision 0 compares the steps rounded to whole units, so only a difference that shows
        // at that scale fails.
        for (int i = 1; i < 11; i++) Assert.Equal(0.443f * w, targets[i].X - targets[i - 1].X, 0);
        Assert.Equal(0, targets[0].X + targets[10].X, 1);
        Assert.Equal(0, targets[0].Y, 3);
        // The arc height is 3 per card with a cap of 54, here 33. Card 5 of 11 sits at sin(5π/11),
        // about 0.99, so its Y is about 32.66.
        Assert.Equal(Math.Min(3 * 11, 54) * MathF.Sin(MathF.PI * 5 / 11), targets[5].Y, 2);
        // The first card's tilt is a third of the card count, capped at 6: 11 / 3 is about 3.67.
        // The last card must tilt the other way.
        Assert.Equal(Math.Min(11 / 3f, 6), hand.cards[0].newRotationZ, 3);
        Assert.True(hand.cards[10].newRotationZ < 0);
    }

    [Fact]
    public void A_hand_of_four_to_six_cards_starts_and_ends_on_the_base_line_and_three_get_no_arc()
    {
        using var t = new TableApp();
        t.Start(4, 1);
        NW_GeneralSettings.CurvedCards = true;
        t.GiveHand("3S 4S 5S 6S");
        var ys = t.Table.playerHands[0].cards.Select(c => c.newPosition.Y).ToList();
        Assert.Equal(0, ys[0], 3);
        Assert.Equal(0, ys[3], 3);
        Assert.True(ys[1] > 0);
        t.GiveHand("3S 4S 5S");
        Assert.All(t.Table.playerHands[0].cards, c => Assert.Equal((0f, 0f), (c.newPosition.Y, c.newRotationZ)));
    }

    [Fact]
    public void Any_layout_deselects_and_a_second_tap_lowers_a_card_by_exactly_its_lift()
    {
        using var t = new TableApp();
        t.Start(4, 1);
        t.GiveHand("3S 4S 5S 6S 7S");
        var hand = t.Table.playerHands[0];
        var card = hand.cards[2];
        var rest = card.newPosition;
        // SelectCard toggles: the first call raises the card by CardHandYPosition and the second
        // must bring back the exact resting position, or repeated taps would make the card drift.
        hand.SelectCard(2);
        Assert.Equal(rest + new Vector3(0, Game_SP.CardHandYPosition, 0), card.newPosition);
        Assert.Equal(74.76f, Game_SP.CardHandYPosition);
        hand.SelectCard(2);
        Assert.Equal(rest, card.newPosition);
        hand.SelectCard(1);
        // A fresh layout puts cards back at rest, so a selection flag that survived it would no
        // longer match the card's height.
        hand.NewCardPositions(false, null, false);
        Assert.All(hand.selectedCards, Assert.False);
    }

    [Fact]
    public void The_opponent_of_a_two_player_game_is_laid_out_along_the_top_from_right_to_left()
    {
        using var t = new TableApp(gameSpeed: 4);
        t.Start(2, 1);
        t.StepUntil(() => !t.Table.gameStarts, 40);
        // In a two-player game the opponent's seat 1 uses the hand object named "PlayerHand (2)",
        // and its X falls from card to card.
        var top = t.Table.playerHands[1];
        Assert.Equal("PlayerHand (2)", top.name);
        var xs = top.cards.Select(c => c.newPosition).ToList();
        Assert.All(xs, p => Assert.Equal(0, p.Y));
        for (int i = 1; i < xs.Count; i++) Assert.True(xs[i].X < xs[i - 1].X);
    }

    [Fact]
    public void The_pots_lie_on_one_point_the_first_eleven_straight_the_rest_crosswise()
    {
        using var t = new TableApp(gameSpeed: 4);
        t.Start(4, 0);
        t.StepUntil(() => !t.Table.gameStarts, 40);
        var pots = t.Table.playerHands[Game_SP.Pots].cards;
        Assert.All(pots, c => Assert.Equal(Vector3.Zero, c.newPosition));
        Assert.All(pots.Take(11), c => Assert.Equal(0, c.newRotationZ));
        Assert.All(pots.Skip(11), c => Assert.Equal(90, c.newRotationZ));
    }

    [Fact]
    public void More_melds_than_fit_squeeze_their_columns_so_the_last_ends_at_the_right_edge()
    {
        using var t = new TableApp();
        t.Start(4, 1);
        var side = t.Table.runSides[0];
        side.RecalculateSize();
        float a = side.cardSize.X * RunSide_SP.distanceXFactor;
        // Adds at least two melds more than fit at full step, to force the squeeze. If the side is
        // 10 steps wide this makes 13 melds, and the outer centres must stay at -4.5 and 4.5
        // steps, half a step inside each edge.
        int melds = (int)(side.size.X / a) + 3;
        for (int i = 0; i < melds; i++) side.runs.Add(Cards.ForOffline("5S 4S 3S"));
        side.NewCardPositions();
        float first = side.runs[0][0].newPosition.X, last = side.runs[^1][0].newPosition.X;
        Assert.Equal(-(side.size.X - a) / 2, first, 2);
        Assert.Equal((side.size.X - a) / 2, last, 2);
        // A long meld is squeezed so its lowest card ends 1.25 footprints above the bottom edge.
        side.runs[0] = Cards.ForOffline("AS KS QS JS TS 9S 8S 7S 6S 5S 4S 3S 2S");
        side.NewCardPositions();
        float ch = side.cardSize.Y;
        // The top card's centre is at (H - ch) / 2 and the meld spans H - 1.25 ch below it. With H
        // = 10 and ch = 2 that is 4 - 7.5 = -3.5.
        Assert.Equal((side.size.Y - ch) / 2 - (side.size.Y - 1.25f * ch), side.runs[0][^1].newPosition.Y, 2);
    }

    [Fact]
    public void A_side_shows_score_over_total()
    {
        using var t = new TableApp();
        t.Start(4, 1);
        var side = t.Table.runSides[0];
        side.lastRoundScore = 1225;
        side.NewVariables();
        Assert.Equal("0/1225", side.pointsText!.text);
        // The second number is the current score plus lastRoundScore: 120 + 1225 = 1345.
        side.score = 120;
        side.RefreshPointsText();
        Assert.Equal("120/1345", side.pointsText.text);
    }

    /// <summary>
    /// The wild of 9S 8S 7S 2D can stand for the ten, which lets JS follow, or for the six, which
    /// lets 5S follow. In QH JH TH AH only the king fills the gap below the ace. A set such as 7S
    /// 7D 7C gains nothing.
    /// </summary>
    [Theory]
    [InlineData("9S 8S 7S 2D", "JS 5S")]
    [InlineData("5S 4S 3S 2D", "7S AS")]
    [InlineData("5S 4S 3S JK", "7S AS")]
    [InlineData("KH QH JH AH", "")]
    [InlineData("QH JH TH AH", "KH")]
    [InlineData("7S 7D 7C", "")]
    public void A_sequence_also_needs_what_moving_its_wild_or_its_ace_allows(string meld, string added)
    {
        using var t = new Tables();
        var table = t.Offline(1);
        var side = table.runSides[0];
        var run = Cards.ForOffline(meld);
        foreach (var c in run) c.id = 0;
        // The result is read from needed[0], so that list has to exist before the call, and the
        // meld's cards carry the matching id 0.
        side.needed.Add(new List<CardNeeded>());
        side.enhanceNeededCards(ref run);
        Assert.Equal(added, Cards.NeededNames(side.needed[0]));
    }
}
