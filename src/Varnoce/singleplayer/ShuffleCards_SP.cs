using Engine;

namespace Varnoce.SinglePlayer
{
    /// <summary>One exchange of the deck shuffle: the positions o and n.</summary>
    public readonly record struct SwapCards(int o, int n);
}

namespace Varnoce
{
    /// <summary>
    /// The table's shuffle popups and the record of the deck shuffle's exchanges. At this table the
    /// deck always counts as shuffled, so the popups stay hidden and no shuffle is replayed.
    /// </summary>
    public partial class ShuffleCards_SP : Behaviour
    {
        private static readonly AppLocal<ShuffleCards_SP?> _instance = new();

        public static ShuffleCards_SP? Instance => _instance.Value;

        public bool ended;
        public List<Card_SP> cards = new();
        public List<SinglePlayer.SwapCards> toSwap = new();
        public GameObject?[] popUps = new GameObject?[3];
        public int count;
        public float AutoTimer;
        public float xDis = 30;

        public void Init()
        {
            _instance.Value = this;
            var ui = Mngr_GameUI_SP.instance;
            for (int i = 0; i < 3; i++)
            {
                var p = ui?.FindChild(Mngr_GameUI_SP.Paths.ShuffleCards + $"/ShufflePopup-{i + 1}");
                popUps[i] = p;
                p?.Find("ManualButton")?.GetComponent<Engine.UI.Button>()?.onClick.AddListener(ManualMix);
                if (i != 1) p?.Find("AutomaticButton")?.GetComponent<Engine.UI.Button>()?.onClick.AddListener(AutomaticMix);
            }
        }

        public void HidePopUps()
        {
            foreach (var p in popUps) p?.SetActive(false);
        }

        public void DestroyCards()
        {
            foreach (var c in cards) c.gameObject?.SetActive(false);
            Game_SP.instance?.OnResetUsedCards();
        }

        public static bool isActive_PopUp(int idx) => Instance?.popUps.ElementAtOrDefault(idx) is { activeSelf: true };

        public static void Toggle_PopUp(int idx, bool active) => Instance?.popUps.ElementAtOrDefault(idx)?.SetActive(active);

        // The offline flow never shows the popups, so neither choice is ever made.
        public void ManualMix() => HidePopUps();

        public void AutomaticMix() => HidePopUps();
    }
}
