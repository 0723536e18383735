using System.Globalization;
using Engine;
using Engine.Tweens;
using Newtonsoft.Json;

namespace Varnoce;

// The table thrown away and built again from the room properties: the entry fills missing keys
// into the room, the snapshot record carries the table, and the loaders never fail upwards.
public partial class GameSync
{
    public const float TurnCheckSeconds = 2f;

    private static readonly AppLocal<float> _lastCheckTime = new();

    /// <summary>Frame-clock time of the last turn check.</summary>
    public static float lastCheckTime { get => _lastCheckTime.Value; set => _lastCheckTime.Value = value; }

    private static readonly string[] EmptyTextKeys = ["PH0", "PH1", "PH2", "PH3", "G", "Pt", "RS0", "RS1", "RO"];

    /// <summary>The room's values a rebuild reads, missing ones filled into the room itself (never sent).</summary>
    public static void FillMissingKeys(OrderedDictionary<string, object?> props)
    {
        foreach (var k in EmptyTextKeys) props.TryAdd(k, "");
        foreach (var k in new[] { "LRS0", "LRS1", "PTT0", "PTT1" }) props.TryAdd(k, "0");
        foreach (var k in new[] { "PTTB0", "PTTB1", "DId", "PNT" }) props.TryAdd(k, "-1");
        props.TryAdd("LCG", "-1;-1;-1");
        props.TryAdd("CD", "0");
    }

    /// <summary>The snapshot record of the room (the room's keys filled first).</summary>
    public static FullGameInfo Snapshot(OrderedDictionary<string, object?> props)
    {
        string P(string k) => props.TryGetValue(k, out var v) && v is not null ? PropText(v) : "";
        var data = new[]
        {
            P("LRS0"), P("LRS1"), P("PTT0"), P("PTTB0"), P("PTT1"), P("PTTB1"), P("LCG"), P("CD"), P("PNT"), P("DId"), P("RO"),
            props.ContainsKey("LDT") ? P("LDT") : SocketIONetworkManager.ServerTimestamp.ToString(CultureInfo.InvariantCulture),
        };
        return new FullGameInfo
        {
            GData = new GameData { data = string.Join("|", data) },
            GPs = new GameProperties
            {
                NPs = P("numberOfPlayers"), Multi = "0", NxtR = "0", GRules = P("gameRule"), PtsToW = P("pointsToWin"), Tutorial = "0",
                TTime = P("turnTime"), Resume = "1", Diff = "1", Direct = props.ContainsKey("isDirect") ? P("isDirect") : "0",
                Makart = props.ContainsKey("isMakart") ? P("isMakart") : "0",
            },
            ECards = string.Concat(new[] { "PH0", "PH1", "PH2", "PH3", "G", "Pt" }.Select(k => P(k) + ":")),
            EDeck = P("D"),
            ERuns = P("RS0") + ":" + P("RS1") + ":",
        };
    }

    /// <summary>The turn check of the table tick: at most every 2 s, a seat in turn other than the room's rebuilds.</summary>
    public static void CheckGameSync()
    {
        if (Instance is null || !GameNetwork._IsInGameRoom) return;
        if (Time.time - lastCheckTime <= TurnCheckSeconds) return;
        lastCheckTime = Time.time;
        if (IsInLoadGame || Game._Go_ReturnRunsToHand is { activeSelf: true } || !SocketIONetworkManager.RoomProperties.ContainsKey("PNT")) return;
        if (Game.instance is { } t && Room("PNT") != SendChairId(t.whichPlayerTurn).ToString(CultureInfo.InvariantCulture)) LoadGame();
    }

    /// <summary>The rebuild's entry: no deal in the room starts a new game; otherwise the table is built again from the room.</summary>
    public static void LoadGame()
    {
        if (!playerIsJoinedInGameRoom) return;
        _flags.Value.LoadGameCalls++;
        if (MoveTrace.Enabled)
        {
            string by = MoveTrace.Callers(3);
            MoveTrace.Record(() => "rebuild from the room, asked by " + by);
        }
        var sync = Instance;
        try
        {
            sync?.CancelInvoke(nameof(InvokedLoadGame));
            GameCommands.Instance?.CancelInvoke(nameof(GameCommands.LoadGame));
            if (Game.instance is { } t0) t0.CardIndexCtr = 0;
            if (!GameNetwork._IsInGameRoom)
            {
                if (GameplayManager._IsIn_Multi) sync?.Invoke(nameof(InvokedLoadGame), 0.2f);
                return;
            }
            var props = SocketIONetworkManager.RoomProperties;
            if (!props.ContainsKey("D"))
            {
                sync?.GoToGame();
                return;
            }
            GoingToGame = false;
            FillMissingKeys(props);
            sync?.LoadGame(Snapshot(props).ToJSON());
            if (props.ContainsKey("Cmd")) CheckAndControlPlayer();
            SocketIONetworkManager.Instance?.GetGameRoomPlayers(PropText(props.GetValueOrDefault("tableNameServer")));
            if (Game.instance is { } t && t.cardsInPlay + t.cardDeck.Count < TargetDeckSize) sync?.Invoke(nameof(OnUnableToLoadGame), 1f);
        }
        catch (Exception e)
        {
            Debug.LogError("Error in LoadGame() e: " + e);
            sync?.Invoke(nameof(OnUnableToLoadGame), 1f);
        }
    }

    /// <summary>The timer "LoadGame": the entry again while the table waits for its room.</summary>
    public void InvokedLoadGame() => LoadGame();

    private static int TargetDeckSize => VariantRules.FromCode(Game._GameRules).DeckSize;

    /// <summary>How many table rebuilds were asked for.</summary>
    public static int LoadGameCalls => _flags.Value.LoadGameCalls;

    /// <summary>The rebuild from a snapshot record's JSON text, in the table's order of steps.</summary>
    public void LoadGame(string in_gameInfo)
    {
        if (in_gameInfo.Length < 10 || Game.instance is not { } t) return;
        try
        {
            // A drag running into the rebuild ends first, so it lays out no hand that is being rebuilt.
            Draggable.ForceEndDrags(t);
            // Only the cards' glides stop: the table's shake, a nudge bubble, the menus and the
            // scoreboard's fades run on, or they would stand where the rebuild caught them.
            foreach (var hand in t.playerHands) Tween.KillWithin(hand.gameObject);
            foreach (var side in t.runSides) Tween.KillWithin(side.gameObject);
            Game.StopAI();
            // A deal still running would go on laying cards over the rebuilt table: its last step
            // lays the pots anew from the cards it dealt itself, emptying the room's pots.
            t.StopRoutineGiveCardsToAllPlayers();
            var info = JsonConvert.DeserializeObject<FullGameInfo>(in_gameInfo) ?? throw new FormatException("No snapshot.");
            var f = info.GData.data.Split('|');
            if (f.Length < (int)GameData.DataType.Size) throw new FormatException("A short snapshot.");
            string F(GameData.DataType d) => f[(int)d];
            IsInLoadGame = true;
            t.wasOffline = true;
            t.gameStarts = false;
            t.roundOver = false;
            GameNetwork.Unlock_WaitingForMyDiscardCardResponse(false);
            var g = info.GPs;
            int rules = int.Parse(g.GRules, CultureInfo.InvariantCulture);
            t.NewGame(int.Parse(g.NPs, CultureInfo.InvariantCulture), g.Multi == "1", g.NxtR == "1", rules,
                CONSTS.PointsToWinIndexToValue(int.Parse(g.PtsToW, CultureInfo.InvariantCulture), rules), g.Tutorial == "1",
                int.Parse(g.TTime, CultureInfo.InvariantCulture), true, g.Resume == "1", int.Parse(g.Diff, CultureInfo.InvariantCulture), g.Direct == "1", g.Makart == "1");
            if (Game._GameRules != rules) Game._GameRules = rules;
            t.whichPlayerTurn = ViewIdOf(F(GameData.DataType.PlayerInTurn));
            t.cardDeck.Clear();
            foreach (var c in Decode_ToList(info.EDeck)) t.cardDeck.Add(c);
            t.gameStarts = false;
            t.dealerId = ViewIdOf(F(GameData.DataType.DealerId));
            t.gameOver = false;
            t.roundOver = F(GameData.DataType.RoundOver) == "1";
            t.cardDrawn = F(GameData.DataType.CardDrawn) == "1";
            t.RefreshTurnText();
            var cards = info.ECards.Split(':');
            SetTurnClock(t, F(GameData.DataType.LastDiscardTime));
            int[] chairs = Chairs.Of(t.currentNumberOfPlayers);
            foreach (int chair in chairs) LoadCards(ViewId(chair), cards[chair]);
            LoadCards(TableModel.DiscardPile, cards[4]);
            LoadCards(TableModel.Pots, cards[5]);
            if (cards.Length > 6 && cards[6].Length > 0) LoadCards(TableModel.DrawPileHolder, cards[6]);
            var a = t.runSides[ViewSideOfServerSide(0)];
            var b = t.runSides[ViewSideOfServerSide(1)];
            a.lastRoundScore = int.Parse(F(GameData.DataType.LastRoundScore_Team1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
            b.lastRoundScore = int.Parse(F(GameData.DataType.LastRoundScore_Team2), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
            a.potTaken = F(GameData.DataType.PotTaken_LeftSide) == "1";
            b.potTaken = F(GameData.DataType.PotTaken_RightSide) == "1";
            a._potTakenBy = TakerOf(F(GameData.DataType.PotTakenBy_LeftSide));
            b._potTakenBy = TakerOf(F(GameData.DataType.PotTakenBy_RightSide));
            var own = t.runSides[0];
            own.potTakenText?.SetActive(own.potTaken && (own._potTakenBy == 0 || (t.currentNumberOfPlayers == 4 && own._potTakenBy == 2)));
            var runs = info.ERuns.Split(':');
            int ownSide = ChairId_PlayerRunSide(OwnChair);
            LoadRuns(0, runs.Length > ownSide ? runs[ownSide] : "");
            t.runSides[0].RefreshPointsText();
            LoadRuns(1, runs.Length > 1 - ownSide ? runs[1 - ownSide] : "");
            t.runSides[1].RefreshPointsText();
            if (VariantRules.FromCode(rules).OpeningRule)
                foreach (var side in new[] { a, b }) side._RoundStartedWith1K = side.runs.Count == 0 && side.lastRoundScore > 999;
            t.PlaceDeckAsDealt();
            Game.SetLastCardFromDiscardPile(DecodeCard(F(GameData.DataType.LastCardValus)));
            if (Room("FHC" + OwnChair) == "1" && !GameNetwork.IsPowerAdmin)
            {
                // The own pot taken by a discard stays face down until it is revealed; laid out again so it shows so.
                t.playerHands[0].ForceHideCards();
                t.playerHands[0].NewCardPositions(false, null, false);
            }
            if (t.roundOver)
            {
                t.dealerId--;
                if (t.dealerId < 0) t.dealerId = t.currentNumberOfPlayers - 1;
                if (t.gameObject.activeInHierarchy) t.StartCoroutine(t.co_EndRound(10, true));
            }
            else t.HighlightPlayerHand(t.whichPlayerTurn);
            CheckInstantWinner();
            IsInLoadGame = false;
            SetTurnClock(t, F(GameData.DataType.LastDiscardTime));
            foreach (var side in t.runSides) side.NewCardPositions();
            t.InvokeCustomUpdate(0.1f);
            Invoke(nameof(Send_FinishedDealing_Self), 1f);
            GameNetwork.Spectator_UpdateEye(null);
            t.InvokeCustomUpdate(2f);
            GameNetwork.IsAppFromBackground = false;
            // A card still in the player's fingers lands at once in the rebuilt hand.
            Draggable.ForceEndDrags(t);
        }
        catch (Exception e)
        {
            Debug.LogError("Error processing LoadGame e:" + e);
            Invoke(nameof(OnUnableToLoadGame), 2f);
            IsInLoadGame = false;
        }
    }

    private static int ViewIdOf(string chair) =>
        int.TryParse(chair, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int c) && c >= 0 && c <= 3 ? ViewId(c) : c;

    private static int TakerOf(string chair) =>
        int.TryParse(chair, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int c) ? (c >= 0 && c <= 3 ? ViewId(c) : c) : -1;

    /// <summary>The turn time less the seconds since the last move by the server's clock, between 2 s and a full turn.</summary>
    public static float TurnClock(int turnTime, long serverNow, long lastDiscardTime) =>
        Math.Clamp(turnTime - (serverNow - lastDiscardTime) / 1000f, 2f, Math.Max(2f, turnTime));

    private static void SetTurnClock(Game t, string lastDiscardTime)
    {
        if (long.TryParse(lastDiscardTime, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long ldt))
            t.timer = TurnClock(t.turnTime, SocketIONetworkManager.ServerTimestamp, ldt);
        else t.timer = t.turnTime;
    }

    /// <summary>One container from its card list text; a piece that does not read ends the load.</summary>
    public static void LoadCards(int id, string str)
    {
        if (string.IsNullOrEmpty(str) || Game.instance is not { } t) return;
        foreach (var piece in str.Split('|'))
        {
            if (piece is "" or "0" or "1" or "2" or "3") continue;
            var parts = piece.Split(';');
            if (parts.Length < 3 || parts[0].Length == 0 || parts[1].Length == 0 || parts[2].Length == 0) continue;
            if (!int.TryParse(parts[0], out int color) || !int.TryParse(parts[1], out int number) || !int.TryParse(parts[2], out int deck)) break;
            // The table counts every card it makes into a container, as the deal counts its cards.
            t.NewCard(color, number, deck, id);
        }
        t.playerHands[id].NewCardPositions(true, null, false);
        if (!IsInLoadGame) return;
        var h = t.playerHands;
        bool Empty(int c) => h[c].cards.Count == 0;
        if (t.currentNumberOfPlayers == 2)
        {
            t.runSides[0].victoryRound = Empty(0);
            t.runSides[1].victoryRound = Empty(1);
        }
        else
        {
            t.runSides[0].victoryRound = Empty(0) || Empty(2);
            t.runSides[1].victoryRound = Empty(1) || Empty(3);
        }
    }

    /// <summary>One meld side from its text; melds are reordered by the rules only when their order is not already descending.</summary>
    public static void LoadRuns(int side, string str)
    {
        if (string.IsNullOrEmpty(str) || Game.instance is not { } t) return;
        str = RepairOnce(str);
        var runSide = t.runSides[side];
        foreach (var piece in str.Split('-'))
        {
            if (piece is "" or "0" or "1" or "2" or "3") continue;
            var elements = piece.Split('|');
            var meld = new List<Card>();
            try
            {
                for (int i = 0; i < elements.Length - 1; i++)
                {
                    var parts = elements[i].Split(';');
                    if (parts.Length < 3 || parts.Take(3).Any(p => p.Length == 0)) continue;
                    // A card object of its own: a plain value would leave the meld unseen on the table.
                    var card = t.InstantiateCard(int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture), int.Parse(parts[2], CultureInfo.InvariantCulture));
                    meld.Add(card);
                    t.cardsInPlay++;
                }
            }
            catch (FormatException) { return; }
            if (meld.Count < 2) return;
            string flag = elements[^1];
            if (!InTableOrder(meld))
            {
                var copy = new List<Card>(meld);
                var indexes = t.playerHands[TableModel.DiscardPile].CheckIfRun(ref copy);
                var ordered = new List<Card>();
                for (int k = indexes.Count - 1; k >= 0; k--) if (indexes[k] >= 0 && indexes[k] < meld.Count) ordered.Add(meld[indexes[k]]);
                meld = ordered;
            }
            foreach (var c in meld) c.playerId = side == 0 ? -1 : -2;
            runSide.NewRun(meld, t.playerHands[TableModel.DiscardPile].neededCards, !VariantRules.FromCode(Game._GameRules).MarksDirtyMelds || flag == "0");
            SameNumberMeld(runSide, meld);
        }
    }

    /// <summary>
    /// A run as the table keeps it, highest card first; a wild card may stand at its top. Laid out
    /// again from its cards, such a wild would slide to a natural place and a dirty buraco turn clean.
    /// </summary>
    private static bool InTableOrder(List<Card> meld)
    {
        static bool WildLike(Card c) => c.number == 0 || c.color == 4;
        // A set as the table keeps it: its naturals first, a wild last. The room holds the order
        // the tables hold; sorted again, a set laid by the opening move would change its order.
        int number = meld[0].number;
        if (!WildLike(meld[0]) && !WildLike(meld[1]) && meld[1].number == number)
            return meld.Take(meld.Count - 1).All(c => c.number == number && !WildLike(c)) && (meld[^1].number == number || WildLike(meld[^1]));
        int top = meld.Count > 2 && WildLike(meld[0]) && !WildLike(meld[1]) ? 1 : 0;
        return meld[top].number != meld[top + 1].number && meld[top].number >= meld[^1].number;
    }

    private static void SameNumberMeld(RunSide side, List<Card> meld)
    {
        int wilds = 0, number = -1;
        foreach (var c in meld)
        {
            if (c.number == 0) { wilds++; continue; }
            if (number < 0) number = c.number;
            else if (c.number != number) return;
        }
        if (number < 0) side.numberRuns.Add(0);
        else if (wilds < 2) side.numberRuns.Add(number);
    }

    /// <summary>Replays the leaves the room holds.</summary>
    public static void CheckInstantWinner()
    {
        if (Game.instance is not { } t) return;
        var left = GameNetwork._PlayerLeft;
        for (int s = 0; s < t.currentNumberOfPlayers; s++)
        {
            int chair = SendChairId(s);
            if (left[chair] == "1") OnReceived_PlayerLeft(chair);
        }
    }
}
