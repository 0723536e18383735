/*
 * Checks how UIManager sorts a screen into tablet, phone, wide phone or notch phone from its size,
 * safe area and device model. No scene is loaded: NewApp sets up the screen and a fake operating
 * system, and the questions are asked inside app.Run so that they concern that app. Some answers
 * are kept once given, so the order of reads and screen changes matters.
 */
using Engine;

namespace Varnoce.Tests.shell;

public class UIManagerLayoutTests
{
    private static App NewApp(int width, int height, float safeX = 0, string model = "Test Model")
    {
        var app = new App(new AppOptions { Seed = 1 });
        app.Log.WriteToConsole = false;
        app.Screen.Width = width;
        app.Screen.Height = height;
        // The inset is taken from both sides: 2436 wide with 44 leaves 2348. Zero leaves the
        // override unset.
        if (safeX > 0) app.Screen.SafeAreaOverride = new Rect(safeX, 0, width - 2 * safeX, height);
        app.Os = new FakeOperatingSystem { DeviceModel = model };
        return app;
    }

    /// <summary>
    /// No single aspect limit fits these rows: 1350 by 1000 (1.35) is a phone, yet 2388 by 1668
    /// (about 1.43) is a tablet. The notch is judged separately, so a tablet can have one too.
    /// </summary>
    [Theory]
    [InlineData(2048, 1536, 0f, true, false, false)]
    [InlineData(2224, 1668, 0f, true, false, false)]
    [InlineData(2388, 1668, 0f, true, false, false)]
    [InlineData(1024, 768, 0f, true, false, false)]
    [InlineData(1340, 1000, 0f, true, false, false)]
    [InlineData(1920, 1080, 0f, false, true, false)]
    [InlineData(1350, 1000, 0f, false, true, false)]
    [InlineData(2436, 1125, 44f, false, true, true)]
    [InlineData(2048, 1536, 30f, true, false, true)]
    public void Each_screen_gets_its_layout(int w, int h, float safeX, bool tablet, bool phone, bool notch)
    {
        using var app = NewApp(w, h, safeX);
        app.Run(() =>
        {
            Assert.Equal(tablet, UIManager.IsIPad);
            Assert.Equal(phone, UIManager.isIphoneRatio);
            Assert.Equal(phone, UIManager._IsIPhone);
            Assert.Equal(notch, UIManager.IsIPhoneX);
        });
    }

    [Theory]
    [InlineData("iPhone X")]
    [InlineData("iPhone11,8")]
    public void A_listed_model_is_a_notch_phone_without_a_safe_area(string model)
    {
        // The same size with the default model answers false in the notch test below, so the model
        // name alone decides here.
        using var app = NewApp(2436, 1125, model: model);
        Assert.True(app.Run(() => UIManager.IsIPhoneX));
    }

    [Fact]
    public void The_tablet_answer_is_kept_when_the_window_changes()
    {
        using var app = NewApp(2048, 1536);
        app.Run(() =>
        {
            // This read comes before the resize because it fixes the answer; the phone answer then
            // stays false at 1920 by 1080 as well.
            Assert.True(UIManager.IsIPad);
            app.Screen.Width = 1920;
            app.Screen.Height = 1080;
            Assert.True(UIManager.IsIPad);
            Assert.False(UIManager.isIphoneRatio);
        });
    }

    [Fact]
    public void The_notch_answer_is_asked_again_until_true_and_then_kept()
    {
        using var app = NewApp(2436, 1125);
        app.Run(() =>
        {
            Assert.False(UIManager.IsIPhoneX);
            app.Screen.SafeAreaOverride = new Rect(44, 0, 2348, 1125);
            Assert.True(UIManager.IsIPhoneX);
            app.Screen.SafeAreaOverride = null;
            Assert.True(UIManager.IsIPhoneX);
            // IsHasNotch is already false here while IsIPhoneX stays true, so one cannot stand in
            // for the other.
            Assert.False(UIManager.IsHasNotch);
        });
    }

    /// <summary>
    /// The lower limit counts and the upper does not: 1700 by 1000 is wide, 2000 by 1000 is not.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, true)]
    [InlineData(1700, 1000, true)]
    [InlineData(2000, 1000, false)]
    [InlineData(1280, 800, false)]
    [InlineData(2388, 1668, false)]
    public void A_wide_phone_has_an_aspect_from_1_7_up_to_2(int w, int h, bool wide)
    {
        using var app = NewApp(w, h);
        Assert.Equal(wide, app.Run(() => UIManager.IsNotInIPhoneRatio));
    }

    [Fact]
    public void Answers_belong_to_their_app()
    {
        using var tablet = NewApp(2048, 1536);
        using var phone = NewApp(1920, 1080);
        Assert.True(tablet.Run(() => UIManager.IsIPad));
        Assert.False(phone.Run(() => UIManager.IsIPad));
        // Asking the tablet again after the phone shows that a kept answer is not shared between
        // living apps.
        Assert.True(tablet.Run(() => UIManager.IsIPad));
    }
}
