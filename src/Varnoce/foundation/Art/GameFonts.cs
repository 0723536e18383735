using Engine.Text;

namespace Varnoce;

/// <summary>The shipped fonts, read once from the assets folder beside the program.</summary>
public static class GameFonts
{
    private static readonly Lazy<TrueTypeFont> _regular = new(() => new TrueTypeFont(File.ReadAllBytes(Find("DejaVuSans.ttf"))));
    private static readonly Lazy<TrueTypeFont> _bold = new(() => new TrueTypeFont(File.ReadAllBytes(Find("DejaVuSans-Bold.ttf"))));

    public static TrueTypeFont Regular => _regular.Value;
    public static TrueTypeFont Bold => _bold.Value;

    /// <summary>The path of a shipped font: under assets/fonts beside the program, or above it when run from a build tree.</summary>
    public static string Find(string file)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var p = Path.Combine(dir.FullName, "assets", "fonts", file);
            if (File.Exists(p)) return p;
        }
        throw new FileNotFoundException($"The font {file} is missing from assets/fonts.", file);
    }
}
