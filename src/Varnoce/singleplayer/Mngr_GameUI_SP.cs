using Engine;

namespace Varnoce;

/// <summary>Stand-in for the offline table's screen: opens its score screen and exit question objects.</summary>
public partial class Mngr_GameUI_SP : Behaviour
{
    private static readonly AppLocal<Mngr_GameUI_SP?> _instance = new();
    public static Mngr_GameUI_SP? instance { get => _instance.Value; set => _instance.Value = value; }

    protected override void Awake() => instance = this;

    public void ShowScore() => gameObject.Find("BigScoreCanvas")?.SetActive(true);

    public void ShowConfirmExitGame() => gameObject.Find("ExitGamePopup")?.SetActive(true);

    public void RefreshGameSettings() { }

    /// <summary>The colour of the own team's score texts.</summary>
    public const string PlayerScoreColor_Hex = "#8D1B3D";
}
