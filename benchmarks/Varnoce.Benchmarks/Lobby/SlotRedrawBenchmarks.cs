/*
 * Measures redrawing the lobby's table slots, once with unchanged data and once forced. Setup
 * loads the main scene, activates the lobby, then gives each slot a four-player table and draws
 * it, keeping the slot and its arguments in _slots. Both benchmarks go through Redraw, which
 * passes those same objects again and differs only in the forced flag.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Engine;
using Varnoce;

namespace Varnoce.Benchmarks.Lobby;

/// <summary>
/// The lobby's six slots, each a full four-player table with badges and clubs, on the program's
/// own lobby template: one redraw of all six with nothing changed (each chair is skipped) and one
/// forced (each chair drawn again, as an avatar change asks).
/// </summary>
[MemoryDiagnoser]
public class SlotRedrawBenchmarks
{
    private App _app = null!;
    private readonly List<(Table Slot, Hashtable Set, string Id, List<string?> Chairs)> _slots = new();

    [GlobalSetup]
    public void Setup()
    {
        _app = new App(new AppOptions { Seed = 3, Clock = new VirtualClock() });
        _app.Log.WriteToConsole = false;
        _app.Screen.Width = 1920;
        _app.Screen.Height = 1080;
        GameBoot.Register(_app);
        using (_app.Enter())
        {
            // The order matters: the scene is loaded and stepped before TablesManager.instance is
            // used, and the activated lobby gets a frame of its own before its slots are filled.
            _app.Scenes.LoadScene(MainScene.Name);
            _app.Step();
            TablesManager.instance!.gameObject.SetActive(true);
            _app.Step();
            for (int i = 0; i < TablesManager.nTables; i++)
            {
                string id = "t_bench" + i;
                var set = new Hashtable
                {
                    ["tableNameServer"] = id, ["tableName"] = "Table of Player" + i, ["gameRule"] = i % 2, ["pointsToWin"] = i % 4, ["turnTime"] = 1,
                    ["numberOfPlayers"] = 4, ["gameState"] = 0, ["reserved"] = 0, ["chatOn"] = 1, ["isDirect"] = i % 2, ["isMakart"] = 0,
                };
                var chairs = new List<string?>();
                for (int k = 0; k < 4; k++)
                {
                    // Slot number and chair number make the id, so slot 2 has p20 to p23. Points
                    // follow the same pair: chair 3 of slot 2 gets 150 * 5 = 750. Only chair 1 has
                    // a club; the others carry empty club strings.
                    string p = "p" + i + k;
                    set["player" + k] = p;
                    set["player_name" + k] = k % 2 == 0 ? "PLAYERAB" : "Player " + k;
                    set["avatar_url" + k] = (100 + k).ToString();
                    set["player_points" + k] = (150 * (i + k)).ToString();
                    set["player_club_id" + k] = k == 1 ? "c" + i : "";
                    set["player_club_name" + k] = k == 1 ? "Club " + i : "";
                    set["player_club_icon" + k] = k == 1 ? "2" : "";
                    chairs.Add(p);
                }
                TLRoomManager.TLProps[id] = set;
                var slot = TablesManager.instance.tables[i];
                // This forced first draw leaves the slot already showing the data, so the unforced
                // benchmark meets a table it has drawn before.
                slot.OnSetTableInfo(set, id, chairs, false, true);
                _slots.Add((slot, set, id, chairs));
            }
            _app.Step();
        }
    }

    private int Redraw(bool forced)
    {
        using var _ = _app.Enter();
        int drawn = 0;
        foreach (var (slot, set, id, chairs) in _slots)
        {
            slot.OnSetTableInfo(set, id, chairs, false, forced);
            // Counting the active avatars gives the benchmark a result to return; the count is
            // part of the time measured in both cases.
            drawn += slot._PlayersAvatar.Count(a => a.activeSelf);
        }
        return drawn;
    }

    [Benchmark(Baseline = true)]
    public int SixFullSlotsUnchanged() => Redraw(false);

    [Benchmark]
    public int SixFullSlotsForced() => Redraw(true);
}
