/*
 * Checks how a round becomes points by two routes: the score rows a manager gives from the live
 * table, and the pair of match totals it works out from a dictionary of game data. A test sets
 * cards, sums and flags on a table opened through Tables, then asks the manager. Reading
 * OnGameScores can also book the new total into lastRoundScore, so setup comes before the read and
 * booked totals are taken after it. In a row, column 5 is the pot penalty, 6 the cards left in
 * hand, 7 the round's sum and 8 the match total.
 */
namespace Varnoce.Tests.rules;

public class RoundScoringTests
{
    /// <summary>
    /// The position in hands is the seat, so an empty string leaves that seat without cards while
    /// keeping later ones in place. Seats 0 and 2 score for side 0, seats 1 and 3 for side 1.
    /// </summary>
    private static void Deal<TCard, THand, TSide>(TableState<TCard, THand, TSide> table, params string[] hands)
        where TCard : TableCard where THand : CardContainer<TCard>, new() where TSide : MeldSide<TCard>, new()
    {
        for (int seat = 0; seat < hands.Length; seat++)
            foreach (var c in Cards.List(hands[seat])) table.NewCard(c.color, c.number, c.deckId, seat);
    }

    /// <summary>
    /// Sets the total and its parts together, because the rows show the parts separately: 150 and
    /// 200 give a sum of 350.
    /// </summary>
    private static void SetSums<TCard>(MeldSide<TCard> side, int board, int clean, int buracos) where TCard : TableCard
    {
        side.pointsSum = new Points(board + clean) { boardScore = board, cleanBuracos = clean, buracos = buracos };
    }

    /// <summary>
    /// The two tables must give the same rows although they record the pot differently: a flag
    /// online, the seat that took it offline.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Italian_side_that_closed_with_its_pot(bool online)
    {
        using var t = new Tables();
        int[][] rows;
        int booked;
        if (online)
        {
            var table = t.Online(1);
            Deal(table, "KS 10H 5D", "", "", "");
            SetSums(table.runSides[0], 150, 200, 1);
            table.runSides[0].victoryRound = true;
            table.runSides[0].potTaken = true;
            table.runSides[0].lastRoundScore = 300;
            rows = Game._gameManager!.OnGameScores;
            // Taken after OnGameScores, since it is that read which moves lastRoundScore from 300
            // to 725.
            booked = table.runSides[0].lastRoundScore;
        }
        else
        {
            var table = t.Offline(1);
            Deal(table, "KS 10H 5D", "", "", "");
            SetSums(table.runSides[0], 150, 200, 1);
            table.runSides[0].victoryRound = true;
            table.runSides[0]._potTakenBy = 2;
            table.runSides[0].lastRoundScore = 300;
            rows = Game_SP._gameManager!.OnGameScores;
            booked = table.runSides[0].lastRoundScore;
        }
        // 150 + 200 + 100 for closing - 25 for K, 10 and 5 makes 425, and 300 carried in makes
        // 725. The closing side still pays for cards left at its seats.
        Assert.Equal(new[] { 150, 200, 0, 0, 100, 0, -25, 425, 725 }, rows[0]);
        Assert.Equal(725, booked);
        // Side 1 has no cards to pay for and loses only the 100 for the pot it did not take.
        Assert.Equal(new[] { 0, 0, 0, 0, 0, -100, 0, -100, -100 }, rows[1]);
    }

    /// <summary>
    /// Guards against double booking: a second read that added the round again would give 725 + 425
    /// = 1150 for side 0.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_score_table_read_twice_books_the_round_once_and_a_new_round_scores_afresh(bool online)
    {
        using var t = new Tables();
        Func<int[][]> read;
        Action newRound;
        Func<(int, int, int, int)> totals;
        if (online)
        {
            var table = t.Online(1);
            Deal(table, "KS 10H 5D", "", "", "");
            SetSums(table.runSides[0], 150, 200, 1);
            (table.runSides[0].victoryRound, table.runSides[0].potTaken, table.runSides[0].lastRoundScore) = (true, true, 300);
            read = () => Game._gameManager!.OnGameScores;
            newRound = () => Game._gameManager!.OnNewGame();
            totals = () => (table.runSides[0].lastRoundScore, table.runSides[1].lastRoundScore, table.runSides[0].pointsSum.score, table.runSides[1].pointsSum.score);
        }
        else
        {
            var table = t.Offline(1);
            Deal(table, "KS 10H 5D", "", "", "");
            SetSums(table.runSides[0], 150, 200, 1);
            (table.runSides[0].victoryRound, table.runSides[0]._potTakenBy, table.runSides[0].lastRoundScore) = (true, 2, 300);
            read = () => Game_SP._gameManager!.OnGameScores;
            newRound = () => Game_SP._gameManager!.OnNewGame();
            totals = () => (table.runSides[0].lastRoundScore, table.runSides[1].lastRoundScore, table.runSides[0].pointsSum.score, table.runSides[1].pointsSum.score);
        }
        // The rows are copied by value, so the comparison with the second read still means
        // something if both reads hand out the same arrays.
        var first = read().Select(r => r.ToArray()).ToArray();
        var booked = totals();
        var second = read();
        Assert.Equal(first, second);
        Assert.Equal(booked, totals());
        Assert.Equal((725, -100), (booked.Item1, booked.Item2));

        // The next round scores its own state: side 0 now carries 725 into it.
        newRound();
        var next = read();
        Assert.Equal(725 + next[0][7], next[0][8]);
        // Side 0's first total was 725, so a different one shows that the new round has a sum of
        // its own other than zero.
        Assert.NotEqual(first[0][8], next[0][8]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Qatari_side_whose_opponents_took_the_only_pot(bool online)
    {
        using var t = new Tables();
        int[][] rows;
        if (online)
        {
            var table = t.Online(0);
            Deal(table, "KS 10H 5D 5C", "", "", "");
            SetSums(table.runSides[0], 80, 0, 0);
            // The seat stored must belong to side 1 for side 0 to be charged; 1 is used here and 3
            // on the offline table.
            table.runSides[1]._potTakenBy = 1;
            table.runSides[0].lastRoundScore = 1000;
            rows = Game._gameManager!.OnGameScores;
        }
        else
        {
            var table = t.Offline(0);
            Deal(table, "KS 10H 5D 5C", "", "", "");
            SetSums(table.runSides[0], 80, 0, 0);
            table.runSides[1]._potTakenBy = 3;
            table.runSides[0].lastRoundScore = 1000;
            rows = Game_SP._gameManager!.OnGameScores;
        }
        // 80 - 200 for having no buraco - 100 for the pot - 30 in hand makes -250, and 1000
        // carried in leaves 750.
        Assert.Equal(new[] { 80, -200, 0, 0, 0, -100, -30, -250, 750 }, rows[0]);
        Assert.Equal(0, rows[1][5]);
    }

    /// <summary>
    /// Under these rules a side pays 100 unless its own entry names one of its own seats. In the
    /// last case seat 1 stands in side 0's entry, so it spares neither side.
    /// </summary>
    [Theory]
    [InlineData(-1, -1, -100, -100)]
    [InlineData(0, -1, 0, -100)]
    [InlineData(2, 3, 0, 0)]
    [InlineData(1, -1, -100, -100)]
    public void Offline_italian_pot_penalty_follows_who_took_each_pot(int takenBy0, int takenBy1, int pot0, int pot1)
    {
        using var t = new Tables();
        var table = t.Offline(1);
        table.runSides[0]._potTakenBy = takenBy0;
        table.runSides[1]._potTakenBy = takenBy1;
        var rows = Game_SP._gameManager!.OnGameScores;
        Assert.Equal((pot0, pot1), (rows[0][5], rows[1][5]));
    }

    /// <summary>
    /// Here a missing pot costs nothing by itself; a side pays only when the other side took one
    /// and it took none. With 0 and 2 both takers sit on side 0, so side 1 pays. Seat 4 belongs to
    /// no side and counts as nobody.
    /// </summary>
    [Theory]
    [InlineData(-1, -1, 0, 0)]
    [InlineData(4, -1, 0, 0)]
    [InlineData(-1, 1, -100, 0)]
    [InlineData(0, 2, 0, -100)]
    public void Qatari_pot_penalty_only_when_a_pot_went_to_the_other_side(int takenBy0, int takenBy1, int pot0, int pot1)
    {
        using var t = new Tables();
        var table = t.Online(0);
        table.runSides[0]._potTakenBy = takenBy0;
        table.runSides[1]._potTakenBy = takenBy1;
        var rows = Game._gameManager!.OnGameScores;
        Assert.Equal((pot0, pot1), (rows[0][5], rows[1][5]));
        // Neither side has a buraco, so both lose 200 whatever happened to the pots.
        Assert.Equal((-200, -200), (rows[0][1], rows[1][1]));
    }

    /// <summary>
    /// The winner is credited with pointsToWin, and int.MinValue, a target that was never set to a
    /// usable value, gives 1, so the winner still ends ahead of the other side's 0.
    /// </summary>
    [Theory]
    [InlineData(int.MinValue, 1)]
    [InlineData(1505, 1505)]
    public void An_outright_winner_takes_the_points_to_win_and_nothing_else_is_booked(int pointsToWin, int credited)
    {
        using var t = new Tables();
        var table = t.Online(0);
        table.pointsToWin = pointsToWin;
        table.runSides[1]._InstantWin = true;
        table.runSides[0].lastRoundScore = 400;
        table.runSides[1].lastRoundScore = 200;
        // Both sides hold cards, which would cost points in a normal count; the zeros below show
        // that they are left out.
        Deal(table, "KS", "5H");
        var rows = Game._gameManager!.OnGameScores;
        Assert.All(rows[0], v => Assert.Equal(0, v));
        Assert.Equal(new[] { 0, 0, 0, 0, 0, 0, 0, 0, credited }, rows[1]);
        Assert.Equal(credited, table.runSides[1].pointsSum.score);
        Assert.Equal((400, 200), (table.runSides[0].lastRoundScore, table.runSides[1].lastRoundScore));
    }

    /// <summary>
    /// The offline flag lives on the side's Qatari component and not on the side itself, so it has
    /// to be set through GetComponent.
    /// </summary>
    [Fact]
    public void Offline_qatari_outright_win_is_held_by_the_side_rules()
    {
        using var t = new Tables();
        var table = t.Offline(0);
        table.pointsToWin = 2000;
        table.runSides[0].GetComponent<RunSide_Qatari_SP>()!._instantWin = true;
        var rows = Game_SP._gameManager!.OnGameScores;
        Assert.Equal(2000, rows[0][8]);
        Assert.Equal(0, rows[1][8]);
    }

    /// <summary>
    /// With wasOffline set, 640 is taken as already final: the 40 points on the board are neither
    /// added to the shown total nor booked a second time.
    /// </summary>
    [Fact]
    public void A_restored_offline_round_shows_the_booked_match_score_unchanged()
    {
        using var t = new Tables();
        var table = t.Offline(1);
        table.wasOffline = true;
        table.runSides[0].lastRoundScore = 640;
        SetSums(table.runSides[0], 40, 0, 0);
        var rows = Game_SP._gameManager!.OnGameScores;
        Assert.Equal(640, rows[0][8]);
        Assert.Equal(640, table.runSides[0].lastRoundScore);
    }

    /// <summary>
    /// Builds game data with fixed earlier totals of 100 and 50, which is why expected results in
    /// the tests below end in + 100 and + 50. PTTB0 and PTTB1 are left out; a test that needs the
    /// seats that took the pots adds them itself.
    /// </summary>
    private static Dictionary<string, string> Data(string players, string ph0, string ph1, string ph2, string ph3, string ptt0, string ptt1, string rs0 = "", string rs1 = "") => new()
    {
        ["numberOfPlayers"] = players,
        ["PH0"] = ph0, ["PH1"] = ph1, ["PH2"] = ph2, ["PH3"] = ph3,
        ["PTT0"] = ptt0, ["PTT1"] = ptt1,
        ["RS0"] = rs0, ["RS1"] = rs1,
        ["LRS0"] = "100", ["LRS1"] = "50",
    };

    /// <summary>
    /// Writes a card as color;number;deckId and ends it with a bar, also after the last one. No
    /// cards give an empty string, which the scoring reads as an empty hand.
    /// </summary>
    private static string Encode(string cards) => string.Concat(Cards.List(cards).Select(c => $"{c.color};{c.number};{c.deckId}|"));

    [Fact]
    public void Score_table_and_game_data_agree_when_one_qatari_side_took_both_pots()
    {
        using var t = new Tables();
        var table = t.Online(0);
        Deal(table, "", "KS", "5D", "4H");
        table.runSides[0].victoryRound = true;
        // Both flags say taken, so only the seats 0 and 2 below reveal that side 1 got no pot and
        // owes the penalty.
        table.runSides[0].potTaken = table.runSides[1].potTaken = true;
        table.runSides[0]._potTakenBy = 0;
        table.runSides[1]._potTakenBy = 2;
        table.runSides[0].lastRoundScore = 100;
        table.runSides[1].lastRoundScore = 50;

        var data = Data("4", "", Encode("KS"), Encode("5D"), Encode("4H"), "1", "1");
        data["PTTB0"] = "0";
        data["PTTB1"] = "2";
        var fromData = Game._gameManager!.GetRoundScoreFromGameData(data);
        var rows = Game._gameManager.OnGameScores;

        Assert.Equal(new[] { rows[0][8], rows[1][8] }, fromData);
        // Side 0: 100 for closing - 200 without a buraco - 5 for the 5D is -105. Side 1: -200 -
        // 100 for the pot - 15 for K and 4 is -315.
        Assert.Equal(new[] { 100 - 105, 50 - 315 }, new[] { rows[0][8], rows[1][8] });
    }

    /// <summary>
    /// The team without a leaver gets pointsToWin, and if both teams have one, team 1 gets it, in
    /// whatever order the keys were added. With two players, chair 1 is team 1 and chair 3 is team
    /// 2.
    /// </summary>
    [Theory]
    [InlineData("4", "l0 l3", 1505, 0)]
    [InlineData("4", "l2", 0, 1505)]
    [InlineData("2", "l1", 0, 1505)]
    [InlineData("2", "l3 l1", 1505, 0)]
    public void Leavers_give_the_game_to_the_other_team(string players, string leavers, int team1, int team2)
    {
        using var t = new Tables();
        t.Online(1).pointsToWin = 1505;
        var data = new Dictionary<string, string> { ["numberOfPlayers"] = players };
        foreach (var l in leavers.Split(' ')) data[l] = "1";
        Assert.Equal(new[] { team1, team2 }, Game._gameManager!.GetRoundScoreFromGameData(data));
    }

    /// <summary>
    /// The leaver entry alone would decide a game, so the zeros show that the player count is
    /// needed before anything else is considered.
    /// </summary>
    [Fact]
    public void Game_data_without_the_player_count_scores_nothing()
    {
        using var t = new Tables();
        t.Online(1);
        Assert.Equal(new[] { 0, 0 }, Game._gameManager!.GetRoundScoreFromGameData(new Dictionary<string, string> { ["l1"] = "1" }));
    }

    [Fact]
    public void Two_player_game_data_counts_only_chairs_1_and_3()
    {
        using var t = new Tables();
        t.Online(1);
        // Chairs 0 and 2 hold cards on purpose: K, K and 9 would lower team 1's result if they
        // were counted.
        var data = Data("2", Encode("KS KH"), "", Encode("9D"), Encode("AS"), "1", "0");
        // Team 1 closed (chair 1 empty) and took its pot; team 2 pays the ace and misses its pot.
        Assert.Equal(new[] { 100 + 100, -15 - 100 + 50 }, Game._gameManager!.GetRoundScoreFromGameData(data));
    }

    [Fact]
    public void Italian_game_data_counts_meld_cards_and_buraco_classes()
    {
        using var t = new Tables();
        var table = t.Online(1);
        // Replaces the side's own classification with one by length, so the test rests on how
        // melds are read and added up. It has to be in place before the scoring call.
        table.runSides[0]._RSManager = table.runSides[0].gameObject.AddComponent<ClassifyingSide>();
        // A meld is its cards followed by a flag and a dash, and melds are simply joined. Seven
        // cards with flag 0 earn 200, the same length with flag 1 only 100.
        string clean = Encode("9S 8S 7S 6S 5S 4S 3S") + "0-";
        string flagged = Encode("9H 8H 7H 6H 5H 4H 3H") + "1-";
        string shortMeld = Encode("KD QD JD") + "0-";
        var data = Data("4", Encode("5C"), Encode("KC"), "", Encode("3C"), "1", "1", clean + shortMeld, flagged);
        // Team 1: 45 + 200 clean, 30 in the short meld, pays 5, closed: 370. Team 2: 45 + 100 as dirty, pays 15.
        Assert.Equal(new[] { 370 + 100, 130 + 50 }, Game._gameManager!.GetRoundScoreFromGameData(data));
    }

    /// <summary>
    /// The parse failure reaches the caller, so broken data cannot pass for a hand worth nothing.
    /// </summary>
    [Fact]
    public void A_value_that_is_no_number_is_an_error_not_a_score()
    {
        using var t = new Tables();
        t.Online(1);
        var data = Data("4", "", "x;1;0|", "", "", "1", "1");
        Assert.Throws<FormatException>(() => Game._gameManager!.GetRoundScoreFromGameData(data));
    }

    /// <summary>Classifies by length: seven or more cards are a clean buraco.</summary>
    private sealed class ClassifyingSide : RunSide_Italian
    {
        public override BuracoType GetBuracoType(ref List<CardInfo> in_runCards) => in_runCards.Count >= 7 ? BuracoType.Clean : BuracoType.NON;
    }
}
