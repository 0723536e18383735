using Engine;

namespace Varnoce;

/// <summary>The in-game score table, the table's child "ScoreCanvas"; opens and closes until its rows are built.</summary>
public partial class ScoreCanvas_SP : Behaviour
{
    private static readonly AppLocal<ScoreCanvas_SP?> _instance = new();

    public static ScoreCanvas_SP? Instance { get => _instance.Value; set => _instance.Value = value; }

    public void Init()
    {
        Instance = this;
        // Until the score rows are built, a tap on the shade closes the table again.
        var close = gameObject.GetComponent<Engine.UI.Button>() ?? gameObject.AddComponent<Engine.UI.Button>();
        close.targetGraphic = gameObject.GetComponent<Engine.UI.Image>();
        close.onClick.AddListener(() => gameObject.SetActive(false));
    }

    /// <summary>A new game or round starts with the score table closed.</summary>
    public static void Score_OnNewGame(bool nextRound) => Instance?.gameObject.SetActive(false);

    /// <summary>Opens the score table; a tap on its shade closes it again.</summary>
    public void OnScore()
    {
        gameObject.SetActive(true);
        Mngr_GameUI_SP.CheckAndShowExitRedBorder();
    }
}
