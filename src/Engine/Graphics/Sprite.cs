using System.Numerics;

namespace Engine;

/// <summary>A rectangle of a texture with a pivot; 100 pixels make one unit.</summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, string? name = null)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.name = name ?? texture.name;
    }

    /// <summary>The whole texture, pivot at the centre.</summary>
    public static Sprite Create(Texture2D texture, string? name = null)
        => new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100f, name);

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
        => new(texture, rect, pivot, pixelsPerUnit);

    public Texture2D texture { get; }
    /// <summary>Pixel rectangle in the texture, origin at the top-left.</summary>
    public Rect rect { get; }
    /// <summary>Normalised pivot, (0, 0) the lower-left corner.</summary>
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }
    public string name { get; set; }
    /// <summary>Nine-slice borders in pixels (left, bottom, right, top); zero for none.</summary>
    public Vector4 border { get; set; }

    public override string ToString() => name;
}
