/*
 * Times GameSync.LoadGame on a room that is already in memory, so no back end or network takes
 * part. Setup runs once, untimed, and leaves the dealt room, the seats and the joined flag in
 * static members for the benchmark to load from. The app scope it enters stays open across the
 * calls until Cleanup. Nothing is reset between calls, so each starts from what the last one left.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Varnoce;

namespace Varnoce.Benchmarks;

/// <summary>
/// The table rebuilt from the room: a dealt four-player Italian round (11 cards a seat, both pots,
/// the discard card and the draw pile), from the rebuild's entry to the last step.
/// </summary>
[MemoryDiagnoser]
public class RebuildBenchmarks
{
    private App _app = null!;
    private App.Scope? _scope;

    [GlobalSetup]
    public void Setup()
    {
        _app = new App(new AppOptions { Seed = 20261227 });
        _app.Log.WriteToConsole = false;
        _scope = _app.Enter();
        LocalizationService.RegisterTable(_app);
        var table = Game.CreateModel();
        Game._GameRules = 1;
        var deck = VariantRules.Of(RuleVariant.Italian).NewDeck();
        var rand = new Rand(7);
        // Fisher-Yates shuffle; the fixed seed gives the same deal each run, and the i + 1 bound
        // lets a card stay in place.
        for (int i = deck.Count - 1; i > 0; i--)
        {
            int j = rand.Range(0, i + 1);
            (deck[i], deck[j]) = (deck[j], deck[i]);
        }
        var props = SocketIONetworkManager.RoomProperties;
        props.Clear();
        props["tableNameServer"] = "t_bench";
        props["gameId"] = "1";
        props["numberOfPlayers"] = "4";
        props["gameRule"] = "1";
        props["pointsToWin"] = "0";
        props["turnTime"] = "1";
        var ids = new List<string>();
        for (int chair = 0; chair < 4; chair++)
        {
            props["player" + chair] = "p" + chair;
            props["ip" + chair] = "h" + chair;
            // Chair 2, for example, gets deck positions 22 to 32; the four hands use up 0 to 43,
            // so the pots start at 44.
            props["PH" + chair] = GameSync.EncodeCards(deck.Skip(chair * 11).Take(11));
            ids.Add("p" + chair);
        }
        props["Pt"] = GameSync.EncodeCards(deck.Skip(44).Take(22));
        props["G"] = GameSync.EncodeCards(deck.Skip(66).Take(1));
        props["D"] = GameSync.EncodeCards(deck.Skip(67));
        props["PNT"] = 1;
        props["DId"] = 0;
        props["LDT"] = 1_000_000L;
        props["Cmd"] = 0;
        SocketIONetworkManager.RoomName = "t_bench";
        GameNetwork._TableInfo = props;
        GameNetwork.SetSeats(ids, 0);
        GameSync.playerIsJoinedInGameRoom = true;
        table.turnTime = 45;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _scope?.Dispose();
        _app.Dispose();
    }

    [Benchmark]
    public int RebuildDealtFourPlayerTable()
    {
        GameSync.LoadGame();
        // Returning a value read from the loaded table keeps the work from being optimised away.
        return Game.instance!.cardsInPlay;
    }
}
