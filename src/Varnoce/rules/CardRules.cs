/*
 * Static shortcuts that look up the variant's rules object through VariantRules.Of on each call
 * and pass the arguments on unchanged, so no rule or state lives here.
 */
namespace Varnoce;

/// <summary>Card-level rules by variant, as the variant's rules object answers them.</summary>
public static class CardRules
{
    public static int GetCardScore(RuleVariant variant, int color, int number) => VariantRules.Of(variant).CardScore(color, number);

    /// <summary>
    /// Answers for the variant passed in, whereas CardInfo.Equals picks its rule by the table in
    /// play.
    /// </summary>
    public static bool IsSameCard(RuleVariant variant, int colorA, int numberA, int deckA, int colorB, int numberB, int deckB) =>
        VariantRules.Of(variant).IsSameCard(colorA, numberA, deckA, colorB, numberB, deckB);

    public static List<CardInfo> NewDeck(RuleVariant variant) => VariantRules.Of(variant).NewDeck();

    public static string[] GetScoreTextsKeys(RuleVariant variant) => VariantRules.Of(variant).ScoreTextKeys;
}
