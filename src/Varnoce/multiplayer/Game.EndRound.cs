using System.Collections;
using Engine;
using Newtonsoft.Json;

namespace Varnoce;

// The end of a round at the online table: the turns stop, the hands show, the totals decide between
// the next round and the end of the game, and the scoreboard or the player-left screen shows.
public partial class Game
{
    /// <summary>The pause before the scoreboard, on game speed; an instant win shows it at once.</summary>
    public const float PauseBeforeScore = 6f;

    public const int SoundNextRound = 11, SoundWon = 5, SoundLost = 6;

    public const int GameInfoSavesKept = 10;

    private static readonly string[] NotSaved = { "Cnt", "Cmd", "tableNameServer", "tableName" };

    private readonly List<string> _gameInfoSaves = new();

    /// <summary>The player-left screen's point texts of team 1 (seats 0 and 2) and team 2 (seats 1 and 3).</summary>
    public string scoreTextsT1 = "", scoreTextsT2 = "";

    /// <summary>The table's scoreboard.</summary>
    public BigScoreCanvas? bigScoreCanvas => BigScoreCanvas.Instance is { IsDestroyed: false } b ? b : null;

    /// <summary>The round's score table of the rules in play: read once a round, as the board shows it.</summary>
    public static int[][] OnGameScores => Manager.OnGameScores;

    /// <summary>The latest copies of the room properties, oldest first.</summary>
    public IReadOnlyList<string> GameInfoSaves => _gameInfoSaves;

    public void SaveGameInfo()
    {
        var copy = new Dictionary<string, string>();
        foreach (var (k, v) in SocketIONetworkManager.RoomProperties)
            if (!NotSaved.Contains(k)) copy[k] = v is null ? "" : GameSync.PropText(v);
        _gameInfoSaves.Add(JsonConvert.SerializeObject(copy));
        if (_gameInfoSaves.Count > GameInfoSavesKept) _gameInfoSaves.RemoveAt(0);
    }

    public void EndRound(float in_startNextRoundAfter, bool in_loadNextRoundNormally)
    {
        if (gameObject.activeInHierarchy) StartCoroutine(co_EndRound(in_startNextRoundAfter, in_loadNextRoundNormally));
    }

    public IEnumerator co_EndRound(float in_startNextRoundAfter, bool in_loadNextRoundNormally)
    {
        // Once a round; a received instant win runs it again over a board already shown.
        roundOver = true;
        // A table model without its screen has no hands to show and no board to score on.
        if (!HasScreen) yield break;
        var board = bigScoreCanvas;
        bool instantWin = runSides.Any(s => s._InstantWin);
        if (board is { gameObject.activeSelf: true } && !instantWin) yield break;
        // The answer to the own last move starts it again.
        if (_roundEnded || GameNetwork.IsWaitingForMyEndTurnResponse) yield break;
        _roundEnded = true;
        CancelInvoke(nameof(StartNextRound));
        StopAI();
        // The draw pile's top card shows, unless the round never got past its set-up.
        if (!isNFindWhichPlayerFirst && !gameStarts && !isGiveCardsToAllPlayers) _gameManager?.ShowTopDeckCardOnPlayer10();
        // Every hand shows its cards, and no computer plays on.
        if (in_loadNextRoundNormally || IsSpectator) ShowPlayersCards();
        DeactivateBot(true);
        // The board books the round; a table model without one scores from the rows.
        var totals = board?.OnScore() ?? ScoreBoard.Totals(OnGameScores);
        ScoreBoard.ClearRound<Card>(runSides);
        bool goesOn = ScoreBoard.GoesOn(totals, pointsToWin);
        // The hands stay in view a while before the board; an instant win's final board comes at once.
        if (!gameObject.activeInHierarchy) yield break;
        if (goesOn || !instantWin) yield return waitForSeconds(PauseBeforeScore);
        // A forfeit in a game that goes on waits for its instant win, which shows the player-left screen.
        string leaver = GameSync.playerNameForfeited;
        if (leaver.Length > 0 && goesOn) yield break;
        if (board is not null)
        {
            if (leaver.Length > 0)
            {
                var texts = board.FillPlayerLeft(SeatNames(), leaver, currentNumberOfPlayers == 4, IsSpectator);
                scoreTextsT1 = texts.ScoresT1;
                scoreTextsT2 = texts.ScoresT2;
            }
            board.Show(leaver.Length > 0);
        }
        if (goesOn)
        {
            UIManager.PlaySound(SoundNextRound);
            if (board is not null) board.endGame = false;
            if (!IsInvoking(nameof(StartNextRound)) && in_loadNextRoundNormally) Invoke(nameof(StartNextRound), in_startNextRoundAfter);
            board?.NextRound();
            yield break;
        }
        // The game is over: the winner's trophy, the sound, and the game handed on to be saved.
        board?.Toggle_TrophieImage(0, ScoreBoard.TrophyShown(totals, 0));
        board?.Toggle_TrophieImage(1, ScoreBoard.TrophyShown(totals, 1));
        if (board is not null) board.endGame = true;
        gameOver = true;
        bool won = ScoreBoard.TrophyShown(totals, 0);
        UIManager.PlaySound(won ? SoundWon : SoundLost);
        board?.HideButtons();
        GameSync.OnGameFinished(won);
    }

    /// <summary>The four seats' names as the room gives them, in view order: the labels hold them made safe for rich text, which would neither match the leaver's name nor survive a second filtering.</summary>
    private static List<string> SeatNames() => Enumerable.Range(0, 4).Select(GameAvatars.RawNameAt).ToList();

    /// <summary>The finished game is with the synchronisation layer: the board offers what follows.</summary>
    public static void OnSaveGameDone() => BigScoreCanvas.Instance?.NewGame();

    /// <summary>The next round with the settings in play; during a round, or a finished game, it only puts the board away.</summary>
    public void StartNextRound()
    {
        if ((enabled && !roundOver) || isGiveCardsToAllPlayers || isNFindWhichPlayerFirst || gameOver)
        {
            bigScoreCanvas?.gameObject.SetActive(false);
            return;
        }
        NewGame(currentNumberOfPlayers, false, true, _GameRules, pointsToWin, false, TurnTimeCode(turnTime), ranked, false, difficulty, IsDirect, IsMakart);
    }

    public void CancelInvokeStartNextRound() => CancelInvoke(nameof(StartNextRound));

    /// <summary>The turn-time code a new round takes: 15 s is 3, 30 s is 2, 45 s is 1, anything else 0.</summary>
    public static int TurnTimeCode(int seconds) => seconds switch { 15 => 3, 30 => 2, 45 => 1, _ => 0 };
}
