using System.Numerics;
using Engine.Tests.UI;
using Engine.UI;

namespace Engine.Tests.Hosts;

/// <summary>
/// The window host's pointer feed: button events heard between two polls reach the frame in
/// the order they came, so quick clicks are clicks.
/// </summary>
public class PointerFeedTests
{
    private static (UiFixture F, List<string> Log) TwoButtons()
    {
        var f = new UiFixture();
        var log = new List<string>();
        foreach (var (name, x) in new[] { ("left", 0f), ("right", 200f) })
        {
            var b = f.Add<Button>(name, x, 0, 100, 100);
            b.gameObject.AddComponent<Image>();
            b.onClick.AddListener(() => log.Add(name));
        }
        return (f, log);
    }

    [Fact]
    public void APressAndAReleaseBetweenTwoPollsAreOneClick()
    {
        var (f, log) = TwoButtons();
        using var _ = f;
        var feed = new PointerFeed();
        feed.Press(new Vector2(50, 50));
        feed.Release(new Vector2(50, 50));
        Assert.Equal(2, feed.Pending);

        feed.DrainInto(f.App.Input, new Vector2(50, 50));
        f.App.Step();

        Assert.Equal(new[] { "left" }, log);
        Assert.Equal(0, feed.Pending);
        Assert.Equal(new[] { new PointerEvent(true, new(50, 50)), new PointerEvent(false, new(50, 50)) }, f.App.Input.PointerEvents);
        // Nothing is left over for the next frame.
        f.App.Step();
        Assert.Single(log);
        Assert.Empty(f.App.Input.PointerEvents);
    }

    [Fact]
    public void TwoQuickClicksInOneFrameClickEachButtonInTurn()
    {
        var (f, log) = TwoButtons();
        using var _ = f;
        var feed = new PointerFeed();
        feed.Press(new Vector2(250, 50)); feed.Release(new Vector2(250, 50));
        feed.Press(new Vector2(50, 50)); feed.Release(new Vector2(50, 50));

        feed.DrainInto(f.App.Input, new Vector2(50, 50));
        f.App.Step();

        Assert.Equal(new[] { "right", "left" }, log);
    }

    [Fact]
    public void AReleaseThenANewPressInOneFrameEndTheOldClickAndHoldTheNewOne()
    {
        var (f, log) = TwoButtons();
        using var _ = f;
        var feed = new PointerFeed();
        feed.Press(new Vector2(50, 50));
        feed.DrainInto(f.App.Input, new Vector2(50, 50));
        f.App.Step();
        Assert.Empty(log);

        // Let go over "left", then press "right" before the next poll: one click, one held press.
        feed.Release(new Vector2(50, 50));
        feed.Press(new Vector2(250, 50));
        feed.DrainInto(f.App.Input, new Vector2(250, 50));
        f.App.Step();
        Assert.Equal(new[] { "left" }, log);
        Assert.True(f.App.Input.PointerDown);

        feed.Release(new Vector2(250, 50));
        feed.DrainInto(f.App.Input, new Vector2(250, 50));
        f.App.Step();
        Assert.Equal(new[] { "left", "right" }, log);
    }

    [Fact]
    public void TheGlfwButtonFunctionsAreFoundInTheShippedRaylib()
    {
        if (!OperatingSystem.IsLinux()) return;
        // A raylib upgrade that strips its symbols would fall back to once-a-frame buttons.
        Assert.True(GlfwButtons.TryResolve(out var set, out var ctx, out var why), why);
        Assert.NotEqual(IntPtr.Zero, set);
        Assert.NotEqual(IntPtr.Zero, ctx);
    }
}
