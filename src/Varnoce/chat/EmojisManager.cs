using System.Globalization;
using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>
/// The emoji codec: the codes the keyboards insert ("#" and at least two digits) to the sprite tags
/// the labels draw, numbered in the order of the emoji sheet, which becomes every label's sprite sheet.
/// </summary>
public partial class EmojisManager : Behaviour
{
    public static readonly IReadOnlyList<int> xmasEmojis = [66, 65, 67, 68, 69, 70];
    public const int SmallFrom = 31;

    private static readonly AppLocal<EmojisManager?> _inst = new();
    private static readonly AppLocal<List<KeyValuePair<string, string>>> _stored = new(() => new());

    public static EmojisManager? instance { get => _inst.Value; private set => _inst.Value = value; }

    /// <summary>Code to tag, in sprite order; empty until the sheet is read.</summary>
    public static IReadOnlyList<KeyValuePair<string, string>> StoredEmojis => _stored.Value;

    /// <summary>How many emoji sprites there are (0 before the sheet is read).</summary>
    public static int Count => _stored.Value.Count;

    protected override void Awake()
    {
        instance = this;
        if (_stored.Value.Count > 0) return;
        var sprites = App.Current.Resources.LoadAll<Sprite>(GameArt.EmojiSheetPath).ToList();
        Build(sprites.Count);
        TextSpriteSheet.Default = new TextSpriteSheet(sprites);
    }

    /// <summary>The table of a sheet of that many sprites.</summary>
    public static void Build(int count)
    {
        var table = _stored.Value;
        table.Clear();
        for (int n = 0; n < count; n++) table.Add(new(SpriteText(n.ToString(CultureInfo.InvariantCulture)), Tag(n)));
    }

    private static string Tag(int n) => "<sprite=" + n.ToString(CultureInfo.InvariantCulture) + ">";

    /// <summary>The code of a sprite number given as text: "#" and at least two digits.</summary>
    public static string SpriteText(string name) =>
        int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? "#" + n.ToString("00", CultureInfo.InvariantCulture) : "#" + name;

    public static string ConvertToRealVal(string text)
    {
        if (string.IsNullOrEmpty(text) || text.IndexOf('#') < 0) return text ?? "";
        foreach (var (code, tag) in _stored.Value) text = text.Replace(code, tag, StringComparison.Ordinal);
        return text;
    }

    /// <summary>The same for a text kept in display order (right-to-left text already reversed).</summary>
    public static string ConvertArabicToRealVal(string text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        string forward = GlobalChat.ReverseText(text);
        foreach (var (code, tag) in _stored.Value) forward = forward.Replace(code, new string(tag.Reverse().ToArray()), StringComparison.Ordinal);
        return GlobalChat.ReverseText(forward);
    }

    public static bool ConsistsOfWhiteSpace(string? text) => (text ?? "").All(c => c == ' ');

    public static bool IsSingeEmoji(string? text) => Matches(text, 0);

    public static bool IsSmallerEmojis(string? text) => Matches(text, SmallFrom);

    private static bool Matches(string? text, int from)
    {
        var table = _stored.Value;
        for (int n = from; n < table.Count; n++) if (text == table[n].Value) return true;
        return false;
    }
}
