using Engine;

namespace Varnoce.Tests.rules;

/// <summary>A headless app with the offline and the online table models, entered on this thread.</summary>
public sealed class Tables : IDisposable
{
    public App App { get; }
    private readonly App.Scope _scope;

    public Tables(int seed = 7)
    {
        App = new App(new AppOptions { Seed = seed });
        _scope = App.Enter();
        LocalizationService.RegisterTable(App);
    }

    /// <summary>What the player reads for a text key; a missing key fails the test.</summary>
    public static string Text(string key)
    {
        var text = LocalizationService.sGetTextByKey(key);
        Assert.DoesNotContain("[ERROR KEY", text);
        return text;
    }

    /// <summary>The offline table, its rules set to the code; what its rules announce is recorded from its creation.</summary>
    public Game_SP Offline(int ruleCode)
    {
        var t = Game_SP.instance ?? Game_SP.CreateModel();
        OfflineEvents ??= Record(t);
        Game_SP._GameRules = ruleCode;
        return t;
    }

    /// <summary>The online table, its rules set to the code; what its rules announce is recorded from its creation.</summary>
    public Game Online(int ruleCode)
    {
        var t = Game.instance ?? Game.CreateModel();
        OnlineEvents ??= Record(t);
        Game._GameRules = ruleCode;
        return t;
    }

    public RecordingEvents? OfflineEvents { get; private set; }
    public RecordingEvents? OnlineEvents { get; private set; }

    /// <summary>Every event of both tables, the offline table's first.</summary>
    public List<TableEvent> Recorded => [.. OfflineEvents?.All ?? [], .. OnlineEvents?.All ?? []];

    /// <summary>Puts a recorder in front of the table's own answer to the rules' events; a table that has one has it emptied.</summary>
    public static RecordingEvents Record<TCard, THand, TSide>(TableState<TCard, THand, TSide> table)
        where TCard : TableCard where THand : CardContainer<TCard>, new() where TSide : MeldSide<TCard>, new()
    {
        if (table.Events is RecordingEvents existing)
        {
            existing.Clear();
            return existing;
        }
        var recorder = new RecordingEvents(table.Events, table.Moves);
        table.Events = recorder;
        // Only what leaves for the room is recorded as sent; the offline table's link sends nothing.
        if (table.Moves is { } link && !link.CarriesOutAtOnce) table.Moves = recorder;
        return recorder;
    }

    public static int CodeOf(RuleVariant v) => VariantRules.Of(v).Code;

    /// <summary>
    /// Gives the app the UI manager's sound table (its start-up left out) and answers what
    /// the sound device was asked to play.
    /// </summary>
    public NullAudioBackend UiSounds()
    {
        var device = new NullAudioBackend();
        App.Audio = device;
        var holder = new GameObject("UIManager");
        holder.SetActive(false);
        var ui = holder.AddComponent<UIManager>();
        var speakers = new GameObject("Speakers");
        for (int i = 0; i < 5; i++) ui.audioSource.Add(speakers.AddComponent<AudioSource>());
        AudioClip Clip(string name) => new(name, new short[441]);
        for (int i = 0; i < 17; i++) ui.clips.Add(Clip("clip" + i));
        ui.slideClips.Add(Clip("slide0"));
        ui.placeClips.Add(Clip("place0"));
        ui._endTurnClips.Add(Clip("endTurn0"));
        ui._endTurnClips.Add(Clip("endTurn1"));
        UIManager.instance = ui;
        return device;
    }

    public bool Logged(string text) => App.Log.Recent.Any(r => r.Message.Contains(text));

    public void Dispose()
    {
        _scope.Dispose();
        App.Dispose();
    }
}
