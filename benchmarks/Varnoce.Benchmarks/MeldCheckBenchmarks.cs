using BenchmarkDotNet.Attributes;
using Engine;
using Varnoce;

/// <summary>
/// Meld checks on seeded random lists of 3 to 14 cards: a quarter are runs of one suit, with a
/// wild now and then, the rest random draws from the variant's deck.
/// </summary>
[MemoryDiagnoser]
public class MeldCheckBenchmarks
{
    private const int Lists = 1000;
    private List<CardInfo>[] _lists = [];

    [Params(RuleVariant.Italian, RuleVariant.Qatari)]
    public RuleVariant Variant { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var rand = new Rand(20261226);
        var deck = VariantRules.Of(Variant).NewDeck();
        _lists = new List<CardInfo>[Lists];
        for (int i = 0; i < Lists; i++)
        {
            int size = rand.Range(3, 15);
            var list = new List<CardInfo>(size);
            if (i % 4 == 0)
            {
                int suit = rand.Range(0, 4), start = rand.Range(1, 13);
                for (int k = 0; k < size; k++) list.Add(new CardInfo(suit, 1 + (start + k - 1) % 12, 0));
                if (rand.CoinFlip()) list[rand.Range(0, size)] = new CardInfo(rand.Range(0, 4), 0, 0);
            }
            else
            {
                for (int k = 0; k < size; k++) list.Add(deck[rand.Range(0, deck.Count)]);
            }
            _lists[i] = list;
        }
    }

    [Benchmark(OperationsPerInvoke = Lists)]
    public int CheckIfRun()
    {
        int accepted = 0;
        foreach (var list in _lists)
            if (MeldCheck.CheckIfRun(list, Variant, out _, out _).Count > 0) accepted++;
        return accepted;
    }
}
