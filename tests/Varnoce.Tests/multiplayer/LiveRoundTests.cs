using Newtonsoft.Json.Linq;
using System.Diagnostics;
using Varnoce.Tests.net;
using Varnoce.Tests.sync;

namespace Varnoce.Tests.multiplayer;

/// <summary>Live clients of one table on the real back end play a round's start: the request, the server's deal, the draw, the deal and the first turn.</summary>
[Collection(BackendCollection.Name)]
public class LiveRoundTests
{
    private readonly BackendDouble _double;

    public LiveRoundTests(BackendFixture fixture)
    {
        _double = fixture.Double;
        _double.Reset();
    }

    /// <summary>Steps every app's virtual clock in small steps until the condition holds, bounded by the wall clock.</summary>
    internal static void PlayUntil(LiveTable live, Func<bool> condition, string what, double wallSeconds = 120) => PlayUntil(live, condition, () => what, wallSeconds);

    internal static void PlayUntil(LiveTable live, Func<bool> condition, Func<string> what, double wallSeconds = 120)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > wallSeconds) live.WaitAll(condition, what(), 0);
            foreach (var a in live.Apps) a.App.Step(0.05f);
            Thread.Yield();
        }
    }

    /// <summary>An app's copy of a room value, "" when the room has none.</summary>
    internal static string Room(LinkApp a, string key) => a.In(() => GameSync.PropText(SocketIONetworkManager.RoomProperties.GetValueOrDefault(key)));

    /// <summary>The round's cards are dealt on that client's table.</summary>
    internal static bool Dealt(LinkApp a) => a.In(() => Game.instance is { gameStarts: false, isGiveCardsToAllPlayers: false } t && t.cardsInPlay > t.cardsToGameStart);

    /// <summary>No cards are on their way on that client's table: no pot or pile being handed over, no card still moving.</summary>
    internal static bool AtRest(LinkApp a) => a.In(() => Game.instance is { addingCards: false, addingCardsTo: -1 } t
        && t.playerHands.All(h => h.cards.All(c => !c.animating)));

    /// <summary>Each seat's hand by server chair, the discard pile, the pots and the seat in turn as a chair.</summary>
    internal static string TableByChair(LinkApp a) => a.In(() =>
    {
        var t = Game.instance!;
        var chairs = Enumerable.Range(0, t.currentNumberOfPlayers).OrderBy(GameSync.SendChairId)
            .Select(s => GameSync.SendChairId(s) + ":" + GameSync.EncodeCards(t.playerHands[s].cards.Select(c => c.ToCardInfo()).ToList()));
        return string.Join(" ", chairs) + " G:" + GameSync.EncodeCards(t.playerHands[TableModel.DiscardPile].cards.Select(c => c.ToCardInfo()).ToList())
            + " Pt:" + GameSync.EncodeCards(t.playerHands[TableModel.Pots].cards.Select(c => c.ToCardInfo()).ToList())
            + " turn:" + GameSync.SendChairId(t.whichPlayerTurn) + " pile:" + t.cardDeck.Count;
    });

    /// <summary>A table of live clients, dealt: the first client asks first, the others take its deal.</summary>
    private LiveTable Dealt(int players) => Dealt(_double, players);

    /// <summary>A dealt table of live clients; with <paramref name="bots"/> those chairs are computer seats with no client, with <paramref name="props"/> room values seeded; <paramref name="opened"/> runs once the room is open, before the hand-over.</summary>
    internal static LiveTable Dealt(BackendDouble backend, int players, int rule = 1, int[]? bots = null, object? props = null, Action<LiveTable>? opened = null, Action<LiveTable>? dealing = null)
    {
        int[] chairs = players == 2 ? [1, 3] : [0, 1, 2, 3];
        var botChairs = bots ?? [];
        var ids = chairs.Select((c, i) => botChairs.Contains(c) ? "b" + c : "p" + (i + 1)).ToArray();
        var live = LiveTable.Connect(backend, ids.Where(id => id[0] == 'p').ToArray());
        live.Open(players, chairs.Select((c, i) => (c, ids[i])).ToDictionary(p => p.c, p => p.Item2), props, rule, botChairs);
        opened?.Invoke(live);
        live.HandOver();
        // The first client's request comes first, as clients that join one by one ask one after
        // another: its deal lands and the others take it instead of their own. The clients' clocks
        // stand while a packet travels, or one client's turn would run out while another still
        // waits for the deal.
        var firstApp = live.Apps[0];
        bool drawing = false;
        firstApp.WaitUntil(() =>
        {
            // The routine's flag goes down just as it asks for the deal; the clock stands from then on.
            bool now = Game.instance!.isAskingForDeal;
            bool asked = drawing && !now;
            drawing |= now;
            if (!asked) firstApp.App.Step(0.05f);
            return asked;
        }, "the first client's request");
        firstApp.WaitUntil(() => Room(firstApp, "Cmd") == "0", "the first client's deal");
        live.WaitAll(() => live.Apps.All(a => Room(a, "Cmd") == "0"), "the deal on every client");
        dealing?.Invoke(live);
        TableLinks.Settle(backend, live.Apps);
        PlayUntil(live, () => live.Apps.All(Dealt), () => "the deal on every table: " + string.Join("; ", live.Apps.Select(a => a.In(() => $"{Game.instance!.cardsInPlay} {Game.instance.gameStarts} {Game.instance.isNFindWhichPlayerFirst} {Game.instance.isGiveCardsToAllPlayers} {Game.instance.whichPlayerTurn} t{a.App.Clock.Time}"))));
        TableLinks.Settle(backend, live.Apps);
        return live;
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void Every_client_asks_one_deal_lands_and_every_table_is_dealt_alike_and_equals_the_room(int players)
    {
        using var live = Dealt(players);
        int[] chairs = players == 2 ? [1, 3] : [0, 1, 2, 3];

        Assert.Equal("0", live.RoomValue("Cmd"));
        // One deal landed: the round's first move, whatever the other requests sent.
        Assert.Equal("1", live.RoomValue("mId"));
        var first = TableByChair(live.Apps[0]);
        foreach (var a in live.Apps)
        {
            Assert.Equal(first, TableByChair(a));
            Assert.True(a.In(() => GameSync.IsSynced), "the table of " + a.Device + " equals the room");
            Assert.Equal(0, a.In(() => GameSync.LoadGameCalls));
            // The draw cards were shown and taken away again; the seat after the dealer is in turn.
            Assert.All(Enumerable.Range(5, 4), slot => Assert.Empty(a.In(() => Game.instance!.playerHands[slot].cards)));
            Assert.Equal(live.RoomValue("PNT"), a.In(() => GameSync.SendChairId(Game.instance!.whichPlayerTurn).ToString()));
            Assert.Equal(a.In(() => RoundFlow.FirstAfter(Game.instance!.dealerId, players)), a.In(() => Game.instance!.whichPlayerTurn));
        }
        foreach (int chair in chairs) Assert.Equal("0", live.RoomValue("Ding" + chair));
        Assert.Equal(players * 11, chairs.Sum(c => GameSync.Decode_ToList(live.RoomValue("PH" + c)).Count));
    }

    // A table rebuilt from the room while its cards are still being dealt (a snapshot that lands
    // mid-deal) must end its deal like any other: every dealing mark cleared, the clocks running,
    // and the rebuilt table is the room's, the deal it cut short dealing nothing more into it.
    [Theory]
    [InlineData(2, false)]
    [InlineData(4, false)]
    // Rebuilt while the pots were being laid.
    [InlineData(2, true)]
    public void A_table_rebuilt_in_the_middle_of_its_deal_ends_the_deal_and_the_clock_of_the_seat_in_turn_runs(int players, bool inThePots)
    {
        LinkApp? rebuilt = null;
        using var live = Dealt(_double, players, dealing: t =>
        {
            var late = t.Apps[^1];
            if (inThePots)
                PlayUntil(t, () => late.In(() => Game.instance!.isGiveCardsToAllPlayers && Game.instance.playerHands[TableModel.Pots].cards.Count is > 0 and < 20), "the last client's pots being laid");
            else PlayUntil(t, () => late.In(() => Game.instance!.cardsInPlay > 0 && Game.instance.isGiveCardsToAllPlayers), "the last client's deal under way");
            int calls = late.In(() => GameSync.LoadGameCalls);
            late.In(GameSync.LoadGame);
            Assert.Equal(calls + 1, late.In(() => GameSync.LoadGameCalls));
            rebuilt = late;
        });
        string Marks(LinkApp a) => string.Join(",", Enumerable.Range(0, 4).Select(c => Room(a, "Ding" + c)));
        PlayUntil(live, () => live.Apps.All(a => !a.In(() => GameNetwork._IsAnyOneDealing)), () => "every deal over: " + string.Join("; ", live.Apps.Select(a => a.Device + " " + Marks(a) + " " + a.In(() => $"{Game.instance!.cardsInPlay}/{Game.instance.cardsToGameStart}"))));
        foreach (int chair in players == 2 ? new[] { 1, 3 } : [0, 1, 2, 3]) Assert.NotEqual("1", live.RoomValue("Ding" + chair));
        TableLinks.Settle(_double, live.Apps);
        var room = LiveWholeGame.RoomByChair((JObject)live.Room()["props"]!);
        Assert.Equal(room, LiveWholeGame.TableByChair(rebuilt!));
        // Every card lies in one place on the rebuilt table: none lost, none twice.
        var cards = rebuilt!.In(() => Game.instance!.playerHands.SelectMany(h => h.cards).Select(c => c.ToCardInfo().ToString()).Concat(Game.instance.cardDeck.Select(c => c.ToString())).ToList());
        Assert.Equal(cards.Count, cards.Distinct().Count());
        Assert.Equal(live.Apps[0].In(() => VariantRules.FromCode(Game._GameRules).DeckSize), cards.Count);
        var mover = live.Apps.Single(a => a.In(() => Game.instance!.whichPlayerTurn) == 0);
        float before = mover.In(() => Game.instance!.timer);
        for (int i = 0; i < 40; i++) foreach (var a in live.Apps) a.App.Step(0.05f);
        Assert.True(mover.In(() => Game.instance!.timer) < before - 1, $"the clock of the seat in turn stands at {before}");
    }

    [Fact]
    public void An_own_time_out_is_seen_by_the_other_client_as_a_draw_then_a_computer_discard_and_both_stay_equal()
    {
        using var live = Dealt(2);
        var mover = live.Apps.Single(a => a.In(() => Game.instance!.whichPlayerTurn) == 0);
        var other = live.Apps.Single(a => a != mover);
        int before = mover.In(() => Game.instance!.playerHands[0].cards.Count);
        int chair = mover.In(() => GameSync.SendChairId(0));
        mover.In(() => Game.instance!.timer = 0.05f);
        // The first tick below 0 draws and shows the away popup; the draw's echo hands the seat to
        // the computer, which, with no time left, discards at once.
        PlayUntil(live, () => int.Parse(Room(mover, "mId")) >= 3, () => "the timed-out draw and discard, at " + Room(mover, "mId"));
        live.WaitInStep("3");
        var moves = _double.Logged("GameMove2").Select(e => JObject.Parse((string)e["payload"]!)).Where(p => (string?)p["mId"] is "2" or "3").ToList();
        Assert.Equal(new[] { "1", "2" }, moves.Select(p => (string)p["Cmd"]!));
        Assert.True(mover.In(() => Mngr_GameUI._AFKPopup is { activeSelf: true }), "the away popup shows");
        // The computer's discard counts as a turn played for the player.
        Assert.Equal("1", live.RoomValue("pcc" + chair));
        Assert.Equal(before, mover.In(() => Game.instance!.playerHands[0].cards.Count));
        Assert.Equal(TableByChair(mover), TableByChair(other));
        Assert.Equal(0, other.In(() => Game.instance!.whichPlayerTurn));
    }

    [Fact]
    public void A_face_up_card_in_a_hidden_hand_or_an_enlarged_own_card_rebuilds_the_table_and_a_round_over_does_not()
    {
        using var live = Dealt(2);
        var a = live.Apps[0];
        a.In(() =>
        {
            var t = Game.instance!;
            // A card still turning on its way into the hand (a pile taken, a pot arriving) is not judged yet.
            var moving = t.playerHands[1].cards[0];
            moving.newRotationY = 0;
            moving.animating = true;
            t.CheckFlipppedCards();
            Assert.Equal(0, GameSync.LoadGameCalls);
            moving.animating = false;
            t.CheckFlipppedCards();
            Assert.Equal(1, GameSync.LoadGameCalls);
            // The rebuild laid the hand out again face down.
            Assert.False(t.HaveFlipppedCards());
            t.playerHands[0].cards[0].scaleX = 1.06f * Mngr_GameUI.Cards_EndScale_P0.X;
            t.CheckEnlargedCards();
            Assert.Equal(2, GameSync.LoadGameCalls);
            t.playerHands[1].cards[0].newRotationY = 0;
            t.roundOver = true;
            t.CheckFlipppedCards();
            Assert.Equal(2, GameSync.LoadGameCalls);
        });
    }
}
