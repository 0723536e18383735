using System.Numerics;

namespace Engine;

/// <summary>
/// Runs an app with no window: frames are stepped by the caller on the app's clock, drawing
/// goes to a <see cref="NullRenderer"/>, sound to a <see cref="NullAudioBackend"/>, and input
/// is injected (taps, drags, typing, keys), each gesture taking the frames a person's would.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(App? app = null, Vector2? size = null)
    {
        App = app ?? new App();
        if (App.Audio is not NullAudioBackend) App.Audio = new NullAudioBackend();
        Renderer = new NullRenderer(size ?? new Vector2(App.Screen.Width, App.Screen.Height));
        App.Screen.Width = (int)Renderer.Size.X;
        App.Screen.Height = (int)Renderer.Size.Y;
    }

    public App App { get; }
    public NullRenderer Renderer { get; }
    public float FrameTime { get; set; } = 1f / 60f;

    /// <summary>One frame: update, then draw.</summary>
    public void Step(float? dt = null)
    {
        App.Step(dt ?? FrameTime);
        if (!App.HasQuit) App.Draw(Renderer);
    }

    /// <summary>Steps <paramref name="frames"/> frames, stopping early if the app quits.</summary>
    public void Steps(int frames, float? dt = null)
    {
        for (int i = 0; i < frames && !App.HasQuit; i++) Step(dt);
    }

    /// <summary>Runs frames until the app quits or <paramref name="maxFrames"/> have passed; returns the frames run.</summary>
    public int Run(int maxFrames)
    {
        int n = 0;
        while (n < maxFrames && !App.HasQuit) { Step(); n++; }
        return n;
    }

    /// <summary>Press at a point (window pixels, top-left origin) in one frame, release in the next.</summary>
    public void Tap(float x, float y)
    {
        var p = new Vector2(x, y);
        App.Input.PressPointer(p);
        Step();
        App.Input.ReleasePointer(p);
        Step();
    }

    /// <summary>Press at <paramref name="from"/>, move in even steps to <paramref name="to"/>, release there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8)
    {
        if (steps < 1) steps = 1;
        App.Input.PressPointer(from);
        Step();
        for (int i = 1; i <= steps; i++)
        {
            App.Input.MovePointer(Vector2.Lerp(from, to, i / (float)steps));
            Step();
        }
        App.Input.ReleasePointer(to);
        Step();
    }

    /// <summary>Typed characters, seen by the game in the next frame.</summary>
    public void Type(string text)
    {
        App.Input.TypeText(text);
        Step();
    }

    /// <summary>Presses a key for one frame and releases it in the next.</summary>
    public void Key(int key)
    {
        App.Input.PressKey(key);
        Step();
        App.Input.ReleaseKey(key);
        Step();
    }

    public void Dispose() => App.Dispose();
}
