using Engine;

namespace Varnoce;

public partial class RunSide_SP
{
    /// <summary>The label that tells this side has taken its pot.</summary>
    public GameObject? potTakenText;

    private SinglePlayer.RunSideMngr Rules => _RSManager ?? throw new InvalidOperationException("The meld side has no rules attached.");

    public void NewRun(List<Card_SP> in_run, List<CardNeeded> in_neededCards) => Rules.newRun(ref in_run, ref in_neededCards);

    public int AddToRun(int in_runId, bool in_fromSender, int in_playerId) => Rules.addToRun(ref in_runId, ref in_fromSender, ref in_playerId);

    /// <summary>True when the side holds no set of that number yet.</summary>
    public bool NumberRunPossible(int num) => !numberRuns.Contains(num);

    /// <summary>The first meld whose first two cards both have that number, or -1.</summary>
    public int GetNumberRunId(int in_number) => runs.FindIndex(r => r.Count >= 2 && r[0].number == in_number && r[1].number == in_number);

    /// <summary>
    /// Adds to a sequence's needed cards those that extend it by moving its wild up or down, or
    /// beside an ace; a sequence that holds an ace lists no further ace.
    /// </summary>
    public virtual void enhanceNeededCards(ref List<Card_SP> Run)
    {
        int n = Run.Count;
        if (n < 2) return;
        var c0 = Run[0];
        if (c0.number == Run[1].number) return;
        int id = c0.id;
        while (needed.Count <= id) needed.Add(new List<CardNeeded>());
        var list = needed[id];
        void Add(int colour, int number)
        {
            if (!list.Any(x => x.color == colour && x.number == number)) list.Add(new CardNeeded(colour, number, id));
        }
        bool AceNeeded() => list.Any(x => x.color == c0.color && x.number == 12);
        var last = Run[n - 1];
        if (last._IsWild)
        {
            if (c0.number <= 10) Add(c0.color, c0.number + 2);
            var lowest = Run[n - 2];
            if (lowest.number == 1 && !AceNeeded()) Add(c0.color, 12);
            else if (lowest.number >= 3) Add(lowest.color, lowest.number - 2);
        }
        else if (last.number == 12 && !last._IsJoker && c0.number <= 11) Add(c0.color, c0.number + 1);
        bool holdsAce = (c0.number == 12 && !c0._IsJoker) || (last.number == 12 && !last._IsJoker);
        if (holdsAce && AceNeeded())
        {
            int k = list.FindIndex(x => x.number == 12 && x.color < 4);
            if (k >= 0) list.RemoveAt(k);
        }
    }

    /// <summary>Whether a meld's needed list holds a card of that number and colour.</summary>
    public bool isCardNeededInRun(ref CardNeeded in_neededCard, bool dntCompareId)
    {
        if (in_neededCard.id < 0 || in_neededCard.id >= needed.Count) return false;
        var want = in_neededCard;
        for (ICNIR_i = 0; ICNIR_i < needed[want.id].Count; ICNIR_i++)
        {
            var x = needed[want.id][ICNIR_i];
            if (x.number == want.number && x.color == want.color && (dntCompareId || x.id == want.id)) return true;
        }
        return false;
    }
}
