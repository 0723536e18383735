namespace Varnoce;

/// <summary>
/// The end-of-round score table: per side the meld points, the buraco bonuses, the closing bonus,
/// the pot penalty, the cards left in the hands, the round score and the match score.
/// </summary>
public static class RoundScoring
{
    public const int Entries = 9;
    public const int VictoryBonus = 100;
    public const int PotPenalty = -100;
    public const int NoBuracoPenalty = -200;
    /// <summary>A side entering a Qatari round with this many points or more must open with 75.</summary>
    public const int OpeningThreshold = 1000;

    /// <summary>The points an outright winner is credited with; a one-hand game stores the lowest integer.</summary>
    public static int WinnerPoints(int pointsToWin) => pointsToWin < 1 ? 1 : pointsToWin;

    /// <summary>Both rows zero but the winner's match score, which becomes its side's score too.</summary>
    public static int[][] OutrightWin<TCard>(MeldSide<TCard>[] sides, int winner, int pointsToWin) where TCard : TableCard
    {
        var rows = new[] { new int[Entries], new int[Entries] };
        int points = WinnerPoints(pointsToWin);
        rows[winner][8] = points;
        sides[winner].pointsSum.score = points;
        return rows;
    }

    /// <summary>Books the round on one side and returns its row.</summary>
    public static int[] ScoreSide<TCard>(VariantRules rules, MeldSide<TCard> side, int paid, int potPenalty, bool matchAlreadyBooked)
        where TCard : TableCard
    {
        var sum = side.pointsSum;
        int victory = side.victoryRound ? VictoryBonus : 0;
        int noBuraco = rules.NoBuracoPenalty(sum.buracos);
        sum.score += victory + potPenalty + noBuraco - paid;
        int round = sum.score;
        int match;
        if (matchAlreadyBooked) match = side.lastRoundScore;
        else
        {
            match = side.lastRoundScore + round;
            side.lastRoundScore = match;
        }
        return rules.ScoreRow(sum, noBuraco, victory, potPenalty, paid, round, match);
    }
}
