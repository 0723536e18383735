/*
 * Runs the meld side components of the offline and the online table through the same cases, to
 * hold the two implementations to one behaviour. Area builds the side for the requested table and
 * hands back its list of needed cards together with delegates, so the tests need not know which
 * component type they drive. The last test needs no table and asks NeededCards directly.
 */
using Engine;
using Varnoce.Tests.rules;

namespace Varnoce.Tests.table;

/// <summary>The meld area's own steps, on both tables' areas: the needed cards it adds and the points label.</summary>
public class MeldAreaTests
{
    /// <summary>
    /// Any kind other than Offline gets the online side. The list of needed cards is the side's
    /// own, so a test sees what Enhance changes in it without fetching it again.
    /// </summary>
    private static (List<TableCard> Run, List<List<CardNeeded>> Needed, Action Enhance, Func<string> Label, Action<int> NewRound) Area(Tables t, string kind, string run, string alreadyNeeded)
    {
        var go = new GameObject("Side");
        var needed = new List<CardNeeded>(Cards.List(alreadyNeeded).Select(c => new CardNeeded(c.color, c.number, 0)));
        if (kind == AnyTable.Offline)
        {
            var side = go.AddComponent<RunSide_SP>();
            side.pointsText = new GameObject("Points", go).AddComponent<Engine.UI.Text>();
            var cards = Cards.ForOffline(run);
            side.needed.Add(needed);
            // The cards are cast to TableCard because each table has its own card type, and the
            // tuple has to fit both. The round score is stored before NewVariables runs, since the
            // label read afterwards has to show that total.
            return (cards.Cast<TableCard>().ToList(), side.needed, () => side.enhanceNeededCards(ref cards), () => side.pointsText.text,
                total => { side.lastRoundScore = total; side.NewVariables(); });
        }
        else
        {
            var side = go.AddComponent<RunSide>();
            side.pointsText = new GameObject("Points", go).AddComponent<Engine.UI.Text>();
            var cards = Cards.ForOnline(run);
            side.needed.Add(needed);
            return (cards.Cast<TableCard>().ToList(), side.needed, () => side.enhanceNeededCards(ref cards), () => side.pointsText.text,
                total => { side.lastRoundScore = total; side.NewVariables(); });
        }
    }

    [Theory]
    [InlineData(AnyTable.Offline, "7H 6H 5H 2S", "", "9H 3H")]
    [InlineData(AnyTable.Online, "7H 6H 5H 2S", "", "9H 3H")]
    [InlineData(AnyTable.Offline, "5H 4H 3H JK", "", "7H AH")]
    [InlineData(AnyTable.Online, "5H 4H 3H JK", "", "7H AH")]
    [InlineData(AnyTable.Offline, "6H 5H 4H 2C", "", "8H")]
    [InlineData(AnyTable.Online, "6H 5H 4H 2C", "", "8H")]
    [InlineData(AnyTable.Offline, "4S 3S 2D AS", "", "5S")]
    [InlineData(AnyTable.Online, "4S 3S 2D AS", "", "5S")]
    [InlineData(AnyTable.Offline, "AS KS QS", "AS JS", "JS")]
    [InlineData(AnyTable.Online, "AS KS QS", "AS JS", "JS")]
    [InlineData(AnyTable.Offline, "9H 9S 9D", "", "")]
    [InlineData(AnyTable.Online, "9H 9S 9D", "", "")]
    public void A_run_gains_the_cards_its_wild_or_its_ace_makes_room_for(string kind, string run, string before, string after)
    {
        using var t = new Tables();
        var a = Area(t, kind, run, before);
        a.Enhance();
        // In the first case the 2S can stand as 8H or 4H beside 7H 6H 5H, which makes room for 9H
        // and 3H. In the AS KS QS case the needed AS drops out and JS stays.
        Assert.Equal(after, Cards.Names(a.Needed[0].Select(n => new CardInfo(n.color, n.number, 0))));
        // The names above are built with a fixed 0 as third value, so they would hide a wrong id.
        Assert.All(a.Needed[0], n => Assert.Equal(0, n.id));
    }

    [Theory]
    [MemberData(nameof(AnyTable.Kinds), MemberType = typeof(AnyTable))]
    public void A_new_round_shows_no_points_over_the_running_total(string kind)
    {
        using var t = new Tables();
        var a = Area(t, kind, "9H 9S 9D", "");
        a.NewRound(1250);
        Assert.Equal("0/1250", a.Label());
    }

    [Fact]
    public void A_needed_card_is_found_by_number_and_colour_and_by_meld_unless_told_otherwise()
    {
        // The second card is in the list at index 1 but carries 0 as its third value. Asking with
        // 1 finds it only when the flag is true, and asking with 2 fails even then.
        var needed = new List<List<CardNeeded>> { new() { new CardNeeded(3, 7, 0) }, new() { new CardNeeded(0, 5, 0) } };
        Assert.True(NeededCards.IsNeeded(needed, new CardNeeded(3, 7, 0), false));
        Assert.False(NeededCards.IsNeeded(needed, new CardNeeded(3, 8, 0), true));
        Assert.False(NeededCards.IsNeeded(needed, new CardNeeded(0, 5, 1), false));
        Assert.True(NeededCards.IsNeeded(needed, new CardNeeded(0, 5, 1), true));
        Assert.False(NeededCards.IsNeeded(needed, new CardNeeded(0, 5, 2), true));
    }
}
