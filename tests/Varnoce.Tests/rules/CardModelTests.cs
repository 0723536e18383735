/*
 * Pins down the card value types: what their predicates answer, which cards count as equal, and
 * how a game snapshot is written as JSON. Equality is the part that depends on shared state,
 * because CardInfo.Equals answers by the rules of a table in play. The tests therefore open their
 * tables through Tables before comparing, while Equals_WDeckId tells the packs apart whatever the
 * rules say.
 */
namespace Varnoce.Tests.rules;

public class CardModelTests
{
    /// <summary>
    /// A joker is colour 4, and a 2 is number 0 in one of the suits 0 to 3, so colour 4 with number
    /// 0 is not a 2. An ace needs number 12 in a suit: colour 5 with 12 is not one. A card of -1,
    /// -1 counts as not wild.
    /// </summary>
    [Theory]
    // color, number, joker, two, wild, notWild, ace
    [InlineData(-1, -1, false, false, false, true, false)]
    [InlineData(4, 0, true, false, true, false, false)]
    [InlineData(0, 0, false, true, true, false, false)]
    [InlineData(3, 0, false, true, true, false, false)]
    [InlineData(2, 12, false, false, false, true, true)]
    [InlineData(5, 12, false, false, false, true, false)]
    [InlineData(1, 5, false, false, false, true, false)]
    public void Predicates_on_every_card_kind(int color, int number, bool joker, bool two, bool wild, bool notWild, bool ace)
    {
        var info = new CardInfo(color, number, 0);
        var needed = new CardNeeded(color, number, 0);
        var online = new Card(color, number, 0);
        var offline = new Card_SP(color, number, 0);
        Assert.Equal((joker, two, wild, notWild, ace), (info._IsJoker, info._Is2, info._IsWild, info._IsNotWild, info._IsAce));
        Assert.Equal((joker, two, wild, notWild, ace), (needed._IsJoker, needed._Is2, needed._IsWild, needed._IsNotWild, needed._IsAce));
        Assert.Equal((joker, two, wild, notWild, ace), (online._IsJoker, online._Is2, online._IsWild, online._IsNotWild, online._IsAce));
        Assert.Equal((joker, two, wild, notWild, ace), (offline._IsJoker, offline._Is2, offline._IsWild, offline._IsNotWild, offline._IsAce));
    }

    [Fact]
    public void Clear_makes_a_card_that_stands_for_none()
    {
        var c = new CardInfo(2, 7, 1);
        c.Clear();
        Assert.Equal((-1, -1, -1), (c.color, c.number, c.deckId));
    }

    [Fact]
    public void A_new_points_record_has_only_its_score()
    {
        var p = new Points(120);
        Assert.Equal((120, 0, 0, 0, 0, 0, -1), (p.score, p.boardScore, p.buracos, p.cleanBuracos, p.semiCleanBuracos, p.dirtyBuracos, p.jokerNum));
    }

    // Equals asks the rules of the table in play; the physical identity never does.
    [Theory]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(1, false)]
    public void Sameness_of_the_two_packs_follows_the_offline_rules(int ruleCode, bool same)
    {
        using var t = new Tables();
        t.Offline(ruleCode);
        var a = new CardInfo(0, 5, 0);
        var b = new CardInfo(0, 5, 1);
        // The two cards differ only in pack, 0 against 1. Rule codes 0 and 2 treat them as the
        // same card, rule code 1 does not.
        Assert.Equal(same, a.Equals(b));
        Assert.Equal(same, a.Equals(new Card_SP(0, 5, 1)));
        Assert.False(a.Equals_WDeckId(b));
        Assert.False(a.Equals_WDeckId(new Card_SP(0, 5, 1)));
        Assert.True(a.Equals_WDeckId(new Card(0, 5, 0)));
        Assert.True(a.Equals(new CardInfo(0, 5, 0)));
    }

    [Fact]
    public void With_the_offline_table_in_play_its_rules_answer_not_the_online_ones()
    {
        using var t = new Tables();
        t.Online(1);
        // Rule 1 on the online table separates the packs and rule 0 on the offline table joins
        // them, so each answer shows which table gave it.
        t.Offline(0);
        var a = new CardInfo(3, 9, 0);
        var b = new CardInfo(3, 9, 1);
        Assert.True(a.Equals(b));
        // Against an online card the online table's rules answer.
        Assert.False(a.Equals(new Card(3, 9, 1)));

        Game_SP.instance!.gameObject.SetActive(false);
        // With the offline table inactive its rules no longer answer, and the result turns to
        // false although neither card has changed.
        Assert.False(a.Equals(b));
    }

    [Fact]
    public void Without_rules_sameness_is_the_physical_card()
    {
        // No table is opened here, so there are no rules to ask and the pack decides.
        using var t = new Tables();
        var a = new CardInfo(1, 4, 0);
        Assert.True(a.Equals(new CardInfo(1, 4, 0)));
        Assert.False(a.Equals(new CardInfo(1, 4, 1)));
    }

    [Fact]
    public void A_snapshot_record_writes_its_fields_by_name()
    {
        var info = new FullGameInfo_SP { ECards = "0;5;1|", GPs = new GameProperties { GRules = "1" } };
        var json = Newtonsoft.Json.Linq.JObject.Parse(info.ToJSON);
        // Only ECards and GPs are set above, yet all five names are expected, in this order.
        Assert.Equal(new[] { "GData", "GPs", "ECards", "EDeck", "ERuns" }, json.Properties().Select(p => p.Name));
        Assert.Equal("1", (string?)json["GPs"]!["GRules"]);
        var back = Newtonsoft.Json.JsonConvert.DeserializeObject<FullGameInfo_SP>(info.ToJSON)!;
        Assert.Equal("0;5;1|", back.ECards);
    }
}
