namespace Varnoce.MultiPlayer;

/// <summary>The rule-variant manager of one online container (seats 0 to 3 and the discard pile).</summary>
public abstract class PlayerHandMngr : PlayerHandMngrBase<Card, PlayerHand, RunSide>, MeldPhaseRoutines.IAutoTurnFlags
{
    public const string AutoTurn = "CO_AutoTurn";

    public bool isPlayedCardsInAutoTurn { get; set; }
    public bool IsInAutoTurn { get; set; }

    /// <summary>Stops a running automatic turn and starts a new one, which runs up to its first wait; returns at once.</summary>
    public void StartAI()
    {
        StopAI();
        StartCoroutine(CO_AutoTurn(), AutoTurn);
    }

    public override void StopAI()
    {
        IsInAutoTurn = false;
        StopCoroutine(AutoTurn);
    }

    /// <summary>The automatic turn of this seat's hand; it is started only by name, through <see cref="StartAI"/>.</summary>
    public abstract System.Collections.IEnumerator CO_AutoTurn();

    /// <summary>The online table as this hand's computer sees it.</summary>
    protected OnlineComputerTable Table =>
        new(Game.instance ?? throw new InvalidOperationException("The online table is not loaded."));

    protected override TableState<Card, PlayerHand, RunSide>? LoadedTable => Game.instance;
    protected override CardInfo LastTakenCard => Game._LastCardFromDiscardPile;
    protected override void ForgetLastTakenCard() => Game._gameManager?.ClearLastCardFromDiscardPile();
    protected override void ShowTablePopUp(string key) => Game.instance?.Events.PopUp(key);
    protected override bool IsOneCardFromDiscarded(Card card) => card.isOneCardFromDiscarded;
    protected override bool HasMeldRules(RunSide side) => side._RSManager is not null;

    protected override int AddSelectedToRun(RunSide side, int runId, int seat)
    {
        bool fromSender = false;
        return side._RSManager!.addToRun(ref runId, ref fromSender, ref seat);
    }
}
