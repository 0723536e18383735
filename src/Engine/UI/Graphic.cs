using System.Numerics;
using Engine.Tweens;

namespace Engine.UI;

/// <summary>Something a canvas draws in its rectangle and the pointer can hit; tweens fade and tint it.</summary>
public abstract class Graphic : Behaviour, IColorTarget, IAlphaTarget
{
    private Color _color = Color.white;

    public virtual Color color { get => _color; set => _color = value; }

    /// <summary>The colour's opacity.</summary>
    public float Alpha { get => color.a; set => color = color.WithAlpha(value); }

    /// <summary>Whether the pointer hits this graphic (and so the handlers of its object and parents).</summary>
    public bool raycastTarget { get; set; } = true;

    /// <summary>The transition tint a selectable lays over the colour.</summary>
    internal Color Tint { get; set; } = Color.white;

    /// <summary>Clips the graphic itself to its rectangle (a single-line field's scrolled text).</summary>
    internal bool ClipSelf { get; set; }

    /// <summary>Extra opacity a widget drives (a toggle's checkmark) without touching <see cref="color"/>.</summary>
    internal float RendererAlpha { get; set; } = 1f;

    public RectTransform rectTransform => transform;

    public Canvas? canvas => gameObject.GetComponentInParent<Canvas>();

    /// <summary>The colour drawn: colour, tint and the widget's opacity.</summary>
    public Color DrawColor => (_color * Tint).WithAlpha(_color.a * Tint.a * RendererAlpha);

    /// <summary>Sets the tint at once (there is no timed cross-fade).</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha) => Tint = useAlpha ? target : target.WithAlpha(Tint.a);

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) => RendererAlpha = alpha;

    public virtual void SetAllDirty() { }
    public virtual void SetVerticesDirty() { }

    /// <summary>Draws the graphic; the context maps its local rectangle to window pixels.</summary>
    protected internal abstract void OnDraw(UIDrawContext ctx);

    /// <summary>Finer hit test within the rectangle, in local units.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 local) => true;

    /// <summary>Size the graphic wants when a layout controls it; zero when it has none.</summary>
    public virtual Vector2 PreferredSize => Vector2.Zero;
}

/// <summary>Maps a graphic's local space to window pixels while a canvas draws.</summary>
public sealed class UIDrawContext
{
    internal UIDrawContext(IRenderer renderer) => Renderer = renderer;

    public IRenderer Renderer { get; }
    /// <summary>Local units to window pixels (top-left origin).</summary>
    public Matrix3x2 ToPixels { get; internal set; }
    /// <summary>Opacity from the canvas groups above.</summary>
    public float Alpha { get; internal set; } = 1f;

    public Vector2 Pixel(Vector2 local) => Vector2.Transform(local, ToPixels);

    /// <summary>Pixels per local unit along the vertical axis.</summary>
    public float ScaleY => new Vector2(ToPixels.M21, ToPixels.M22).Length();
    public float ScaleX => new Vector2(ToPixels.M11, ToPixels.M12).Length();

    public Color Apply(Color c) => c.WithAlpha(c.a * Alpha);

    /// <summary>Corners of a local rectangle in pixels: top-left, top-right, bottom-right, bottom-left.</summary>
    public void Corners(Rect r, Span<Vector2> corners)
    {
        corners[0] = Pixel(new Vector2(r.xMin, r.yMax));
        corners[1] = Pixel(new Vector2(r.xMax, r.yMax));
        corners[2] = Pixel(new Vector2(r.xMax, r.yMin));
        corners[3] = Pixel(new Vector2(r.xMin, r.yMin));
    }

    public void FillRect(Rect local, Color color)
    {
        var c = Apply(color);
        if (c.a <= 0f || local.width <= 0 || local.height <= 0) return;
        Span<Vector2> q = stackalloc Vector2[4];
        Corners(local, q);
        Renderer.DrawQuad(q, c);
    }

    /// <summary>Draws a texture region (pixels, top-left origin) over a local rectangle.</summary>
    public void DrawTexture(Texture2D texture, Rect source, Rect local, Color color)
    {
        var c = Apply(color);
        if (c.a <= 0f || local.width <= 0 || local.height <= 0 || source.width <= 0 || source.height <= 0) return;
        Span<Vector2> q = stackalloc Vector2[4];
        Corners(local, q);
        Renderer.DrawTexturedQuad(texture, source, q, c);
    }
}
