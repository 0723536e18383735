namespace Varnoce;

/// <summary>
/// Card-level rules that both tables' managers of one variant share: card values, sameness,
/// the new deck and the score-row labels.
/// </summary>
public static class CardRules
{
    public const int DeckSizeItalian = 108;
    public const int DeckSizeQatari = 104;

    /// <summary>A card's points; the tests run in this order and the first that holds decides.</summary>
    public static int GetCardScore(RuleVariant variant, int color, int number)
    {
        if (number >= 1 && number <= 5) return 5;
        if (number >= 6 && number <= 11) return 10;
        if (CardPredicates.IsAce(color, number)) return 15;
        if (CardPredicates.Is2(color, number)) return variant == RuleVariant.Italian ? 20 : 10;
        if (CardPredicates.IsJoker(color)) return variant == RuleVariant.Italian ? 30 : 0;
        return 0;
    }

    public static bool IsSameCard(RuleVariant variant, int colorA, int numberA, int deckA, int colorB, int numberB, int deckB) =>
        colorA == colorB && numberA == numberB && (variant == RuleVariant.Qatari || deckA == deckB);

    /// <summary>
    /// A fresh unshuffled deck: number by number from the 2 to the ace, each number as spades,
    /// diamonds, clubs, hearts of pack 0 and then of pack 1; the Italian deck ends with four jokers.
    /// </summary>
    public static List<CardInfo> NewDeck(RuleVariant variant)
    {
        var deck = new List<CardInfo>(variant == RuleVariant.Italian ? DeckSizeItalian : DeckSizeQatari);
        for (int number = 0; number <= 12; number++)
            for (int i = 0; i < 8; i++)
                deck.Add(new CardInfo(i % 4, number, i / 4));
        if (variant == RuleVariant.Italian)
            for (int j = 0; j < 4; j++)
                deck.Add(new CardInfo(4, 0, j));
        return deck;
    }

    public static string[] GetScoreTextsKeys(RuleVariant variant) => variant == RuleVariant.Italian
        ? ["txtBoardScore", "txtCleanBuraco", "txtSemiCleanBuraco", "txtDirtyBuraco", "txtVictoryBonus", "txtPotNotTaken", "txtPaidCards", "txtRoundScore", "txtMatchScore"]
        : ["txtBoardScore", "txtNoBuraco", "txtCleanBuraco", "txtDirtyBuraco", "txtVictoryBonus", "txtPotNotTaken", "txtPaidCards", "txtRoundScore", "txtMatchScore"];
}
