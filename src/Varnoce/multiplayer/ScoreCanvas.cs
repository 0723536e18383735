using Engine;

namespace Varnoce;

/// <summary>
/// The online table's score popup, the table's child "ScoreCanvas": each side's score of the round and
/// its match total, the seats' names, and the variant with its target.
/// </summary>
public class ScoreCanvas : ScorePopup
{
    public const string Path = "ScoreCanvas";

    private static readonly AppLocal<ScoreCanvas?> _instance = new();

    public static ScoreCanvas? Instance { get => _instance.Value; set => _instance.Value = value; }

    public void Init()
    {
        Instance = this;
        InitPopup();
    }

    /// <summary>The scoreboard as it was last filled, with its last buttons.</summary>
    public override void OnShowHistory()
    {
        if (BigScoreCanvas.Instance is not { } board) return;
        board.gameObject.SetActive(true);
        board.SlideDownBigScore(true);
    }

    /// <summary>Opens the popup with the running scores; a game that does not count says so.</summary>
    public void OnScore()
    {
        if (Game.instance is not { } table)
        {
            gameObject.SetActive(true);
            return;
        }
        var labels = GameAvatars._AvatarNames;
        string Name(int position) => labels.ElementAtOrDefault(position)?.text ?? "";
        Fill<Card>(Name, table.currentNumberOfPlayers == 4, table.runSides,
            ScorePopupTexts.TypeText(Game._GameRules, Game.IsDirect, Game.IsMakart, table.pointsToWin, friendly: !table.ranked));
        Mngr_GameUI.CheckAndShowExitRedBorder();
        table.HideChat();
    }
}
