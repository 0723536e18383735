using System.Globalization;

namespace Varnoce.Referee;

/// <summary>A game's result as the referee computes it: the winning team ("1" side 0, "2" side 1) and both totals.</summary>
public sealed record GameResult(string WonTeamId, int Team1Score, int Team2Score);

/// <summary>
/// Judges what a move declares of the score with the game's own room scoring: a round's end ends
/// the game exactly when the totals decide it, with those totals and that winner; a leave gives the
/// staying side the game; a deal carries the totals the last round ended with. A client's differing
/// result is refused, never taken.
/// </summary>
public static class ResultReferee
{
    /// <summary>Null when what the move declares stands; else why not. <paramref name="result"/>: the game's result when the move ends it.</summary>
    public static string? Judge(IReadOnlyDictionary<string, string> before, IReadOnlyDictionary<string, string> delta, out GameResult? result)
    {
        result = null;
        string Before(string k) => before.TryGetValue(k, out var v) ? v : "";
        string Delta(string k) => delta.TryGetValue(k, out var v) ? v : "";
        int rule = Before("gameRule") == "0" ? VariantRules.QatariCode : VariantRules.ItalianCode;
        var rules = VariantRules.FromCode(rule);
        int points = CONSTS.PointsToWinIndexToValue(int.TryParse(Before("pointsToWin"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int p) ? p : 0, rule);

        if (Delta("Cmd") == "0")
        {
            // The deal carries the game's totals into the round: those the last round ended with.
            string? why = null;
            var want = Before("RO") == "1" ? Totals(rules, points, before, out why) : [0, 0];
            if (want is null) return why;
            if (Delta("LRS0") != Text(want[0]) || Delta("LRS1") != Text(want[1]))
                return $"the deal carries the totals {Delta("LRS0")}/{Delta("LRS1")}, not {want[0]}/{want[1]}";
            return null;
        }

        bool roundEnds = delta.ContainsKey("Cmd") && Delta("RO") == "1";
        bool leaves = delta.Any(kv => kv.Key.Length == 2 && kv.Key[0] == 'l' && kv.Key[1] is >= '0' and <= '3' && kv.Value == "1");
        bool declared = Delta("SetGameScore") == "1";
        if (!roundEnds && !leaves)
            return declared ? "a game's end without a round's end or a leave" : null;

        var after = new Dictionary<string, string>(before);
        foreach (var (k, v) in delta) after[k] = v;
        var totals = Totals(rules, points, after, out string? reason);
        if (totals is null) return reason;
        int t1 = totals[0], t2 = totals[1];
        bool ends = leaves || (t1 != t2 && (t1 >= points || t2 >= points));
        if (!ends)
            return declared ? $"the game does not end at {t1}/{t2} of {points}" : null;
        var computed = new GameResult(t1 > t2 ? "1" : "2", t1, t2);
        if (!declared) return $"the game ends at {t1}/{t2} and the move does not say so";
        if (Delta("gameState") != CONSTS.C_GameState.FINISHED
            || Delta("WonTeamId") != computed.WonTeamId || Delta("team1Score") != Text(t1) || Delta("team2Score") != Text(t2))
            return $"the result {Delta("WonTeamId")} {Delta("team1Score")}/{Delta("team2Score")} is not {computed.WonTeamId} {t1}/{t2}";
        result = computed;
        return null;
    }

    private static List<int>? Totals(VariantRules rules, int points, IReadOnlyDictionary<string, string> data, out string? reason)
    {
        reason = null;
        try
        {
            return RoomScore.Totals(rules, points, data);
        }
        catch (Exception ex) when (ex is FormatException or OverflowException or KeyNotFoundException)
        {
            reason = "the round does not score: " + ex.Message;
            return null;
        }
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
