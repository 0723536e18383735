using Engine;

namespace Varnoce.Tests.foundation;

/// <summary>
/// Builds the contact sheets of the drawn art and checks each cell shows its sprite; with
/// VARNOCE_SHEETS set they are also written as PNG to the screenshots folder, to be looked at.
/// </summary>
public class ArtSheetTests
{
    private static void Save(string name, Texture2D sheet)
    {
        if (Environment.GetEnvironmentVariable("VARNOCE_SHEETS") is not { Length: > 0 } dir) return;
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, name + ".png"), ImageCodec.EncodePng(sheet));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void CardStyleSheet(int style)
    {
        var sprites = new List<Sprite>();
        for (int suit = 0; suit < 4; suit++) sprites.AddRange(CardArt.Faces(style, suit));
        sprites.Add(CardArt.Joker(style));
        var sheet = ContactSheet.Build(sprites, 13, 120, CardArt.Hex("1E5B3A"));
        // Every cell's centre shows an opaque card, not the felt.
        for (int i = 0; i < sprites.Count; i++)
        {
            int cellH = 168;
            int x = 8 + (i % 13) * 128 + 60, y = 8 + (i / 13) * (cellH + 8) + cellH / 2;
            Assert.Equal(255, sheet.Pixels[(y * sheet.Width + x) * 4 + 3]);
            Assert.NotEqual(CardArt.Hex("1E5B3A"), sheet.GetPixel(x - 50, y - 70));
        }
        Save($"cards_style{style}", sheet);
    }

    [Fact]
    public void BackSheet()
    {
        var backs = CardArt.Backs();
        var sheet = ContactSheet.Build(backs, backs.Length, 160, CardArt.Hex("1E5B3A"));
        Assert.Equal(backs.Length * 168 + 8, sheet.Width);
        Save("card_backs", sheet);
    }
}
public class ArtZoomProbe
{
    [Fact]
    public void Zoom()
    {
        if (Environment.GetEnvironmentVariable("VARNOCE_SHEETS") is not { Length: > 0 } dir) return;
        var s = new List<Sprite> { CardArt.Faces(0, 3)[12], CardArt.Faces(0, 0)[11], CardArt.Faces(0, 1)[10], CardArt.Faces(1, 0)[12], CardArt.Faces(3, 3)[11], CardArt.Faces(2,2)[9] };
        File.WriteAllBytes(Path.Combine(dir, "zoom.png"), ImageCodec.EncodePng(ContactSheet.Build(s, 6, 240, CardArt.Hex("1E5B3A"))));
    }
}
