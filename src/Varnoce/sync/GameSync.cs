using System.Globalization;
using Engine;

namespace Varnoce;

/// <summary>
/// The live game synchronisation: turns moves into room-property deltas and back. The codec and
/// the seat mapping keep no state; they read the table and the game room of the current app.
/// </summary>
public partial class GameSync : Behaviour
{
    private static readonly AppLocal<GameSync?> _instance = new();
    public static GameSync? Instance { get => _instance.Value; set => _instance.Value = value; }

    public void Init() => Instance = this;

    /// <summary>A room value as the one text every reader compares: "2" and 2 are one value; null and absent are "".</summary>
    public static string PropText(object? value) => value switch
    {
        null => "",
        string s => s,
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>The rules of the online table in play.</summary>
    private static VariantRules Variant => VariantRules.FromCode(Game._GameRules);

    private static int Players => Game.instance?.currentNumberOfPlayers ?? 4;
    private static int OwnChair => GameNetwork._PlayerIdx4GameSync;

    // ---- seats ----

    /// <summary>The server chair of a view seat (and the draw slot of a chair's slot); shared containers unchanged.</summary>
    public static int SendChairId(int in_playerViewId)
    {
        int own = OwnChair, n = Players;
        if (in_playerViewId >= 0 && in_playerViewId <= 3)
        {
            if (n == 4) return (own + in_playerViewId) % 4;
            int t = in_playerViewId == 0 ? 1 : 3;
            return t == own ? 1 : 3;
        }
        if (in_playerViewId >= 5 && in_playerViewId <= 8) return 5 + Math.Abs(own + in_playerViewId - 5) % n;
        return in_playerViewId;
    }

    /// <summary>The view seat of a server chair.</summary>
    public static int ViewId(int in_playerChairId)
    {
        int own = OwnChair, n = Players;
        if (in_playerChairId >= 0 && in_playerChairId <= 3)
        {
            if (n == 4) return ((in_playerChairId - own) % 4 + 4) % 4;
            return in_playerChairId == own ? 0 : 1;
        }
        if (in_playerChairId >= 5 && in_playerChairId <= 8) return 5 + Math.Abs(in_playerChairId - 5 - own + n) % n;
        return in_playerChairId;
    }

    /// <summary>The view seat of a seated player; -1 for an empty id or one that holds no chair.</summary>
    public static int ViewId_byPlayerId(string in_playerId)
    {
        var ids = GameNetwork._PlayersIds;
        if (string.IsNullOrEmpty(in_playerId) || ids is null) return -1;
        for (int chair = 0; chair < 4 && chair < ids.Count; chair++)
            if (ids[chair] == in_playerId) return ViewId(chair);
        return -1;
    }

    /// <summary>The server side of a chair: two players, 0 for chair 1; four players, the chair's parity.</summary>
    public static int ChairId_PlayerRunSide(int in_playerSendId) =>
        Players == 2 ? (in_playerSendId == 1 ? 0 : 1) : ((in_playerSendId % 2) + 2) % 2;

    /// <summary>The view side that shows a server side.</summary>
    public static int ViewSideOfServerSide(int serverSide) => ChairId_PlayerRunSide(OwnChair) == 0 ? serverSide : 1 - serverSide;

    // ---- card text ----

    public static string encodeCard(ref CardInfo card) =>
        card.color.ToString(CultureInfo.InvariantCulture) + ";" + card.number.ToString(CultureInfo.InvariantCulture) + ";" + card.deckId.ToString(CultureInfo.InvariantCulture);

    public static string EncodeCard(CardInfo card) => encodeCard(ref card);

    public static string EncodeCard(Card card) => EncodeCard(card.ToCardInfo());

    public static string EncodeCards(IEnumerable<CardInfo>? cards)
    {
        if (cards is null) return "";
        var sb = new System.Text.StringBuilder();
        foreach (var c in cards) sb.Append(EncodeCard(c)).Append('|');
        return sb.ToString();
    }

    public static string EncodeCards(IEnumerable<Card>? cards) => EncodeCards(cards?.Select(c => c.ToCardInfo()));

    /// <summary>The meld-side text of a view side's melds on the table, with the Qatari flag from each meld's points.</summary>
    public static string GetEncodedRunSide(int in_runSideId)
    {
        var side = Game.instance!.runSides[in_runSideId];
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < side.runs.Count; i++)
        {
            bool dirty = Variant.MarksDirtyMelds && i < side.points.Count && (side.points[i].semiCleanBuracos > 0 || side.points[i].dirtyBuracos > 0);
            sb.Append(EncodeCards(side.runs[i])).Append(dirty ? '1' : '0').Append('-');
        }
        return sb.ToString();
    }

    /// <summary>The meld-side text of a working copy of a side's melds: melds under 3 cards left out, 7-card melds flagged by their recorded type.</summary>
    public static string EncodeRunSideCards(List<List<Card>> runs, bool in_fromView, int in_viewId)
    {
        var side = Game.instance!.runSides[in_viewId];
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < runs.Count; i++)
        {
            if (runs[i].Count < 3) continue;
            char flag = '0';
            if (Variant.MarksDirtyMelds && runs[i].Count >= 7 && in_fromView && i < side._l_RunsBuracoType.Count)
            {
                var type = side._l_RunsBuracoType[i];
                flag = type switch
                {
                    BuracoType.Clean => '0',
                    BuracoType.NON => side.GetBuracoType(runs[i]) == BuracoType.Clean ? '0' : '1',
                    _ => '1',
                };
            }
            sb.Append(EncodeCards(runs[i])).Append(flag).Append('-');
        }
        return sb.ToString();
    }

    /// <summary>A card text's first three pieces; a piece that is not a decimal integer fails.</summary>
    public static CardInfo DecodeCard(string text)
    {
        var parts = text.Split(';');
        if (parts.Length < 3) throw new FormatException($"Not a card: \"{text}\".");
        return new CardInfo(ParseInt(parts[0]), ParseInt(parts[1]), ParseInt(parts[2]));
    }

    private static int ParseInt(string s) => int.Parse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    /// <summary>The cards of a card-list text ("color;number;deckId|" per card); empty for the empty text.</summary>
    public static List<CardInfo> Decode_ToList(string text)
    {
        var cards = new List<CardInfo>();
        var pieces = text.Split('|');
        for (int i = 0; i < pieces.Length - 1; i++) cards.Add(DecodeCard(pieces[i]));
        return cards;
    }

    public static CommonClasses.CardDeck<CardInfo> Decode_ToCardDeck(string text)
    {
        var deck = new CommonClasses.CardDeck<CardInfo>();
        deck.AddRange(Decode_ToList(text));
        return deck;
    }

    /// <summary>
    /// The melds of a meld-side text (each meld's card list, a one-character flag and "-"); one
    /// class per piece goes into <paramref name="types"/>, a clean meld flagged "1" counting as
    /// dirty; only melds of 3 cards or more are returned.
    /// </summary>
    public static List<List<CardInfo>> Decode_ToRuns(string text, ref List<BuracoType> types) => Decode_ToRuns(text, ref types, Game.GetBuracoType);

    /// <summary>The same, each meld classed by <paramref name="classify"/> instead of the table in play's rules.</summary>
    public static List<List<CardInfo>> Decode_ToRuns(string text, ref List<BuracoType> types, Func<List<CardInfo>, BuracoType> classify)
    {
        var runs = new List<List<CardInfo>>();
        var pieces = text.Split('-');
        for (int i = 0; i < pieces.Length - 1; i++)
        {
            var elements = pieces[i].Split('|');
            var cards = new List<CardInfo>();
            for (int k = 0; k < elements.Length - 1; k++) cards.Add(DecodeCard(elements[k]));
            string flag = elements[^1];
            var type = cards.Count == 0 ? BuracoType.NON : classify(cards);
            if (type == BuracoType.Clean && flag == "1") type = BuracoType.Dirty;
            types.Add(type);
            if (cards.Count >= 3) runs.Add(cards);
        }
        return runs;
    }

    /// <summary>A meld-side text without its empty melds behind another meld, one pass of each replacement.</summary>
    public static string RepairOnce(string side) => side.Replace("0-0-", "0-").Replace("1-0-", "1-");

    /// <summary>Repairs the room's meld sides that hold an empty meld, and asks the room's other players to refresh.</summary>
    public static void FixEmptyRun()
    {
        if (!GameNetwork._IsInGameRoom) return;
        var props = SocketIONetworkManager.RoomProperties;
        var delta = new OrderedDictionary<string, object?>();
        foreach (var key in new[] { "RS0", "RS1" })
        {
            if (!props.TryGetValue(key, out var v) || v is null) continue;
            string side = PropText(v);
            if (!side.Contains("0-0-")) continue;
            while (side.Contains("0-0-")) side = side.Replace("0-0-", "0-");
            while (side.Contains("1-0-")) side = side.Replace("1-0-", "1-");
            delta[key] = side;
        }
        if (delta.Count == 0) return;
        GameNetwork.UpdateRoomProps(delta, true);
        GameNetwork.Send_RefreshGame();
    }

    /// <summary>The points of a list of cards under the rules of the online table.</summary>
    public static int CalculatePaidCards(List<CardInfo> cards)
    {
        int sum = 0;
        foreach (var c in cards) sum += Game.GetCardScore(c);
        return sum;
    }
}
