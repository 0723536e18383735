using System.Numerics;

namespace Engine.UI;

/// <summary>Conversions between window pixels (top-left origin) and rectangles on a canvas.</summary>
public static class RectTransformUtility
{
    private static Canvas? RootCanvas(RectTransform rect) => rect.gameObject.GetComponentInParent<Canvas>()?.rootCanvas;

    /// <summary>A window pixel in the rectangle's local space; false when the rectangle is on no canvas.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, object? camera, out Vector2 localPoint)
    {
        var canvas = RootCanvas(rect);
        if (canvas is null) { localPoint = default; return false; }
        localPoint = rect.InverseTransformPoint(canvas.PixelToCanvas(screenPoint));
        return true;
    }

    /// <summary>A window pixel in world (canvas) space.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, object? camera, out Vector3 worldPoint)
    {
        var canvas = RootCanvas(rect);
        if (canvas is null) { worldPoint = default; return false; }
        worldPoint = new Vector3(canvas.PixelToCanvas(screenPoint), 0);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, object? camera = null)
        => ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && rect.rect.Contains(local);

    /// <summary>A world (canvas-space) point of an object's canvas in window pixels.</summary>
    public static Vector2 WorldToScreenPoint(RectTransform onCanvas, Vector3 world)
    {
        var canvas = RootCanvas(onCanvas);
        return canvas is null ? new Vector2(world.X, world.Y) : Vector2.Transform(new Vector2(world.X, world.Y), canvas.CanvasToPixels);
    }
}
