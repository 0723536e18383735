using System.Globalization;

namespace Varnoce;

/// <summary>
/// A move as the room holds it: its command ("Cmd") and its content ("Cnt"), written by the
/// sender and read back by every receiver through the same two functions. The seat of a move in
/// the room is its chair.
/// </summary>
public static class RoomMoveCodec
{
    public const string CommandKey = "Cmd", ContentKey = "Cnt";

    /// <summary>The command and content keys of a move, first in the delta as the room expects them.</summary>
    public static OrderedDictionary<string, object?> Delta(TableMove move) =>
        new() { [CommandKey] = (int)Command(move.Kind), [ContentKey] = Content(move) };

    public static GameCommands.CommandCode Command(TableMoveKind kind) => (GameCommands.CommandCode)(int)kind;

    /// <summary>The content text of a move.</summary>
    public static string Content(TableMove move)
    {
        string chair = C(move.Seat);
        return move.Kind switch
        {
            TableMoveKind.FirstPlayerDraw => GameSync.EncodeCards(move.Cards) + string.Concat(move.Melds.Select(d => "," + GameSync.EncodeCards(d))),
            TableMoveKind.TakeFromDeck or TableMoveKind.DiscardCard => chair + "," + GameSync.EncodeCard(move.Card ?? throw new ArgumentException("The move names no card.", nameof(move))),
            TableMoveKind.TakeDiscardPile => chair,
            TableMoveKind.NewRun => chair + "," + Indexes(move.Selected) + "," + GameSync.EncodeCards(move.Cards),
            TableMoveKind.AddToRun => chair + "," + C(move.RunId) + "," + Indexes(move.Selected) + "," + GameSync.EncodeCards(move.Cards),
            TableMoveKind.AllPlayedRuns => Side(move.Melds, move.Marked) + "," + chair,
            _ => throw new ArgumentOutOfRangeException(nameof(move), move.Kind, "No such move."),
        };
    }

    /// <summary>The move a room change holds; null when it holds none. A content that does not read fails with a <see cref="FormatException"/>.</summary>
    public static TableMove? Read(IReadOnlyDictionary<string, object?> changed)
    {
        if (!changed.TryGetValue(CommandKey, out var cmd) || cmd is null) return null;
        int code = Int(GameSync.PropText(cmd));
        string cnt = changed.TryGetValue(ContentKey, out var c) && c is not null ? GameSync.PropText(c) : "";
        return Decode(code, cnt);
    }

    /// <summary>The move of a command and its content; null for a command that is not a move.</summary>
    public static TableMove? Decode(int command, string cnt)
    {
        if (!Enum.IsDefined(typeof(TableMoveKind), command)) return null;
        var kind = (TableMoveKind)command;
        var f = cnt.Split(',');
        switch (kind)
        {
            case TableMoveKind.FirstPlayerDraw:
                return new TableMove(kind, -1, false)
                {
                    Cards = GameSync.Decode_ToList(f[0]),
                    Melds = f.Skip(1).Select(d => (IReadOnlyList<CardInfo>)GameSync.Decode_ToList(d)).ToList(),
                };
            case TableMoveKind.TakeFromDeck:
            case TableMoveKind.DiscardCard:
                Need(cnt, f, 2);
                return new TableMove(kind, Int(f[0]), false) { Card = GameSync.DecodeCard(f[1]) };
            case TableMoveKind.TakeDiscardPile:
                return new TableMove(kind, Int(f[0]), false);
            case TableMoveKind.NewRun:
                Need(cnt, f, 3);
                return new TableMove(kind, Int(f[0]), false) { Selected = Indexes(f[1]), Cards = GameSync.Decode_ToList(f[2]) };
            case TableMoveKind.AddToRun:
                Need(cnt, f, 4);
                return new TableMove(kind, Int(f[0]), false) { RunId = Int(f[1]), Selected = Indexes(f[2]), Cards = GameSync.Decode_ToList(f[3]) };
            default:
                Need(cnt, f, 2);
                return AllPlayed(Int(f[1]), f[0]);
        }
    }

    /// <summary>
    /// A meld-side text: each meld's card list, its mark ("1" not clean) and "-". Every meld is
    /// kept, an empty one too, so the text a move carries reads back to the same text.
    /// </summary>
    public static string Side(IReadOnlyList<IReadOnlyList<CardInfo>> melds, IReadOnlyList<bool> marked)
    {
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < melds.Count; i++) sb.Append(GameSync.EncodeCards(melds[i])).Append(i < marked.Count && marked[i] ? '1' : '0').Append('-');
        return sb.ToString();
    }

    /// <summary>The move that lays a side's melds at once, from the side's meld text.</summary>
    public static TableMove AllPlayed(int chair, string side)
    {
        var (melds, marked) = Melds(side);
        return new TableMove(TableMoveKind.AllPlayedRuns, chair, false) { Melds = melds, Marked = marked };
    }

    private static (List<IReadOnlyList<CardInfo>>, List<bool>) Melds(string side)
    {
        var melds = new List<IReadOnlyList<CardInfo>>();
        var marked = new List<bool>();
        var pieces = side.Split('-');
        for (int i = 0; i < pieces.Length - 1; i++)
        {
            int bar = pieces[i].LastIndexOf('|');
            melds.Add(GameSync.Decode_ToList(pieces[i][..(bar + 1)]));
            marked.Add(pieces[i][(bar + 1)..] == "1");
        }
        return (melds, marked);
    }

    private static void Need(string cnt, string[] f, int count)
    {
        if (f.Length < count) throw new FormatException($"The move content \"{cnt}\" has fewer than {count} fields.");
    }

    private static string C(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static int Int(string s) => int.Parse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    private static string Indexes(IReadOnlyList<int> positions) => string.Join("|", positions.Select(C));

    private static List<int> Indexes(string field) => field.Length == 0 ? new List<int>() : field.Split('|').Select(Int).ToList();
}
