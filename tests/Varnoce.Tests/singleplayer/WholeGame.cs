using Engine;
using Engine.UI;

namespace Varnoce.Tests.singleplayer;

/// <summary>
/// One whole offline game, seeded, stepped in 1/30-s frames at speed 4 with seat 0 on auto-play,
/// from the start to the final board and back to the single-player menu. Optionally checks
/// after every frame that every card is held once, the melds are valid and a closing side has an
/// emptied hand, and after every round that the rows add up.
/// </summary>
internal sealed class WholeGame
{
    /// <summary>The frame the whole games step by; longer frames for the many games of a measurement.</summary>
    public float Dt { get; init; } = 1f / 30f;

    /// <summary>Virtual time one game may take at most; far above any real game.</summary>
    public const float MaxSeconds = 4 * 3600;

    public required RuleVariant Variant { get; init; }
    public int Players { get; init; } = 4;
    public required int Points { get; init; }
    public int Seed { get; init; } = 1;
    public int Difficulty { get; init; } = 1;
    /// <summary>Side 0's and side 1's own difficulty; none plays at the table's.</summary>
    public int?[] SideDifficulty { get; init; } = new int?[2];
    public bool CheckCards { get; init; }

    public sealed record Result(int Rounds, int[] Totals, int Winner, double VirtualSeconds, long Frames, List<int[][]> Boards);

    public Result Play()
    {
        using var t = new TableApp(gameSpeed: 4, seed: Seed);
        t.App.Log.WriteToConsole = false;
        return Play(t);
    }

    public Result Play(TableApp t)
    {
        var table = t.Table;
        int code = VariantRules.Of(Variant).Code;
        var full = VariantRules.Of(Variant).NewDeck();
        ScreenFade.Fade(UIManager.AllMainMenus, table.gameObject, () =>
        {
            table.NewGame(Players, false, false, code, Points, false, 0, false, false, Difficulty, false, false);
            Game_SP._AutoPlay = true;
        });
        var sides = SideDifficulty.Any(d => d is not null) ? new SideDifficulties(table, SideDifficulty, Difficulty) : null;
        var board = table.bigScoreCanvas!;
        var boards = new List<int[][]>();
        bool captured = false;
        int[] before = [0, 0];
        long frames = 0;
        double start = t.App.Clock.Time;
        bool finalShown = false;
        int meldCards = -1;
        while (true)
        {
            sides?.PlayTheSeatInTurn();
            t.App.Step(Dt);
            frames++;
            double elapsed = t.App.Clock.Time - start;
            if (elapsed > MaxSeconds) throw new TimeoutException($"{Variant} seed {Seed}: no end after {elapsed:0} s, round {table.roundNumber}.");
            if (CheckCards && !table.gameStarts && table.gameObject.activeSelf)
            {
                string where = $"{Variant} seed {Seed} round {table.roundNumber} at {elapsed:0.0} s";
                AssertClosingBonusOnlyToAnEmptiedHand(table, where);
                if (!table.roundOver && !table.addingCards) AssertAllCards(table, full, where);
                meldCards = AssertMeldsValid(table, Variant, meldCards, where);
            }
            if (board.gameObject.activeSelf && Game_SP._roundEnded && !captured && board.timer < BigScoreCanvas_SP.CountdownStart)
            {
                captured = true;
                var rows = board.scoreNumbers.Select(c => c!.numberTexts.Select(x => int.Parse(x.text)).ToArray()).ToArray();
                AssertRowsAddUp(rows, before, table.pointsToWin, $"{Variant} seed {Seed} round {boards.Count}");
                before = [rows[0][8], rows[1][8]];
                boards.Add(rows);
            }
            if (!Game_SP._roundEnded) captured = false;
            if (board.endGame && board.gameObject.activeSelf) finalShown = true;
            if (finalShown && !table.gameObject.activeSelf && MenuMngr_SinglePlayer.instance!.gameObject.activeSelf) break;
        }
        var totals = boards[^1].Select(r => r[8]).ToArray();
        return new Result(boards.Count, totals, totals[0] > totals[1] ? 0 : 1, t.App.Clock.Time - start, frames, boards);
    }

    /// <summary>
    /// Matches of one computer level against another: the table plays at the difficulty of the
    /// side in turn, set as the turn passes (before that seat's computer starts) and before every frame.
    /// </summary>
    private sealed class SideDifficulties : ITableEvents
    {
        private readonly Game_SP _table;
        private readonly ITableEvents _own;
        private readonly int?[] _sides;
        private readonly int _otherwise;

        public SideDifficulties(Game_SP table, int?[] sides, int otherwise)
        {
            (_table, _own, _sides, _otherwise) = (table, table.Events, sides, otherwise);
            table.Events = this;
        }

        public void PlayTheSeatInTurn() => Play(_table.whichPlayerTurn);

        private void Play(int seat) => _table.difficulty = seat >= 0 ? _sides[seat % 2] ?? _otherwise : _otherwise;

        public void Sound(int sound) => _own.Sound(sound);
        public void BuracoSound(BuracoType type, bool leftTeam) => _own.BuracoSound(type, leftTeam);
        public void PopUp(string key) => _own.PopUp(key);
        public void RulePopUp(string key) => _own.RulePopUp(key);
        public void ErrorMessage(string key) => _own.ErrorMessage(key);
        public void TurnPassed(int seat)
        {
            Play(seat);
            _own.TurnPassed(seat);
        }
        public void RoundEnding(float seconds, bool loadNextRoundNormally) => _own.RoundEnding(seconds, loadNextRoundNormally);
        public void PotTaken(int seat) => _own.PotTaken(seat);
        public void DrawPileChanged(bool cardAdded) => _own.DrawPileChanged(cardAdded);
    }

    /// <summary>Each of the deck's cards is held once: hands, discard pile, pots, melds and draw pile.</summary>
    public static void AssertAllCards(Game_SP table, List<CardInfo> full, string where)
    {
        var held = new List<CardInfo>(table.cardDeck);
        for (int c = 0; c <= Game_SP.DiscardPile; c++) held.AddRange(table.playerHands[c].cards.Select(x => x.ToCardInfo()));
        held.AddRange(table.playerHands[Game_SP.Pots].cards.Select(x => x.ToCardInfo()));
        foreach (var side in table.runSides) held.AddRange(side.runs.SelectMany(run => run).Select(x => x.ToCardInfo()));
        static string Key(CardInfo c) => $"{c.color}:{c.number}:{c.deckId}";
        if (!full.Select(Key).Order().SequenceEqual(held.Select(Key).Order()))
            throw new Xunit.Sdk.XunitException($"{where}: {held.Count} cards held of {full.Count}");
    }

    /// <summary>A side marked as closing has a seat whose hand is empty, and no pot is still arriving.</summary>
    public static void AssertClosingBonusOnlyToAnEmptiedHand(Game_SP table, string where)
    {
        for (int s = 0; s < 2; s++)
        {
            if (!table.runSides[s].victoryRound) continue;
            var seats = Enumerable.Range(0, table.currentNumberOfPlayers).Where(seat => seat % 2 == s);
            if (table.addingCards || !seats.Any(seat => table.playerHands[seat].cards.Count == 0))
                throw new Xunit.Sdk.XunitException($"{where}: side {s} closes with {string.Join("+", seats.Select(seat => table.playerHands[seat].cards.Count))} cards in hand{(table.addingCards ? " and a pot arriving" : "")}");
        }
    }

    /// <summary>Every meld on the table passes the meld check; checked again whenever the melds' card count changes.</summary>
    public static int AssertMeldsValid(Game_SP table, RuleVariant variant, int checkedCount, string where)
    {
        int count = table.runSides.Sum(side => side.runs.Sum(run => run.Count));
        if (count == checkedCount) return count;
        foreach (var side in table.runSides)
            foreach (var run in side.runs)
                if (MeldCheck.CheckIfRun(run, variant, out _, out _).Count == 0)
                    throw new Xunit.Sdk.XunitException($"{where}: the meld {string.Join(" ", run.Select(c => Varnoce.Tests.rules.Cards.Name(c.ToCardInfo())))} is no meld");
        return count;
    }

    /// <summary>Rows 0 to 6 make the round score, and the round adds to the earlier total; an outright win shows only the winner's total.</summary>
    public static void AssertRowsAddUp(int[][] rows, int[] before, int pointsToWin, string where)
    {
        bool outright = rows.All(r => r.Take(8).All(v => v == 0)) && rows.Count(r => r[8] == RoundScoring.WinnerPoints(pointsToWin)) == 1 && rows.Any(r => r[8] == 0);
        if (outright) return;
        for (int s = 0; s < 2; s++)
        {
            Assert.True(rows[s].Take(7).Sum() == rows[s][7], $"{where} side {s}: rows {string.Join(",", rows[s])} do not add up");
            Assert.True(before[s] + rows[s][7] == rows[s][8], $"{where} side {s}: {before[s]} + {rows[s][7]} is not {rows[s][8]}");
        }
    }
}
