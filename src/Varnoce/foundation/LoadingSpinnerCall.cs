using Engine;

namespace Varnoce;

/// <summary>The one front callers use to show and hide the loading overlay around server work.</summary>
public partial class LoadingSpinnerCall : Behaviour
{
    private static readonly AppLocal<LoadingSpinnerCall?> _instance = new();
    public static LoadingSpinnerCall? instance { get => _instance.Value; set => _instance.Value = value; }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public static void Show()
    {
        if (instance is null) return;
        ProgressBar.instance?.Show();
    }

    /// <summary>Hides the overlay; <paramref name="reason"/> only says who asked. Over a menu the background cards slide in.</summary>
    public static void Hide(string reason)
    {
        if (instance is null) return;
        ProgressBar.instance?.Hide();
        bool overMenu = NW_Menu.instance is { IsDestroyed: false } m && m.gameObject.activeInHierarchy
            || NW_MultiplayerMenu.instance is { IsDestroyed: false } mm && mm.gameObject.activeInHierarchy;
        if (overMenu) UIManager.instance?.DoAnimateBGcards(0.3f, true);
    }
}
