using Engine;

namespace Varnoce.Tests.singleplayer;

public class RoundTests
{
    [Theory]
    [InlineData(4, 1)]
    [InlineData(2, 0)]
    [InlineData(4, 0)]
    public void A_round_played_by_the_computer_on_every_seat_ends_with_every_card_on_the_table_and_no_error(int players, int rules)
    {
        using var t = new TableApp(gameSpeed: 4, seed: 7);
        t.Start(players, rules);
        t.Table.AutoPlay_Start();
        t.StepUntil(() => t.Table.roundOver, 3000, 1f / 30f);
        int deck = rules == 1 ? 108 : 104;
        int held = t.Table.cardDeck.Count + t.Table.playerHands.Take(5).Concat(t.Table.playerHands.Skip(9)).Sum(h => h.cards.Count)
            + t.Table.runSides.Sum(s => s.runs.Sum(r => r.Count));
        // The draw pile's top card can also lie in the top-card slot once the round is over.
        Assert.InRange(held, deck, deck + 1);
        Assert.DoesNotContain(t.App.Log.Recent, l => l.Type is LogType.Exception or LogType.Error or LogType.Warning);
        // Every card object shown belongs to one card.
        var shown = t.Table.playerHands.SelectMany(h => h.cards).Concat(t.Table.runSides.SelectMany(s => s.runs.SelectMany(r => r)))
            .Select(c => c.gameObject).OfType<GameObject>().ToList();
        Assert.Equal(shown.Count, shown.Distinct().Count());
    }
}
