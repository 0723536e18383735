using System.Numerics;
using Engine;

namespace Varnoce;

// The table values the own hand's layout reads: whether and how it shows in two rows, and the lift of a selected card.
public partial class Game_SP : ICardTable
{
    private static readonly AppLocal<HandRows> _rows = new(() => new HandRows());
    private OfflineTablePolicy? _policy;

    private static int OwnCards => instance is { playerHands.Count: > 0 } t ? t.playerHands[0].cards.Count : 0;

    /// <summary>Two rows become possible at 20 cards and stay possible down to 15.</summary>
    public static bool CanShowAs2Rows => _rows.Value.CanShowAs2Rows(OwnCards);

    /// <summary>The player's wish for two rows, forgotten as soon as two rows are impossible.</summary>
    public static bool ShowAs2Rows
    {
        get => _rows.Value.ShowAs2Rows(OwnCards);
        set => _rows.Value.SetShowAs2Rows(value);
    }

    /// <summary>The top row's size: the whole hand in one row, else the stored size (manual sorting) or half the hand.</summary>
    public int row1Count
    {
        get => _rows.Value.Row1Count(OwnCards, UIManager.instance is { manualCardSorting: true });
        set => _rows.Value.SetRow1Count(value, OwnCards);
    }

    /// <summary>How far a selected own card rises.</summary>
    public static float CardHandYPosition => UIManager.isIphoneRatio ? 74.76f : 40f;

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

    // ---- the table as the shared views see it ----

    public TablePolicy Policy => _policy ??= new OfflineTablePolicy(this);
    GameObject ICardTable.Root => gameObject;
    int ICardTable.Players => currentNumberOfPlayers;
    bool ICardTable.RoundOver => roundOver;
    int ICardTable.WhichPlayerTurn => whichPlayerTurn;
    bool ICardTable.CardDrawn => cardDrawn;
    bool ICardTable.GameStarts => gameStarts;
    int ICardTable.SortingCards { get => sortingCards; set => sortingCards = value; }
    bool ICardTable.CanShowAs2Rows => CanShowAs2Rows;
    bool ICardTable.ShowAs2Rows { get => ShowAs2Rows; set => ShowAs2Rows = value; }
    int ICardTable.Row1Count { get => row1Count; set => row1Count = value; }
    float ICardTable.CardHandYPosition => CardHandYPosition;
    Vector2 ICardTable.CardTemplateSize => CardTemplateSize;
    float ICardTable.CardTravelSpeed => Mngr_GameUI_SP.CardTravelSpeed;
    Vector2 ICardTable.EndScale(int container) => Card_SP.newIdToScale(container);
    SortButtons? ICardTable.SortPanel => SortButtonsState_SP.Instance;
    // The offline table never hands the user's seat to the computer.
    bool ICardTable.ComputerPlaysOwnTurn => false;
}

/// <summary>The offline table's answers to the shared views: a watcher only in tests, and the tutorial.</summary>
public sealed class OfflineTablePolicy : TablePolicy
{
    private readonly Game_SP _t;

    public OfflineTablePolicy(Game_SP table) => _t = table;

    public override bool IsSpectator => _t.observer;
    public override bool Tutorial => _t.learnHowToPlay;
}
