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

    public Game_SP Offline(int ruleCode)
    {
        var t = Game_SP.instance ?? Game_SP.CreateModel();
        Game_SP._GameRules = ruleCode;
        return t;
    }

    public Game Online(int ruleCode)
    {
        var t = Game.instance ?? Game.CreateModel();
        Game._GameRules = ruleCode;
        return t;
    }

    public static int CodeOf(RuleVariant v) => v == RuleVariant.Italian ? 1 : 0;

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
