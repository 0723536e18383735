using Engine;

namespace Varnoce;

/// <summary>The online table's scoreboard.</summary>
public partial class BigScoreCanvas : Behaviour
{
    private static readonly AppLocal<string[]> _texts = new(() => []);

    /// <summary>The row-label keys the scoreboard shows.</summary>
    public static string[] Texts => _texts.Value;

    public static void SetTexts(string[] keys) => _texts.Value = keys;
}
