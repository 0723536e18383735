/*
 * Checks the clubs screen by logging a player in locally, then stepping simulated time and reading
 * the screen at chosen seconds. Screen state is read and set inside app.In, while app.Seconds
 * moves the tweens on between those calls, so the moments at which something is read are part of
 * each expectation. The bell cases combine the conditions for shaking and chiming, the sunburst
 * case follows one angle through show, hide and show, and the banner case reads the title sprite
 * as soon as the screen is shown.
 */
using System.Numerics;
using Engine;
using Engine.Tweens;
using Varnoce.Tests.net;

namespace Varnoce.Tests.clubs;

/// <summary>The clubs screen's bell (shake and chime when the counter lights) and its turning sunburst.</summary>
public class ClubsTouchesTests
{
    /// <summary>
    /// The caller owns the app and disposes it with using. The 0.1 s lets frames run after the
    /// login before a test reaches for Clubs.instance.
    /// </summary>
    private static LinkApp App()
    {
        var app = new LinkApp(null, device: "device-touches");
        app.LogInLocally("p1");
        app.Seconds(0.1f);
        return app;
    }

    // Both bell images shake; the one of the tab switched off shows.
    private static GameObject Bell() => Clubs.instance!.gameObject.Find("ViewContents/ToggleSelection/Notifs/NotSelected")!;

    /// <summary>
    /// Counts over the whole played list, so the number grows through a test and is not reset
    /// between two lightings.
    /// </summary>
    private static int Chimes(LinkApp app) => app.Main.Audio.Played.Count(c => c == "clubNotif");

    /// <summary>
    /// Against the first row, each other row turns one condition round. Without playSound or with
    /// the sound setting off the bell still shakes but is silent; just after a login, or with club
    /// notifications refused, it neither shakes nor chimes.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, false, true, 1)]
    [InlineData(true, false, true, false, true, 0)]
    [InlineData(true, true, false, false, true, 0)]
    [InlineData(true, true, true, true, false, 0)]
    [InlineData(false, true, true, false, false, 0)]
    public void Lighting_the_counter_shakes_the_bell_back_to_rest_and_chimes_once(bool receive, bool playSound, bool soundOn, bool justLoggedIn, bool shakes, int chimes)
    {
        using var app = App();
        app.In(() =>
        {
            // Row index 0 of the sound setting means on and 1 means off.
            NW_GeneralSettings.Instance!.OnSetSelection(NW_GeneralSettings.RowSound, soundOn ? 0 : 1);
            PlayerData.Club_ReceiveNotifs = receive;
            UIManager.justLoggedIn = justLoggedIn;
            Clubs.SetNotificationIndicator(true, 0, playSound);
        });
        Assert.Equal(chimes, Chimes(app));
        // The kind passed in is kept when notifications are received, even right after a login
        // when nothing shakes; refused, it stays at -1.
        Assert.Equal(receive ? 0 : -1, app.In(() => Clubs.IndicatorKind));
        // The shake waits 0.8 s, then swings four times in 0.6 s.
        app.Seconds(0.85f);
        // At 0.85 s the swing is 0.05 s old, so the angle has already left rest.
        Assert.Equal(shakes, app.In(() => Tween.IsTweening(Bell())));
        Assert.Equal(shakes, app.In(() => Tween.IsTweening(Clubs.instance!.gameObject.Find("ViewContents/ToggleSelection/Notifs/Selected")!)));
        if (shakes) Assert.True(MathF.Abs(app.In(() => Bell().transform.localEulerAngles.Z)) > 1f, "the bell swings");
        // Brings the total to 2.85 s, well past the end of the shake at 1.4 s.
        app.Seconds(2f);
        Assert.False(app.In(() => Tween.IsTweening(Bell())));
        Assert.Equal(0f, app.In(() => Bell().transform.localEulerAngles.Z), 3);

        // A second lighting, once the first chime has ended, chimes once more.
        app.In(() => Clubs.SetNotificationIndicator(true, 0, playSound));
        Assert.Equal(2 * chimes, Chimes(app));
    }

    [Fact]
    public void The_sunburst_turns_while_shown_and_stopped_keeps_its_angle()
    {
        using var app = App();
        Func<float> angle = () => app.In(() => Clubs.instance!.SunBurst!.localEulerAngles.Z);
        // The screen takes up the kept rotation when shown, so it is set to zero first to make the
        // angles below absolute.
        app.In(() => UIManager.LatestSunBurstRotation = Quaternion.Identity);
        app.In(() => Clubs.instance!.gameObject.SetActive(true));
        Assert.True(app.In(() => Clubs.instance!.IsSunBurstTurning));
        // Half a turn in 120 s: 15 degrees after 10 s.
        app.Seconds(10f);
        Assert.InRange(angle(), 14f, 16f);
        // The show steps run again while shown: no jump back to the kept angle.
        app.In(Clubs.CallOnEnable);
        app.Seconds(10f);
        Assert.InRange(angle(), 29f, 31f);

        app.In(() => Clubs.instance!.gameObject.SetActive(false));
        Assert.False(app.In(() => Clubs.instance!.IsSunBurstTurning));
        var q = app.In(() => UIManager.LatestSunBurstRotation);
        // Turns a rotation about Z back into degrees. At 30 degrees W is 0.966 and Z is 0.259,
        // which gives atan2(0.5, 0.866), that is 30 again.
        Assert.InRange(MathF.Atan2(2 * q.W * q.Z, 1 - 2 * q.Z * q.Z) * 180f / MathF.PI, 29f, 31f);
        // At 1.5 degrees a second a burst still turning would gain 45 degrees here.
        app.Seconds(30f);
        Assert.InRange(angle(), 29f, 31f);

        // Shown again it goes on from there.
        app.In(() => Clubs.instance!.gameObject.SetActive(true));
        Assert.InRange(angle(), 29f, 31f);
        app.Seconds(20f);
        Assert.InRange(angle(), 59f, 61f);
    }

    [Theory]
    [InlineData("Portuguese", 0)]
    [InlineData("English", 1)]
    [InlineData("French", 1)]
    [InlineData("Italian", 2)]
    [InlineData("Spanish", 3)]
    public void The_objectives_title_banner_follows_the_stored_language(string language, int index)
    {
        using var app = App();
        app.In(() =>
        {
            // The language is stored before the screen is shown, and the banner is read with no
            // frame in between.
            PlayerData.Settings_LocalizeId = language;
            Clubs.instance!.gameObject.SetActive(true);
            var banners = Clubs.instance.titleSprtsObjs;
            // Four distinct sprites are required first; if two languages shared one, the Same
            // check below could pass on the wrong index.
            Assert.Equal(4, banners.Distinct().Count());
            var shown = Clubs.instance.gameObject.Find("ViewObjectives/TitleObj")!.GetComponent<Engine.UI.Image>()!.sprite;
            Assert.Same(banners[index], shown);
        });
    }
}
