using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>
/// The sort buttons beside the own hand: a suit and a rank button and the two-row switch. Until
/// the sort panel is built they only show the switch when two rows are possible.
/// </summary>
public partial class SortButtonsState_SP : Behaviour
{
    private static readonly AppLocal<SortButtonsState_SP?> _instance = new();
    private static readonly AppLocal<GameObject?> _switch = new();

    public static SortButtonsState_SP? Instance => _instance.Value;

    public Sprite?[] sprites = new Sprite?[8];
    public Image[] buttons = Array.Empty<Image>();
    public bool show432On;

    /// <summary>The two-row switch.</summary>
    public static GameObject? Switch2Rows { get => _switch.Value; set => _switch.Value = value; }

    public void Init()
    {
        _instance.Value = this;
        Switch2Rows = gameObject.Find("2/Checkmark");
        UpdateState();
    }

    public void UpdateState() => RefreshSwitch();

    /// <summary>The switch shows exactly when the own hand is long enough for two rows.</summary>
    public static void RefreshSwitch() => Switch2Rows?.SetActive(Game_SP.CanShowAs2Rows);
}
