using Varnoce.Tests.net;
using Varnoce.Tests.rules;

namespace Varnoce.Tests.sync;

[Collection(BackendCollection.Name)]
public class LiveMoveTests
{
    private readonly BackendDouble _double;

    public LiveMoveTests(BackendFixture fixture)
    {
        _double = fixture.Double;
        _double.Reset();
    }

    internal static string L(string names) => GameSync.EncodeCards(Cards.List(names));

    /// <summary>A two-player Italian round under way: A (chair 1) in turn, nothing drawn yet.</summary>
    internal static object TwoPlayerRound(string handA = "3S 4S 5S 6S KS QH", string handB = "2D 9C 4H 8D", string deck = "7S 8H 9H TH JH QD KD AD 3C 4C",
        string pile = "7C", int inTurn = 1) => new Dictionary<string, object>
    {
        ["gameState"] = "1",
        ["PH1"] = L(handA),
        ["PH3"] = L(handB),
        ["PH0"] = "",
        ["PH2"] = "",
        ["D"] = L(deck),
        ["G"] = L(pile),
        ["Pt"] = "",
        ["RS0"] = "",
        ["RS1"] = "",
        ["PNT"] = inTurn,
        ["CD"] = "0",
        ["LCG"] = "-1;-1;-1",
        ["PTT0"] = 0, ["PTT1"] = 0, ["PTTB0"] = -1, ["PTTB1"] = -1, ["LRS0"] = 0, ["LRS1"] = 0, ["DId"] = -1,
    };

    /// <summary>A four-player Italian round under way: chair 2 in turn, nothing drawn yet.</summary>
    internal static Dictionary<string, object> FourPlayerRound(int inTurn = 2)
    {
        var round = (Dictionary<string, object>)TwoPlayerRound(inTurn: inTurn);
        round["PH0"] = L("2D 9C 4H");
        round["PH1"] = L("8D 5H 6H");
        round["PH2"] = L("3S 4S 5S 6S KS QH");
        round["PH3"] = L("TC JC QC");
        return round;
    }

    internal static LiveTable TwoAtTable(BackendDouble backend, object? props = null)
    {
        var live = LiveTable.Connect(backend, "p1", "p2");
        live.Open(2, new Dictionary<int, string> { [1] = "p1", [3] = "p2" }, props ?? TwoPlayerRound());
        live.HandOver();
        live.LoadTables();
        return live;
    }

    private static Game T => Game.instance!;

    [Fact]
    public void Each_move_kind_made_through_the_rules_reaches_the_other_client_once_and_both_stay_equal_to_the_room()
    {
        using var live = TwoAtTable(_double);
        var (a, b) = (live.Apps[0], live.Apps[1]);
        // Counted from here: taking the seats already checked who plays the seat in turn.
        int baseA = a.In(() => GameSync.ControlChecks), baseB = b.In(() => GameSync.ControlChecks);
        int Checks(LinkApp x) => x.In(() => GameSync.ControlChecks) - (x == a ? baseA : baseB);

        // The draw: the own copy is applied in the sending frame, before the back end answers.
        a.In(() =>
        {
            T.GivePlayerCard(0, true);
            Assert.Equal("1", GameNetwork.MoveId_S);
            Assert.Equal("3S 4S 5S 6S KS QH 7S", MeldFixtures.Names(T.playerHands[0].cards));
        });
        live.WaitInStep("1");
        Assert.Equal("3S 4S 5S 6S KS QH 7S", b.In(() => MeldFixtures.Names(T.playerHands[1].cards)));
        // Each checked who plays the seat in turn after the draw (a master switch told late checks once more).
        Assert.True(Checks(a) >= 1 && Checks(b) >= 1, $"checks {Checks(a)}, {Checks(b)}");

        // A new meld, then one card added to it.
        a.In(() => T.NewRun(true, MeldFixtures.Positions(T.playerHands[0], "3S 4S 5S"), 0, true, false));
        live.WaitInStep("2");
        a.In(() =>
        {
            MeldFixtures.Select(T.playerHands[0], "6S");
            T.runSides[0].AddToRun(0, false, 0);
        });
        live.WaitInStep("3");
        Assert.Equal(1, b.In(() => T.runSides[1].runs.Count));
        Assert.Equal(4, b.In(() => T.runSides[1].runs[0].Count));

        // The discard passes the turn to B.
        a.In(() =>
        {
            MeldFixtures.Select(T.playerHands[0], "QH");
            T.OnGarbage(0);
        });
        live.WaitInStep("4");
        Assert.Equal(0, b.In(() => T.whichPlayerTurn));
        Assert.Equal("7C QH", b.In(() => MeldFixtures.Names(T.playerHands[4].cards)));

        // B takes the pile and discards.
        b.In(() => T.OnGarbage(0));
        live.WaitInStep("5");
        b.In(() =>
        {
            MeldFixtures.Select(T.playerHands[0], "9C");
            T.OnGarbage(0);
        });
        live.WaitInStep("6");
        Assert.Equal("9C", a.In(() => MeldFixtures.Names(T.playerHands[4].cards)));
        Assert.Equal(6, (int)live.Room()["moves"]!);
    }
}
