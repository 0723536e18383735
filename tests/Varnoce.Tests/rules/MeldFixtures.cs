using Engine;

namespace Varnoce.Tests.rules;

/// <summary>Melds, hands and sounds for the meld-side and pot tests.</summary>
public static class MeldFixtures
{
    /// <summary>Gives the table a sound manager with one clip per buraco class and team, and returns what it plays.</summary>
    public static NullAudioBackend WithSounds(Tables t)
    {
        var audio = t.App.Audio as NullAudioBackend ?? new NullAudioBackend();
        t.App.Audio = audio;
        var go = new GameObject("Sounds");
        go.SetActive(false);
        for (int i = 0; i < SoundManager.SourceCount; i++) go.AddComponent<AudioSource>();
        var m = go.AddComponent<SoundManager>();
        static AudioClip Clip(string name) => new(name, new short[100]);
        m._clip_buracoTeamLeft.AddRange([Clip("L-clean"), Clip("L-semi"), Clip("L-dirty")]);
        m._clip_buracoTeamRight.AddRange([Clip("R-clean"), Clip("R-semi"), Clip("R-dirty")]);
        go.SetActive(true);
        return audio;
    }

    /// <summary>Lays a meld, written highest card first, on a side of the offline table.</summary>
    public static List<Card_SP> Lay(Game_SP table, int side, string cards)
    {
        var run = Cards.ForOffline(cards);
        foreach (var c in run) c.playerId = table.runSides[side]._runPlayerId;
        table.runSides[side].NewRun(run, new List<CardNeeded>());
        return run;
    }

    /// <summary>Lays a meld, written highest card first, on a side of the online table.</summary>
    public static List<Card> Lay(Game table, int side, string cards, bool canBeClean = true)
    {
        var run = Cards.ForOnline(cards);
        foreach (var c in run) c.playerId = table.runSides[side]._runPlayerId;
        table.runSides[side].NewRun(run, new List<CardNeeded>(), canBeClean);
        return run;
    }

    public static void Deal<TCard, THand, TSide>(TableState<TCard, THand, TSide> table, int container, string cards)
        where TCard : TableCard where THand : CardContainer<TCard>, new() where TSide : MeldSide<TCard>, new()
    {
        foreach (var c in Cards.List(cards)) table.NewCard(c.color, c.number, c.deckId, container);
    }

    /// <summary>Selects exactly the named cards of a hand (each name once, first match).</summary>
    public static void Select<TCard>(CardContainer<TCard> hand, string cards) where TCard : TableCard
    {
        for (int i = 0; i < hand.selectedCards.Count; i++) hand.selectedCards[i] = false;
        foreach (var info in Cards.List(cards))
        {
            int i = Enumerable.Range(0, hand.cards.Count).FirstOrDefault(k => !hand.selectedCards[k] && info.Equals_WDeckId(hand.cards[k].ToCardInfo()), -1);
            Assert.True(i >= 0, $"No {Cards.Name(info)} in container {hand.playerId}.");
            hand.selectedCards[i] = true;
        }
    }

    /// <summary>The hand positions of the named cards, in the order named.</summary>
    public static List<int> Positions<TCard>(CardContainer<TCard> hand, string cards) where TCard : TableCard
    {
        var used = new List<int>();
        foreach (var info in Cards.List(cards))
        {
            int i = Enumerable.Range(0, hand.cards.Count).First(k => !used.Contains(k) && info.Equals_WDeckId(hand.cards[k].ToCardInfo()));
            used.Add(i);
        }
        return used;
    }

    public static string Names<TCard>(IEnumerable<TCard> cards) where TCard : TableCard => Cards.Names(cards.Select(c => c.ToCardInfo()));

    public static string Turned<TCard>(List<TCard> meld) where TCard : TableCard =>
        string.Join(" ", Enumerable.Range(0, meld.Count).Where(i => meld[i].newRotationZ == 90));
}
