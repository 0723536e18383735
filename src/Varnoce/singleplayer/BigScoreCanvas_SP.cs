using Engine;

namespace Varnoce;

/// <summary>The offline table's end-of-round scoreboard; the round's end builds its rows.</summary>
public partial class BigScoreCanvas_SP : Behaviour
{
    private static readonly AppLocal<string[]> _texts = new(() => []);
    private static readonly AppLocal<string> _displayName = new(() => "");

    /// <summary>The row-label keys the scoreboard shows.</summary>
    public static string[] Texts => _texts.Value;

    /// <summary>The teams' names, joined by ",": the user and the partner first.</summary>
    public static string displayName { get => _displayName.Value; set => _displayName.Value = value; }

    public static void SetTexts(string[] keys) => _texts.Value = keys;

    public void Init() { }
}
