namespace Varnoce;

public partial class Game
{
    /// <summary>A hand as the room properties hold it.</summary>
    public static List<CardInfo> DecodeHand(string text) => GameSync.Decode_ToList(text);

    /// <summary>A side's melds as the room properties hold them, with each meld's buraco class.</summary>
    public static List<List<CardInfo>> DecodeRuns(string text, ref List<BuracoType> types) => GameSync.Decode_ToRuns(text, ref types);

    /// <summary>The points of cards left in a hand.</summary>
    public static int PaidCards(List<CardInfo> cards) => GameSync.CalculatePaidCards(cards);
}
