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

    /// <summary>The player's text for a key, as the tables show it.</summary>
    public static string Text(string key) => LocalizationService.sGetTextByKey(key);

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

    public bool Logged(string text) => App.Log.Recent.Any(r => r.Message.Contains(text));

    public void Dispose()
    {
        _scope.Dispose();
        App.Dispose();
    }
}
