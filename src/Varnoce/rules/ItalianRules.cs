/*
 * Supplies the Italian answers that the shared meld check, scoring and pot handling ask of
 * VariantRules. It keeps no state of its own: MarkPot records a taken pot on the table's side, and
 * EmptyHandStep and the closing checks read that mark later.
 */
namespace Varnoce;

/// <summary>The Italian rules: 108 cards with four jokers, three buraco classes, one pot per side.</summary>
public sealed partial class ItalianRules : VariantRules
{
    /// <summary>The largest draw-pile size at which an Italian round is over.</summary>
    public const int MinCardsToFinishDeck = 2;

    public override RuleVariant Variant => RuleVariant.Italian;
    public override T Choose<T>(Func<T> italian, Func<T> qatari) => italian();
    public override int Code => ItalianCode;
    public override string NameTextKey => "txtClassic";
    public override bool HasDirectAndMakart => false;
    public override IReadOnlyList<(int Index, int Points)> PointsToWinChoices { get; } = [(0, 1005), (1, 1505), (2, 2005), (3, OneRound)];
    protected override int DefaultPointsToWinChoice => 0;
    public override bool DirtyMeldsStayDirty => false;
    public override int DeckSize => CONSTS.CardsCount_Ita;
    protected override int TwoPoints => 20;
    protected override int JokerPoints => 30;

    /// <summary>
    /// The pack counts, so the twin from the other pack is a different card and DiscardRule never
    /// reaches its clone case here.
    /// </summary>
    public override bool IsSameCard(int colorA, int numberA, int deckA, int colorB, int numberB, int deckB) =>
        colorA == colorB && numberA == numberB && deckA == deckB;

    public override bool AllowsTwoWilds => true;
    public override bool WildsAloneMeld => false;
    /// <summary>
    /// Ace, 3 to queen and one wild of a suit could use the wild as king; this makes it read ace,
    /// wild, 3 to queen.
    /// </summary>
    public override bool AceWithoutKingReadsLow => true;
    public override bool TwoAsKingReadsLow => false;
    public override bool RebuildsNeededCards => false;

    /// <summary>
    /// The class is read afresh from the cards and stuck is ignored, so a dirty meld can improve.
    /// With only2s false, scoring never takes its instant-win path.
    /// </summary>
    public override BuracoType Classify<T>(IReadOnlyList<T> meld, bool stuck, out bool only2s)
    {
        only2s = false;
        return BuracoClass.Italian(meld);
    }

    public override int BuracoBonus(BuracoType type) => type switch
    {
        BuracoType.Clean => CleanBonus,
        BuracoType.SemiClean => SemiCleanBonus,
        BuracoType.Dirty => DirtyBonus,
        _ => 0,
    };

    public override string[] ScoreTextKeys =>
        ["txtBoardScore", "txtCleanBuraco", "txtSemiCleanBuraco", "txtDirtyBuraco", "txtVictoryBonus", "txtPotNotTaken", "txtPaidCards", "txtRoundScore", "txtMatchScore"];

    /// <summary>
    /// Entries pair by position with ScoreTextKeys, so change both together. A paid value of 35
    /// shows as -35.
    /// </summary>
    public override int[] ScoreRow(Points sum, int noBuraco, int victory, int pot, int paid, int round, int match) =>
        [sum.boardScore, sum.cleanBuracos, sum.semiCleanBuracos, sum.dirtyBuracos, victory, pot, -paid, round, match];

    public override int PotPenalty(int side, bool ownPotTaken, int[] takenBy, Func<int, int> teamOfTaker) =>
        ownPotTaken ? 0 : RoundScoring.PotPenalty;

    public override int RoomPotPenalty(int team, bool[] took, int[]? takenBy, Func<int, int> teamOfTaker) =>
        took[team] ? 0 : RoundScoring.PotPenalty;

    public override bool SharedPots => false;

    /// <summary>One pot per side: the side's second emptied hand closes the round.</summary>
    public override PotStep EmptyHandStep<TCard>(TableHost<TCard> h, int seat)
    {
        // Seats 0 and 2 share side 0. The taken pot is tested first, so a side that has had its
        // pot closes the round even when PotCards is 0.
        if (h.Sides[seat % 2].potTaken) return PotStep.CloseRound;
        return h.PotCards == 0 ? PotStep.Nothing : PotStep.HandOver;
    }

    protected override void MarkPot<TCard>(TableHost<TCard> h, int seat)
    {
        var side = h.Sides[seat % 2];
        side.potTaken = true;
        side._potTakenBy = seat;
    }

    public override void ClosingRound<TCard>(TableHost<TCard> h, int seat) => h.MarkRoundOver();
}
