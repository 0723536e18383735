using System.Globalization;
using Engine;
using Newtonsoft.Json.Linq;

namespace Varnoce;

// The round's deal: asked of the back end, sent to the table as the round's first move, received
// by every client; and the dealing marks that keep draws back while cards still fly.
public partial class GameSync
{
    public const float FinishedDealingAllDelay = 20f, DealRetryFirstPause = 2f, DealRetryLongestPause = 30f;

    private sealed class DealState
    {
        public CommonClasses.CardDeck<CardInfo> DealingDeck = new(), CardDeck = new();
        public string RoundId = "0";
        public float RetryPause = DealRetryFirstPause;
    }

    private static readonly AppLocal<DealState> _deal = new(() => new DealState());

    /// <summary>The dealing deck of the last received deal, which the deal routine deals from.</summary>
    public static CommonClasses.CardDeck<CardInfo> _DealingDeck => _deal.Value.DealingDeck;

    /// <summary>The second copy of the last received dealing deck; emptied for a new game.</summary>
    public static CommonClasses.CardDeck<CardInfo> _CardDeck => _deal.Value.CardDeck;

    /// <summary>A card code of the back end ("10H1", "AS0", "XR3"): rank, suit letter, deck digit.</summary>
    public static CardInfo CodeToCardInfo(string code)
    {
        if (code.Length < 2) throw new FormatException($"Not a card code: \"{code}\".");
        return CodeToCardInfo(code[^2].ToString(), code[..^2], code[^1].ToString());
    }

    public static CardInfo CodeToCardInfo(string suit, string rank, string deck)
    {
        int deckId = int.Parse(deck, NumberStyles.None, CultureInfo.InvariantCulture);
        if (suit is "R" or "B") return new CardInfo(4, 0, deckId);
        int color = suit switch { "D" => 1, "C" => 2, "H" => 3, _ => 0 };
        int number = rank switch
        {
            "A" => 12,
            "K" => 11,
            "Q" => 10,
            "J" => 9,
            _ => int.Parse(rank, NumberStyles.None, CultureInfo.InvariantCulture) - 2,
        };
        if (number < 0 || number > 12) throw new FormatException($"Not a rank: \"{rank}\".");
        return new CardInfo(color, number, deckId);
    }

    /// <summary>The path of the round's deal: game, round, players, rule code and the first-player hint.</summary>
    public static string DealPath(string gameId, string roundId, int players, int rules, string lastFirstPlayer)
    {
        string hint;
        if (roundId == "0") hint = "4";
        else
        {
            int last = int.Parse(lastFirstPlayer, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
            hint = players == 4 ? last.ToString(CultureInfo.InvariantCulture) : last == 1 ? "0" : "1";
        }
        return string.Join("/", "game/cards", gameId, roundId, players.ToString(CultureInfo.InvariantCulture), rules.ToString(CultureInfo.InvariantCulture), hint);
    }

    /// <summary>Asks the back end for the round's deal; the reply is sent to the table as the deal move.</summary>
    public static void FetchAndSend_FindWhichPlayerFirst()
    {
        if (!GameNetwork._IsInGameRoom || GameNetwork.IsSpectator) return;
        string roundId = GameNetwork._RoundId;
        _deal.Value.RoundId = roundId;
        string url;
        try
        {
            url = CONSTS.serverLink2 + DealPath(GameNetwork.GameId, roundId, Game.nPlayers, Game._GameRules, Room("LPIdx"));
        }
        catch (FormatException e)
        {
            Debug.LogError("FetchAndSend_FindWhichPlayerFirst e: " + e.Message);
            return;
        }
        APICallSocketIO.GET(url, null, OnDealReply, in_isHighPriority: true, in_MakeApiOnFailure: false);
    }

    /// <summary>The back end's error record in a reply, the tunnel's as well as a failed status's; null when there is none.</summary>
    private static APIErrors.APIError? ErrorOf(APICallSocketIO.HttpCallResult result)
    {
        try
        {
            if (JToken.Parse(result.text) is JObject o && o["error"] is JObject { } e && e.ContainsKey("code"))
                return o.ToObject<APIErrors.APIError>();
        }
        catch (Newtonsoft.Json.JsonException) { }
        return null;
    }

    private static void OnDealReply(APICallSocketIO.HttpCallResult result)
    {
        var error = ErrorOf(result);
        if (result.Success && error is null)
        {
            _deal.Value.RetryPause = DealRetryFirstPause;
            OnDealReceived(result.text);
            return;
        }
        if (error is { code: APIErrors.APIErrorsCodes.InvalidLoginDetails })
        {
            Game.FindWhichPlayerFirst_Start(false, true);
            return;
        }
        ScheduleDealRetry();
    }

    /// <summary>A deal request failed otherwise than by 403: the master asks again while the room holds no deal, each pause twice the last, at most 30 s.</summary>
    private static void ScheduleDealRetry()
    {
        if (Instance is not { IsDestroyed: false } sync) return;
        var d = _deal.Value;
        sync.CancelInvoke(nameof(RetryDeal));
        sync.Invoke(nameof(RetryDeal), d.RetryPause);
        d.RetryPause = Math.Min(d.RetryPause * 2, DealRetryLongestPause);
    }

    /// <summary>The pause before the next repeated deal request.</summary>
    public static float DealRetryPause => _deal.Value.RetryPause;

    public void RetryDeal()
    {
        if (!GameNetwork._IsInGameRoom || GameNetwork._IsGameEnded || !_IsMaster || RoomHoldsDeal) return;
        FetchAndSend_FindWhichPlayerFirst();
    }

    /// <summary>The room holds the deal of its current round: a move was made and the round is not over.</summary>
    public static bool RoomHoldsDeal => SocketIONetworkManager.RoomProperties.ContainsKey("Cmd") && Room("RO") != "1";

    private static void OnDealReceived(string body)
    {
        if (Room("Cmd") == "0") return;
        if (Game.instance is not { } t || t.cardsInPlay > 0 || t.isNFindWhichPlayerFirst || t.isGiveCardsToAllPlayers) return;
        try
        {
            var move = ReadDeal(body, Game.nPlayers, Game._GameRules, _deal.Value.RoundId);
            var sides = t.runSides;
            string s0 = sides[ViewSideOfServerSide(0)].lastRoundScore.ToString(CultureInfo.InvariantCulture);
            string s1 = sides[ViewSideOfServerSide(1)].lastRoundScore.ToString(CultureInfo.InvariantCulture);
            var hands = move.Hands;
            var draws = move.Draws;
            GameCommands.Send_FindWhichPlayer1st(move.DealerChair, move.FirstChair, ref s0, ref s1, ref hands, EncodeCards(move.Pots),
                EncodeCards(move.Discard), EncodeCards(move.DrawPile), EncodeCards(move.DealingDeck), _deal.Value.RoundId, move.DeskId, ref draws);
        }
        catch (Exception e)
        {
            Debug.LogError("FetchAndSend_FindWhichPlayerFirst reply e: " + e.Message);
            Send_FinishedDealing(0, false);
            nMovesWhileNotSynced--;
            Instance?.Invoke(nameof(OnUnableToLoadGame), 1f);
        }
    }

    /// <summary>A deal as the back end replied it, turned into chairs and card lists.</summary>
    public sealed class Deal
    {
        public List<CardInfo> DealingDeck = new(), Pots = new(), Discard = new(), DrawPile = new();
        public List<string> Hands = ["", "", "", ""];
        public List<List<CardInfo>> Draws = new();
        public int FirstChair, DealerChair;
        public string DeskId = "";
    }

    private static CardInfo LastValue(JToken cardObject) =>
        CodeToCardInfo(cardObject is JObject o ? (string?)o.Properties().Last().Value ?? "" : (string?)cardObject ?? "");

    private static List<CardInfo> CardsOf(JToken? list) =>
        (list as JArray ?? throw new FormatException("A card list is missing.")).Select(LastValue).ToList();

    /// <summary>Reads a deal reply; a missing field, a bad card code or too few draw cards fail.</summary>
    public static Deal ReadDeal(string body, int players, int rules, string roundId)
    {
        var o = JObject.Parse(body);
        var deal = new Deal();
        int size = VariantRules.FromCode(rules).DeckSize;
        var desk = o["desk"] as JArray ?? throw new FormatException("No desk.");
        if (desk.Count < size) throw new FormatException("The desk is short.");
        for (int i = 0; i < size; i++) deal.DealingDeck.Add(LastValue(desk[i]));
        var hands = o["playersCards"] as JObject ?? throw new FormatException("No hands.");
        var pots = o["potsCards"] as JObject ?? throw new FormatException("No pots.");
        deal.Pots.AddRange(CardsOf(pots["pot0"]));
        deal.Pots.AddRange(CardsOf(pots["pot1"]));
        var rest = CardsOf(o["remainingCards"]);
        if (rest.Count == 0) throw new FormatException("No discard card.");
        deal.Discard.Add(rest[0]);
        deal.DrawPile.AddRange(rest.Skip(1));
        for (int k = 0; k < players; k++)
        {
            int chair = players == 4 ? k : k == 0 ? 1 : 3;
            deal.Hands[chair] = EncodeCards(CardsOf(hands["player" + k]));
        }
        var dealing = o["dealing"] as JObject ?? throw new FormatException("No dealing.");
        string index = (string?)dealing["playerIndex"] ?? throw new FormatException("No first player.");
        if (!index.StartsWith("player", StringComparison.Ordinal)) throw new FormatException("Not a player index.");
        int n = int.Parse(index["player".Length..], NumberStyles.None, CultureInfo.InvariantCulture);
        if (n < 0 || n >= players) throw new FormatException("No such first player.");
        int dealer = ((n - 1) % players + players) % players;
        deal.FirstChair = players == 4 ? n : n == 0 ? 1 : 3;
        deal.DealerChair = players == 4 ? dealer : dealer == 0 ? 1 : 3;
        if (roundId == "0")
        {
            var values = (dealing["dealingCards"] as JObject ?? throw new FormatException("No draw cards.")).Properties()
                .Select(p => CodeToCardInfo((string?)p.Value ?? "")).ToList();
            deal.Draws = DrawOrder(values, n, players).Select(c => new List<CardInfo> { c }).ToList();
        }
        deal.DeskId = o["deskId"] is { } id ? PropText(id is JValue v ? v.Value : id.ToString()) : "";
        return deal;
    }

    /// <summary>
    /// The first-player draw in server-player order: a card of a higher number than the highest so
    /// far goes to the front, any other to the end; the front then swaps with the first player's
    /// place; a two-player table drops places 2 and 3.
    /// </summary>
    public static List<CardInfo> DrawOrder(List<CardInfo> values, int firstPlayer, int players)
    {
        if (values.Count == 0) throw new FormatException("No draw cards.");
        var list = new List<CardInfo> { values[0] };
        int highest = values[0].number;
        foreach (var card in values.Skip(1))
        {
            if (card.number > highest)
            {
                highest = card.number;
                list.Insert(0, card);
            }
            else list.Add(card);
        }
        if (firstPlayer >= list.Count) throw new FormatException("Too few draw cards.");
        (list[0], list[firstPlayer]) = (list[firstPlayer], list[0]);
        if (players == 2)
        {
            if (list.Count < 4) throw new FormatException("Too few draw cards for two players.");
            list.RemoveAt(3);
            list.RemoveAt(2);
        }
        return list;
    }

    /// <summary>The deal move arrived: draw lists in view order, the dealing deck kept, the table told.</summary>
    public static void OnReceived_WhichPlayer1st(List<string> drawLists, string dealingDeck, string dealerChair)
    {
        if (Game.instance is not { } t) return;
        if (!t.roundOver && (t.cardsInPlay > 0 || t.isNFindWhichPlayerFirst || t.isGiveCardsToAllPlayers)) return;
        var decoded = drawLists.Select(Decode_ToList).ToList();
        int players = Game.nPlayers > 0 ? Game.nPlayers : t.currentNumberOfPlayers;
        var inView = new List<List<CardInfo>>();
        for (int v = 0; v < decoded.Count; v++)
        {
            int chair = SendChairId(v);
            int p = players == 4 ? chair : chair == 1 ? 0 : 1;
            inView.Add(p < decoded.Count ? decoded[p] : new List<CardInfo>());
        }
        var deck = Decode_ToCardDeck(dealingDeck);
        _deal.Value.CardDeck = new CommonClasses.CardDeck<CardInfo>();
        _deal.Value.CardDeck.AddRange(deck);
        _deal.Value.DealingDeck = new CommonClasses.CardDeck<CardInfo>();
        _deal.Value.DealingDeck.AddRange(deck);
        int dealer = int.TryParse(dealerChair, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int d) ? ViewId(d) : -1;
        t.OnReceived_WhichPlayer1st(inView, deck, dealer);
    }

    // ---- dealing marks ----

    /// <summary>Reports a seat's deal finished; a complete local deal arms the fallback that clears every mark 20 s later.</summary>
    public static void Send_FinishedDealing(int in_playerViewId, bool in_finishedGraphically)
    {
        GameCommands.Send_FinishedDealing(SendChairId(in_playerViewId), in_finishedGraphically);
        if (Game.instance is { } t && t.cardsInPlay == t.cardsToGameStart + 1 && Instance is { IsDestroyed: false } sync)
        {
            sync.CancelInvoke(nameof(Send_FinishedDealingAll));
            sync.Invoke(nameof(Send_FinishedDealingAll), FinishedDealingAllDelay);
        }
    }

    /// <summary>1 s after a rebuild: the own mark, when the deal is complete.</summary>
    public void Send_FinishedDealing_Self()
    {
        if (Game.instance is { } t && t.cardsInPlay > t.cardsToGameStart) Send_FinishedDealing(0, false);
    }

    /// <summary>The fallback: every seat's mark cleared.</summary>
    public void Send_FinishedDealingAll()
    {
        if (!GameplayManager._IsIn_Multi) return;
        for (int v = 0; v < 4; v++) GameCommands.Send_FinishedDealing(SendChairId(v), false);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        CancelInvoke(nameof(Send_FinishedDealingAll));
    }

    /// <summary>Nobody deals any more; asking clears the marks of inactive seats first.</summary>
    public static bool _AllFinishedDealing
    {
        get
        {
            if (GameNetwork._IsAnyOneDealing) GameNetwork.UpdateDealingFlags();
            return !GameNetwork._IsAnyOneDealing;
        }
    }
}
