using Engine;

namespace Varnoce;

/// <summary>The offline table's scoreboard.</summary>
public partial class BigScoreCanvas_SP : Behaviour
{
    private static readonly AppLocal<string[]> _texts = new(() => []);

    /// <summary>The row-label keys the scoreboard shows.</summary>
    public static string[] Texts => _texts.Value;

    public static void SetTexts(string[] keys) => _texts.Value = keys;
}
