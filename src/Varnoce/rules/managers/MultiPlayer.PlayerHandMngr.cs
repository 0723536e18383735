namespace Varnoce.MultiPlayer;

/// <summary>The rule-variant manager of one online container (seats 0 to 3 and the discard pile).</summary>
public abstract class PlayerHandMngr : PlayerHandMngrBase<Card, PlayerHand, RunSide>
{
    public bool isPlayedCardsInAutoTurn;
    public bool IsInAutoTurn;

    public abstract void StartAI();

    protected override TableState<Card, PlayerHand, RunSide>? LoadedTable => Game.instance;
    protected override CardInfo LastTakenCard => Game._LastCardFromDiscardPile;
    protected override void ShowTablePopUp(string key) => Game.instance?.Events.PopUp(key);
    protected override bool IsOneCardFromDiscarded(Card card) => card.isOneCardFromDiscarded;
    protected override bool HasMeldRules(RunSide side) => side._RSManager is not null;

    protected override int AddSelectedToRun(RunSide side, int runId, int seat)
    {
        bool fromSender = false;
        return side._RSManager!.addToRun(ref runId, ref fromSender, ref seat);
    }
}
