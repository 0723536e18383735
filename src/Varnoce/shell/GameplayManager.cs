using Engine;

namespace Varnoce.Managers;

/// <summary>
/// The game loader on the permanent layer "GameplayManager": creates each table from its
/// template the first time it is needed and keeps it for the run, answers which table is in
/// play and forwards the side menu's table commands, the online table first.
/// </summary>
public partial class GameplayManager : Behaviour
{
    public const string TemplateFolder = "Gameplay/";
    public const string SingleIPhone = "Game iPhone", SingleIPad = "Game iPad";
    public const string MultiIPhone = "Game iPhone MP", MultiIPad = "Game iPad MP";

    private static readonly AppLocal<GameplayManager?> _instance = new();
    private static readonly AppLocal<int> _gameRules = new();

    public static GameplayManager? Instance { get => _instance.Value; set => _instance.Value = value; }

    /// <summary>The offline table has been created.</summary>
    public static bool _IsExists_Single => Game_SP.instance is { IsDestroyed: false };

    /// <summary>The online table has been created.</summary>
    public static bool _IsExists_Multi => Game.instance is { IsDestroyed: false };

    /// <summary>The offline table exists and its object is active.</summary>
    public static bool _IsIn_Single => Game_SP.instance is { IsDestroyed: false } t && t.gameObject.activeInHierarchy;

    /// <summary>The online table exists and its object is active.</summary>
    public static bool _IsIn_Multi => Game.instance is { IsDestroyed: false } t && t.gameObject.activeInHierarchy;

    public static bool _IsInGamePlay => _IsIn_Single || _IsIn_Multi;

    /// <summary>The offline table is in play and runs the learn-to-play tutorial.</summary>
    public static bool _IsLearnHowToPlay => _IsIn_Single && Game_SP.instance!.learnHowToPlay;

    /// <summary>
    /// The rule code chosen last in a menu. Setting it prepares an existing table: the online one
    /// when it exists, else the offline one.
    /// </summary>
    public static int _GameRules
    {
        get => _gameRules.Value;
        set
        {
            _gameRules.Value = value;
            if (_IsExists_Multi) Game._GameRules = value;
            else if (_IsExists_Single) Game_SP._GameRules = value;
        }
    }

    protected override void Awake()
    {
        Instance = this;
        if (gameObject.Find("GameConnector")?.GetComponent<GameNetwork>() is { } network) network.Init();
        else Debug.LogError("GameplayManager no game network at GameConnector");
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public static string SingleTemplatePath => TemplateFolder + (UIManager.isIphoneRatio ? SingleIPhone : SingleIPad);

    public static string MultiTemplatePath => TemplateFolder + (UIManager.isIphoneRatio ? MultiIPhone : MultiIPad);

    /// <summary>Creates the offline table unless it exists.</summary>
    public void LoadSinglePlayerGame()
    {
        if (_IsExists_Single) return;
        var table = Create<Game_SP>(SingleTemplatePath);
        table?.RefreshInstance();
    }

    /// <summary>Creates the online table unless it exists.</summary>
    public void LoadMultiPlayerGame()
    {
        if (_IsExists_Multi) return;
        var table = Create<Game>(MultiTemplatePath);
        table?.RefreshInstance();
    }

    private T? Create<T>(string path) where T : Component
    {
        var copy = App.Resources.InstantiateTemplate(path, gameObject);
        if (copy is null)
        {
            Debug.LogError("GameplayManager no table template \"" + path + "\"");
            return null;
        }
        var table = copy.GetComponent<T>();
        if (table is null)
        {
            Debug.LogError($"GameplayManager the template \"{path}\" has no {typeof(T).Name}");
            GameObject.Destroy(copy);
        }
        return table;
    }

    // ---- side-menu commands, to the table in play ----

    public static void GamePlay_ShowScore()
    {
        if (_IsIn_Multi) Mngr_GameUI.instance?.ShowScore();
        else if (_IsIn_Single) Mngr_GameUI_SP.instance?.ShowScore();
    }

    public static void GamePlay_ShowChatHistory()
    {
        if (_IsIn_Multi) Game.instance!.OnButtonClicked_ShowHistory();
    }

    public static void ShowExitGameConfirm()
    {
        if (_IsIn_Multi) Mngr_GameUI.instance?.ShowConfirmExitGame();
        else if (_IsIn_Single) Mngr_GameUI_SP.instance?.ShowConfirmExitGame();
    }

    public static void RefreshGameSettings()
    {
        if (_IsIn_Multi) Mngr_GameUI.instance?.RefreshGameSettings();
        else if (_IsIn_Single) Mngr_GameUI_SP.instance?.RefreshGameSettings();
    }
}
