/*
 * Ties the shared hand logic to the offline table through Game_SP's static members, leaving the AI
 * routine and rules to each variant's subclass.
 */
using System.Collections;

namespace Varnoce.SinglePlayer;

/// <summary>The rule-variant manager of one offline container (seats 0 to 3 and the discard pile).</summary>
public abstract class PlayerHandMngr : PlayerHandMngrBase<Card_SP, PlayerHand_SP, RunSide_SP>
{
    public bool isInAutoTurn;

    public bool IsInAutoTurn { get => isInAutoTurn; set => isInAutoTurn = value; }

    public abstract IEnumerator StartAI();

    protected override TableState<Card_SP, PlayerHand_SP, RunSide_SP>? LoadedTable => Game_SP.instance;
    protected override CardInfo LastTakenCard => Game_SP._LastCardFromDiscardPile;
    /// <summary>
    /// Without a game manager nothing is cleared, and ChooseDiscard's last try meets the same
    /// record.
    /// </summary>
    protected override void ForgetLastTakenCard() => Game_SP._gameManager?.ClearLastCardFromDiscardPile();
    protected override void ShowTablePopUp(string key) => Game_SP.instance?.Events.PopUp(key);
    protected override bool IsOneCardFromDiscarded(Card_SP card) => card.isOneCardFromDiscarded;
    protected override bool HasMeldRules(RunSide_SP side) => side._RSManager is not null;

    protected override int AddSelectedToRun(RunSide_SP side, int runId, int seat)
    {
        bool fromSender = false;
        // LayTakenCard checks HasMeldRules first, which is what makes the null-forgiving access
        // hold. The refs point at this method's own parameters, so a changed runId cannot disturb
        // the caller's loop.
        return side._RSManager!.addToRun(ref runId, ref fromSender, ref seat);
    }
}
