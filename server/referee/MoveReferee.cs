using System.Globalization;

namespace Varnoce.Referee;

/// <summary>
/// Judges one move over the room's values with the game's own move codec and meld check: the
/// table keeps every card (none made, none lost), the move changes only what its kind may change,
/// by exactly its cards, and every meld of the mover's side is a meld of the room's variant.
/// </summary>
public static class MoveReferee
{
    private static readonly string[] Places = ["PH0", "PH1", "PH2", "PH3", "D", "G", "Pt", "RS0", "RS1"];

    /// <summary>Null when the move may stand; else why not.</summary>
    public static string? Judge(IReadOnlyDictionary<string, string> before, IReadOnlyDictionary<string, string> delta)
    {
        if (!delta.TryGetValue(RoomMoveCodec.CommandKey, out var cmdText)) return null;
        TableMove? move;
        try
        {
            move = RoomMoveCodec.Read(delta.ToDictionary(p => p.Key, p => (object?)p.Value));
        }
        catch (Exception ex) when (ex is FormatException or OverflowException)
        {
            return "the move does not read: " + ex.Message;
        }
        if (move is null) return $"Cmd {cmdText} is no move";
        // The deal is the server's own and checked against the deal it served.
        if (move.Kind == TableMoveKind.FirstPlayerDraw) return null;

        string Before(string k) => before.TryGetValue(k, out var v) ? v : "";
        string After(string k) => delta.TryGetValue(k, out var v) ? v : Before(k);
        var variant = VariantRules.FromCode(Before("gameRule") == "0" ? VariantRules.QatariCode : VariantRules.ItalianCode);
        int players = Before("numberOfPlayers") == "2" ? 2 : 4;
        int chair = move.Seat;
        int side = players == 2 ? (chair == 1 ? 0 : 1) : chair % 2;
        string hand = "PH" + chair.ToString(CultureInfo.InvariantCulture), run = "RS" + side.ToString(CultureInfo.InvariantCulture);

        List<CardInfo> Cards(string text) => text.Split('|', '-').Where(c => c.Contains(';')).Select(GameSync.DecodeCard).ToList();
        List<CardInfo> Was(string k) => Cards(Before(k));
        List<CardInfo> Is(string k) => Cards(After(k));

        // The table keeps its cards: the same cards, each as often, before and after.
        var all0 = Places.SelectMany(Was).ToList();
        var all1 = Places.SelectMany(Is).ToList();
        if (!Same(all0, all1)) return "the move makes or loses cards";
        if (all1.Count != all1.Distinct().Count()) return "a card lies twice on the table";

        // What left the hand and what came in.
        var (gone, came) = Diff(Was(hand), Is(hand));
        // A pot comes into the mover's hand when the pot cards shrink in a move that is no draw (a
        // Qatari draw refills the draw pile from the pots). An Italian side takes its pot once; a
        // Qatari one takes a pot whenever one is left.
        bool potTaken = After("Pt") != Before("Pt") && move.Kind != TableMoveKind.TakeFromDeck;
        string taken = "PTT" + side.ToString(CultureInfo.InvariantCulture);
        if (potTaken && Before(taken) == "1" && variant == VariantRules.Italian) return "a side takes its pot twice";
        if (potTaken)
        {
            // The pot comes into the hand: its cards are not the move's.
            var (potGone, _) = Diff(Was("Pt"), Is("Pt"));
            came = Minus(came, potGone, out bool allThere);
            if (!allThere) return "the pot taken is not in the hand";
        }
        foreach (var k in new[] { "PH0", "PH1", "PH2", "PH3" })
            if (k != hand && After(k) != Before(k) && !Same(Was(k), Is(k))) return "another chair's hand changes";

        switch (move.Kind)
        {
            case TableMoveKind.TakeFromDeck:
            {
                if (Before("CD") == "1") return "a second draw in one turn";
                var deck = Was("D");
                if (deck.Count == 0) return "a draw from an empty draw pile";
                if (move.Card is not { } card || !card.Equals_WDeckId(deck[0])) return "the card drawn is not the top of the draw pile";
                if (gone.Count != 0 || came.Count != 1 || !came[0].Equals_WDeckId(card)) return "the hand does not gain exactly the card drawn";
                if (!Unchanged("G") || !Unchanged(run) || !Unchanged(OtherRun())) return "a draw moves other cards";
                return null;
            }
            case TableMoveKind.DiscardCard:
            {
                if (move.Card is not { } card) return "a discard names no card";
                if (!Was(hand).Any(c => c.Equals_WDeckId(card))) return "the card discarded is not in the hand";
                if (came.Count != 0 || gone.Count != 1 || !gone[0].Equals_WDeckId(card)) return "the hand does not lose exactly the card discarded";
                var (pileGone, pileCame) = Diff(Was("G"), Is("G"));
                if (pileGone.Count != 0 || pileCame.Count != 1 || !pileCame[0].Equals_WDeckId(card)) return "the discard pile does not gain exactly the card discarded";
                if (!Unchanged(run) || !Unchanged(OtherRun())) return "a discard moves melds";
                return null;
            }
            case TableMoveKind.TakeDiscardPile:
            {
                if (Before("CD") == "1") return "a pile take after the draw";
                var (pileGone, pileCame) = Diff(Was("G"), Is("G"));
                if (pileGone.Count == 0 || pileCame.Count != 0) return "the pile take takes no cards";
                if (gone.Count != 0 || !Same(came, pileGone)) return "the hand does not gain exactly the cards taken";
                if (!Unchanged(run) || !Unchanged(OtherRun())) return "a pile take moves melds";
                return null;
            }
            default:
            {
                // A meld move: the cards leave the hand for the mover's side, whose melds are all melds.
                if (came.Count != 0) return "a meld move gives the hand cards";
                var (sideGone, sideCame) = Diff(Was(run), Is(run));
                if (sideGone.Count != 0) return "a meld move takes cards off the side";
                if (!Same(gone, sideCame)) return "the cards laid are not the cards that left the hand";
                if (move.Kind != TableMoveKind.AllPlayedRuns && !Same(move.Cards.ToList(), gone)) return "the move's cards are not the cards laid";
                if (!Unchanged("G") || !Unchanged("D") && !potTaken || !Unchanged(OtherRun())) return "a meld move moves other cards";
                foreach (var meld in Melds(After(run)))
                    if (meld.Count < 3 || MeldCheck.CheckIfRun(meld, variant, out _, out _).Count == 0) return "a meld that is no meld: " + GameSync.EncodeCards(meld);
                return null;
            }
        }

        bool Unchanged(string k) => Same(Was(k), Is(k));
        string OtherRun() => "RS" + (1 - side).ToString(CultureInfo.InvariantCulture);
    }

    private static List<List<CardInfo>> Melds(string side) =>
        side.Split('-').Select(m => m.Split('|').Where(c => c.Contains(';')).Select(GameSync.DecodeCard).ToList()).Where(m => m.Count > 0).ToList();

    private static bool Same(List<CardInfo> a, List<CardInfo> b)
    {
        if (a.Count != b.Count) return false;
        var (gone, came) = Diff(a, b);
        return gone.Count == 0 && came.Count == 0;
    }

    /// <summary>The cards of a not in b, and of b not in a, each card by value and deck.</summary>
    private static (List<CardInfo> Gone, List<CardInfo> Came) Diff(List<CardInfo> a, List<CardInfo> b)
    {
        var came = Minus(b, a, out _);
        var gone = Minus(a, b, out _);
        return (gone, came);
    }

    private static List<CardInfo> Minus(List<CardInfo> from, List<CardInfo> take, out bool allThere)
    {
        var rest = new List<CardInfo>(from);
        allThere = true;
        foreach (var c in take)
        {
            int i = rest.FindIndex(r => r.Equals_WDeckId(c));
            if (i >= 0) rest.RemoveAt(i);
            else allThere = false;
        }
        return rest;
    }
}
