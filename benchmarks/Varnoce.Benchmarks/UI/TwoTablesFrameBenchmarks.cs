/*
 * Times one frame of the offline or the online table holding the same cards. Setup plays the
 * offline game for both values of Table, because that round is where the cards come from. The
 * offline case keeps that app; the online case disposes it, boots a second one and rebuilds hands
 * and melds there. Setup leaves _scope entered, and Frame relies on it when it taps a card and
 * steps the app.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;
using Varnoce.Managers;

namespace Varnoce.Benchmarks.UI;

/// <summary>
/// One headless frame of either table mid-round with the same cards: the offline table after
/// its deal and first turns, and the online table given those very cards in the same containers
/// and melds. Each frame one own card is tapped, so lifts keep moving on both.
/// </summary>
public class TwoTablesFrameBenchmarks
{
    private App _app = null!;
    private App.Scope? _scope;
    private Action _tap = null!;
    private int _frame;

    [Params("offline", "online")]
    public string Table { get; set; } = "offline";

    [GlobalSetup]
    public void Setup()
    {
        var (hands, melds) = OfflineMidRound(out var offlineApp);
        if (Table == "offline")
        {
            _app = offlineApp;
            _scope = _app.Enter();
            var t = Game_SP.instance!;
            // The remainder uses the hand's current size, so the index stays in range even if the
            // hand changes: with 11 cards, frames 0 and 11 both tap card 0. The hand must hold at
            // least one card.
            _tap = () => t.playerHands[0].SelectCard(_frame % t.playerHands[0].cards.Count);
        }
        else
        {
            offlineApp.Dispose();
            _app = Boot();
            using (_app.Enter())
            {
                GameplayManager.Instance!.LoadMultiPlayerGame();
                var t = Game.instance!;
                t.gameObject.SetActive(true);
                Game._GameRules = 1;
                t.currentNumberOfPlayers = 4;
                for (int p = 0; p < 4; p++)
                {
                    var rt = t.playerHands[p].transform;
                    rt.anchorMin = rt.anchorMax = new System.Numerics.Vector2(0.5f, 0.5f);
                    (rt.anchoredPosition, rt.sizeDelta) = Game_SP.HandPlaces[p];
                }
                // A hand's index in the captured array doubles as the container number passed to
                // Give.
                for (int c = 0; c < hands.Length; c++)
                    foreach (var info in hands[c]) Give(t, info, c);
                for (int s = 0; s < 2; s++)
                {
                    var rt = t.runSides[s].transform;
                    rt.sizeDelta = new System.Numerics.Vector2(560, 340);
                    t.runSides[s].NewVariables();
                    foreach (var meld in melds[s])
                    {
                        var node = new GameObject("Run", t.runSides[s].gameObject);
                        // With keep false the card stays out of hand 0's card list, though its
                        // object is still created under that hand.
                        var run = meld.Select(info => Give(t, info, 0, keep: false)).ToList();
                        // Must follow Give, which ran with container 0: side 0 sets -1 and side 1
                        // sets -2.
                        foreach (var card in run) card.playerId = -1 - s;
                        // The run and its node are added together, so the same index finds both.
                        t.runSides[s].runs.Add(run);
                        t.runSides[s].runObjects.Add(node);
                    }
                }
                _app.StepSeconds(3f);
                _tap = () => t.playerHands[0].SelectCard(_frame % t.playerHands[0].cards.Count);
            }
        }
        _scope ??= _app.Enter();
    }

    private static App Boot()
    {
        var app = new App(new AppOptions { Seed = 3, Clock = new VirtualClock() });
        app.Log.WriteToConsole = false;
        app.Screen.Width = 1920;
        app.Screen.Height = 1080;
        GameBoot.Register(app);
        using (app.Enter())
        {
            app.Scenes.LoadScene(MainScene.Name);
            app.Step();
            UIManager.instance!.gameSpeed = 4;
        }
        return app;
    }

    /// <summary>
    /// The caller owns the returned app and must enter it again, since the scope used here closes
    /// on return.
    /// </summary>
    private static (List<CardInfo>[] Hands, List<List<CardInfo>>[] Melds) OfflineMidRound(out App app)
    {
        app = Boot();
        using (app.Enter())
        {
            GameplayManager.Instance!.LoadSinglePlayerGame();
            var table = Game_SP.instance!;
            ScreenFade.Fade(UIManager.AllMainMenus, table.gameObject, () => table.NewGame(4, false, false, 1, 1505, false, 0, false, false, 1, false, false));
            app.StepSeconds(60f);
            // ToList copies the card data out while the app is alive, so the online case can
            // dispose the app and still use the lists.
            var hands = table.playerHands.Select(h => h.cards.Select(c => c.ToCardInfo()).ToList()).ToArray();
            var melds = table.runSides.Select(s => s.runs.Select(r => r.Select(c => c.ToCardInfo()).ToList()).ToList()).ToArray();
            return (hands, melds);
        }
    }

    /// <summary>
    /// Builds the object with its components first and attaches it to the card last, after Init and
    /// Set.
    /// </summary>
    private static Card Give(Game t, CardInfo info, int container, bool keep = true)
    {
        var card = new Card(info.color, info.number, info.deckId);
        if (keep) t.playerHands[container].AddCard(card);
        var go = new GameObject("CardTemplate", t.playerHands[container].gameObject);
        go.transform.sizeDelta = Game.CardTemplateSize;
        go.AddComponent<Image>();
        go.AddComponent<Button>();
        go.AddComponent<Draggable>();
        card.Init(container);
        card.Set(info.color, info.number, info.deckId, container);
        card.AttachObject(go);
        return card;
    }

    [Benchmark]
    public void Frame()
    {
        _tap();
        _frame++;
        _app.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _scope?.Dispose();
        _app.Dispose();
    }
}
