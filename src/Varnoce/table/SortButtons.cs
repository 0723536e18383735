using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>
/// The sort buttons beside the own hand: by suit (two orders in turn), by rank, and the two-row
/// switch. The hand sorts itself; the buttons set the table's mode and show it.
/// </summary>
public abstract class SortButtons : Behaviour
{
    public Sprite?[] sprites = new Sprite?[8];
    public Image[] buttons = Array.Empty<Image>();
    /// <summary>Under manual sorting: the last suit tap set mode 0, so the next sets mode 2.</summary>
    public bool show432On;
    /// <summary>The two-row switch, "Checkmark" below the child "2".</summary>
    public GameObject? switch2Rows;
    /// <summary>The selected cards remembered across a two-row switch: value and the card's fixed index.</summary>
    public readonly List<CardInfo> crdInfo = new();
    public readonly List<int> crdInfo_indx = new();
    private bool _wired;

    /// <summary>The table these buttons sort for.</summary>
    protected abstract ICardTable? Table { get; }

    /// <summary>Applies a sort request to the table's hands.</summary>
    protected abstract void SortBy(int id);

    /// <summary>Registers the panel as its table's buttons.</summary>
    protected abstract void Register();

    /// <summary>Builds the panel "SortCards" beside the own hand: the suit and rank buttons and the two-row switch "2/Checkmark".</summary>
    public static T Build<T>(GameObject parent) where T : SortButtons, new()
    {
        var centre = new System.Numerics.Vector2(0.5f, 0.5f);
        var sort = parent.Find("SortCards") ?? new GameObject("SortCards", parent);
        Look.Place(sort, centre, new(860, -340), new(120, 300));
        var panel = sort.AddComponent<T>();
        var suit = Look.Button(sort, "0", "sort234on", Color.white);
        Look.Place(suit.gameObject, centre, new(0, 90), new(110, 80));
        var rank = Look.Button(sort, "1", "sortKKKoff", Color.white);
        Look.Place(rank.gameObject, centre, new(0, 0), new(110, 80));
        var two = new GameObject("2", sort);
        Look.Place(two, centre, new(0, -90), new(80, 80));
        Look.Button(two, "Checkmark", "radio_off", Color.white).transform.Stretch();
        panel.buttons = new[] { suit.GetComponent<Image>()!, rank.GetComponent<Image>()! };
        panel.sprites = new[] { "sort234on", "sort234off", "sortKKKon", "sortKKKoff", "sort432on", "radio_on", "radio_off", "sort432off" }
            .Select(n => Look.Art(n)).ToArray();
        return panel;
    }

    public void Init()
    {
        Register();
        switch2Rows = gameObject.Find("2/Checkmark");
        UpdateState();
        Wire();
    }

    protected override void OnEnable() => Wire();

    protected abstract bool IsRegistered { get; }

    private void Wire()
    {
        if (_wired || !IsRegistered) return;
        _wired = true;
        if (buttons.Length > 1)
        {
            buttons[0].GetComponent<Button>()?.onClick.AddListener(() => OnButtonClicked_SortingByChange(0));
            buttons[1].GetComponent<Button>()?.onClick.AddListener(() => OnButtonClicked_SortingByChange(1));
        }
        switch2Rows?.GetComponent<Button>()?.onClick.AddListener(OnButtonClicked_Toggle2Rows);
    }

    private bool Manual => Table?.Policy.ManualSorting ?? false;

    /// <summary>The button images of a sort mode, and whether <see cref="show432On"/> stays as it is.</summary>
    public static (int Suit, int Rank, bool Keep, bool Show432On) ImagesFor(int mode, bool manual, bool show432On) => mode switch
    {
        0 => (0, 3, false, manual),
        1 => (1, 2, false, manual),
        2 => (4, 3, false, !manual),
        3 => (manual == show432On ? 1 : 7, 3, true, show432On),
        4 when manual => (show432On ? 1 : 7, 3, true, show432On),
        4 => (1, 3, false, false),
        _ => (-1, -1, true, show432On),
    };

    /// <summary>The buttons show the table's sort mode; the switch shows when two rows are possible.</summary>
    public void UpdateState()
    {
        int mode = Table?.SortingCards ?? 0;
        var pick = ImagesFor(mode, Manual, show432On);
        if (pick.Suit >= 0 && buttons.Length > 1)
        {
            buttons[0].sprite = sprites.ElementAtOrDefault(pick.Suit);
            buttons[1].sprite = sprites.ElementAtOrDefault(pick.Rank);
        }
        show432On = pick.Show432On;
        RefreshSwitch();
    }

    /// <summary>The switch shows exactly when the own hand is long enough for two rows.</summary>
    public void RefreshSwitch() => RefreshSwitchState();

    protected void RefreshSwitchState()
    {
        if (switch2Rows is not { } sw || Table is not { } t) return;
        sw.SetActive(t.CanShowAs2Rows);
        if (sw.GetComponent<Image>() is { } img) img.overrideSprite = sprites.ElementAtOrDefault(t.ShowAs2Rows ? 5 : 6);
    }

    /// <summary>The own hand whose rows the switch changes.</summary>
    protected abstract IHandView? OwnHand { get; }

    public void OnButtonClicked_Toggle2Rows()
    {
        if (Table is not { } t) return;
        t.ShowAs2Rows = !t.ShowAs2Rows;
        if (switch2Rows?.GetComponent<Image>() is { } img) img.overrideSprite = sprites.ElementAtOrDefault(t.ShowAs2Rows ? 5 : 6);
        if (OwnHand is not { } hand) return;
        hand.RememberSelection(crdInfo, crdInfo_indx);
        t.Row1Count = hand.CardCount / 2;
        hand.NewCardPositions(false, null, false);
        hand.SelectAgain(crdInfo, crdInfo_indx);
        crdInfo.Clear();
        crdInfo_indx.Clear();
    }

    public void OnButtonClicked_SortingByChange(int idx)
    {
        if (Table is not { } t) return;
        if (Manual)
        {
            if (idx == 0) t.SortingCards = show432On ? 0 : 2;
            SortBy(idx);
            show432On = t.SortingCards == 0;
            t.SortingCards = 3;
        }
        else SortBy(idx);
        UpdateState();
    }
}
