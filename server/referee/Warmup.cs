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
    public static void Run()
    {
        var rooms = new HeldRooms(1);
        foreach (var rule in new[] { RuleVariant.Italian, RuleVariant.Qatari })
        {
            var deck = VariantRules.Of(rule).NewDeck();
            var hand = deck.Take(11).ToList();
            var other = deck.Skip(11).Take(11).ToList();
            var pots = deck.Skip(22).Take(22).ToList();
            var pile = deck.Skip(44).Take(1).ToList();
            var draw = deck.Skip(45).ToList();
            var props = new JObject
            {
                ["gameRule"] = rule == RuleVariant.Qatari ? "0" : "1", ["numberOfPlayers"] = "2", ["pointsToWin"] = "1", ["gameState"] = "1", ["mId"] = "1", ["rId"] = "0",
                ["PH1"] = GameSync.EncodeCards(hand), ["PH3"] = GameSync.EncodeCards(other), ["PH0"] = "", ["PH2"] = "",
                ["D"] = GameSync.EncodeCards(draw), ["G"] = GameSync.EncodeCards(pile), ["Pt"] = GameSync.EncodeCards(pots), ["RS0"] = "", ["RS1"] = "",
                ["PNT"] = "1", ["CD"] = "0", ["PTT0"] = "0", ["PTT1"] = "0", ["PTTB0"] = "-1", ["PTTB1"] = "-1", ["LRS0"] = "0", ["LRS1"] = "0",
            };
            var moves = new[]
            {
                new JObject { ["Cmd"] = "1", ["Cnt"] = "1," + GameSync.EncodeCard(draw[0]), ["PH1"] = GameSync.EncodeCards(hand.Append(draw[0])), ["D"] = GameSync.EncodeCards(draw.Skip(1)), ["CD"] = "1" },
                new JObject { ["Cmd"] = "2", ["Cnt"] = "1," + GameSync.EncodeCard(hand[0]), ["PH1"] = GameSync.EncodeCards(hand.Skip(1)), ["G"] = GameSync.EncodeCards(pile.Append(hand[0])), ["PNT"] = "3" },
                new JObject { ["Cmd"] = "3", ["Cnt"] = "1", ["PH1"] = GameSync.EncodeCards(hand.Concat(pile)), ["G"] = "", ["CD"] = "1" },
                new JObject { ["Cmd"] = "4", ["Cnt"] = "1,0|1|2," + GameSync.EncodeCards(hand.Take(3)), ["PH1"] = GameSync.EncodeCards(hand.Skip(3)), ["RS0"] = GameSync.EncodeCards(hand.Take(3)) + "0-" },
                new JObject { ["Cmd"] = "2", ["Cnt"] = "1," + GameSync.EncodeCard(hand[0]), ["PH1"] = GameSync.EncodeCards(hand.Skip(1)), ["G"] = GameSync.EncodeCards(pile.Append(hand[0])), ["PNT"] = "3", ["RO"] = "1", ["rId"] = "1" },
            };
            long at = 1;
            var request = new JObject { ["id"] = 0, ["room"] = "warm", ["at"] = at, ["props"] = props };
            foreach (var move in moves)
            {
                request["delta"] = move;
                Program.Answer(request.ToString(Formatting.None), rooms);
                request.Remove("props");
            }
            // A round's end scored, as a move that ends the round is once its cards stand.
            ResultReferee.Judge(Program.Texts(props), new Dictionary<string, string> { ["Cmd"] = "2", ["RO"] = "1", ["rId"] = "1" }, out _);
            Program.Answer(new JObject { ["room"] = "warm", ["from"] = at, ["at"] = at + 1, ["set"] = moves[0] }.ToString(Formatting.None), rooms);
        }
    }
}
