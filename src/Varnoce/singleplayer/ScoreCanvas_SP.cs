using Engine;

namespace Varnoce;

/// <summary>
/// The in-game score table, the table's child "ScoreCanvas": each side's score of the round and its
/// game total, the seats' names, and the rule variant with its target.
/// </summary>
public partial class ScoreCanvas_SP : ScorePopup
{
    /// <summary>The colour the score table writes its numbers in.</summary>
    public const string NumberColor = ScorePopupTexts.NumberColor;

    private static readonly AppLocal<ScoreCanvas_SP?> _instance = new();

    public static ScoreCanvas_SP? Instance { get => _instance.Value; set => _instance.Value = value; }

    public void Init()
    {
        Instance = this;
        InitPopup();
    }

    /// <summary>The title picture of a language: Spanish 3, Italian 2, Portuguese 0, any other 1.</summary>
    public static int TitleIndex(string? language) => ScorePopupTexts.TitleIndex(language);

    /// <summary>A new game or round starts with the score table closed.</summary>
    public static void Score_OnNewGame(bool inNextRound) => Instance?.gameObject.SetActive(false);

    /// <summary>The scoreboard of the last round ended, to look at.</summary>
    public override void OnShowHistory() => Game_SP.instance?.bigScoreCanvas?.ShowHistory();

    /// <summary>Opens the score table with the running scores.</summary>
    public void OnScore()
    {
        if (Game_SP.instance is { } table)
        {
            var avatars = table.GetComponent<GameAvatars_SP>();
            string Name(int position) => avatars?.avatarNames.ElementAtOrDefault(position)?.text ?? "";
            Fill<Card_SP>(Name, table.currentNumberOfPlayers == 4, table.runSides, TypeText(Game_SP._GameRules, Game_SP.IsDirect, Game_SP.IsMakart, table.pointsToWin));
        }
        else
        {
            gameObject.SetActive(true);
            OnChangeTitleImage(PlayerData.Settings_LocalizeId);
        }
        Mngr_GameUI_SP.CheckAndShowExitRedBorder();
    }

    /// <summary>A side's running score of the round over its game total including the round.</summary>
    public static string SideText(int score, int lastRoundScore) => ScorePopupTexts.SideText(score, lastRoundScore);

    /// <summary>The variant with its options and the game's target.</summary>
    public static string TypeText(int rules, bool direct, bool makart, int pointsToWin) => ScorePopupTexts.TypeText(rules, direct, makart, pointsToWin);
}
