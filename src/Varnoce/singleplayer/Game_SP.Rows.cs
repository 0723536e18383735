using Engine;

namespace Varnoce;

// The table values the own hand's layout reads: whether and how it shows in two rows, and the lift of a selected card.
public partial class Game_SP
{
    private static readonly AppLocal<bool> _showAs2RowsWish = new();
    private static readonly AppLocal<bool> _reached20 = new();
    private int _row1Count;

    private static int OwnCards => instance is { playerHands.Count: > 0 } t ? t.playerHands[0].cards.Count : 0;

    /// <summary>Two rows become possible at 20 cards and stay possible down to 15.</summary>
    public static bool CanShowAs2Rows
    {
        get
        {
            int n = OwnCards;
            if (n >= 20) _reached20.Value = true;
            if (n >= 20 || (_reached20.Value && n >= 15)) return true;
            _reached20.Value = false;
            return false;
        }
    }

    /// <summary>The player's wish for two rows, forgotten as soon as two rows are impossible.</summary>
    public static bool ShowAs2Rows
    {
        get
        {
            _showAs2RowsWish.Value = _showAs2RowsWish.Value && CanShowAs2Rows;
            return _showAs2RowsWish.Value;
        }
        set => _showAs2RowsWish.Value = value;
    }

    /// <summary>The top row's size: the whole hand in one row, else the stored size (manual sorting) or half the hand.</summary>
    public int row1Count
    {
        get
        {
            int n = OwnCards;
            if (!ShowAs2Rows) return n;
            return UIManager.instance is { manualCardSorting: true } ? _row1Count : n / 2;
        }
        set
        {
            _row1Count = value;
            if (!(value > 0 && value < OwnCards)) _showAs2RowsWish.Value = false;
        }
    }

    /// <summary>How far a selected own card rises.</summary>
    public static float CardHandYPosition => UIManager.isIphoneRatio ? 74.76f : 40f;
}

public partial class Game_SP
{
    /// <summary>A sort button's request: the suit button alternates up and down, the rank button sorts by number.</summary>
    public void OnSortingByChange(int id)
    {
        if (learnHowToPlay || observer) return;
        sortingCards = id != 0 ? 1 : sortingCards == 0 ? 2 : 0;
        var hand = playerHands[0];
        var keep = hand.selectedCardsInfo;
        hand.NewCardPositions(true, null, false);
        foreach (var info in keep)
            if (hand.GetCardId(info) is >= 0 and var i) hand.SelectCard(i);
    }
}
