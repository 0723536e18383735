using System.Numerics;

namespace Engine.UI;

public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>
/// The root of a drawn UI tree. A root canvas sizes its rectangle to the window divided by its
/// scale factor; a nested canvas with <see cref="overrideSorting"/> draws in its own place of
/// the order (sorting layer, then sorting order). The first root canvas draws every canvas of
/// the app in that order.
/// </summary>
public sealed class Canvas : Behaviour, IDrawRoot
{
    private static readonly List<string> _layers = new() { "Default", "AboveAll" };
    private float _constantScale = 1f;

    /// <summary>Graphics drawn in this canvas' batch last time, to size the next walk.</summary>
    internal int LastItemCount;

    public ScaleMode scaleMode { get; set; } = ScaleMode.ConstantPixelSize;
    public Vector2 referenceResolution { get; set; } = new(1920, 1080);
    /// <summary>0 matches the width, 1 the height, between them a logarithmic blend.</summary>
    public float matchWidthOrHeight { get; set; }
    public float referencePixelsPerUnit { get; set; } = 100f;

    public string sortingLayerName { get; set; } = "Default";
    public int sortingOrder { get; set; }
    public bool overrideSorting { get; set; }

    /// <summary>Sorting layers from back to front.</summary>
    public static IReadOnlyList<string> SortingLayers => _layers;

    public static int LayerIndex(string name)
    {
        int i = _layers.IndexOf(name);
        return i < 0 ? 0 : i;
    }

    public int sortingLayerID => LayerIndex(sortingLayerName);

    public bool isRootCanvas => gameObject.parent is null || rootCanvas == this;

    /// <summary>The root canvas this canvas draws in (itself for a root).</summary>
    public Canvas rootCanvas
    {
        get
        {
            Canvas top = this;
            for (var g = gameObject.parent; g is not null; g = g.parent)
                if (g.GetComponent<Canvas>() is { } c) top = c;
            return top;
        }
    }

    /// <summary>Window pixels per canvas unit.</summary>
    public float scaleFactor
    {
        get
        {
            if (!isRootCanvas) return rootCanvas.scaleFactor;
            if (scaleMode == ScaleMode.ConstantPixelSize) return _constantScale;
            var scr = App.Screen;
            if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || scr.Width <= 0 || scr.Height <= 0) return 1f;
            float lw = MathF.Log2(scr.Width / referenceResolution.X);
            float lh = MathF.Log2(scr.Height / referenceResolution.Y);
            return MathF.Pow(2f, lw + (lh - lw) * Math.Clamp(matchWidthOrHeight, 0f, 1f));
        }
        set { _constantScale = value > 0 ? value : 1f; scaleMode = ScaleMode.ConstantPixelSize; }
    }

    /// <summary>Draw order among the app's draw roots: every canvas shares one slot.</summary>
    public int DrawOrder => 0;

    protected internal override void Awake() => Refresh();
    protected internal override void OnEnable() => Refresh();
    protected internal override void Update() => Refresh();

    /// <summary>Sizes a root canvas to the window and keeps its own placement neutral.</summary>
    public void Refresh()
    {
        if (gameObject.parent is not null) return;
        var t = transform;
        var s = scaleFactor;
        var size = new Vector2(App.Screen.Width / s, App.Screen.Height / s);
        if (t.RootSize != size) { t.RootSize = size; t.MarkDirty(); }
        if (t.anchoredPosition != Vector2.Zero) t.anchoredPosition = Vector2.Zero;
        if (t.localScale != Vector3.One) t.localScale = Vector3.One;
        if (t.localEulerAngles != Vector3.Zero) t.localEulerAngles = Vector3.Zero;
    }

    /// <summary>Canvas space (the root's local space, Y up) to window pixels (top-left origin).</summary>
    public Matrix3x2 CanvasToPixels
    {
        get
        {
            var root = rootCanvas;
            var size = root.transform.size;
            float s = root.scaleFactor;
            var pivot = root.transform.pivot * size;
            return Matrix3x2.CreateTranslation(pivot) * Matrix3x2.CreateScale(s, -s) * Matrix3x2.CreateTranslation(0, App.Screen.Height);
        }
    }

    /// <summary>A window pixel (top-left origin) in canvas space.</summary>
    public Vector2 PixelToCanvas(Vector2 pixel) => Matrix3x2.Invert(CanvasToPixels, out var inv) ? Vector2.Transform(pixel, inv) : pixel;

    public void Draw(IRenderer renderer)
    {
        if (gameObject.parent is not null) return;
        // App.Draw calls each root canvas; the first one draws them all so nested canvases
        // can sort between roots.
        foreach (var root in App.RootObjects)
        {
            if (!root.activeInHierarchy) continue;
            var c = root.GetComponent<Canvas>();
            if (c is null || !c.enabled) continue;
            if (c == this) UIPass.DrawAll(App, renderer);
            return;
        }
    }

    /// <summary>Sizes every root canvas to the window and runs every pending layout of the current app now.</summary>
    public static void ForceUpdateCanvases()
    {
        var app = App.Current;
        foreach (var root in app.RootObjects)
        {
            if (root.GetComponent<Canvas>() is not { } c) continue;
            c.Refresh();
            foreach (var g in root.GetComponentsInChildren<LayoutGroup>())
                if (g.gameObject.parent?.GetComponent<LayoutGroup>() is null) LayoutRebuilder.ForceRebuildLayoutImmediate(g.transform);
        }
    }

    /// <summary>Draws every canvas of the current app (for hosts that draw the UI alone).</summary>
    public static void DrawAllCanvases(IRenderer renderer) => UIPass.DrawAll(App.Current, renderer);
}

/// <summary>Sets the scaling of the canvas on its object (kept for code written against a scaler).</summary>
public sealed class CanvasScaler : Behaviour
{
    private Canvas? Target => GetComponent<Canvas>();

    public ScaleMode uiScaleMode
    {
        get => Target?.scaleMode ?? ScaleMode.ConstantPixelSize;
        set { if (Target is { } c) c.scaleMode = value; }
    }

    public Vector2 referenceResolution
    {
        get => Target?.referenceResolution ?? Vector2.Zero;
        set { if (Target is { } c) { c.referenceResolution = value; c.scaleMode = ScaleMode.ScaleWithScreenSize; } }
    }

    public float matchWidthOrHeight
    {
        get => Target?.matchWidthOrHeight ?? 0;
        set { if (Target is { } c) c.matchWidthOrHeight = value; }
    }

    public float scaleFactor
    {
        get => Target?.scaleFactor ?? 1f;
        set { if (Target is { } c) c.scaleFactor = value; }
    }
}

/// <summary>Opacity and input switches for a subtree; tweens fade it.</summary>
public sealed class CanvasGroup : Behaviour, Engine.Tweens.IAlphaTarget
{
    private float _alpha = 1f;
    public float Alpha { get => alpha; set => alpha = value; }
    public float alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }
    public bool interactable { get; set; } = true;
    public bool blocksRaycasts { get; set; } = true;
    public bool ignoreParentGroups { get; set; }

    /// <summary>Whether the groups from an object up allow interaction.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        // Asked by every control every frame: read the components in place rather than copy them.
        for (var g = go; g is not null; g = g.parent)
        {
            if (g.CanvasGroups == 0) continue;
            var comps = g.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup grp || grp.IsDestroyed || !grp.isActiveAndEnabled) continue;
                if (!grp.interactable) return false;
                if (grp.ignoreParentGroups) return true;
            }
        }
        return true;
    }
}

/// <summary>Clips the children to this rectangle; the object's own graphic draws only when asked.</summary>
public sealed class Mask : Behaviour
{
    public bool showMaskGraphic { get; set; } = true;
}

/// <summary>Clips the children to this rectangle.</summary>
public sealed class RectMask2D : Behaviour
{
}
