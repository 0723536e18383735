using Engine;

namespace Varnoce;

/// <summary>Stand-in for the online table's screen: opens its score screen and exit question objects.</summary>
public partial class Mngr_GameUI : Behaviour
{
    private static readonly AppLocal<Mngr_GameUI?> _instance = new();
    private static readonly AppLocal<GameObject?> _afk = new();

    public static Mngr_GameUI? instance { get => _instance.Value; set => _instance.Value = value; }

    /// <summary>The away-from-keyboard popup; none until the table screen is built.</summary>
    public static GameObject? _AFKPopup { get => _afk.Value; set => _afk.Value = value; }

    protected override void Awake() => instance = this;

    public void ShowScore() => gameObject.Find("BigScoreCanvas")?.SetActive(true);

    public void ShowConfirmExitGame() => gameObject.Find("ExitGamePopup")?.SetActive(true);

    public void RefreshGameSettings() { }
}
