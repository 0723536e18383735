using BenchmarkDotNet.Attributes;
using Engine;

namespace Varnoce.Benchmarks.Table;

/// <summary>The online table's tick and its frame clock on a four-seat table mid-round, headless.</summary>
[MemoryDiagnoser]
public class TableTickBenchmarks
{
    private App _app = null!;
    private Game _table = null!;

    [GlobalSetup]
    public void Setup()
    {
        _app = new App(new AppOptions { Seed = 1 });
        _app.Log.WriteToConsole = false;
        _app.Run(() =>
        {
            _table = Game.CreateModel();
            Game._GameRules = VariantRules.ItalianCode;
            _table.NewGame(4, false, false, VariantRules.ItalianCode, 1505, false, 1, true, true, 1, false, false);
            _table.cardDeck.AddRange(Game._NewDeck);
            // Eleven cards a seat, the pots and a discard, then the second seat's turn well under way.
            for (int k = 0; k < 11; k++)
                for (int seat = 0; seat < 4; seat++) Take(seat);
            for (int k = 0; k < 22; k++) Take(TableModel.Pots);
            Take(TableModel.DiscardPile);
            _table.gameStarts = false;
            _table.whichPlayerTurn = 1;
            _table.timer = 20f;
        });
        _app.Step();
    }

    private void Take(int container)
    {
        var c = _table.cardDeck[0];
        _table.cardDeck.RemoveAt(0);
        _table.NewCard(c.color, c.number, c.deckId, container);
    }

    /// <summary>One tick of the table, as its repeating timer runs it six times a second.</summary>
    [Benchmark]
    public void Tick() => _app.Run(() =>
    {
        _table.timer = 20f;
        _table.CustomUpdate();
    });

    /// <summary>One headless frame of the app with the table's clock counting down.</summary>
    [Benchmark]
    public void Frame()
    {
        _app.Run(() => _table.timer = 20f);
        _app.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _app.Dispose();
}
