namespace Varnoce;

/// <summary>
/// Everything in which the Italian and the Qatari rules differ, one object per variant, made from
/// the rule code. The managers hold the object of the variant in play and ask it; no other code
/// tells the variants apart.
/// </summary>
public abstract class VariantRules
{
    /// <summary>The rule code of the Italian rules; every other code plays the Qatari rules.</summary>
    public const int ItalianCode = CONSTS.GameRule_Ita;
    /// <summary>The rule code the Qatari rules are stored under.</summary>
    public const int QatariCode = CONSTS.GameRule_Prof;
    public const int CleanBonus = 200;
    public const int SemiCleanBonus = 150;
    public const int DirtyBonus = 100;
    public const int Only2sBonus = 1000;

    public static VariantRules Italian { get; } = new ItalianRules();
    public static VariantRules Qatari { get; } = new QatariRules();

    public static VariantRules FromCode(int ruleCode) => ruleCode == ItalianCode ? Italian : Qatari;

    /// <summary>The variant an online table's rule text (or the lobby's rule) files it under: the Qatari code, else Italian.</summary>
    public static VariantRules OfListed(string? ruleText) => ruleText == QatariCode.ToString(System.Globalization.CultureInfo.InvariantCulture) ? Qatari : Italian;

    public static VariantRules Of(RuleVariant variant) => variant switch
    {
        RuleVariant.Italian => Italian,
        RuleVariant.Qatari => Qatari,
        _ => throw new ArgumentOutOfRangeException(nameof(variant), variant, "No such rule variant."),
    };

    public abstract RuleVariant Variant { get; }

    /// <summary>The one of two things that belongs to this variant.</summary>
    public abstract T Choose<T>(Func<T> italian, Func<T> qatari);

    /// <summary>
    /// The variant's refusals of a new meld of the seat's hand positions (the meld check's order):
    /// 0 when it may be laid, else the refusal's code, its reason shown where <paramref name="local"/>.
    /// </summary>
    public abstract int RefuseNewMeld<TCard>(TableHost<TCard> h, int sideIndex, List<int> cards, int seat, bool local) where TCard : TableCard;

    /// <summary>Whether a seat is told that its cards make no meld with the meld it adds to.</summary>
    public abstract bool ExplainsWrongAddition<TCard>(TableHost<TCard> h, int seat) where TCard : TableCard;

    /// <summary>The variant's closing refusals of an addition the meld check accepted: 0 when it may go, else the refusal's code (its reason shown).</summary>
    internal abstract int RefuseAddition<TCard>(TableHost<TCard> h, MeldSide<TCard> side, int runId, int seat, MeldAddition<TCard> a) where TCard : TableCard;

    /// <summary>The rule code that plays this variant.</summary>
    public abstract int Code { get; }

    // ---- game options ----

    /// <summary>Stands for a game of a single round among the points to win.</summary>
    public const int OneRound = int.MinValue;

    /// <summary>The text key of the variant's name on the menus and the score table.</summary>
    public abstract string NameTextKey { get; }

    /// <summary>The game may be played Direct and with Makart: the menus show those toggles.</summary>
    public abstract bool HasDirectAndMakart { get; }

    /// <summary>The menu's points-to-win choices: the toggle's index and the points (<see cref="OneRound"/> for one round).</summary>
    public abstract IReadOnlyList<(int Index, int Points)> PointsToWinChoices { get; }

    /// <summary>The choice an unknown index or value stands for.</summary>
    protected abstract int DefaultPointsToWinChoice { get; }

    /// <summary>The points of a choice's index; an unknown index gives the default choice's.</summary>
    public int PointsToWinOf(int index)
    {
        foreach (var c in PointsToWinChoices) if (c.Index == index) return c.Points;
        return PointsToWinOf(DefaultPointsToWinChoice);
    }

    /// <summary>The index of the choice with these points; unknown points give the default choice.</summary>
    public int PointsToWinChoiceOf(int points)
    {
        foreach (var c in PointsToWinChoices) if (c.Points == points) return c.Index;
        return DefaultPointsToWinChoice;
    }

    /// <summary>A meld once dirty stays dirty for the round, so the table's snapshot keeps its mark.</summary>
    public abstract bool DirtyMeldsStayDirty { get; }

    // ---- cards ----

    public abstract int DeckSize { get; }

    protected abstract int TwoPoints { get; }
    protected abstract int JokerPoints { get; }

    /// <summary>A card's points; the tests run in this order and the first that holds decides.</summary>
    public int CardScore(int color, int number)
    {
        if (number >= 1 && number <= 5) return 5;
        if (number >= 6 && number <= 11) return 10;
        if (CardPredicates.IsAce(color, number)) return 15;
        if (CardPredicates.Is2(color, number)) return TwoPoints;
        if (CardPredicates.IsJoker(color)) return JokerPoints;
        return 0;
    }

    /// <summary>Whether two cards count as the same card: the Qatari rules ignore the pack.</summary>
    public abstract bool IsSameCard(int colorA, int numberA, int deckA, int colorB, int numberB, int deckB);

    /// <summary>
    /// A fresh unshuffled deck: number by number from the 2 to the ace, each number as spades,
    /// diamonds, clubs, hearts of pack 0 and then of pack 1, then the jokers.
    /// </summary>
    public List<CardInfo> NewDeck()
    {
        var deck = new List<CardInfo>(DeckSize);
        for (int number = 0; number <= 12; number++)
            for (int i = 0; i < 8; i++)
                deck.Add(new CardInfo(i % 4, number, i / 4));
        for (int j = 0; deck.Count < DeckSize; j++) deck.Add(new CardInfo(4, 0, j));
        return deck;
    }

    // ---- the meld check's variant steps ----

    /// <summary>A sequence may hold two wilds when one is the suit's 2 in its natural place.</summary>
    public abstract bool AllowsTwoWilds { get; }

    /// <summary>Three or more wilds alone make a meld (and no more than one wild goes with naturals).</summary>
    public abstract bool WildsAloneMeld { get; }

    /// <summary>An ace with a wild and no king, holding the 3, reads low rather than high.</summary>
    public abstract bool AceWithoutKingReadsLow { get; }

    /// <summary>3 to queen with the suit's 2 as the king and the ace on top reads as ace, 2, 3 to queen.</summary>
    public abstract bool TwoAsKingReadsLow { get; }

    /// <summary>A meld laid takes its needed cards from the meld itself rather than from the seat's last check.</summary>
    public abstract bool RebuildsNeededCards { get; }

    // ---- buracos ----

    /// <summary>The class of a meld stored highest card first; <paramref name="only2s"/> tells a buraco made only of 2s.</summary>
    public abstract BuracoType Classify<T>(IReadOnlyList<T> meld, bool stuck, out bool only2s) where T : ICardValue;

    /// <summary>The class a meld is reported with: a buraco of 2s is told apart as <see cref="BuracoType.Only2s"/>.</summary>
    public BuracoType Reported<T>(IReadOnlyList<T> meld) where T : ICardValue
    {
        var type = Classify(meld, false, out bool only2s);
        return only2s ? BuracoType.Only2s : type;
    }

    /// <summary>A buraco's bonus by its class.</summary>
    public abstract int BuracoBonus(BuracoType type);

    /// <summary>A meld of this class wins the game outright.</summary>
    public virtual bool WinsOutright(BuracoType type) => false;

    /// <summary>A side entering the round with 1000 points or more is locked until its melds reach 75 points.</summary>
    public virtual bool OpeningRule => false;

    // ---- the live game's room properties ----

    /// <summary>A meld-side text marks a meld that counts as dirty whatever its cards show.</summary>
    public virtual bool MarksDirtyMelds => false;

    /// <summary>An emptied draw pile is refilled from the pots.</summary>
    public virtual bool RefillsDrawPileFromPots => false;

    /// <summary>A one-card hand may take a one-card discard pile only where the pots and the table's options allow it.</summary>
    public virtual bool RestrictsOneCardPileTake => false;

    /// <summary>A discard closes the round (besides the draw pile running low).</summary>
    public virtual bool DiscardClosesRound(bool handEmpty, bool potsEmpty, bool sidePotTaken) => handEmpty && sidePotTaken;

    /// <summary>A meld move closes the round.</summary>
    public virtual bool MeldClosesRound(bool handEmpty, bool potsEmpty, bool only2s) => false;

    // ---- round scoring ----

    /// <summary>The penalty of a side that closes the round with no buraco.</summary>
    public virtual int NoBuracoPenalty(int buracos) => 0;

    /// <summary>The text keys of the score table's rows.</summary>
    public abstract string[] ScoreTextKeys { get; }

    /// <summary>A side's row of the score table, in the order of <see cref="ScoreTextKeys"/>.</summary>
    public abstract int[] ScoreRow(Points sum, int noBuraco, int victory, int pot, int paid, int round, int match);

    /// <summary>
    /// The pot penalty of a side: <paramref name="ownPotTaken"/> tells the side took its own pot,
    /// <paramref name="takenBy"/> holds per side the seat whose take marked it (-1 or 4 none).
    /// </summary>
    public abstract int PotPenalty(int side, bool ownPotTaken, int[] takenBy, Func<int, int> teamOfTaker);

    /// <summary>The pot penalty of a team as the room properties give it (pot marks, and takers where known).</summary>
    public abstract int RoomPotPenalty(int team, bool[] took, int[]? takenBy, Func<int, int> teamOfTaker);

    // ---- pots ----

    /// <summary>The pots are one shared stack, refilling the draw pile when it runs out.</summary>
    public abstract bool SharedPots { get; }

    /// <summary>Decides what the seat's emptied hand leads to and marks the side that takes a pot.</summary>
    public PotStep OnEmptyHand<TCard>(TableHost<TCard> h, int seat) where TCard : TableCard
    {
        var step = EmptyHandStep(h, seat);
        if (step == PotStep.HandOver) MarkPot(h, seat);
        return step;
    }

    /// <summary>What the seat's emptied hand leads to now; changes nothing.</summary>
    public abstract PotStep EmptyHandStep<TCard>(TableHost<TCard> h, int seat) where TCard : TableCard;

    /// <summary>Marks on the sides the pot the seat is about to take.</summary>
    protected abstract void MarkPot<TCard>(TableHost<TCard> h, int seat) where TCard : TableCard;

    /// <summary>What the variant does at the table as an emptied hand closes the round.</summary>
    public abstract void ClosingRound<TCard>(TableHost<TCard> h, int seat) where TCard : TableCard;
}
