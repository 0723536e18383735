namespace Engine;

/// <summary>The window's size and safe area, set by the host.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    /// <summary>The part of the window free of notches, in pixels with a lower-left origin.</summary>
    public Rect? SafeAreaOverride { get; set; }
    public Rect SafeArea => SafeAreaOverride ?? new Rect(0, 0, Width, Height);
    public float Dpi { get; set; } = 96f;
    public int TargetFrameRate { get; set; } = 60;
    public int SleepTimeout { get; set; }
    public bool RunInBackground { get; set; } = true;
}

public sealed partial class App
{
    public ScreenInfo Screen { get; } = new();

    /// <summary>Draws every root that draws, in draw order.</summary>
    public void Draw(IRenderer renderer)
    {
        using var _ = Enter();
        var roots = new List<IDrawRoot>();
        foreach (var root in RootObjects)
        {
            if (!root.activeInHierarchy) continue;
            foreach (var c in root.Components)
                if (c is IDrawRoot d && (c is not Behaviour b || b.enabled)) roots.Add(d);
        }
        // Stable: roots with the same order keep scene order.
        foreach (var d in roots.Select((d, i) => (d, i)).OrderBy(x => x.d.DrawOrder).ThenBy(x => x.i).Select(x => x.d))
        {
            try { d.Draw(renderer); }
            catch (Exception ex) { Log.Exception("Draw", ex); }
        }
    }
}

/// <summary>The window of the app on the current thread.</summary>
public static class Screen
{
    public static int width => App.Current.Screen.Width;
    public static int height => App.Current.Screen.Height;
    public static Rect safeArea => App.Current.Screen.SafeArea;
    public static float dpi => App.Current.Screen.Dpi;
}
