namespace Varnoce;

/// <summary>
/// The Qatari rules: 104 cards without jokers, the packs alike, clean and dirty buracos (and the
/// outright win of seven 2s), a penalty for no buraco, and the pots as one shared stack.
/// </summary>
public sealed partial class QatariRules : VariantRules
{
    public override RuleVariant Variant => RuleVariant.Qatari;
    public override T Choose<T>(Func<T> italian, Func<T> qatari) => qatari();
    public override int Code => QatariCode;
    public override string NameTextKey => "txtProfessional";
    public override bool HasDirectAndMakart => true;
    public override IReadOnlyList<(int Index, int Points)> PointsToWinChoices { get; } = [(1, 1505), (2, 2000), (3, OneRound)];
    protected override int DefaultPointsToWinChoice => 1;
    public override bool DirtyMeldsStayDirty => true;
    public override int DeckSize => CONSTS.CardsCount_Prof;
    protected override int TwoPoints => 10;
    protected override int JokerPoints => 0;

    public override bool IsSameCard(int colorA, int numberA, int deckA, int colorB, int numberB, int deckB) =>
        colorA == colorB && numberA == numberB;

    public override bool AllowsTwoWilds => false;
    public override bool WildsAloneMeld => true;
    public override bool AceWithoutKingReadsLow => false;
    public override bool TwoAsKingReadsLow => true;
    public override bool RebuildsNeededCards => true;

    public override BuracoType Classify<T>(IReadOnlyList<T> meld, bool stuck, out bool only2s) => BuracoClass.Qatari(meld, stuck, out only2s);

    public override int BuracoBonus(BuracoType type) => type switch
    {
        BuracoType.Clean => CleanBonus,
        // The room properties may carry a semi-clean class; the Qatari rules count it as dirty.
        BuracoType.SemiClean or BuracoType.Dirty => DirtyBonus,
        BuracoType.Only2s => Only2sBonus,
        _ => 0,
    };

    public override bool WinsOutright(BuracoType type) => type == BuracoType.Only2s;

    public override bool OpeningRule => true;
    public override bool MarksDirtyMelds => true;
    public override bool RefillsDrawPileFromPots => true;
    public override bool RestrictsOneCardPileTake => true;
    public override bool DiscardClosesRound(bool handEmpty, bool potsEmpty, bool sidePotTaken) => handEmpty && potsEmpty;
    public override bool MeldClosesRound(bool handEmpty, bool potsEmpty, bool only2s) => (handEmpty && potsEmpty) || only2s;

    public override int NoBuracoPenalty(int buracos) => buracos == 0 ? RoundScoring.NoBuracoPenalty : 0;

    public override string[] ScoreTextKeys =>
        ["txtBoardScore", "txtNoBuraco", "txtCleanBuraco", "txtDirtyBuraco", "txtVictoryBonus", "txtPotNotTaken", "txtPaidCards", "txtRoundScore", "txtMatchScore"];

    public override int[] ScoreRow(Points sum, int noBuraco, int victory, int pot, int paid, int round, int match) =>
        [sum.boardScore, noBuraco, sum.cleanBuracos, sum.dirtyBuracos, victory, pot, -paid, round, match];

    /// <summary>A side is penalised only when a pot was taken and not by one of its own seats.</summary>
    public override int PotPenalty(int side, bool ownPotTaken, int[] takenBy, Func<int, int> teamOfTaker)
    {
        static bool Nobody(int t) => t == -1 || t == 4;
        if (Nobody(takenBy[0]) && Nobody(takenBy[1])) return 0;
        return takenBy[side] >= 0 && teamOfTaker(takenBy[side]) == side ? 0 : RoundScoring.PotPenalty;
    }

    /// <summary>With the takers known, as the score table; without them only a pot taken by the other team alone counts.</summary>
    public override int RoomPotPenalty(int team, bool[] took, int[]? takenBy, Func<int, int> teamOfTaker)
    {
        if (takenBy is not null) return PotPenalty(team, false, takenBy, teamOfTaker);
        return took[1 - team] && !took[team] ? RoundScoring.PotPenalty : 0;
    }

    public override bool SharedPots => true;

    /// <summary>
    /// The pots are one stack: a hand that empties with no whole pot left (or none at all while a
    /// hand-over is under way, once it has ended) closes the round; the draw pile's holder takes the
    /// next pot marking no side; a side that holds a pot marks the other side's.
    /// </summary>
    public override PotStep EmptyHandStep<TCard>(TableHost<TCard> h, int seat) =>
        (h.PotCards <= PotRemainderThatCloses && !h.AddingCards) || h.PotCards == 0 ? PotStep.CloseRound : PotStep.HandOver;

    protected override void MarkPot<TCard>(TableHost<TCard> h, int seat)
    {
        if (seat == TableModel.DrawPileHolder) return;
        var side = h.Sides[seat % 2];
        var mark = side.potTaken ? h.Sides[1 - seat % 2] : side;
        mark.potTaken = true;
        mark._potTakenBy = seat;
    }

    /// <summary>At most this many cards left in the pots is no whole pot.</summary>
    public const int PotRemainderThatCloses = 10;

    public override void ClosingRound<TCard>(TableHost<TCard> h, int seat) => h.ShowTopDeckCardOnPlayer10(seat);
}
