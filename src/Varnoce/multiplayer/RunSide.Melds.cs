/*
 * Passes meld changes and type checks to the side's rules manager, and throws until
 * OnGameRulesChanged has attached one.
 */
namespace Varnoce;

public partial class RunSide
{
    private MultiPlayer.RunSideMngr Rules => _RSManager ?? throw new InvalidOperationException("The meld side has no rules attached.");

    public void NewRun(List<Card> in_run, List<CardNeeded> in_neededCards, bool canBeClean) => Rules.newRun(ref in_run, ref in_neededCards, canBeClean);

    /// <summary>
    /// The ref arguments are this method's own copies, so values the rules change stay here.
    /// </summary>
    public int AddToRun(int in_runId, bool in_fromSender, int in_playerId) => Rules.addToRun(ref in_runId, ref in_fromSender, ref in_playerId);

    public BuracoType GetBuracoType(List<Card> in_runCards) => Rules.GetBuracoType(in_runCards);

    public BuracoType GetBuracoType(ref List<CardInfo> in_runCards) => Rules.GetBuracoType(ref in_runCards);
}
