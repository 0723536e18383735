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

    /// <summary>
    /// Qatari: a side is penalised only when a pot was taken and not by one of its own seats.
    /// <paramref name="takenBy"/> holds, per side, the seat whose take marked that side (-1 or 4 none).
    /// </summary>
    public static int QatariPotPenalty(int side, int[] takenBy, Func<int, int> teamOfTaker)
    {
        static bool Nobody(int t) => t == -1 || t == 4;
        if (Nobody(takenBy[0]) && Nobody(takenBy[1])) return 0;
        return takenBy[side] >= 0 && teamOfTaker(takenBy[side]) == side ? 0 : PotPenalty;
    }

    /// <summary>Books the round on one side and returns its row.</summary>
    public static int[] ScoreSide<TCard>(RuleVariant variant, MeldSide<TCard> side, int paid, int potPenalty, bool matchAlreadyBooked)
        where TCard : TableCard
    {
        var sum = side.pointsSum;
        int victory = side.victoryRound ? VictoryBonus : 0;
        int noBuraco = variant == RuleVariant.Qatari && sum.buracos == 0 ? NoBuracoPenalty : 0;
        sum.score += victory + potPenalty + noBuraco - paid;
        int round = sum.score;
        int match;
        if (matchAlreadyBooked) match = side.lastRoundScore;
        else
        {
            match = side.lastRoundScore + round;
            side.lastRoundScore = match;
        }
        return variant == RuleVariant.Italian
            ? [sum.boardScore, sum.cleanBuracos, sum.semiCleanBuracos, sum.dirtyBuracos, victory, potPenalty, -paid, round, match]
            : [sum.boardScore, noBuraco, sum.cleanBuracos, sum.dirtyBuracos, victory, potPenalty, -paid, round, match];
    }
}
