/*
 * Covers two separate things: how long the table's message stays visible, and whether the shuffle
 * is fair. The message tests move the app's clock forward by hand and look just before and just
 * after the expected end. The shuffle test runs many small shuffles and counts the orders that
 * come out.
 */
namespace Varnoce.Tests.singleplayer;

public class PopUpAndShuffleTests
{
    [Theory]
    [InlineData(1, 1.25f)]
    [InlineData(12, 4.5f)]
    [InlineData(40, 8f)]
    public void The_table_message_stays_for_its_length(int words, float seconds)
    {
        using var t = new TableApp();
        t.Start(4, 1);
        // A message shown during the first-player draw stays 5 seconds whatever its length, so the
        // draw has to be stopped first.
        t.Table.FindWhichPlayerFirst_Stop();
        t.Table.ShowPopUp(string.Join(" ", Enumerable.Repeat("word", words)), false);
        // Checks 0.05 seconds either side of the limit: twelve words are still shown at 4.45
        // seconds and gone at 4.55.
        t.App.StepSeconds(seconds - 0.05f);
        Assert.True(t.Table.popUp!.activeSelf);
        t.App.StepSeconds(0.1f);
        Assert.False(t.Table.popUp.activeSelf);
    }

    [Fact]
    public void A_message_during_the_first_player_draw_stays_5_s_and_a_refused_tap_sounds()
    {
        using var t = new TableApp();
        t.Start(4, 1);
        Assert.True(t.Table.isFindWhichPlayerFirst);
        int before = t.Main.Audio.Played.Count;
        t.Table.ShowPopUp("", true);
        Assert.True(t.Main.Audio.Played.Count > before);
        t.App.StepSeconds(4.9f);
        Assert.True(t.Table.popUp!.activeSelf);
        t.App.StepSeconds(0.2f);
        Assert.False(t.Table.popUp.activeSelf);
    }

    /// <summary>
    /// Numbers the cards 0 to n - 1 by their starting place, so the returned array shows where each
    /// one went.
    /// </summary>
    private static int[] Shuffled(Game_SP table, int n)
    {
        table.cardDeck.Clear();
        for (int i = 0; i < n; i++) table.cardDeck.Add(new CardInfo(0, i, 0));
        table.ShuffleAndSend(false);
        return table.cardDeck.Select(c => c.number).ToArray();
    }

    [Fact]
    public void The_shuffle_reaches_every_order_about_equally_often_and_may_leave_the_top_card_in_place()
    {
        using var t = new TableApp();
        t.Start(4, 1);
        var counts = new Dictionary<string, int>();
        int topStays = 0;
        const int runs = 6000;
        for (int r = 0; r < runs; r++)
        {
            var order = Shuffled(t.Table, 3);
            counts[string.Join(",", order)] = counts.GetValueOrDefault(string.Join(",", order)) + 1;
            if (order[0] == 0) topStays++;
        }
        // Drawing each position's card only from the later ones would never leave the top card,
        // and with three cards would reach two orders of the six.
        Assert.Equal(6, counts.Count);
        // Each of the six orders is expected 1000 times and may range from 850 to 1150, about five
        // standard deviations, so chance alone rarely fails it. The top card should stay in a
        // third of the runs, 1800 to 2200 times.
        Assert.All(counts.Values, c => Assert.InRange(c, runs / 6 * 0.85, runs / 6 * 1.15));
        Assert.InRange(topStays, runs / 3 * 0.9, runs / 3 * 1.1);
        // Still two exchanges after 6000 shuffles, so the record covers only the latest one.
        Assert.Equal(2, ShuffleCards_SP.Instance!.toSwap.Count);
    }
}
