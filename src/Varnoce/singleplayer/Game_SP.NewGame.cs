using Engine;

namespace Varnoce;

public partial class Game_SP
{
    /// <summary>The arguments of one start of an offline game, in the order the table takes them.</summary>
    public sealed record NewGameArgs(int Players, bool Multiplayer, bool NextRound, int Rules, int PointsToWin, bool LearnHowToPlay,
        int TurnTime, bool Ranked, bool Resume, int Difficulty, bool Direct, bool Makart);

    private static readonly AppLocal<List<NewGameArgs>> _newGames = new(() => new List<NewGameArgs>());

    /// <summary>Every start asked of the offline table, oldest first.</summary>
    public static IReadOnlyList<NewGameArgs> NewGames => _newGames.Value;

    /// <summary>
    /// Stand-in for the start of an offline game: keeps the arguments and the values the table
    /// holds for the round (multiplayer flag, learn-to-play, difficulty); it deals nothing yet.
    /// </summary>
    public void NewGame(int players, bool multiplayer, bool nextRound, int rules, int pointsToWin, bool learnHowToPlay,
        int turnTime, bool ranked, bool resume, int difficulty, bool direct, bool makart)
    {
        _newGames.Value.Add(new NewGameArgs(players, multiplayer, nextRound, rules, pointsToWin, learnHowToPlay, turnTime, ranked, resume, difficulty, direct, makart));
        isMultiplayer = multiplayer;
        this.learnHowToPlay = learnHowToPlay;
        this.difficulty = difficulty;
        IsDirect = direct;
        IsMakart = makart;
        App.Log.Info($"Game_SP.NewGame players {players} rules {rules} points {pointsToWin} difficulty {difficulty}");
    }
}
