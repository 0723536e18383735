using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Varnoce.Referee;

/// <summary>
/// Judges a few moves of a made-up room before the referee says it is ready: the code every move
/// runs is compiled then, so a room's first move after a start or a restart is judged as fast as
/// the next ones (compiled on that move, it waited a few hundred milliseconds).
/// </summary>
public static class Warmup
{
    /// <summary>
    /// Judges the made-up moves, each over the room whole and then held; answers their answer lines,
    /// every move taken (the back end's own checks, not the referee's, keep a round's end for its real end).
    /// </summary>
    public static List<string> Run()
    {
        var rooms = new HeldRooms(1);
        var answers = new List<string>();
        long at = 0;
        foreach (var rule in new[] { RuleVariant.Italian, RuleVariant.Qatari })
        {
            // The hand: four 3s (a set, and a fourth to add to it), then seven cards of 7 and up.
            var deck = VariantRules.Of(rule).NewDeck();
            var at3 = Enumerable.Range(0, deck.Count).Where(i => deck[i].number == 1 && deck[i].color < 4).Take(4);
            var atHigh = Enumerable.Range(0, deck.Count).Where(i => deck[i].number >= 5 && deck[i].color < 4).Take(7);
            var handAt = at3.Concat(atHigh).ToList();
            var hand = handAt.Select(i => deck[i]).ToList();
            var left = Enumerable.Range(0, deck.Count).Where(i => !handAt.Contains(i)).Select(i => deck[i]).ToList();
            var other = left.Take(11).ToList();
            var pots = left.Skip(11).Take(22).ToList();
            var pile = left.Skip(33).Take(1).ToList();
            var draw = left.Skip(34).ToList();
            var props = new JObject
            {
                ["gameRule"] = rule == RuleVariant.Qatari ? "0" : "1", ["numberOfPlayers"] = "2", ["pointsToWin"] = "1", ["gameState"] = "1", ["mId"] = "1", ["rId"] = "0",
                ["PH1"] = GameSync.EncodeCards(hand), ["PH3"] = GameSync.EncodeCards(other), ["PH0"] = "", ["PH2"] = "",
                ["D"] = GameSync.EncodeCards(draw), ["G"] = GameSync.EncodeCards(pile), ["Pt"] = GameSync.EncodeCards(pots), ["RS0"] = "", ["RS1"] = "",
                ["PNT"] = "1", ["CD"] = "0", ["PTT0"] = "0", ["PTT1"] = "0", ["PTTB0"] = "-1", ["PTTB1"] = "-1", ["LRS0"] = "0", ["LRS1"] = "0",
            };
            // Each move over the room as it stands before such a move (drawn or not, the hand, the side's
            // melds), so each is taken and the game's table both checks and carries it out.
            var meld = hand.Take(3).ToList();
            var rest = hand.Skip(3).ToList();
            var moves = new (string Drawn, List<CardInfo> Hand, string Side, JObject Delta)[]
            {
                ("0", hand, "", new JObject { ["Cmd"] = "1", ["Cnt"] = "1," + GameSync.EncodeCard(draw[0]), ["PH1"] = GameSync.EncodeCards(hand.Append(draw[0])), ["D"] = GameSync.EncodeCards(draw.Skip(1)), ["CD"] = "1" }),
                ("1", hand, "", new JObject { ["Cmd"] = "2", ["Cnt"] = "1," + GameSync.EncodeCard(hand[9]), ["PH1"] = GameSync.EncodeCards(hand.Where((_, i) => i != 9)), ["G"] = GameSync.EncodeCards(pile.Append(hand[9])), ["PNT"] = "3" }),
                ("0", hand, "", new JObject { ["Cmd"] = "3", ["Cnt"] = "1", ["PH1"] = GameSync.EncodeCards(hand.Concat(pile)), ["G"] = "", ["CD"] = "1" }),
                ("1", hand, "", new JObject { ["Cmd"] = "4", ["Cnt"] = "1,0|1|2," + GameSync.EncodeCards(meld), ["PH1"] = GameSync.EncodeCards(rest), ["RS0"] = GameSync.EncodeCards(meld) + "0-" }),
                ("1", rest, GameSync.EncodeCards(meld) + "0-",
                    new JObject { ["Cmd"] = "5", ["Cnt"] = "1,0,0," + GameSync.EncodeCards([hand[3]]), ["PH1"] = GameSync.EncodeCards(hand.Skip(4)), ["RS0"] = GameSync.EncodeCards(hand.Take(4)) + "0-" }),
                ("1", hand, "", new JObject { ["Cmd"] = "2", ["Cnt"] = "1," + GameSync.EncodeCard(hand[0]), ["PH1"] = GameSync.EncodeCards(hand.Skip(1)), ["G"] = GameSync.EncodeCards(pile.Append(hand[0])), ["PNT"] = "3", ["RO"] = "1", ["rId"] = "1" }),
            };
            foreach (var (drawn, before, side, move) in moves)
            {
                props["CD"] = drawn;
                props["PH1"] = GameSync.EncodeCards(before);
                props["RS0"] = side;
                var request = new JObject { ["id"] = 0, ["room"] = "warm", ["at"] = ++at, ["props"] = props, ["delta"] = move };
                answers.Add(Program.Answer(request.ToString(Formatting.None), rooms) ?? "");
                // The same move over the room held.
                request.Remove("props");
                answers.Add(Program.Answer(request.ToString(Formatting.None), rooms) ?? "");
            }
            // A round's end scored, as a move that ends the round is once its cards stand.
            ResultReferee.Judge(Program.Texts(props), new Dictionary<string, string> { ["Cmd"] = "2", ["RO"] = "1", ["rId"] = "1" }, out _);
            Program.Answer(new JObject { ["room"] = "warm", ["from"] = at, ["at"] = at + 1, ["set"] = moves[0].Delta }.ToString(Formatting.None), rooms);
            at++;
        }
        return answers;
    }
}
