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

    /// <summary>
    /// Null when the move may stand; else why not. With <paramref name="table"/>, a move the values
    /// allow is then put to the clients' own check over the room (see <see cref="TableJudge"/>).
    /// </summary>
    public static string? Judge(IReadOnlyDictionary<string, string> before, IReadOnlyDictionary<string, string> delta, TableJudge? table = null)
    {
        string? reason = JudgeValues(before, delta, out var move);
        if (reason is not null || table is null || move is null) return reason;
        return table.Judge(before, delta, move);
    }

    private static string? JudgeValues(IReadOnlyDictionary<string, string> before, IReadOnlyDictionary<string, string> delta, out TableMove? move)
    {
        move = null;
        if (!delta.TryGetValue(RoomMoveCodec.CommandKey, out var cmdText)) return null;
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
        return JudgeMove(before, delta, move);
    }

    private static string? JudgeMove(IReadOnlyDictionary<string, string> before, IReadOnlyDictionary<string, string> delta, TableMove move)
    {

        string Before(string k) => before.TryGetValue(k, out var v) ? v : "";
        string After(string k) => delta.TryGetValue(k, out var v) ? v : Before(k);
        var variant = VariantRules.FromCode(Before("gameRule") == "0" ? VariantRules.QatariCode : VariantRules.ItalianCode);
        int players = Before("numberOfPlayers") == "2" ? 2 : 4;
        int chair = move.Seat;
        int side = players == 2 ? (chair == 1 ? 0 : 1) : chair % 2;
        string hand = "PH" + chair.ToString(CultureInfo.InvariantCulture), run = "RS" + side.ToString(CultureInfo.InvariantCulture);

        static List<CardInfo> Cards(string text) => text.Split('|', '-').Where(c => c.Contains(';')).Select(GameSync.DecodeCard).ToList();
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
        // Qatari draw refills the draw pile from the pots): the pots' first cards, one pot's worth.
        bool potTaken = After("Pt") != Before("Pt") && move.Kind != TableMoveKind.TakeFromDeck;
        string taken = "PTT" + side.ToString(CultureInfo.InvariantCulture);
        if (potTaken && Before(taken) == "1" && variant == VariantRules.Italian) return "a side takes its pot twice";
        var potGone = new List<CardInfo>();
        if (potTaken)
        {
            var pots = Was("Pt");
            potGone = pots.Take(PotCards).ToList();
            if (!Same(Is("Pt"), pots.Skip(PotCards).ToList()) || !SameOrder(Is("Pt"), pots.Skip(PotCards).ToList())) return "the pot taken is not the pots' first cards";
            // The pot comes into the hand: its cards are not the move's.
            came = Minus(came, potGone, out bool allThere);
            if (!allThere) return "the pot taken is not in the hand";
        }
        // Only a pot taken marks its side, with its taker; nothing else writes the marks.
        foreach (var k in new[] { "PTT0", "PTT1", "PTTB0", "PTTB1" })
        {
            bool mine = k == taken || k == "PTTB" + side.ToString(CultureInfo.InvariantCulture);
            if (potTaken && mine) continue;
            if (After(k) != Before(k)) return $"{k} changes without its pot";
        }
        if (potTaken && (After(taken) != "1" || After("PTTB" + side.ToString(CultureInfo.InvariantCulture)) != chair.ToString(CultureInfo.InvariantCulture)))
            return "the pot taken does not mark its side and taker";

        // The hand before any pot: a pot is due exactly when the move empties it and the variant gives one.
        int handLeft = Was(hand).Count - gone.Count + came.Count;
        bool emptied = handLeft == 0 && move.Kind != TableMoveKind.TakeFromDeck && move.Kind != TableMoveKind.TakeDiscardPile;
        if (potTaken && !emptied) return "a pot taken with cards in hand";
        // All melds at once (the opening of a side entering with 1000) takes a pot whenever the emptied hand does not close.
        bool potDue = move.Kind == TableMoveKind.AllPlayedRuns
            ? emptied && Was("Pt").Count > 0 && !variant.MeldClosesRound(true, false, Only2s(variant, Melds(After(run))))
            : emptied && (variant == VariantRules.Italian ? Before(taken) != "1" : Was("Pt").Count > QatariRules.PotRemainderThatCloses);
        if (potTaken && !potDue) return "a pot taken that is not due";
        if (potDue && !potTaken) return "an emptied hand that does not take its pot";
        string closeReason = Closing(move, variant, Before, After, Was, Is, hand, run, taken, potTaken);
        if (closeReason.Length > 0) return closeReason;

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
                // The Qatari one-card pile taken with a one-card hand: never under Makart; under Direct
                // only where the side's melds open it; without the options never the same card.
                if (variant == VariantRules.Qatari && pileGone.Count == 1 && Was(hand).Count == 1)
                {
                    if (Before("isMakart") == "1") return "a one-card pile taken with a one-card hand under Makart";
                    bool direct = Before("isDirect") == "1";
                    var types = new List<BuracoType>();
                    var melds = GameSync.Decode_ToRuns(Before(run), ref types, m => variant.Classify(m, false, out _));
                    string otherTaken = "PTT" + (1 - side).ToString(CultureInfo.InvariantCulture);
                    bool allowed = PileTakeRule.IsTakeAllowed(melds, types, Before(taken) == "1", Before(otherTaken) == "1", pileGone[0], Was(hand)[0],
                        Was("Pt").Count, direct, false, m => MeldCheck.CheckIfRun(m, variant, out _, out _).Count > 0);
                    if (!allowed) return direct ? "a one-card pile under Direct that the side's melds do not open" : "a one-card pile of the card the hand holds";
                }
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

    /// <summary>The cards of one pot, as the deal puts them and a taker takes them.</summary>
    private const int PotCards = 11;

    /// <summary>
    /// Why the round's end the move declares ("RO") is not the variant's, or "": a discard that
    /// closes by the variant's rule must say so; a round closed by an emptied hand needs a buraco on
    /// the closing side; an Italian round closes only by a discard, never on a wild card; a Qatari
    /// meld closes with the hand still holding cards only by a meld of 2s alone.
    /// </summary>
    private static string Closing(TableMove move, VariantRules variant, Func<string, string> before, Func<string, string> after,
        Func<string, List<CardInfo>> was, Func<string, List<CardInfo>> isNow, string hand, string run, string taken, bool potTaken)
    {
        bool ends = after("RO") == "1" && before("RO") != "1";
        bool handEmpty = isNow(hand).Count == 0;
        bool potsEmpty = was("Pt").Count == 0;
        var melds = Melds(after(run));
        bool buraco = melds.Any(m => m.Count >= BuracoClass.MinCards);
        switch (move.Kind)
        {
            case TableMoveKind.DiscardCard:
                if (variant.DiscardClosesRound(handEmpty, potsEmpty, before(taken) == "1") && !ends) return "the discard closes the round and the move does not end it";
                if (ends && handEmpty && !buraco) return "a round closed without a buraco";
                if (ends && handEmpty && variant == VariantRules.Italian && move.Card is { number: 0 }) return "a round closed on a wild card";
                return "";
            case TableMoveKind.NewRun or TableMoveKind.AddToRun or TableMoveKind.AllPlayedRuns:
            {
                // A meld closes exactly when the variant's rule says, over the hand after its pot
                // (before it, for all melds at once, which takes a pot only when it does not close).
                bool empty = move.Kind == TableMoveKind.AllPlayedRuns ? handEmpty || potTaken : handEmpty;
                bool closes = variant.MeldClosesRound(empty, potsEmpty, Only2s(variant, melds));
                if (closes != ends) return closes ? "the meld closes the round and the move does not end it" : "a meld ends the round the variant does not close";
                if (ends && handEmpty && !buraco) return "a round closed without a buraco";
                return "";
            }
            default:
                return "";
        }
    }

    private static bool Only2s(VariantRules variant, List<List<CardInfo>> melds) => melds.Any(m => variant.Reported(m) == BuracoType.Only2s);

    private static bool SameOrder(List<CardInfo> a, List<CardInfo> b) => a.Count == b.Count && a.Zip(b).All(p => p.First.Equals_WDeckId(p.Second));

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
