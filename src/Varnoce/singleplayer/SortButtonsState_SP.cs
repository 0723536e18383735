using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>The sort buttons beside the own hand: by suit (up and down in turn), by rank, and the two-row switch.</summary>
public partial class SortButtonsState_SP : Behaviour
{
    private static readonly AppLocal<SortButtonsState_SP?> _instance = new();
    private static readonly AppLocal<GameObject?> _switch = new();
    private static readonly AppLocal<List<CardInfo>> _crdInfo = new(() => new());

    public static SortButtonsState_SP? Instance => _instance.Value;

    public Sprite?[] sprites = new Sprite?[8];
    public Image[] buttons = Array.Empty<Image>();
    /// <summary>Under manual sorting: the next suit sort is ascending.</summary>
    public bool show432On;
    private bool _wired;

    /// <summary>The two-row switch.</summary>
    public static GameObject? Switch2Rows { get => _switch.Value; set => _switch.Value = value; }

    public static List<CardInfo> crdInfo => _crdInfo.Value;

    public void Init()
    {
        _instance.Value = this;
        Switch2Rows = gameObject.Find("2/Checkmark");
        UpdateState();
        Wire();
    }

    protected override void OnEnable() => Wire();

    private void Wire()
    {
        if (_wired || Instance != this) return;
        _wired = true;
        if (buttons.Length > 1)
        {
            buttons[0].GetComponent<Button>()?.onClick.AddListener(() => OnButtonClicked_SortingByChange(0));
            buttons[1].GetComponent<Button>()?.onClick.AddListener(() => OnButtonClicked_SortingByChange(1));
        }
        Switch2Rows?.GetComponent<Button>()?.onClick.AddListener(OnButtonClicked_Toggle2Rows);
    }

    private static bool Manual => UIManager.instance?.manualCardSorting ?? false;

    /// <summary>The buttons show the table's sort mode; the switch shows when two rows are possible.</summary>
    public void UpdateState()
    {
        var t = Game_SP.instance;
        int mode = t?.sortingCards ?? 0;
        Sprite? S(int i) => sprites.ElementAtOrDefault(i);
        (Sprite? suit, Sprite? rank, bool keep) pick = mode switch
        {
            0 => (S(0), S(3), false),
            1 => (S(1), S(2), false),
            2 => (S(4), S(3), false),
            3 => (Manual == show432On ? S(1) : S(7), S(3), true),
            4 when Manual => (show432On ? S(1) : S(7), S(3), true),
            4 => (S(1), S(3), false),
            _ => (null, null, true),
        };
        if (mode is >= 0 and <= 4 && buttons.Length > 1)
        {
            buttons[0].sprite = pick.suit;
            buttons[1].sprite = pick.rank;
        }
        if (!pick.keep) show432On = mode switch { 0 => Manual, 1 => Manual, 2 => !Manual, _ => false };
        RefreshSwitch();
    }

    /// <summary>The switch shows exactly when the own hand is long enough for two rows.</summary>
    public static void RefreshSwitch()
    {
        if (Switch2Rows is not { } sw) return;
        sw.SetActive(Game_SP.CanShowAs2Rows);
        if (Instance is { } panel && sw.GetComponent<Image>() is { } img)
            img.overrideSprite = panel.sprites.ElementAtOrDefault(Game_SP.ShowAs2Rows ? 5 : 6);
    }

    public void OnButtonClicked_Toggle2Rows()
    {
        Game_SP.ShowAs2Rows = !Game_SP.ShowAs2Rows;
        if (Switch2Rows?.GetComponent<Image>() is { } img) img.overrideSprite = Game_SP.ShowAs2Rows ? sprites.ElementAtOrDefault(5) : sprites.ElementAtOrDefault(6);
        if (Game_SP.instance is not { } t) return;
        var hand = t.playerHands[0];
        crdInfo.Clear();
        crdInfo.AddRange(hand.selectedCardsInfo);
        t.row1Count = hand.cards.Count / 2;
        hand.NewCardPositions(false, null, false);
        foreach (var info in crdInfo)
            if (hand.GetCardId(info) is >= 0 and var id) hand.SelectCard(id);
        crdInfo.Clear();
    }

    public void OnButtonClicked_SortingByChange(int idx)
    {
        var t = Game_SP.instance;
        if (t is null) return;
        if (Manual)
        {
            if (idx == 0) t.sortingCards = show432On ? 0 : 2;
            t.OnSortingByChange(idx);
            show432On = t.sortingCards == 0;
            t.sortingCards = 3;
        }
        else t.OnSortingByChange(idx);
        UpdateState();
    }
}
