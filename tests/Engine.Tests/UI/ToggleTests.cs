/*
 * Checks how toggles change state, what they report and how a group limits them. All tests but the
 * checkmark one start from Group, which lines up three toggles whose listeners write to one shared
 * log. They then act through isOn, SetIsOnWithoutNotify, a click or a step of the app, and compare
 * the log or the states left behind.
 */
using Engine.UI;

namespace Engine.Tests.UI;

using Text = Engine.UI.Text;

public class ToggleTests
{
    /// <summary>
    /// A, B and C cover x from 0 to 100, 200 to 300 and 400 to 500, so a click at x 250 lands on B.
    /// The caller has to dispose the fixture.
    /// </summary>
    private static (UiFixture f, ToggleGroup g, Toggle[] t, List<string> log) Group(bool allowSwitchOff)
    {
        var f = new UiFixture();
        var holder = f.Box("SettingsHolder", 0, 0, 600, 100);
        var g = holder.AddComponent<ToggleGroup>();
        g.allowSwitchOff = allowSwitchOff;
        var log = new List<string>();
        var toggles = new Toggle[3];
        for (int i = 0; i < 3; i++)
        {
            var t = f.Add<Toggle>(((char)('A' + i)).ToString(), i * 200, 0, 100, 100, holder);
            t.gameObject.AddComponent<Image>();
            t.group = g;
            var name = t.name;
            // Added after the toggle has joined the group, so the log holds only what is reported
            // from here on.
            t.onValueChanged.AddListener(on => log.Add(name + ":" + (on ? "on" : "off")));
            toggles[i] = t;
        }
        return (f, g, toggles, log);
    }

    [Fact]
    public void TheOldToggleReportsOffBeforeTheNewOneReportsOn()
    {
        var (f, g, t, log) = Group(allowSwitchOff: true);
        using var _ = f;
        t[0].isOn = true;
        f.Click(250, 50); // B
        Assert.Equal(new[] { "A:on", "A:off", "B:on" }, log);
        Assert.Equal(new[] { t[1] }, g.ActiveToggles());
    }

    [Fact]
    public void WithoutNotifyNothingIsReportedButTheGroupStillHoldsOne()
    {
        var (f, g, t, log) = Group(allowSwitchOff: true);
        using var _ = f;
        t[0].SetIsOnWithoutNotify(true);
        // The silent setter still goes through the group, which is why A is off afterwards.
        t[2].SetIsOnWithoutNotify(true);
        Assert.Empty(log);
        Assert.False(t[0].isOn);
        Assert.Same(t[2], g.GetFirstActiveToggle());
    }

    [Theory]
    [InlineData(true, false, new[] { "A:on", "A:off" })]
    [InlineData(false, true, new string[0])]
    public void SwitchingTheLastToggleOffNeedsAllowSwitchOff(bool allow, bool stillOn, string[] expected)
    {
        var (f, _, t, log) = Group(allow);
        using var __ = f;
        // With allow false this step makes the group turn A on, and Clear drops that entry; the
        // setter below then changes nothing and the log stays empty. With allow true the setter
        // logs A:on and the click A:off.
        f.App.Step();
        log.Clear();
        t[0].isOn = true;
        f.Click(50, 50); // A again
        Assert.Equal(stillOn, t[0].isOn);
        Assert.Equal(expected, log);
    }

    [Fact]
    public void AGroupThatMustHoldOneTurnsTheFirstOnWhenItStarts()
    {
        var (f, _, t, log) = Group(allowSwitchOff: false);
        using var _ = f;
        f.App.Step();
        Assert.True(t[0].isOn);
        Assert.Equal(new[] { "A:on" }, log);
    }

    [Fact]
    public void TheCheckmarkShowsOnlyWhileOn()
    {
        using var f = new UiFixture();
        var toggle = f.Add<Toggle>("t", 0, 0, 50, 50);
        toggle.gameObject.AddComponent<Image>();
        var check = f.Add<Image>("Checkmark", 0, 0, 50, 50, toggle.gameObject);
        toggle.graphic = check;
        // The checkmark is hidden by an alpha of 0; its object stays active.
        Assert.Equal(0f, check.DrawColor.a);
        Assert.Single(f.Draw().Calls, c => c.Kind == "quad"); // the box; the clear checkmark draws nothing
        f.Click(10, 10);
        Assert.True(toggle.isOn);
        Assert.Equal(1f, check.DrawColor.a);
        Assert.True(check.gameObject.activeSelf);
    }

    [Fact]
    public void ANonInteractableToggleIgnoresClicks()
    {
        var (f, _, t, log) = Group(allowSwitchOff: true);
        using var _ = f;
        t[1].interactable = false;
        f.Click(250, 50);
        Assert.False(t[1].isOn);
        Assert.Empty(log);
    }
}
