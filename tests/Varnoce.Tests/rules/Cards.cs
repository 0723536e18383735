namespace Varnoce.Tests.rules;

/// <summary>
/// Cards written as short strings for fixtures: rank then suit ("2S", "10H", "TH", "AS"), "JK" for a
/// joker; each trailing apostrophe adds one to the pack id ("AS'" is the ace of spades of pack 1).
/// </summary>
public static class Cards
{
    private const string Suits = "SDCH";

    public static CardInfo Parse(string text)
    {
        string s = text.Trim();
        int deck = 0;
        while (s.EndsWith('\'')) { deck++; s = s[..^1]; }
        if (s == "JK") return new CardInfo(4, 0, deck);
        if (s.Length < 2) throw new FormatException($"Not a card: \"{text}\".");
        int color = Suits.IndexOf(s[^1]);
        if (color < 0) throw new FormatException($"Unknown suit in \"{text}\".");
        string rank = s[..^1];
        int number = rank switch
        {
            "A" => 12,
            "K" => 11,
            "Q" => 10,
            "J" => 9,
            "T" or "10" => 8,
            _ when int.TryParse(rank, out int r) && r >= 2 && r <= 9 => r - 2,
            _ => throw new FormatException($"Unknown rank in \"{text}\"."),
        };
        return new CardInfo(color, number, deck);
    }

    public static List<CardInfo> List(string text) =>
        text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Parse).ToList();

    public static string Name(int color, int number)
    {
        if (color == 4) return "JK";
        string rank = number switch { 12 => "A", 11 => "K", 10 => "Q", 9 => "J", _ => (number + 2).ToString() };
        return rank + Suits[color];
    }

    public static string Name(CardInfo c) => Name(c.color, c.number) + new string('\'', Math.Max(c.deckId, 0));

    public static string Names(IEnumerable<CardInfo> cards) => string.Join(" ", cards.Select(Name));

    public static List<Card> ForOnline(string text) => List(text).Select(c => new Card(c.color, c.number, c.deckId)).ToList();

    public static List<Card_SP> ForOffline(string text) => List(text).Select(c => new Card_SP(c.color, c.number, c.deckId)).ToList();

    /// <summary>Needed cards as "6S", or "*3" for any suit of that number.</summary>
    public static string NeededNames(IEnumerable<CardNeeded> needed) =>
        string.Join(" ", needed.Select(n => n.color == -1 ? "*" + Name(0, n.number)[..^1] : Name(n.color, n.number)));
}
