using Engine.Text;

namespace Engine.Tests.Graphics;

/// <summary>The shipped fonts, found by walking up from the test binaries to the repository's assets.</summary>
internal static class TestFonts
{
    private static readonly Lazy<TrueTypeFont> _regular = new(() => new TrueTypeFont(File.ReadAllBytes(Find("DejaVuSans.ttf"))));

    public static TrueTypeFont Regular => _regular.Value;

    public static string Find(string file)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var p = Path.Combine(dir.FullName, "assets", "fonts", file);
            if (File.Exists(p)) return p;
        }
        throw new FileNotFoundException("Shipped font not found above the test folder.", file);
    }
}
