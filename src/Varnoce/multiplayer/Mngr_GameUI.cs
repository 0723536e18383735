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

    /// <summary>The paths of the table screen's objects, below the screen's root; its template lays them out there.</summary>
    public static class Paths
    {
        public const string BigScoreCanvas = "BigScoreCanvas";
        public const string ExitGamePopup = "ExitGamePopup";
    }

    /// <summary>The object at a path below the screen; a missing one is a fault of the screen's template.</summary>
    public GameObject Require(string path) =>
        gameObject.Find(path) ?? throw new InvalidOperationException($"The online table screen has no \"{path}\".");

    /// <summary>The object at a path below the screen, or none.</summary>
    public GameObject? FindChild(string path) => gameObject.Find(path);

    public void ShowScore() => Require(Paths.BigScoreCanvas).SetActive(true);

    public void ShowConfirmExitGame() => Require(Paths.ExitGamePopup).SetActive(true);

    public void RefreshGameSettings() { }
}
