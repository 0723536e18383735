using System.Numerics;
using Engine;

namespace Varnoce;

// The table values the shared views read: two rows and the lift of the own hand, sorting, the
// card scales, and the policy of who watches; and the frame step that keeps the views on the model.
public partial class Game : ICardTable
{
    private static readonly AppLocal<HandRows> _rows = new(() => new HandRows());
    private static readonly AppLocal<List<CardInfo>> _crdInfo = new(() => new());
    private OnlineTablePolicy? _policy;

    private static int OwnCards => instance is { playerHands.Count: > 0 } t ? t.playerHands[0].cards.Count : 0;

    /// <summary>Two rows become possible at 20 cards and stay possible down to 15.</summary>
    public static bool CanShowAs2Rows => _rows.Value.CanShowAs2Rows(OwnCards);

    /// <summary>The player's two-row switch, turned off by itself once two rows are impossible.</summary>
    public static bool ShowAs2Rows
    {
        get => _rows.Value.ShowAs2Rows(OwnCards);
        set => _rows.Value.SetShowAs2Rows(value);
    }

    /// <summary>The top row's length: the whole hand in one row, else the stored length (manual sorting) or half the hand.</summary>
    public int row1Count
    {
        get => _rows.Value.Row1Count(OwnCards, UIManager.instance is { manualCardSorting: true });
        set => _rows.Value.SetRow1Count(value, OwnCards);
    }

    /// <summary>How far a selected own card rises.</summary>
    public static float CardHandYPosition => UIManager.isIphoneRatio ? 74.76f : 40f;

    /// <summary>The selected cards remembered across a sort.</summary>
    public static List<CardInfo> crdInfo => _crdInfo.Value;

    /// <summary>The sort buttons of the table.</summary>
    public SortButtonsState? sortButtonsState => SortButtonsState.Instance;

    /// <summary>
    /// A sort button's request: the suit button alternates the two suit orders, the rank button
    /// sorts by number. A spectator sorts nothing; the power administrator sorts every hand.
    /// </summary>
    public void OnSortingByChange(int id)
    {
        if (IsSpectator && !GameNetwork.IsPowerAdmin) return;
        sortingCards = id == 1 ? 1 : sortingCards == 0 ? 2 : 0;
        int last = IsSpectator && GameNetwork.IsPowerAdmin ? Math.Min(3, playerHands.Count - 1) : 0;
        for (int seat = 0; seat <= last && seat < playerHands.Count; seat++)
        {
            var hand = playerHands[seat];
            crdInfo.Clear();
            crdInfo.AddRange(hand.selectedCardsInfo);
            hand.NewCardPositions(true, null, false);
            foreach (var info in crdInfo)
                if (hand.GetCardId(info) is >= 0 and var i) hand.SelectCard(i);
            crdInfo.Clear();
        }
    }

    /// <summary>The player's own order, after a new set of cards reached an emptied hand.</summary>
    public void ResetSortButtons()
    {
        sortingCards = 3;
        SortButtonsState.Instance?.UpdateState();
    }

    /// <summary>The card template's size; every container scales its cards from it.</summary>
    public static Vector2 CardTemplateSize => Game_SP.CardTemplateSize;

    /// <summary>The end scale of a card in a container.</summary>
    public static Vector2 newIdToScale(int id) =>
        ContainerScale.EndScale(id, Mngr_GameUI.Cards_EndScale_P0, Mngr_GameUI.Cards_EndScale_P1_2_3_Pot, Mngr_GameUI.Cards_EndScale_DiscardPile,
            Mngr_GameUI.Cards_EndScale_SpawnPoint, Mngr_GameUI.Cards_EndScale_Sides, ShowAs2Rows, instance?._CardsScale_Deck_ ?? 1.17f);

    // ---- the table as the shared views see it ----

    public TablePolicy Policy => _policy ??= new OnlineTablePolicy(this);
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
    float ICardTable.CardTravelSpeed => Mngr_GameUI.CardTravelSpeed;
    Vector2 ICardTable.EndScale(int container) => newIdToScale(container);
    SortButtons? ICardTable.SortPanel => SortButtonsState.Instance;
    bool ICardTable.ComputerPlaysOwnTurn => isNPCInTurn && whichPlayerTurn == 0;

    /// <summary>Once a frame: containers and meld areas the rules changed are laid out, and the moving cards take their step.</summary>
    protected override void LateUpdate()
    {
        if (!HasScreen) return;
        foreach (var hand in playerHands) hand.SyncView();
        foreach (var side in runSides) side.SyncView();
        float dt = Time.deltaTime;
        foreach (var hand in playerHands)
            foreach (var card in hand.cards)
                if (card.animating || !card.AtRest) card.Animate(dt);
        foreach (var side in runSides)
            foreach (var run in side.runs)
                foreach (var card in run)
                    if (card.animating || !card.AtRest) card.Animate(dt);
    }
}

/// <summary>The online table's answers to the shared views: spectators, the power administrator, the away popup, tournaments.</summary>
public sealed class OnlineTablePolicy : TablePolicy
{
    private readonly Game _t;

    public OnlineTablePolicy(Game table) => _t = table;

    public override bool IsSpectator => Game.IsSpectator;
    public override bool IsPowerAdmin => GameNetwork.IsPowerAdmin;
    public override bool AwayPopupShown => _t.AwayPopupShown;
    public override bool Tournament => GameNetwork._IsGame_Tournament;
    // A spectator sees the watched hand once the round is over.
    public override bool OwnHandFaceUp => !Game.IsSpectator || _t.roundOver;
}
