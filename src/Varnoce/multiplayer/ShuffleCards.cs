using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>
/// The online table's shuffle popups. The back end deals, so nothing shuffles here: the popups
/// are only wired to hide and hidden at every new game.
/// </summary>
public partial class ShuffleCards : Behaviour
{
    private static readonly AppLocal<ShuffleCards?> _instance = new();

    public static ShuffleCards? Instance => _instance.Value;

    public GameObject?[] popUps = new GameObject?[3];

    public void Init()
    {
        _instance.Value = this;
        var ui = Mngr_GameUI.instance;
        for (int i = 0; i < 3; i++)
        {
            var p = ui?.FindChild($"ShufflePopup-{i + 1}");
            popUps[i] = p;
            p?.Find("ManualButton")?.GetComponent<Button>()?.onClick.AddListener(HidePopUps);
            if (i != 1) p?.Find("AutomaticButton")?.GetComponent<Button>()?.onClick.AddListener(HidePopUps);
        }
    }

    public void HidePopUps()
    {
        foreach (var p in popUps) p?.SetActive(false);
    }
}
