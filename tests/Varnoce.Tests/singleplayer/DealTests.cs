/*
 * Runs a whole deal at four times the speed and checks where the cards end up, for two and four
 * players under both rule settings.
 */
namespace Varnoce.Tests.singleplayer;

public class DealTests
{
    /// <summary>
    /// Each row adds up to the full pack: 4 x 11 + 22 + 1 + 41 is 108 under rules 1, and 37 left
    /// makes 104 under rules 0.
    /// </summary>
    [Theory]
    [InlineData(4, 1, 41)]
    [InlineData(2, 1, 63)]
    [InlineData(4, 0, 37)]
    [InlineData(2, 0, 59)]
    public void After_the_deal_each_hand_holds_11_the_pots_22_face_down_and_one_card_lies_face_up_on_the_discard_pile(int players, int rules, int drawPile)
    {
        using var t = new TableApp(gameSpeed: 4);
        t.Start(players, rules);
        t.StepUntil(() => !t.Table.gameStarts, 60);
        for (int s = 0; s < players; s++) Assert.Equal(11, t.Table.playerHands[s].cards.Count);
        Assert.Equal(22, t.Table.playerHands[Game_SP.Pots].cards.Count);
        Assert.All(t.Table.playerHands[Game_SP.Pots].cards, c => Assert.Equal(180, c.newRotationY));
        var top = Assert.Single(t.Table.playerHands[Game_SP.DiscardPile].cards);
        Assert.Equal(0, top.newRotationY);
        Assert.Equal(drawPile, t.Table.cardDeck.Count);
    }
}
