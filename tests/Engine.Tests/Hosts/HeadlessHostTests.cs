/*
 * Drives an app through the headless host and checks what input and drawing its components see.
 * Make starts an app whose root object holds a Recorder; the host's input calls then run frames,
 * and the Recorder's Update writes what each frame shows into Seen. The tests compare that list
 * whole, so an extra, missing or reordered event fails them.
 */
using System.Numerics;

namespace Engine.Tests.Hosts;

public class HeadlessHostTests
{
    private sealed class Recorder : Behaviour, IDrawRoot
    {
        public readonly List<string> Seen = new();
        public int DrawOrder => 0;
        public int Draws;
        public void Draw(IRenderer renderer) { Draws++; renderer.Clear(Color.white); }

        protected internal override void Update()
        {
            var i = App.Input;
            // The else keeps a press frame to one "down" entry, even if the pointer also reads as
            // down in it.
            if (i.PointerPressed) Seen.Add($"down {i.PointerPosition.X},{i.PointerPosition.Y}");
            else if (i.PointerDown) Seen.Add($"move {i.PointerPosition.X},{i.PointerPosition.Y}");
            // Tested apart from the chain above, so a release is logged whatever else the frame
            // holds.
            if (i.PointerReleased) Seen.Add($"up {i.PointerPosition.X},{i.PointerPosition.Y}");
            if (i.TypedText.Length > 0) Seen.Add("text " + i.TypedText);
            if (i.IsKeyPressed(Keys.Enter)) Seen.Add("enter pressed");
            if (i.IsKeyReleased(Keys.Enter)) Seen.Add("enter released");
        }
    }

    private static (HeadlessHost Host, Recorder Rec) Make()
    {
        var host = new HeadlessHost(new App(new AppOptions { Seed = 3 }));
        var rec = host.App.Run(() => new GameObject("root").AddComponent<Recorder>());
        host.Step();
        return (host, rec);
    }

    [Fact]
    public void ATapIsAPressThenAReleaseAtThePoint()
    {
        var (host, rec) = Make();
        host.Tap(100, 50);
        Assert.Equal(new[] { "down 100,50", "up 100,50" }, rec.Seen);
    }

    [Fact]
    public void ADragMovesInEvenStepsAndReleasesAtTheEnd()
    {
        var (host, rec) = Make();
        // Four steps over (40, 20) move (10, 5) each; the release repeats the last point.
        host.Drag(new Vector2(0, 0), new Vector2(40, 20), steps: 4);
        Assert.Equal(new[] { "down 0,0", "move 10,5", "move 20,10", "move 30,15", "move 40,20", "up 40,20" }, rec.Seen);
    }

    [Fact]
    public void TypedTextAndKeysReachTheNextFrame()
    {
        var (host, rec) = Make();
        host.Type("olá");
        host.Key(Keys.Enter);
        Assert.Equal(new[] { "text olá", "enter pressed", "enter released" }, rec.Seen);
    }

    [Fact]
    public void EveryStepDrawsUntilTheAppQuits()
    {
        var (host, rec) = Make();
        // Counted from here, since Make has already stepped the host once.
        int before = rec.Draws;
        host.Steps(5);
        Assert.Equal(before + 5, rec.Draws);
        host.App.Quit();
        host.Step();
        Assert.True(host.App.HasQuit);
        Assert.Equal(0, host.Run(10));
        Assert.IsType<NullAudioBackend>(host.App.Audio);
    }
}
