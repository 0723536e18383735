/*
 * Saves the offline table as text and rebuilds it from that text. Writing gathers the table
 * values, the game properties, the cards per container, the draw pile and the melds into one
 * FullGameInfo_SP. Reading goes through LoadGame: Snapshot.Read parses and checks everything, then
 * Load starts a new game with the snapshot's settings and puts cards, scores and melds into it.
 * The separators are shared by both directions: ":" ends a container or side, "-" a meld and "|" a
 * card, so a change to a writer needs the same change in its reader.
 */
using System.Globalization;
using System.Text;
using Engine;
using Newtonsoft.Json;

namespace Varnoce;

/// <summary>
/// The offline table as one snapshot: written as JSON to the log, and read back into the table.
/// A snapshot is read whole and checked before anything at the table changes, so a cut or
/// malformed one is refused with a logged reason and the table plays on as it was.
/// </summary>
public class GameSync_SP : Behaviour
{
    private static readonly AppLocal<GameSync_SP?> _instance = new();

    public static GameSync_SP? Instance => _instance.Value;

    public float checkTimer;
    /// <summary>A snapshot is being loaded.</summary>
    public bool isLoadingRoom;

    protected override void Awake() => _instance.Value = this;

    /// <summary>
    /// Reading and writing both need a running table; without one this throws instead of returning
    /// null, and LoadGame does not catch it.
    /// </summary>
    private static Game_SP Table => Game_SP.instance ?? throw new InvalidOperationException("The offline table is not loaded.");

    // ---- writing ----

    // One card text for both tables: the online table's codec.
    private static string EncodeCard(CardInfo card) => GameSync.EncodeCard(card);

    /// <summary>
    /// Each card is followed by "|", including the last; ReadCards relies on that closing sign to
    /// notice a cut text.
    /// </summary>
    private static string EncodeCards(List<Card_SP> cards) => GameSync.EncodeCards(cards.Select(c => c.ToCardInfo()));

    private static string EncodeCards(List<CardInfo> cards) => GameSync.EncodeCards(cards);

    /// <summary>A side's melds in its order, each its cards, its dirty mark and "-".</summary>
    private static string EncodeRuns(RunSide_SP side, bool keepMarks)
    {
        var sb = new StringBuilder();
        for (int r = 0; r < side.runs.Count; r++)
        {
            // The points list can be shorter than the list of melds; a meld without an entry is
            // judged by a fresh Points(0).
            var p = r < side.points.Count ? side.points[r] : new Points(0);
            // The mark is "1" only under rules where dirty melds stay dirty, and only for a meld
            // that counts as a semi-clean or dirty buraco. Otherwise it is "0", never left out,
            // because ReadRuns demands one mark per meld.
            bool marked = keepMarks && (p.semiCleanBuracos > 0 || p.dirtyBuracos > 0);
            sb.Append(EncodeCards(side.runs[r])).Append(marked ? '1' : '0').Append('-');
        }
        return sb.ToString();
    }

    /// <summary>
    /// Spelled out rather than left to formatting, since Bool accepts exactly these spellings
    /// besides "1" and "0".
    /// </summary>
    private static string B(bool v) => v ? "True" : "False";

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Each value sits at the index of its DataType, and Read finds it by the same index. Read also
    /// demands exactly Size entries, so no value may contain "|", and a new DataType member must be
    /// filled here and makes older snapshots unreadable.
    /// </summary>
    public static GameData_SP _GameData_SP
    {
        get
        {
            var t = Table;
            var v = new string[(int)GameData_SP.DataType.Size];
            var l = t.runSides[0];
            var r = t.runSides[1];
            var last = Game_SP._LastCardFromDiscardPile;
            v[(int)GameData_SP.DataType.LastRoundScore_Team1] = I(l.lastRoundScore);
            v[(int)GameData_SP.DataType.LastRoundScore_Team2] = I(r.lastRoundScore);
            v[(int)GameData_SP.DataType.PotTaken_LeftSide] = l.potTaken ? "1" : "0";
            v[(int)GameData_SP.DataType.PotTakenBy_LeftSide] = I(l._potTakenBy);
            v[(int)GameData_SP.DataType.PotTaken_RightSide] = r.potTaken ? "1" : "0";
            v[(int)GameData_SP.DataType.PotTakenBy_RightSide] = I(r._potTakenBy);
            // A negative color or number means that no card is remembered. It is written as
            // "-1;-1;-1", which Read recognises before it tries to parse a card.
            v[(int)GameData_SP.DataType.LastCardValus] = last.color < 0 || last.number < 0 ? "-1;-1;-1" : EncodeCard(last);
            v[(int)GameData_SP.DataType.CardDrawn] = B(t.cardDrawn);
            v[(int)GameData_SP.DataType.FirstId] = I(t.firstId);
            v[(int)GameData_SP.DataType.GameStarts] = B(t.gameStarts);
            v[(int)GameData_SP.DataType.WhichPlayerTurn] = I(t.whichPlayerTurn);
            v[(int)GameData_SP.DataType.DeckCardsCount] = I(t.cardDeck.Count);
            v[(int)GameData_SP.DataType.RoundOver] = B(t.roundOver);
            v[(int)GameData_SP.DataType.GameOver] = B(t.gameOver);
            // The entry stays in place although it is empty, so the later values keep their index.
            v[(int)GameData_SP.DataType.GiftsData] = "";
            // The "R" format keeps the exact double, and the invariant culture keeps a point as
            // decimal sign, as the reader expects.
            v[(int)GameData_SP.DataType.LastTurnTime] = t.lastTurnTime.ToString("R", CultureInfo.InvariantCulture);
            return new GameData_SP { data = string.Join("|", v) };
        }
    }

    /// <summary>
    /// The flags come in two spellings that Read treats differently: Multi, NxtR, Direct and Makart
    /// are compared with "1", while Tutorial goes through Bool.
    /// </summary>
    public static GameProperties _GameProperties
    {
        get
        {
            var t = Table;
            return new GameProperties
            {
                NPs = I(t.currentNumberOfPlayers),
                Multi = "0",
                NxtR = "0",
                GRules = I(Game_SP._GameRules),
                PtsToW = I(t.pointsToWin),
                Tutorial = B(t.learnHowToPlay),
                TTime = "60",
                Resume = "0",
                Diff = I(t.difficulty),
                Direct = Game_SP.IsDirect ? "1" : "0",
                Makart = Game_SP.IsMakart ? "1" : "0",
                RealTime = "",
            };
        }
    }

    /// <summary>A new snapshot of the running table.</summary>
    public static FullGameInfo_SP _FullRoomData
    {
        get
        {
            var t = Table;
            var cards = new StringBuilder();
            // Every container ends with ":", even an empty one, so position alone identifies the
            // container. Splitting therefore gives one piece more than ContainerCount, the last
            // one empty, and Read checks for both.
            for (int i = 0; i < TableModel.ContainerCount; i++) cards.Append(EncodeCards(t.playerHands[i].cards)).Append(':');
            bool keepMarks = VariantRules.FromCode(Game_SP._GameRules).DirtyMeldsStayDirty;
            return new FullGameInfo_SP
            {
                GData = _GameData_SP,
                GPs = _GameProperties,
                ECards = cards.ToString(),
                EDeck = EncodeCards(t.cardDeck.ToList()),
                ERuns = EncodeRuns(t.runSides[0], keepMarks) + ":" + EncodeRuns(t.runSides[1], keepMarks) + ":",
            };
        }
    }

    public void PrintFullRoomData() => App.Log.Info("Offline table snapshot: " + _FullRoomData.ToJSON);

    /// <summary>
    /// Writes the running table and loads it straight back, so the table is rebuilt from its own
    /// snapshot through the same checks as any other text.
    /// </summary>
    public void ReloadGameFromRoomData() => LoadGame(_FullRoomData.ToJSON);

    // ---- reading ----

    /// <summary>Rebuilds the table from a snapshot's JSON text; false (the reason logged) when the text is refused.</summary>
    public bool LoadGame(string in_gameInfo)
    {
        if (in_gameInfo is null || in_gameInfo.Length < 10)
        {
            App.Log.Error("The offline table snapshot is refused: it is empty or too short.");
            return false;
        }
        Snapshot s;
        // Read reports bad content as a FormatException, which becomes a logged refusal here;
        // other exception types pass on to the caller.
        try { s = Snapshot.Read(in_gameInfo); }
        catch (FormatException e)
        {
            App.Log.Error("The offline table snapshot is refused: " + e.Message);
            return false;
        }
        var t = Table;
        // The AI is stopped before the cards are replaced; Load starts it again only if the loaded
        // position calls for it.
        t.AIStop();
        isLoadingRoom = true;
        // LoadCards works out the victory flags only while isLoadingRoom is set. The finally block
        // clears it even if loading throws, so a later LoadCards call is not mistaken for part of
        // a load.
        try { Load(t, s); }
        finally { isLoadingRoom = false; }
        foreach (var side in t.runSides) side.NewCardPositions();
        return true;
    }

    /// <summary>
    /// The order matters: NewGame comes first because everything after it overwrites the state of
    /// the new game, and the AI or the deal is set going only once cards, sides and melds are in
    /// place.
    /// </summary>
    private void Load(Game_SP t, Snapshot s)
    {
        t.wasOffline = s.Multi;
        t.gameStarts = s.GameStarts;
        // The snapshot is the running game itself: no new deck, no shuffle and no first-player draw.
        t.NewGame(s.Players, s.Multi, s.NextRound, s.Rules, s.PointsToWin, s.Tutorial, s.TurnTime, true, true, s.Difficulty, s.Direct, s.Makart);
        // Set on both sides of NewGame: the call runs with the snapshot's value, and whatever it
        // leaves in the flag is replaced.
        t.gameStarts = s.GameStarts;
        t.whichPlayerTurn = s.SeatInTurn;

        t.cardDeck.Clear();
        t.cardDeck.AddRange(s.Deck);
        // The pile view reads the table's cardDeck, so it is refreshed only after the list has
        // been refilled.
        if (CardDeck_SP.instance is { } view)
        {
            view.NextCard();
            view.started = true;
        }

        t.firstId = s.FirstId;
        t.gameOver = s.GameOver;
        t.roundOver = s.RoundOver;
        t.cardDrawn = s.CardDrawn;
        t.RefreshTurnText(false);
        t.PlaceDeckAfterLoad();

        for (int id = 0; id < 10; id++)
        {
            // The "or" chain belongs to the pattern, so the test reads: two players, and id is one
            // of 2, 3, 7 or 8. Read has already refused a two-player snapshot with cards in those
            // containers.
            if (s.Players == 2 && id is 2 or 3 or 7 or 8) continue;
            LoadCards(id, s.Containers[id]);
        }

        for (int side = 0; side < 2; side++)
        {
            var rs = t.runSides[side];
            rs.lastRoundScore = s.LastRoundScore[side];
            rs.potTaken = s.PotTaken[side];
            rs._potTakenBy = s.PotTakenBy[side];
            // This flag is not in the snapshot but follows from the side's total: 1000 gives true,
            // 999 gives false.
            if (rs._RSManager is RunSide_Qatari_SP q) q._roundStartedWith1K = rs.lastRoundScore > 999;
        }
        t.runSides[0].potTakenText?.SetActive(t.runSides[0].potTaken);
        t.lastTurnTime = s.LastTurnTime;

        // Melds come after the hands and the side values, and the points text is refreshed only
        // when all melds of the side are there to be counted.
        for (int side = 0; side < 2; side++)
        {
            LoadRuns(side, s.Runs[side]);
            t.runSides[side].RefreshPointsText();
        }

        // With the deal flag set, a missing first seat (-1) starts the search for one, and a known
        // one lets the deal go on if cardsInPlay has not passed cardsToGameStart. Otherwise the AI
        // starts when the turn is not the user's, or when auto play is on, unless the round or
        // game is over.
        if (t.gameStarts)
        {
            if (t.firstId == -1) t.FindWhichPlayerFirst_Start(false, true);
            else if (t.cardsInPlay <= t.cardsToGameStart) t.gameCanStart = true;
        }
        else if (!t.roundOver && !t.gameOver && (t.whichPlayerTurn != 0 || Game_SP._AutoPlay)) t.AIStart();

        // Card_SP.isOneCardFromDiscarded compares cards with this value, so a card taken alone
        // from the discard pile is recognised again after loading.
        Game_SP.SetLastCardFromDiscardPile(s.LastCardTaken);
        if (t.roundOver) t.Events.RoundEnding(10, true);
    }

    /// <summary>Puts the cards of one card list into a container, placed at once.</summary>
    public void LoadCards(int id, string str)
    {
        var t = Table;
        var cards = Snapshot.ReadCards(str, "container " + id);
        foreach (var c in cards) t.NewCard(c.color, c.number, c.deckId, id, false);
        var hand = t.playerHands[id];
        // PlaceAtTarget copies each card's target position and rotation to its object, so the
        // targets have to be worked out first.
        hand.NewCardPositions(true, null, false);
        foreach (var card in hand.cards) card.PlaceAtTarget();
        if (!isLoadingRoom) return;
        var h = t.playerHands;
        // A side's flag is set when one of its hands is empty: seats 0 and 1 face each other with
        // two players, while 0 and 2 play against 1 and 3 with four. If hand 2 is empty and hand 0
        // holds five cards, side 0 gets true. Load calls this for every container in use, so early
        // results built on hands not yet loaded are replaced by the later calls.
        if (t.currentNumberOfPlayers == 2)
        {
            t.runSides[0].victoryRound = h[0].cards.Count == 0;
            t.runSides[1].victoryRound = h[1].cards.Count == 0;
        }
        else
        {
            t.runSides[0].victoryRound = h[0].cards.Count == 0 || h[2].cards.Count == 0;
            t.runSides[1].victoryRound = h[1].cards.Count == 0 || h[3].cards.Count == 0;
        }
    }

    /// <summary>Rebuilds the melds of one side from its meld text.</summary>
    public void LoadRuns(int side, string str)
    {
        var t = Table;
        var rs = t.runSides[side];
        int container = rs._runPlayerId;
        foreach (var meld in Snapshot.ReadRuns(str, "side " + side))
        {
            var cards = meld.Select(c => t.InstantiateCard(c.color, c.number, c.deckId)).ToList();
            var check = cards;
            // The discard pile's hand serves only as a calculator here. The check goes through a
            // separate variable because it is passed by ref and may be pointed at another list,
            // while the meld keeps using cards.
            t.playerHands[TableModel.DiscardPile].CheckIfRun(ref check);
            // Copied, so this meld has its own list and does not share the one the hand uses for
            // the next check.
            var needed = new List<CardNeeded>(t.playerHands[TableModel.DiscardPile].neededCards);
            // A sequence gives null and adds nothing; a set adds its number, and a meld of only
            // wilds adds 0.
            if (Snapshot.IsSet(meld) is int number) rs.numberRuns.Add(number);
            // Must precede PlaceAtTarget, which picks the card's scale by its playerId.
            foreach (var card in cards) card.playerId = container;
            rs.NewRun(cards, needed);
            foreach (var card in cards)
            {
                // Sets the turn around Y to 0 and keeps the tilt; it has to come before
                // PlaceAtTarget, which applies both angles to the object.
                card.SetNewRotation(0, card.newRotationZ);
                card.PlaceAtTarget();
                card.showCard();
                if (card.image is { } img) img.enabled = true;
                if (card.button is { } b) b.enabled = true;
            }
        }
    }

    /// <summary>A snapshot read whole and checked; nothing of the table is touched while it is read.</summary>
    internal sealed class Snapshot
    {
        public int Players, Rules, PointsToWin, TurnTime, Difficulty, FirstId, SeatInTurn;
        public bool Multi, NextRound, Tutorial, Direct, Makart, CardDrawn, GameStarts, RoundOver, GameOver;
        public int[] LastRoundScore = new int[2], PotTakenBy = new int[2];
        public bool[] PotTaken = new bool[2];
        public CardInfo LastCardTaken;
        public double LastTurnTime;
        /// <summary>
        /// Still text, though already checked; LoadCards parses each entry again. The array has one
        /// empty entry after the last container, and Runs likewise has a third, empty one.
        /// </summary>
        public string[] Containers = [];
        public List<CardInfo> Deck = new();
        public string[] Runs = [];

        public static Snapshot Read(string json)
        {
            FullGameInfo_SP? info;
            // A JSON error is turned into a FormatException, the one type LoadGame treats as a
            // refusal.
            try { info = JsonConvert.DeserializeObject<FullGameInfo_SP>(json); }
            catch (JsonException e) { throw new FormatException("it is not a snapshot record (" + e.Message + ")."); }
            if (info?.GData?.data is not { } data || info.GPs is not { } p || info.ECards is null || info.EDeck is null || info.ERuns is null)
                throw new FormatException("a part of the record is missing.");

            var s = new Snapshot();
            s.Players = Int(p.NPs, "the number of players");
            if (s.Players is not (2 or 4)) throw new FormatException($"a table seats 2 or 4 players, not {s.Players}.");
            s.Multi = p.Multi == "1";
            s.NextRound = p.NxtR == "1";
            s.Rules = Int(p.GRules, "the rule code");
            var rules = VariantRules.FromCode(s.Rules);
            int points = Int(p.PtsToW, "the points to win");
            // A small number is a menu option's index; anything else is the points themselves.
            s.PointsToWin = points is >= 0 and <= 3 ? CONSTS.PointsToWinIndexToValue(points, s.Rules) : points;
            s.Tutorial = Bool(p.Tutorial, "the tutorial flag");
            s.TurnTime = Int(p.TTime, "the turn time");
            s.Difficulty = Int(p.Diff, "the difficulty");
            s.Direct = p.Direct == "1";
            s.Makart = p.Makart == "1";

            var v = data.Split('|');
            // This check also keeps every later At lookup inside the array.
            if (v.Length != (int)GameData_SP.DataType.Size)
                throw new FormatException($"the table values hold {v.Length} entries instead of {(int)GameData_SP.DataType.Size}.");
            string At(GameData_SP.DataType k) => v[(int)k];
            s.LastRoundScore[0] = Int(At(GameData_SP.DataType.LastRoundScore_Team1), "side 0's total");
            s.LastRoundScore[1] = Int(At(GameData_SP.DataType.LastRoundScore_Team2), "side 1's total");
            s.PotTaken[0] = At(GameData_SP.DataType.PotTaken_LeftSide) == "1";
            s.PotTakenBy[0] = Seat(At(GameData_SP.DataType.PotTakenBy_LeftSide), s.Players, "the seat that took side 0's pot", true);
            s.PotTaken[1] = At(GameData_SP.DataType.PotTaken_RightSide) == "1";
            s.PotTakenBy[1] = Seat(At(GameData_SP.DataType.PotTakenBy_RightSide), s.Players, "the seat that took side 1's pot", true);
            var last = At(GameData_SP.DataType.LastCardValus);
            // The closing "|" is added because ReadCards requires it. An empty entry becomes "|",
            // whose empty piece is refused, so One is not handed an empty list.
            s.LastCardTaken = last == "-1;-1;-1" ? new CardInfo(-1, -1, -1) : One(ReadCards(last + "|", "the card last taken from the discard pile"));
            s.CardDrawn = Bool(At(GameData_SP.DataType.CardDrawn), "the drawn flag");
            s.FirstId = Seat(At(GameData_SP.DataType.FirstId), s.Players, "the round's first seat", true);
            s.GameStarts = Bool(At(GameData_SP.DataType.GameStarts), "the deal flag");
            // Unlike the first seat and the pot takers, the seat in turn may not be -1.
            s.SeatInTurn = Seat(At(GameData_SP.DataType.WhichPlayerTurn), s.Players, "the seat in turn", false);
            s.RoundOver = Bool(At(GameData_SP.DataType.RoundOver), "the round-over flag");
            s.GameOver = Bool(At(GameData_SP.DataType.GameOver), "the game-over flag");
            if (!double.TryParse(At(GameData_SP.DataType.LastTurnTime), NumberStyles.Float, CultureInfo.InvariantCulture, out s.LastTurnTime))
                throw new FormatException("the last turn time is no number.");

            var containers = info.ECards.Split(':');
            if (containers.Length != TableModel.ContainerCount + 1 || containers[^1].Length != 0)
                throw new FormatException($"the cards are written for {containers.Length - 1} containers instead of {TableModel.ContainerCount}.");
            s.Containers = containers;
            var all = new List<CardInfo>();
            for (int i = 0; i < TableModel.ContainerCount; i++)
            {
                var list = ReadCards(containers[i], "container " + i);
                if (s.Players == 2 && i is 2 or 3 or 7 or 8 && list.Count > 0)
                    throw new FormatException($"container {i} holds cards at a two-player table.");
                // Only containers 0 to 9 are loaded by Load, so only these join the duplicate
                // check. The draw pile and the melds are added from their own texts below.
                if (i < 10) all.AddRange(list);
            }
            s.Deck = ReadCards(info.EDeck, "the draw pile");
            all.AddRange(s.Deck);

            var sides = info.ERuns.Split(':');
            if (sides.Length != 3 || sides[2].Length != 0) throw new FormatException("the melds are not written as two sides.");
            s.Runs = sides;
            for (int side = 0; side < 2; side++)
                foreach (var meld in ReadRuns(sides[side], "side " + side))
                {
                    // An empty result from CheckIfRun means the cards form no meld under the
                    // snapshot's own rule code.
                    if (MeldCheck.CheckIfRun(meld, rules, out _, out _).Count == 0)
                        throw new FormatException($"a meld of side {side} ({EncodeCards(meld)}) is no meld under these rules.");
                    all.AddRange(meld);
                }

            // Every card must be one of the deck's, and no card twice.
            var deck = new HashSet<(int, int, int)>(rules.NewDeck().Select(c => (c.color, c.number, c.deckId)));
            // A card's identity is color, number and deckId together: two cards of the same face
            // pass if their deckId differs. LastCardTaken is not among the cards checked, so it
            // may repeat one that lies in a hand.
            var seen = new HashSet<(int, int, int)>();
            foreach (var c in all)
            {
                if (!deck.Contains((c.color, c.number, c.deckId))) throw new FormatException($"the card {EncodeCard(c)} is not in this deck.");
                if (!seen.Add((c.color, c.number, c.deckId))) throw new FormatException($"the card {EncodeCard(c)} is written twice.");
            }
            return s;
        }

        /// <summary>The number of a set: every natural card of that number and at most one wild, or only wilds (0); null for a sequence.</summary>
        public static int? IsSet(IReadOnlyList<CardInfo> meld)
        {
            var naturals = meld.Where(c => c.number > 0).ToList();
            int wilds = meld.Count - naturals.Count;
            // Tested before the wild count, so three wilds give 0 and not null, and naturals[0]
            // below exists. A 7, a 7 and one wild give 7; a 7, an 8 and one wild give null.
            if (naturals.Count == 0) return 0;
            if (wilds >= 2) return null;
            int n = naturals[0].number;
            return naturals.All(c => c.number == n) ? n : null;
        }

        public static List<CardInfo> ReadCards(string text, string what)
        {
            var list = new List<CardInfo>();
            if (text is null) throw new FormatException(what + " is missing.");
            if (text.Length == 0) return list;
            if (!text.EndsWith('|')) throw new FormatException(what + " is cut short.");
            // The closing "|" is cut off first, or the split would yield an empty last piece. Two
            // ";" mean three values, so "1;5;0|" passes and "1;5|" is refused.
            foreach (var piece in text[..^1].Split('|'))
                if (piece.Count(ch => ch == ';') != 2) throw new FormatException($"\"{piece}\" in {what} is no card.");
            // Values that are no number or too large are reported in the same way as a wrong
            // shape, with the cause kept as inner exception.
            try
            {
                return GameSync.Decode_ToList(text);
            }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                throw new FormatException($"\"{text}\" in {what} holds no card.", e);
            }
        }

        public static List<List<CardInfo>> ReadRuns(string text, string what)
        {
            var melds = new List<List<CardInfo>>();
            if (text.Length == 0) return melds;
            if (!text.EndsWith('-')) throw new FormatException("the melds of " + what + " are cut short.");
            foreach (var piece in text[..^1].Split('-'))
            {
                int cut = piece.LastIndexOf('|');
                // Exactly one character, the mark, must follow the last "|". In
                // "1;5;0|1;6;0|1;7;0|0" the length is 19 and the cut is at 17, which leaves the
                // required 2.
                if (cut < 0 || piece.Length - cut != 2 || piece[^1] is not ('0' or '1'))
                    throw new FormatException("a meld of " + what + " has no mark after its cards.");
                // The slice keeps the last "|" that ReadCards needs and drops the mark; only the
                // cards are returned.
                var cards = ReadCards(piece[..(cut + 1)], "a meld of " + what);
                if (cards.Count < 3) throw new FormatException("a meld of " + what + " has fewer than three cards.");
                melds.Add(cards);
            }
            return melds;
        }

        private static CardInfo One(List<CardInfo> cards) => cards[0];

        /// <summary>
        /// TryParse also fails on null and on values beyond the int range, so both are refused like
        /// any other text that is no number.
        /// </summary>
        private static int Int(string? text, string what) =>
            int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : throw new FormatException(what + " is no number.");

        /// <summary>
        /// The match is case-sensitive and null falls to the last arm, so "true" or a missing value
        /// is refused instead of counting as false.
        /// </summary>
        private static bool Bool(string? text, string what) => text switch
        {
            "True" or "1" => true,
            "False" or "0" => false,
            _ => throw new FormatException(what + " is neither True nor False."),
        };

        private static int Seat(string text, int players, string what, bool noneAllowed)
        {
            int v = Int(text, what);
            // With two players 0 and 1 are valid and 2 is refused; -1 stands for no seat and
            // passes only where the caller allows it.
            if ((noneAllowed && v == -1) || (v >= 0 && v < players)) return v;
            throw new FormatException($"{what} is {v}, no seat of this table.");
        }
    }
}
