/*
 * Checks the switch between screens behind a fading overlay: the overlay darkens, the old objects
 * are deactivated and the new one activated, the follow-up runs, and the overlay clears. Time
 * moves only through f.App.StepSeconds here, and the tests look at ScreenFade.instance, the active
 * flags and the draw calls between steps. The step lengths matter: the switch is expected after
 * 0.1 and by 0.3 seconds, and the end by 0.7.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class ScreenFadeTests
{
    [Fact]
    public void FadeOutSwitchesScreensRunsTheFollowUpThenFadesIn()
    {
        using var f = new UiFixture();
        var menu = f.Box("menu", 0, 0, 100, 100);
        var lobby = f.Box("lobby", 0, 0, 100, 100);
        var chat = f.Box("chat", 0, 0, 100, 100);
        lobby.SetActive(false);
        var log = new List<string>();

        // The follow-up records the active flags at the moment it runs, so the log proves that the
        // switch came before it.
        ScreenFade.Fade(new[] { menu, chat }, lobby, () => log.Add($"then menu={menu.activeSelf} lobby={lobby.activeSelf}"));
        var fade = ScreenFade.instance;
        Assert.True(fade.IsFading);

        f.App.StepSeconds(0.1f);
        // Partway through the darkening. The wide range leaves the exact curve open.
        Assert.InRange(fade.OverlayAlpha, 0.2f, 0.8f);
        Assert.True(menu.activeSelf);
        Assert.Empty(log);
        // The overlay takes the pointer while it runs.
        Assert.Equal("Overlay", f.Events.RaycastAt(new System.Numerics.Vector2(10, 10))[0].gameObject.name);

        f.App.StepSeconds(0.2f);
        Assert.Equal(new[] { "then menu=False lobby=True" }, log);
        Assert.False(chat.activeSelf);

        f.App.StepSeconds(0.4f);
        Assert.False(fade.IsFading);
        Assert.Equal(0f, fade.OverlayAlpha);
        // A cleared overlay must also stop being a target, or it would keep taking the pointer
        // from the new screen.
        Assert.DoesNotContain(f.Events.RaycastAt(new System.Numerics.Vector2(10, 10)), h => h.gameObject.name == "Overlay");
    }

    [Fact]
    public void ANewFadeCompletesTheOneInProgressFirst()
    {
        using var f = new UiFixture();
        var a = f.Box("a", 0, 0, 10, 10);
        var b = f.Box("b", 0, 0, 10, 10);
        var c = f.Box("c", 0, 0, 10, 10);
        b.SetActive(false); c.SetActive(false);
        var log = new List<string>();
        ScreenFade.Fade(a, b, () => log.Add("to b"));
        f.App.StepSeconds(0.1f);
        ScreenFade.Fade(b, c, () => log.Add("to c"));
        // No time has passed since the second call, so that call itself must have finished the
        // first switch and run its follow-up.
        Assert.Equal(new[] { "to b" }, log);
        f.App.StepSeconds(1f);
        Assert.Equal(new[] { "to b", "to c" }, log);
        // The first fade activated b and the second deactivated it again. Had the first been
        // dropped, a would still be active.
        Assert.Equal((false, false, true), (a.activeSelf, b.activeSelf, c.activeSelf));
    }

    [Fact]
    public void TheOverlayDrawsAboveEveryCanvas()
    {
        using var f = new UiFixture();
        var popupRoot = new GameObject("Popup");
        var pc = popupRoot.AddComponent<Canvas>();
        pc.sortingLayerName = "AboveAll";
        pc.sortingOrder = 32766;
        f.Add<Image>("popup", 0, 0, 10, 10, popupRoot).color = Color.red;
        // With null on both sides there is nothing to switch and only the overlay runs. The cast
        // selects the single-object overload.
        ScreenFade.Fade((GameObject?)null, null);
        f.App.StepSeconds(0.2f);
        var calls = f.Draw().Calls;
        // Calls are in drawing order, so the popup, though on the upper layer with a very high
        // order, comes first and the overlay last.
        Assert.Equal(Color.red, calls[0].Color);
        // The overlay is still partly transparent, so its alpha is set to 1 to compare the colour
        // alone; the next line checks the real alpha.
        Assert.Equal(Color.black, calls[^1].Color.WithAlpha(1));
        Assert.True(calls[^1].Color.a > 0.5f);
    }

    [Fact]
    public void WithoutDimmingTheSwitchKeepsItsTimingButTheScreenStaysClear()
    {
        using var f = new UiFixture();
        var a = f.Box("a", 0, 0, 10, 10);
        var b = f.Box("b", 0, 0, 10, 10);
        b.SetActive(false);
        bool done = false;
        ScreenFade.Fade(a, b, () => done = true, dim: false);
        f.App.StepSeconds(0.1f);
        // At this moment a dimming fade would already be visible, while the follow-up is still
        // waiting just as it would there.
        Assert.Equal(0f, ScreenFade.instance.OverlayAlpha);
        Assert.False(done);
        // Looks at what is drawn as well as at the reported alpha: no call may be black and
        // visible.
        Assert.DoesNotContain(f.Draw().Calls, c => c.Color.a > 0 && c.Color.r == 0 && c.Color.g == 0 && c.Color.b == 0);
        f.App.StepSeconds(0.3f);
        Assert.True(done);
        Assert.True(b.activeSelf);
    }
}
