/*
 * Paints a list of sprites into a padded grid, left to right then top to bottom, each scaled
 * evenly and centred in its cell.
 */
using Engine;

namespace Varnoce;

/// <summary>Lays sprites out in a grid on one texture, to look the art over as a whole.</summary>
public static class ContactSheet
{
    public static Texture2D Build(IReadOnlyList<Sprite> sprites, int columns, int cell, Color background, int pad = 8)
    {
        // Rounds up, so 13 sprites in 12 columns take 2 rows; an empty list still gets one blank
        // row.
        int rows = Math.Max(1, (sprites.Count + columns - 1) / columns);
        var maxAspect = sprites.Count == 0 ? 1f : sprites.Max(s => s.rect.height / s.rect.width);
        // The tallest shape sets the height: with cell 100, a 50 by 80 sprite gives 160, so each
        // sprite can use the full cell width.
        int cellH = (int)MathF.Ceiling(cell * Math.Max(1f, maxAspect));
        var tex = new Texture2D(columns * (cell + pad) + pad, rows * (cellH + pad) + pad);
        var p = new Painter(tex);
        p.Clear(background);
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            float k = Math.Min(cell / s.rect.width, cellH / s.rect.height);
            float w = s.rect.width * k, h = s.rect.height * k;
            float x = pad + (i % columns) * (cell + pad) + (cell - w) / 2;
            float y = pad + (i / columns) * (cellH + pad) + (cellH - h) / 2;
            p.DrawImage(s.texture, s.rect, new Rect(x, y, w, h));
        }
        return tex;
    }
}
