namespace Varnoce;

/// <summary>
/// The two teams' game totals if the round ended with a room's values: the same score the online
/// table books, over the room text alone, so the back end's referee and the clients compute one
/// number. A leave gives the staying side the points to win and the leaver's none.
/// </summary>
public static class RoomScore
{
    /// <param name="pointsToWin">The game's target in points, not the room's index of it.</param>
    public static List<int> Totals(VariantRules rules, int pointsToWin, IReadOnlyDictionary<string, string> data)
    {
        if (!data.TryGetValue("numberOfPlayers", out var players)) return [0, 0];
        int n = int.Parse(players);
        int winner = RoundScoring.WinnerPoints(pointsToWin);
        bool Left(string key) => data.TryGetValue(key, out var v) && v == "1";
        if (n == 4)
        {
            if (Left("l1") || Left("l3")) return [winner, 0];
            if (Left("l0") || Left("l2")) return [0, winner];
        }
        else
        {
            if (Left("l3")) return [winner, 0];
            if (Left("l1")) return [0, winner];
        }

        int[][] chairs = n == 4 ? [[0, 2], [1, 3]] : [[1], [3]];
        int TeamOfChair(int chair) => n == 4 ? (chair >= 0 ? chair % 2 : -1) : chair == 1 ? 0 : chair == 3 ? 1 : -1;
        int Score(CardInfo c) => rules.CardScore(c.color, c.number);
        var totals = new int[2];
        for (int team = 0; team < 2; team++)
        {
            int paid = 0;
            bool closed = false;
            foreach (int chair in chairs[team])
            {
                string hand = data["PH" + chair];
                paid += GameSync.Decode_ToList(hand).Sum(Score);
                if (hand.Length == 0) closed = true;
            }
            totals[team] = -paid + (closed ? RoundScoring.VictoryBonus : 0);
        }

        var took = new[] { data["PTT0"] == "1", data["PTT1"] == "1" };
        int[]? takenBy = data.TryGetValue("PTTB0", out var by0) && data.TryGetValue("PTTB1", out var by1) ? [int.Parse(by0), int.Parse(by1)] : null;
        for (int team = 0; team < 2; team++) totals[team] += rules.RoomPotPenalty(team, took, takenBy, TeamOfChair);

        var buracos = new int[2];
        for (int team = 0; team < 2; team++)
        {
            var types = new List<BuracoType>();
            var runs = GameSync.Decode_ToRuns(data["RS" + team], ref types, meld => rules.Reported(meld));
            foreach (var run in runs)
                foreach (var card in run)
                    totals[team] += Score(card);
            bool wonOutright = false;
            foreach (var type in types)
            {
                totals[team] += rules.BuracoBonus(type);
                if (rules.WinsOutright(type)) wonOutright = true;
                if (type != BuracoType.NON) buracos[team]++;
            }
            if (wonOutright) return team == 0 ? [winner, 0] : [0, winner];
        }
        for (int team = 0; team < 2; team++) totals[team] += rules.NoBuracoPenalty(buracos[team]);

        return [totals[0] + int.Parse(data["LRS0"]), totals[1] + int.Parse(data["LRS1"])];
    }
}
