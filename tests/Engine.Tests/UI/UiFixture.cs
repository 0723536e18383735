/*
 * Gives UI tests a small app to build widgets in, feed with input and draw to a recorder. The
 * constructor enters the app's scope before it creates any GameObject, and the scope stays open
 * until Dispose, so tests create their objects in between. Each input helper passes its event to
 * App.Input and then steps the app, so the effect can be checked as soon as the call returns.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

using Text = Engine.UI.Text;

/// <summary>An app with a 1280x720 window, a canvas of the same size (scale 1) and an event system.</summary>
internal sealed class UiFixture : IDisposable
{
    public readonly App App;
    public readonly GameObject Root;
    public readonly Canvas Canvas;
    public readonly EventSystem Events;
    private readonly App.Scope _scope;

    public UiFixture(int width = 1280, int height = 720)
    {
        App = new App(new AppOptions { Seed = 7 });
        App.Screen.Width = width;
        App.Screen.Height = height;
        _scope = App.Enter();
        Root = new GameObject("Canvas");
        Canvas = Root.AddComponent<Canvas>();
        Events = new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    /// <summary>An object covering window pixels [x, x+w] x [y, y+h] (top-left origin) when its parent is the canvas.</summary>
    public GameObject Box(string name, float x, float y, float w, float h, GameObject? parent = null)
    {
        var go = new GameObject(name, parent ?? Root);
        var t = go.transform;
        // Anchor and pivot sit at the parent's top left, where y points up, hence the minus: a box
        // at (250, 50) gets the position (250, -50). Under another parent, x and y count from that
        // parent's corner.
        t.anchorMin = t.anchorMax = new Vector2(0, 1);
        t.pivot = new Vector2(0, 1);
        t.anchoredPosition = new Vector2(x, -y);
        t.sizeDelta = new Vector2(w, h);
        return go;
    }

    public T Add<T>(string name, float x, float y, float w, float h, GameObject? parent = null) where T : Component, new()
        => Box(name, x, y, w, h, parent).AddComponent<T>();

    public void Press(float x, float y) { App.Input.PressPointer(new Vector2(x, y)); App.Step(); }
    public void Move(float x, float y) { App.Input.MovePointer(new Vector2(x, y)); App.Step(); }
    public void Release(float x, float y) { App.Input.ReleasePointer(new Vector2(x, y)); App.Step(); }
    /// <summary>
    /// Takes two steps, so press and release are handled in different frames.
    /// </summary>
    public void Click(float x, float y) { Press(x, y); Release(x, y); }

    public void Type(string s) { App.Input.TypeText(s); App.Step(); }

    public void Key(int key)
    {
        App.Input.PressKey(key);
        App.Step();
        App.Input.ReleaseKey(key);
        App.Step();
    }

    public RecordingRenderer Draw()
    {
        var r = new RecordingRenderer(new Vector2(App.Screen.Width, App.Screen.Height));
        App.Draw(r);
        return r;
    }

    public void Dispose()
    {
        // The scope is left first, while its app still exists.
        _scope.Dispose();
        App.Dispose();
    }
}
