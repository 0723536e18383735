/*
 * Checks that a rules code puts the right managers on a table, its hands and its sides, and that
 * the state they keep survives or resets when it should. Setting _GameRules on Game or Game_SP is
 * what creates or replaces managers, so a table must be loaded first. The current manager and code
 * are static, one set for the online and one for the offline table. The later tests cover the
 * remembered discard card, the flags of a turn and the pause values.
 */
using Engine;

namespace Varnoce.Tests.rules;

public class RuleManagerTests
{
    /// <summary>One manager of the variant on the table, on each of the containers 0 to 4 and on each meld side; the score rows' labels of the variant.</summary>
    private static void AssertVariant<TTable, TCard, THand, TSide>(TTable table, RuleVariant v, object? gameManager, Func<THand, object?> handManager,
        Func<TSide, object?> sideManager, string[] scoreLabels)
        where TTable : TableState<TCard, THand, TSide> where TCard : TableCard where THand : CardContainer<TCard>, new() where TSide : MeldSide<TCard>, new()
    {
        var managers = table.GetComponents<GameMngrBase<TTable, TCard, THand, TSide>>();
        // Exactly one is required, since a manager left behind by an earlier code would show up as
        // a second. The Same check then ties the table's own reference to that component.
        Assert.Single(managers);
        Assert.Same(managers[0], gameManager);
        Assert.Equal(v, managers[0].Variant);
        for (int i = 0; i < TableModel.ContainerCount; i++)
        {
            var hand = table.playerHands[i];
            var onHand = hand.GetComponents<PlayerHandMngrBase<TCard, THand, TSide>>();
            // Containers above LastManagedContainer hold cards but follow no hand rules, so a
            // manager there is an error.
            if (i <= TableModel.LastManagedContainer)
            {
                Assert.Single(onHand);
                Assert.Same(onHand[0], handManager(hand));
                Assert.Equal(v, onHand[0].Variant);
                Assert.Same(hand, onHand[0]._PHand);
            }
            else Assert.Empty(onHand);
        }
        foreach (var side in table.runSides)
        {
            var onSide = side.GetComponents<RunSideMngrBase<TCard, TSide>>();
            Assert.Single(onSide);
            Assert.Same(onSide[0], sideManager(side));
            Assert.Equal(v, onSide[0].Variant);
        }
        Assert.Equal(VariantRules.Of(v).ScoreTextKeys, scoreLabels);
    }

    /// <summary>
    /// The type arguments are written out because C# does not infer them from constraints, and
    /// TCard appears in no parameter.
    /// </summary>
    private static void AssertOnlineVariant(Game table, RuleVariant v) =>
        AssertVariant<Game, Card, PlayerHand, RunSide>(table, v, Game._gameManager, h => h._PHManager, s => s._RSManager, BigScoreCanvas.Texts);

    private static void AssertOfflineVariant(Game_SP table, RuleVariant v) =>
        AssertVariant<Game_SP, Card_SP, PlayerHand_SP, RunSide_SP>(table, v, Game_SP._gameManager, h => h._PHManager, s => s._RSManager, BigScoreCanvas_SP.Texts);

    /// <summary>
    /// Code 1 gives Italian; 0, 2 and even 7 give Qatari. In a longer list only the last code
    /// counts, so 1, 2, 1 must end in Italian with nothing left over from the switches.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0 }, RuleVariant.Qatari)]
    [InlineData(new[] { 2 }, RuleVariant.Qatari)]
    [InlineData(new[] { 1 }, RuleVariant.Italian)]
    [InlineData(new[] { 0, 1 }, RuleVariant.Italian)]
    [InlineData(new[] { 1, 0 }, RuleVariant.Qatari)]
    [InlineData(new[] { 0, 2 }, RuleVariant.Qatari)]
    [InlineData(new[] { 2, 0, 7 }, RuleVariant.Qatari)]
    [InlineData(new[] { 1, 2, 1 }, RuleVariant.Italian)]
    public void Each_object_keeps_one_manager_of_the_variant_in_play(int[] codes, RuleVariant expected)
    {
        using var t = new Tables();
        // -1 means that no rules have been set yet, a state CreateModel leaves in place so that
        // the loop makes the first choice.
        Assert.Equal(-1, Game._GameRules);
        Assert.Equal(-1, Game_SP._GameRules);
        var online = Game.CreateModel();
        var offline = Game_SP.CreateModel();
        foreach (int code in codes)
        {
            Game._GameRules = code;
            Game_SP._GameRules = code;
        }
        // The code is kept as given and not reduced to its variant: after 2, 0, 7 it reads 7.
        Assert.Equal(codes[^1], Game._GameRules);
        AssertOnlineVariant(online, expected);
        AssertOfflineVariant(offline, expected);
    }

    [Fact]
    public void A_code_of_the_variant_in_play_keeps_the_managers_and_their_state()
    {
        using var t = new Tables();
        var online = t.Online(0);
        var offline = t.Offline(0);
        var mp = Game._gameManager!;
        var sp = Game_SP._gameManager!;
        var hand = online.playerHands[0]._PHManager;
        // Marks both managers with values that a newly made one would not have, so a silent
        // replacement cannot go unnoticed.
        mp.paidCards[1] = 55;
        sp.paidCards[2] = 44;

        Game._GameRules = 0;
        // 2 is a different code but the same variant, so it must not replace anything.
        Game._GameRules = 2;
        Game_SP._GameRules = 2;

        Assert.Same(mp, Game._gameManager);
        Assert.Same(sp, Game_SP._gameManager);
        Assert.Same(hand, online.playerHands[0]._PHManager);
        Assert.Equal(55, mp.paidCards[1]);
        Assert.Equal(44, sp.paidCards[2]);

        // A change of variant does replace the manager: the old one is destroyed, and the 55 paid
        // cards do not carry over to the new one.
        Game._GameRules = 1;
        Assert.NotSame(mp, Game._gameManager);
        Assert.True(mp.IsDestroyed);
        Assert.Equal(0, Game._gameManager!.paidCards[1]);
    }

    /// <summary>
    /// The codes are checked after the exceptions as well, because a setter that stored the value
    /// before refusing it would leave 1 behind.
    /// </summary>
    [Fact]
    public void Setting_rules_before_a_table_is_loaded_is_refused_and_changes_nothing()
    {
        using var t = new Tables();
        Assert.Throws<InvalidOperationException>(() => Game._GameRules = 1);
        Assert.Throws<InvalidOperationException>(() => Game_SP._GameRules = 1);
        Assert.Equal(-1, Game._GameRules);
        Assert.Equal(-1, Game_SP._GameRules);
    }

    /// <summary>
    /// The unset card differs by table: -1 in all three fields online, int.MinValue offline. Code
    /// that tests for an unset card must allow for both until the offline value is cleared, which
    /// brings deckId to -1.
    /// </summary>
    [Fact]
    public void The_remembered_discard_pile_card_starts_apart_on_each_table()
    {
        using var t = new Tables();
        t.Online(0);
        t.Offline(0);
        Assert.Equal((-1, -1, -1), (Game._LastCardFromDiscardPile.color, Game._LastCardFromDiscardPile.number, Game._LastCardFromDiscardPile.deckId));
        var sp = Game_SP._LastCardFromDiscardPile;
        Assert.Equal((int.MinValue, int.MinValue, int.MinValue), (sp.color, sp.number, sp.deckId));
        Game_SP._gameManager!.ClearLastCardFromDiscardPile();
        Assert.Equal(-1, Game_SP._LastCardFromDiscardPile.deckId);
    }

    /// <summary>
    /// With none or several cards in container 4 the result is -1 throughout. 7H' becomes color 3,
    /// number 5, deck 1, so number is the rank less 2 here.
    /// </summary>
    [Theory]
    [InlineData("", -1, -1, -1)]
    [InlineData("7H'", 3, 5, 1)]
    [InlineData("7H' 9C", -1, -1, -1)]
    public void Only_a_one_card_discard_pile_is_remembered(string pile, int color, int number, int deck)
    {
        using var t = new Tables();
        var online = t.Online(0);
        var offline = t.Offline(1);
        foreach (var c in Cards.List(pile))
        {
            online.NewCard(c.color, c.number, c.deckId, 4);
            offline.NewCard(c.color, c.number, c.deckId, 4);
        }
        // Starts from a real card, so the -1 cases prove that an update clears the old value and
        // does not merely leave it alone. Offline, the int.MinValue start serves the same end.
        Game._gameManager!._lastCardFromDiscardPile = new CardInfo(0, 1, 0);
        Game._gameManager.UpdateLastCardFromDiscardPile();
        Game_SP._gameManager!.UpdateLastCardFromDiscardPile();
        var mp = Game._LastCardFromDiscardPile;
        var sp = Game_SP._LastCardFromDiscardPile;
        Assert.Equal((color, number, deck), (mp.color, mp.number, mp.deckId));
        Assert.Equal((color, number, deck), (sp.color, sp.number, sp.deckId));
    }

    [Fact]
    public void Setting_the_seat_in_turn_clears_the_turn_flags_only_for_a_new_seat()
    {
        using var t = new Tables();
        var online = t.Online(1);
        // The seat is set before the flags, because changing it afterwards would wipe them.
        online.whichPlayerTurn = 1;
        online.cardDrawn = true;
        online.addingCards = true;
        online.NPCTurn_Count = 3;
        // Setting the same seat again must not count as a new turn, or a player who has drawn
        // would lose that fact in the middle of it.
        online.whichPlayerTurn = 1;
        Assert.True(online.cardDrawn);
        Assert.Equal(3, online.NPCTurn_Count);
        online.whichPlayerTurn = 2;
        Assert.False(online.cardDrawn);
        Assert.False(online.addingCards);
        Assert.Equal(0, online.NPCTurn_Count);
        Assert.Equal(2, online.whichPlayerTurn);
    }

    /// <summary>
    /// The online manager waits 0.25 between plays while its hand managers use 1.35, so the two
    /// values are not interchangeable.
    /// </summary>
    [Fact]
    public void Pause_counts_of_the_two_tables()
    {
        using var t = new Tables();
        var online = t.Online(1);
        var offline = t.Offline(1);
        Assert.Equal(10, Game._gameManager!.NPCTurn_MaxCount);
        Assert.Equal(0.25f, Game._gameManager._w8BetweenPlays);
        Assert.Equal(1.35f, Game_SP._gameManager!._w8BetweenPlays);
        Assert.Equal(1.35f, online.playerHands[0]._PHManager!.w8BetweenPlays);
        // Set on the table after the manager exists, which shows that the manager reads the
        // table's current value and keeps no early copy.
        offline.NPCTurn_MaxCount = 4;
        Assert.Equal(4, Game_SP._gameManager.NPCTurn_MaxCount);
    }
}
