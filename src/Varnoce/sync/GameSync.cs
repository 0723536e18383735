namespace Varnoce;

/// <summary>The live game synchronisation: turns moves into room-property deltas and back.</summary>
public partial class GameSync
{
    /// <summary>The cards of a card-list text ("color;number;deckId|" per card); empty for the empty text.</summary>
    public static List<CardInfo> Decode_ToList(string text)
    {
        var cards = new List<CardInfo>();
        foreach (var item in text.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = item.Split(';');
            if (parts.Length != 3) throw new FormatException($"Not a card: \"{item}\".");
            cards.Add(new CardInfo(int.Parse(parts[0]), int.Parse(parts[1]), int.Parse(parts[2])));
        }
        return cards;
    }

    /// <summary>
    /// The melds of a meld-side text (each meld's card list, a one-character flag and "-"); one
    /// class per meld goes into <paramref name="types"/>, a clean meld flagged "1" counting as dirty.
    /// </summary>
    public static List<List<CardInfo>> Decode_ToRuns(string text, ref List<BuracoType> types)
    {
        var runs = new List<List<CardInfo>>();
        var pieces = text.Split('-');
        for (int i = 0; i < pieces.Length - 1; i++)
        {
            string piece = pieces[i];
            if (piece.Length == 0) throw new FormatException("An empty meld in a meld-side text.");
            char flag = piece[^1];
            var cards = Decode_ToList(piece[..^1]);
            var type = Game.GetBuracoType(cards);
            if (type == BuracoType.Clean && flag == '1') type = BuracoType.Dirty;
            types.Add(type);
            if (cards.Count > 2) runs.Add(cards);
        }
        return runs;
    }

    /// <summary>The points of a list of cards under the rules of the online table.</summary>
    public static int CalculatePaidCards(List<CardInfo> cards)
    {
        int sum = 0;
        foreach (var c in cards) sum += Game.GetCardScore(c);
        return sum;
    }
}
