using System.Numerics;

namespace Varnoce;

/// <summary>The meld columns of a side as a plain function: each meld a column from the left edge, hanging from the top, closed up to fit.</summary>
public static class MeldLayout
{
    public const float distanceXFactor = 1.125f;
    public const float RowFactor = 1.25f;

    /// <summary>The layout cell of one card: (template width × 1.1, template height × 0.5) × 1.3.</summary>
    public static Vector2 CardCell(Vector2 template) => new Vector2(template.X * 1.1f, template.Y * 0.5f) * 1.3f;

    /// <summary>The usable size of an area: its width, and 0.9 of its height.</summary>
    public static Vector2 UsableSize(Vector2 area) => new(area.X, area.Y * 0.9f);

    /// <summary>Per meld, its cards' targets, top card first.</summary>
    public static Vector3[][] Columns(IReadOnlyList<int> meldLengths, Vector2 size, Vector2 cardSize)
    {
        int R = meldLengths.Count;
        float W = size.X, H = size.Y, cw = cardSize.X, ch = cardSize.Y;
        float a = cw * distanceXFactor;
        float step = W > a * R || R <= 1 ? a : (W - a) / (R - 1);
        var result = new Vector3[R][];
        for (int i = 0; i < R; i++)
        {
            int k = meldLengths[i];
            float x = step * i - (W - a) / 2;
            float row = H > RowFactor * ch * k || k <= 1 ? RowFactor * ch : (H - RowFactor * ch) / (k - 1);
            var column = new Vector3[k];
            for (int j = 0; j < k; j++) column[j] = new Vector3(x, (H - ch) / 2 - row * j, 0);
            result[i] = column;
        }
        return result;
    }
}
