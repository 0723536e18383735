/*
 * Checks which sounds SoundManager starts and which it holds back. NewApp builds a headless app
 * whose NullAudioBackend lists the names of the clips played, and the tests compare that list,
 * order included. SoundManager is called through its statics inside app.Run, so that the calls
 * reach this app's manager. A clip stays sounding until app time has passed its length, so calls
 * made without a step in between overlap.
 */
using Engine;

namespace Varnoce.Tests.foundation;

public class SoundManagerTests
{
    /// <summary>
    /// Silent samples: name and length are all that matter here. At 44100 samples a second the
    /// default 0.5 s gives 22050 of them.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 0.5f) => new(name, new short[(int)(44100 * seconds)]);

    /// <summary>
    /// The caller owns the returned app and has to dispose it. The audio backend is set before any
    /// sound object exists.
    /// </summary>
    private static (App App, NullAudioBackend Audio) NewApp()
    {
        var app = new App(new AppOptions { Seed = 2 });
        app.Log.WriteToConsole = false;
        var audio = new NullAudioBackend();
        app.Audio = audio;
        app.Run(() =>
        {
            var go = new GameObject("Sounds");
            // Inactive while the sources and clips are added, so SoundManager does not wake before
            // they are complete.
            go.SetActive(false);
            // Keep this order: the manager is handed no reference to these sources, and the first
            // two have no clip to tell them by.
            string[] own = { "", "", "trill", "message", "friend", "levelup", "club", "spectator", "event" };
            foreach (var name in own)
            {
                var s = go.AddComponent<AudioSource>();
                if (name.Length > 0) s.clip = Clip(name);
            }
            var m = go.AddComponent<SoundManager>();
            m.clickSound = Clip("click", 0.2f);
            m._clip_buracoTeamLeft.AddRange(new[] { Clip("L-clean"), Clip("L-semi"), Clip("L-dirty") });
            m._clip_buracoTeamRight.AddRange(new[] { Clip("R-clean"), Clip("R-semi"), Clip("R-dirty") });
            go.SetActive(true);
        });
        return (app, audio);
    }

    [Fact]
    public void A_click_still_sounding_is_not_started_again()
    {
        var (app, audio) = NewApp();
        using var _ = app;
        app.Run(SoundManager.PlayClickSound);
        app.Run(SoundManager.PlayClickSound);
        Assert.Equal(new[] { "click" }, audio.Played);
        // Longer than the 0.2 s click clip, so the third click finds the sound finished and is
        // played.
        app.StepSeconds(0.25f);
        app.Run(SoundManager.PlayClickSound);
        Assert.Equal(new[] { "click", "click" }, audio.Played);
    }

    [Fact]
    public void With_the_sound_option_off_the_click_is_silent_but_the_fanfare_plays()
    {
        var (app, audio) = NewApp();
        using var _ = app;
        app.Run(() =>
        {
            // The value 1 turns the sound off here, not on. It holds back the click but not the
            // fanfare, unlike MuteAudio, which stops both.
            PlayerData.Settings_Sound = 1;
            SoundManager.PlayClickSound();
            SoundManager.PlayBuracoSound(BuracoType.Dirty, true);
        });
        Assert.Equal(new[] { "L-dirty" }, audio.Played);
    }

    [Theory]
    [InlineData(BuracoType.Clean, true, "L-clean")]
    [InlineData(BuracoType.SemiClean, false, "R-semi")]
    [InlineData(BuracoType.Dirty, false, "R-dirty")]
    [InlineData(BuracoType.Only2s, true, "L-clean")]
    [InlineData(BuracoType.Only2s, false, "R-clean")]
    public void The_fanfare_follows_team_and_type(BuracoType type, bool left, string clip)
    {
        var (app, audio) = NewApp();
        using var _ = app;
        app.Run(() => SoundManager.PlayBuracoSound(type, left));
        Assert.Equal(new[] { clip }, audio.Played);
    }

    [Fact]
    public void A_buraco_formed_while_a_click_sounds_has_no_fanfare()
    {
        var (app, audio) = NewApp();
        using var _ = app;
        app.Run(() =>
        {
            SoundManager.PlayClickSound();
            // Called with no time in between, so the click is still sounding. The fanfare is
            // dropped, not queued.
            SoundManager.PlayBuracoSound(BuracoType.Clean, true);
        });
        Assert.Equal(new[] { "click" }, audio.Played);
    }

    [Fact]
    public void The_switch_silences_click_fanfare_and_spectator_but_not_the_notifications()
    {
        var (app, audio) = NewApp();
        using var _ = app;
        app.Run(() =>
        {
            SoundManager.MuteAudio(true);
            Assert.True(SoundManager.IsMute());
            SoundManager.PlayClickSound();
            SoundManager.PlayBuracoSound(BuracoType.Clean, true);
            SoundManager.PlayNotif_Spectator();
            SoundManager.PlayMessageNotif();
            SoundManager.PlayFRNotif();
            SoundManager.PlayClubNotif();
            SoundManager.PlayLevelUp();
            SoundManager.PlayNudge();
        });
        // The first three calls leave no trace, and the other five appear in call order, with the
        // nudge playing the trill clip.
        Assert.Equal(new[] { "message", "friend", "club", "levelup", "trill" }, audio.Played);
        app.Run(() => { SoundManager.MuteAudio(false); SoundManager.PlayNotif_Spectator(); });
        Assert.Equal("spectator", audio.Played[^1]);
    }

    [Fact]
    public void Two_friend_requests_in_a_row_sound_once()
    {
        var (app, audio) = NewApp();
        using var _ = app;
        // No time passes between the calls, so the second one meets the 0.5 s clip still sounding.
        app.Run(() => { SoundManager.PlayFRNotif(); SoundManager.PlayFRNotif(); });
        Assert.Equal(new[] { "friend" }, audio.Played);
    }
}
