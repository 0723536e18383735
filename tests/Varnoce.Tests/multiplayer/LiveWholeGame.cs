using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.UI;
using Newtonsoft.Json.Linq;
using Varnoce.Tests.net;
using Varnoce.Tests.sync;

namespace Varnoce.Tests.multiplayer;

/// <summary>
/// Whole online games on the real back end: live clients of one table, one of them playing its
/// own turns by taps on the pile, its cards, the discard pile and its melds, the others on
/// auto-play, any computer seats played by the master. After every move all clients have applied
/// (no own move out, no card on its way) the tables of the clients not playing the seat in turn
/// must equal the room and each other by chair.
/// </summary>
internal sealed class LiveWholeGame
{
    private readonly BackendDouble _backend;
    private readonly LiveTable? _live;
    private string _checkedAt = "";
    private string? _unequalAt;

    private readonly Action<float>? _stepAll;

    public LiveWholeGame(BackendDouble backend, LiveTable live)
    {
        _backend = backend;
        _live = live;
        if (TraceFolder is not null) foreach (var a in live.Apps) a.In(MoveTrace.Enable);
    }

    /// <summary>A folder for each game's move traces, when VARNOCE_MOVE_TRACE_DIR names one; no tracing otherwise.</summary>
    private static string? TraceFolder => Environment.GetEnvironmentVariable("VARNOCE_MOVE_TRACE_DIR") is { Length: > 0 } d ? d : null;

    /// <summary>
    /// Writes each client's move trace and the back end's moves, refusals and fetches (in the order
    /// it took them) to the trace folder, to find where a table and the room part ways.
    /// </summary>
    public void DumpTrace(string label)
    {
        if (TraceFolder is not { } folder || _live is null) return;
        Directory.CreateDirectory(folder);
        foreach (var a in Apps) File.WriteAllLines(Path.Combine(folder, label + "." + a.Device + ".txt"), a.In(() => MoveTrace.Lines));
        var room = _backend.RawLog().OfType<JObject>()
            .Where(e => (string?)e["name"] is "GameMove2" or "move refused" or "move dropped" or "FetchMissedGameMoves" or "connection" or "firstConnection" or "disconnect")
            .Select((e, i) => i + " " + e["player"] + " " + e["name"] + " " + e["payload"]);
        File.WriteAllLines(Path.Combine(folder, label + ".room.txt"), room);
    }

    /// <summary>Taps only, for games whose apps the caller steps together (no room to compare with).</summary>
    public LiveWholeGame(BackendDouble backend, Action<float> stepAll)
    {
        _backend = backend;
        _live = null;
        _stepAll = stepAll;
    }

    public LinkApp[] Apps => _live?.Apps ?? [];

    /// <summary>Moves at which every table was seen equal to the room and the others.</summary>
    public List<string> Checked { get; } = new();

    /// <summary>Moves that every client held, settled, while two tables (or a table and the room) differed.</summary>
    public List<string> Differing { get; } = new();

    /// <summary>The scripted player's taps that did what they were meant to: draws, melds laid, cards added, discards.</summary>
    public Dictionary<string, int> Taps { get; } = new() { ["draw"] = 0, ["meld"] = 0, ["add"] = 0, ["discard"] = 0 };

    // ---- the table by chair, on a client and in the room ----

    private static string Sorted(IEnumerable<CardInfo> cards) => string.Concat(cards.Select(GameSync.EncodeCard).Order(StringComparer.Ordinal));

    private static string Runs(IEnumerable<IEnumerable<CardInfo>> runs) => string.Join("/", runs.Select(Sorted));

    /// <summary>
    /// Hands by chair (as sets: each client sorts its own hand), the discard pile and pots in their
    /// order, the meld sides by server side (each run as a set: a wild card's place is the
    /// client's layout), the draw pile's count, the chair in turn, the drawn flag and both sides' totals.
    /// </summary>
    public static string TableByChair(LinkApp a) => a.In(() =>
    {
        var t = Game.instance!;
        var parts = Enumerable.Range(0, t.currentNumberOfPlayers).OrderBy(GameSync.SendChairId)
            .Select(s => "PH" + GameSync.SendChairId(s) + ":" + Sorted(t.playerHands[s].cards.Select(c => c.ToCardInfo()))).ToList();
        parts.Add("G:" + GameSync.EncodeCards(t.playerHands[TableModel.DiscardPile].cards));
        parts.Add("Pt:" + GameSync.EncodeCards(t.playerHands[TableModel.Pots].cards));
        for (int i = 0; i < 2; i++)
        {
            var side = t.runSides[GameSync.ViewSideOfServerSide(i)];
            parts.Add("RS" + i + ":" + Runs(side.runs.Select(r => r.Select(c => c.ToCardInfo()))));
            parts.Add("S" + i + ":" + side.lastRoundScore);
        }
        parts.Add("D:" + t.cardDeck.Count);
        parts.Add("PNT:" + GameSync.SendChairId(t.whichPlayerTurn));
        parts.Add("CD:" + (t.cardDrawn ? "1" : "0"));
        return string.Join(" ", parts);
    });

    /// <summary>
    /// The meld sides by server side as a table keeps them: each meld's cards in their order with
    /// its class and its points entry (board points, clean, semi-clean and dirty bonus). The class
    /// is read from the order, so every table of the room must hold the same order, the acting one too.
    /// A side still locked by the opening shows no melds: they are the acting table's alone.
    /// </summary>
    public static string MeldsInOrder(LinkApp a) => a.In(() =>
    {
        var t = Game.instance!;
        return string.Join(" ", Enumerable.Range(0, 2).Select(i =>
        {
            var side = t.runSides[GameSync.ViewSideOfServerSide(i)];
            if (Locked(side)) return "M" + i + ":locked";
            return "M" + i + ":" + string.Join("/", side.runs.Select((run, k) => GameSync.EncodeCards(run) + "="
                + (side._RunsBuracoType.TryGetValue(k, out var type) ? type.ToString() : "?")
                + (k < side.points.Count ? $"({side.points[k].boardScore},{side.points[k].cleanBuracos},{side.points[k].semiCleanBuracos},{side.points[k].dirtyBuracos})" : "(none)")));
        }));
    });

    private static bool Locked(RunSide side) => VariantRules.FromCode(Game._GameRules).OpeningRule && side._RoundStartedWith1K;

    /// <summary>A table's melds by server side, each in its order (the room's melds are read in this form).</summary>
    public static string MeldOrder(LinkApp a) => a.In(() =>
    {
        var t = Game.instance!;
        return string.Join(" ", Enumerable.Range(0, 2).Select(i =>
        {
            var side = t.runSides[GameSync.ViewSideOfServerSide(i)];
            return "O" + i + ":" + (Locked(side) ? "" : string.Join("/", side.runs.Where(r => r.Count >= 3).Select(GameSync.EncodeCards)));
        }));
    });

    /// <summary>The room's melds by server side in the order the room holds them, as a rebuild lays them.</summary>
    public static string RoomMeldOrder(JObject props) => string.Join(" ", Enumerable.Range(0, 2).Select(i =>
    {
        var types = new List<BuracoType>();
        string text = props["RS" + i] is JValue v ? GameSync.PropText(v.Value) : "";
        return "O" + i + ":" + string.Join("/", GameSync.Decode_ToRuns(text, ref types, _ => BuracoType.NON).Select(GameSync.EncodeCards));
    }));

    /// <summary>The same read from the room the back end holds.</summary>
    public string RoomByChair() => RoomByChair((JObject)_live!.Room()["props"]!);

    /// <summary>The same read from a room's properties.</summary>
    public static string RoomByChair(JObject props)
    {
        string P(string k) => props[k] is JValue v ? GameSync.PropText(v.Value) : "";
        int n = int.Parse(P("numberOfPlayers"));
        int[] chairs = n == 2 ? [1, 3] : [0, 1, 2, 3];
        var parts = chairs.Select(c => "PH" + c + ":" + Sorted(GameSync.Decode_ToList(P("PH" + c)))).ToList();
        parts.Add("G:" + P("G"));
        parts.Add("Pt:" + P("Pt"));
        for (int i = 0; i < 2; i++)
        {
            var types = new List<BuracoType>();
            parts.Add("RS" + i + ":" + Runs(GameSync.Decode_ToRuns(P("RS" + i), ref types)));
            parts.Add("S" + i + ":" + (P("LRS" + i) is { Length: > 0 } s ? s : "0"));
        }
        parts.Add("D:" + GameSync.Decode_ToList(P("D")).Count);
        parts.Add("PNT:" + P("PNT"));
        parts.Add("CD:" + (P("CD") == "1" ? "1" : "0"));
        return string.Join(" ", parts);
    }

    // ---- stepping and the check after each move ----

    /// <summary>Runs before every step, the taps' waits included (a slow link's holds and releases).</summary>
    public Action? EachStep { get; set; }

    /// <summary>One step of every client's clock, then the equality check if every client holds the same settled move.</summary>
    public void Step(float dt = 0.05f)
    {
        EachStep?.Invoke();
        if (_stepAll is not null) _stepAll(dt);
        foreach (var a in Apps) a.App.Step(dt);
        Thread.Yield();
        if (_live is not null) CheckSettled();
    }

    /// <summary>The client holds its move at rest: no own move out, no card on its way, no round starting or ending.</summary>
    internal static bool Settled(LinkApp a) => a.In(() => Game.instance is { gotPot: -1, addingCards: false, roundOver: false, gameStarts: false, isGiveCardsToAllPlayers: false }
        && !GameNetwork.IsWaitingForMyEndTurnResponse && Draggable.Running is null);

    /// <summary>This client plays the seat in turn (its own, or a computer seat as the master).</summary>
    internal static bool Acting() => Game.instance is { } t && (t.whichPlayerTurn == 0 || (t.isNPCInTurn && SocketIONetworkManager.IsMasterClient) || GameSync.IsBot(t.whichPlayerTurn) && SocketIONetworkManager.IsMasterClient);

    private void CheckSettled()
    {
        var ids = Apps.Select(a => a.In(() => GameNetwork.MoveId_S)).Distinct().ToList();
        if (ids.Count != 1 || !Apps.All(Settled))
        {
            // A move that was seen unequal and then left without ever agreeing is a fault.
            if (_unequalAt is not null && ids.Any(id => id != _unequalAt)) Differing.Add(_unequalAt);
            _unequalAt = null;
            return;
        }
        string id = ids[0];
        if (id == _checkedAt) return;
        if (_unequalAt is not null && _unequalAt != id) Differing.Add(_unequalAt);
        // The client playing the seat in turn (its own, or a computer seat on the master) may show
        // its next step ahead of sending it: the others, idle, must equal the room.
        var idle = Apps.Where(a => !a.In(Acting)).ToList();
        if (idle.Count == 0) return;
        // The room took a next move its pushes have yet to bring: nothing to compare at this move.
        var props = (JObject)_live!.Room()["props"]!;
        if ((props["mId"] is JValue m ? GameSync.PropText(m.Value) : "") != id) return;
        string room = RoomByChair(props);
        var tables = idle.Select(TableByChair).Distinct().ToList();
        // Every table, the acting one too, holds the room's melds in the room's order, with one class and one score each.
        string roomOrder = RoomMeldOrder(props);
        bool meldsAlike = Apps.Select(MeldsInOrder).Distinct().Count() == 1 && Apps.All(a => MeldOrder(a) == roomOrder);
        if (tables.Count == 1 && tables[0] == room && meldsAlike)
        {
            _checkedAt = id;
            _unequalAt = null;
            Checked.Add(id);
        }
        else
        {
            if (_unequalAt != id)
            {
                LastDifference = $"move {id}: room {room}\n" + string.Join("\n", idle.Select(a => a.Device + " (" + a.In(() => GameSync.LoadGameCalls) + " rebuilds): " + TableByChair(a)))
                    + $"\nroom melds {roomOrder}\n" + string.Join("\n", Apps.Select(a => a.Device + " melds: " + MeldsInOrder(a)));
                if (FirstDifference.Length == 0) FirstDifference = LastDifference;
            }
            _unequalAt = id;
        }
    }

    /// <summary>The room and the idle tables as last seen unequal, for a failure's message.</summary>
    public string LastDifference { get; private set; } = "";

    /// <summary>The first time the room and the idle tables were seen unequal: nearest to the cause.</summary>
    public string FirstDifference { get; private set; } = "";


    /// <summary>Steps every client until the condition holds, bounded by the wall clock.</summary>
    /// <param name="virtualSeconds">
    /// The game time the wait may pass: beyond it only zero-length frames run, so a slow machine's
    /// longer wait for the back end does not run the game's own clocks (a turn's 20-s wake-up
    /// alarm) further than a fast machine's would.
    /// </param>
    /// <param name="progress">
    /// When given, the wall-clock bound counts from the last change of this value (the room's move),
    /// so a long game on a slow machine runs on while it moves and fails only when it stalls.
    /// </param>
    public void Until(Func<bool> condition, Func<string> what, double wallSeconds, double virtualSeconds = double.PositiveInfinity, Func<string>? progress = null)
    {
        var watch = Stopwatch.StartNew();
        double passed = 0;
        string? last = progress?.Invoke();
        // The measure asks the back end, so it is read once a second rather than every frame.
        var probe = Stopwatch.StartNew();
        while (!condition())
        {
            if (progress is not null && probe.Elapsed.TotalSeconds >= 1)
            {
                probe.Restart();
                string now = progress();
                if (now != last)
                {
                    last = now;
                    watch.Restart();
                }
            }
            if (watch.Elapsed.TotalSeconds > wallSeconds)
                throw new TimeoutException($"waited {wallSeconds} s{(progress is null ? "" : " without a move")} for: {what()}\n" + string.Join("\n", Apps.Select(a => "--- " + a.Device + " (move " + a.In(() => GameNetwork.MoveId_S) + ") " + a.In(TableState) + " ---\n"
                    + string.Join("\n", a.App.Log.RecentSnapshot().TakeLast(12).Select(l => l.Type + " " + l.Message)))) + "\n--- back end ---\n" + _backend.Tail());
            float dt = passed < virtualSeconds ? 0.05f : 0f;
            passed += dt;
            Step(dt);
        }
    }

    /// <summary>What holds a client's turn clock and its seats, for a stall's message.</summary>
    internal static string TableState() => Game.instance is not { } t ? "no table" :
        $"turn {t.whichPlayerTurn} timer {t.timer:0.0} dealing {GameNetwork._IsAnyOneDealing} ({t.cardsInPlay}/{t.cardsToGameStart}, Ding {string.Join(",", Enumerable.Range(0, 4).Select(c => GameSync.PropText(SocketIONetworkManager.RoomProperties.GetValueOrDefault("Ding" + c))))})"
        + $" starts {t.gameStarts} giving {t.isGiveCardsToAllPlayers} asking {t.isAskingForDeal} roundOver {t.roundOver} adding {t.addingCards}/{t.addingCardsTo} gotPot {t.gotPot}"
        + $" npc {t.isNPCInTurn} master {SocketIONetworkManager.IsMasterClient} auto {Game._AutoPlay} away {Mngr_GameUI._AFKPopup is { activeSelf: true }} waiting {GameNetwork.IsWaitingForMyEndTurnResponse}";

    /// <summary>Game time a tap's answer may take: the card's glide, well under the turn's wake-up alarm.</summary>
    private const double TapAnswer = 3;

    /// <summary>Steps every client for that much virtual time.</summary>
    public void Pass(float seconds)
    {
        for (float t = 0; t < seconds; t += 0.05f) Step();
    }

    // ---- the scripted player ----

    // The draw waits for every seat to have dealt (a tap before is answered with the dealing notice
    // and does nothing): a slower client may still deal when this one's deal is over.
    private static bool InOwnTurn() => Game.instance is { whichPlayerTurn: 0, isNPCInTurn: false, addingCards: false, roundOver: false, gameOver: false, gotPot: -1, gameStarts: false } t
        && !t.isGiveCardsToAllPlayers && !GameNetwork._IsAnyOneDealing && !GameNetwork.IsWaitingForMyEndTurnResponse && !Game._AutoPlay && !(Mngr_GameUI._AFKPopup is { activeSelf: true });

    /// <summary>
    /// Plays the player's own turn by taps when it is in turn: the pile, then a new meld of three
    /// cards of a suit in a row, an addition to one of the own side's melds, and a discard. Keeps
    /// at least three cards in hand, so the scripted player never has to close. True when it played.
    /// </summary>
    public bool PlayTurnByTaps(App player)
    {
        if (!player.Run(InOwnTurn)) return false;
        Pass(0.6f);
        if (!player.Run(InOwnTurn)) return false;
        int hand = player.Run(() => Game.instance!.playerHands[0].cards.Count);
        if (!player.Run(() => Game.instance!.cardDrawn))
        {
            Tap(player, () => Game.instance!.cardDeckObj!);
            Until(() => player.Run(() => Game.instance!.cardDrawn && Game.instance.playerHands[0].cards.Count == hand + 1), () => "the tapped pile's card in the hand", 60, TapAnswer);
            Taps["draw"]++;
            Pass(1.2f);
        }
        // A side that must open with 75 points could not end its turn after three low cards.
        var meld = player.Run(() => Game.instance!.runSides[0]._RoundStartedWith1K ? null : FindNewMeld(Game.instance.playerHands[0].cards));
        if (meld is not null && player.Run(() => Game.instance!.playerHands[0].cards.Count) >= meld.Count + 3)
        {
            int runs = player.Run(() => Game.instance!.runSides[0].runs.Count);
            foreach (int index in meld) TapCard(player, index);
            Tap(player, () => Game.instance!.playerHands[TableModel.DiscardPile].gameObject);
            Until(() => player.Run(() => Game.instance!.runSides[0].runs.Count == runs + 1), () => "the tapped meld laid", 60, TapAnswer);
            Taps["meld"]++;
            Pass(1.2f);
        }
        var add = player.Run(() => FindAddition(Game.instance!));
        if (add is { } pick && player.Run(() => Game.instance!.playerHands[0].cards.Count) >= 4)
        {
            int count = player.Run(() => Game.instance!.runSides[0].runs[pick.Run].Count);
            TapCard(player, pick.Card);
            Pass(0.3f);
            // The meld's cards overlap: the tap goes to one that shows.
            Tap(player, () => Game.instance!.runSides[0].runs[pick.Run].Select(c => c.gameObject!).Reverse().FirstOrDefault(g => TryVisiblePixelOf(g) is not null)
                ?? throw new InvalidOperationException("no card of the meld shows: " + MeldCover(Game.instance.runSides[0], pick.Run)));
            Until(() => player.Run(() => Game.instance!.runSides[0].runs[pick.Run].Count == count + 1), () => "the tapped card added to the meld", 60, TapAnswer);
            Taps["add"]++;
            Pass(1.2f);
        }
        if (!player.Run(InOwnTurn)) return true;
        int discard = player.Run(() => DiscardPick(Game.instance!.playerHands[0].cards));
        TapCard(player, discard);
        Pass(0.3f);
        Tap(player, () => Game.instance!.playerHands[TableModel.DiscardPile].gameObject);
        Until(() => player.Run(() => Game.instance!.whichPlayerTurn != 0 || Game.instance.roundOver), () => "the tapped discard passing the turn", 60, TapAnswer);
        Taps["discard"]++;
        return true;
    }

    /// <summary>
    /// Every client on auto-play, which the back end counts as turns played for an away player:
    /// before the count nears the forfeit each comes back (in <paramref name="back"/>) and plays a turn by taps.
    /// </summary>
    public void AutoPlayComingBack(LiveTable live, HashSet<LinkApp> back, LinkApp? except = null)
    {
        // A read of the room for each client: besides the counts, these round trips keep the
        // clients' virtual clocks from running far ahead of the packets on a busy machine.
        foreach (var a in live.Apps)
            if (a != except) AutoPlayComingBack(a, () => int.TryParse(live.RoomValue("pcc" + live.Chairs[a.In(() => PlayerManager.PlayerId)]), out int n) ? n : 0, back);
    }

    /// <summary>The same for one client, <paramref name="played"/> reading the turns played for its seat.</summary>
    public void AutoPlayComingBack(LinkApp a, Func<int> played, HashSet<LinkApp> back)
    {
        if (back.Contains(a))
        {
            if (TapAwayContinue(a.App)) return;
            if (PlayTurnByTaps(a.App) || a.In(() => Game.instance!.roundOver))
            {
                back.Remove(a);
                a.In(() => Game.instance!.AutoPlay_Start());
            }
            return;
        }
        if (!a.In(() => Game._AutoPlay)) a.In(() => Game.instance!.AutoPlay_Start());
        else if (played() >= 4 && a.In(() => Game.instance!.whichPlayerTurn != 0))
        {
            a.In(Game.AutoPlay__Stop);
            back.Add(a);
        }
    }

    /// <summary>The player back at the table: a tap on the away popup's button, when it shows. True when it did.</summary>
    public bool TapAwayContinue(App player)
    {
        if (!player.Run(() => Mngr_GameUI._AFKPopup is { activeInHierarchy: true })) return false;
        // Under another popup (a notice) the button takes no tap yet: the player comes back later.
        if (player.Run(() => TryVisiblePixelOf(Mngr_GameUI._AFKPopup!.Find("Button")!)) is null) return false;
        Tap(player, () => Mngr_GameUI._AFKPopup!.Find("Button")!);
        Until(() => player.Run(() => Mngr_GameUI._AFKPopup is not { activeSelf: true }), () => "the away popup closed by its button", 30, TapAnswer);
        return true;
    }

    /// <summary>Three plain cards of one suit in a row (no two, no joker), by their hand indexes.</summary>
    private static List<int>? FindNewMeld(List<Card> hand)
    {
        for (int i = 0; i < hand.Count; i++)
        {
            var c = hand[i];
            if (c.number < 1 || c.number > 10 || c.color > 3) continue;
            int j = hand.FindIndex(x => x.color == c.color && x.number == c.number + 1);
            int k = hand.FindIndex(x => x.color == c.color && x.number == c.number + 2);
            if (j >= 0 && k >= 0) return [i, j, k];
        }
        return null;
    }

    /// <summary>A plain card of the own side's meld's suit just below or above a meld of plain cards.</summary>
    private static (int Card, int Run)? FindAddition(Game t)
    {
        var runs = t.runSides[0].runs;
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            if (run.Any(c => c.number == 0 || c.color > 3) || run.Select(c => c.color).Distinct().Count() != 1) continue;
            // Only a meld with a card that shows takes a tap (see MeldCover).
            if (!run.Any(c => TryVisiblePixelOf(c.gameObject!) is not null)) continue;
            int low = run.Min(c => c.number), high = run.Max(c => c.number);
            int at = t.playerHands[0].cards.FindIndex(c => c.color == run[0].color && ((c.number == low - 1 && c.number >= 1) || (c.number == high + 1 && c.number <= 12)));
            if (at >= 0) return (at, r);
        }
        return null;
    }

    /// <summary>The discard: the highest plain card that is in no run of three, never a wild card.</summary>
    private static int DiscardPick(List<Card> hand)
    {
        int best = -1;
        for (int i = 0; i < hand.Count; i++)
        {
            var c = hand[i];
            if (c.number == 0 || c.color > 3) continue;
            if (best < 0 || c.number > hand[best].number) best = i;
        }
        return best < 0 ? hand.Count - 1 : best;
    }

    private void TapCard(App player, int index)
    {
        var card = player.Run(() => Game.instance!.playerHands[0].cards[index]);
        Tap(player, () => card.gameObject!);
        Until(() => player.Run(() => Game.instance!.playerHands[0].cards.IndexOf(card) is var i && i >= 0 && Game.instance.playerHands[0].selectedCards[i]), () => "the tapped card selected", 30, TapAnswer);
        Pass(0.2f);
    }

    /// <summary>A quick click (press and release in one frame) on a pixel of the object that nothing covers.</summary>
    private void Tap(App player, Func<GameObject> target)
    {
        // A card still gliding into its place may lie under its neighbours a moment.
        Vector2? found = null;
        for (int attempt = 0; found is null; attempt++)
        {
            found = player.Run(() => TryVisiblePixelOf(target()));
            if (found is null && attempt > 40) throw new InvalidOperationException($"\"{player.Run(() => target().name)}\" is covered everywhere: " + player.Run(() => TopAtMiddle(target())));
            if (found is null) Pass(0.1f);
        }
        var at = found.Value;
        player.Run(() =>
        {
            player.Input.MovePointer(at);
            player.Input.PressPointer(at);
            player.Input.ReleasePointer(at);
        });
        Step();
        Step();
    }

    /// <summary>A pixel of the object that takes the pointer, scanned low and from the left first (cards overlap to the right).</summary>
    internal static Vector2 VisiblePixelOf(GameObject go) => TryVisiblePixelOf(go) ?? throw new InvalidOperationException($"\"{go.name}\" is covered everywhere");

    /// <summary>What lies over the middle of each card of a meld: which meld of the side it belongs to.</summary>
    private static string MeldCover(RunSide side, int run) => string.Join("; ", side.runs[run].Select(card =>
    {
        var go = card.gameObject!;
        var c = go.transform.GetWorldCorners();
        var pixel = RectTransformUtility.WorldToScreenPoint(go.transform, new Vector3((c[0] + c[2]) / 2f, 0));
        var top = EventSystem.current!.RaycastAt(pixel).FirstOrDefault().gameObject;
        var t = Game.instance!;
        var over = t.runSides.SelectMany(s => s.runs).SelectMany(r => r).FirstOrDefault(x => x.gameObject == top);
        int sideOf = t.runSides.ToList().FindIndex(s => s.runs.Any(r => r.Any(x => x.gameObject == top)));
        return $"{GameSync.EncodeCard(card)} at {pixel} under {(over is null ? top?.name : GameSync.EncodeCard(over))} of side {sideOf}, meld {side.runs.FindIndex(r => r.Any(x => x.gameObject == top))} of {side.runs.Count}";
    }));

    private static string TopAtMiddle(GameObject go)
    {
        var c = go.transform.GetWorldCorners();
        var pixel = RectTransformUtility.WorldToScreenPoint(go.transform, new Vector3((c[0] + c[2]) / 2f, 0));
        var top = EventSystem.current!.RaycastAt(pixel).FirstOrDefault().gameObject;
        return $"at {pixel} lies \"{top?.name ?? "nothing"}\" (parent \"{top?.parent?.name}\"), the object active {go.activeInHierarchy}";
    }

    private static Vector2? TryVisiblePixelOf(GameObject go)
    {
        var rt = go.transform;
        var c = rt.GetWorldCorners();
        foreach (float fy in new[] { 0.5f, 0.25f, 0.75f, 0.15f, 0.85f })
            for (float fx = 0.05f; fx < 1f; fx += 0.05f)
            {
                var world = c[0] + (c[3] - c[0]) * fx + (c[1] - c[0]) * fy;
                var pixel = RectTransformUtility.WorldToScreenPoint(rt, new Vector3(world, 0));
                var top = EventSystem.current!.RaycastAt(pixel).FirstOrDefault().gameObject;
                if (top is not null && (top == go || top.IsChildOf(go))) return pixel;
            }
        return null;
    }
}
