/*
 * Checks which clip UIManager.PlaySound picks for a number, which audio source plays it and what
 * silences it. NewMain fills the clip lists with named clips, so the names in main.Audio.Played
 * tell which entry was chosen. Ordinary sounds rotate over sources 0 to 3, tracked in the static
 * UIManager.source, while the clock warning has a source of its own.
 */
using Engine;

namespace Varnoce.Tests.shell;

public class UIManagerSoundTests
{
    /// <summary>
    /// The default half second makes 22050 samples, a length the clock test relies on.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 0.5f) => new(name, new short[(int)(44100 * seconds)]);

    /// <summary>The main scene with short named clips in every list of the sound table.</summary>
    private static MainApp NewMain()
    {
        var main = new MainApp();
        var ui = main.UI;
        ui.clips.Clear();
        ui.clips.AddRange(Enumerable.Range(0, 17).Select(i => Clip("clip" + i)));
        ui.slideClips.Clear();
        ui.slideClips.AddRange(Enumerable.Range(0, 3).Select(i => Clip("slide" + i)));
        ui.placeClips.Clear();
        ui.placeClips.AddRange(Enumerable.Range(0, 3).Select(i => Clip("place" + i)));
        ui._endTurnClips.Clear();
        ui._endTurnClips.AddRange(Enumerable.Range(0, 2).Select(i => Clip("endTurn" + i)));
        // Cleared last, so sounds from the scene start do not count in a test.
        main.Audio.Played.Clear();
        return main;
    }

    /// <summary>
    /// Numbers 3 to 6 and 8 play the clip six places on, so 3 gives clip9. Number 10 takes the
    /// second end-turn clip instead, and from 11 the step is four: 11 gives clip15.
    /// </summary>
    [Theory]
    [InlineData(-1, "slide0")]
    [InlineData(2, "endTurn0")]
    [InlineData(3, "clip9")]
    [InlineData(4, "clip10")]
    [InlineData(5, "clip11")]
    [InlineData(6, "clip12")]
    [InlineData(8, "clip14")]
    [InlineData(10, "endTurn1")]
    [InlineData(11, "clip15")]
    [InlineData(12, "clip16")]
    public void Each_sound_plays_its_clip(int which, string clip)
    {
        using var main = NewMain();
        UIManager.PlaySound(which);
        Assert.Equal(new[] { clip }, main.Audio.Played);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(9)]
    [InlineData(13)]
    [InlineData(-2)]
    [InlineData(int.MaxValue)]
    public void Numbers_without_a_clip_play_nothing(int which)
    {
        using var main = NewMain();
        UIManager.PlaySound(which);
        Assert.Empty(main.Audio.Played);
    }

    [Fact]
    public void A_discard_never_plays_the_draw_slide_and_a_meld_plays_a_place_clip()
    {
        using var main = NewMain();
        // Sixty plays give both allowed slides ample chance to turn up; slide0 is kept for number
        // -1.
        for (int i = 0; i < 60; i++) UIManager.PlaySound(0);
        Assert.All(main.Audio.Played, p => Assert.Contains(p, new[] { "slide1", "slide2" }));
        Assert.Contains("slide1", main.Audio.Played);
        Assert.Contains("slide2", main.Audio.Played);
        main.Audio.Played.Clear();
        for (int i = 0; i < 30; i++) UIManager.PlaySound(1);
        Assert.All(main.Audio.Played, p => Assert.StartsWith("place", p));
    }

    [Fact]
    public void Sources_0_to_3_take_turns_from_source_1_and_the_clock_sounds_leave_the_turn_alone()
    {
        using var main = NewMain();
        var order = new List<int>();
        void Play(int which)
        {
            UIManager.PlaySound(which);
            order.Add(UIManager.source);
        }
        Play(3); Play(4); Play(8); Play(9); Play(5); Play(6); Play(7); Play(13); Play(11);
        // Numbers 8 and 9 leave the turn at 2. Numbers 7 and 13 play nothing but still move it, to
        // 1 and 2, and after source 3 it wraps to 0.
        Assert.Equal(new[] { 1, 2, 2, 2, 3, 0, 1, 2, 3 }, order);
        Assert.True(main.UI.audioSource[1].isPlaying);
    }

    [Fact]
    public void The_clock_warning_plays_once_per_clip_on_source_4_and_stops_at_once()
    {
        using var main = NewMain();
        var clock = main.UI.audioSource[UIManager.ClockSource];
        // Twenty frames of 0.02 s make 0.4 s, less than the 0.5 s clip, so the repeated calls must
        // not restart it. After another 0.2 s the clip has ended and the next call plays it again.
        for (int frame = 0; frame < 20; frame++)
        {
            UIManager.PlaySound(8);
            main.App.Step(0.02f);
        }
        Assert.Equal(new[] { "clip14" }, main.Audio.Played);
        main.Seconds(0.2f);
        UIManager.PlaySound(8);
        Assert.Equal(new[] { "clip14", "clip14" }, main.Audio.Played);
        Assert.True(clock.isPlaying);
        UIManager.PlaySound(9);
        Assert.False(clock.isPlaying);
        // The warning must not have used any rotating source, or it could cut off an ordinary
        // sound.
        Assert.All(main.UI.audioSource.Take(UIManager.RotatingSources), s => Assert.False(s.isPlaying));
    }

    [Fact]
    public void With_sound_off_nothing_plays_and_the_turn_stays()
    {
        using var main = NewMain();
        UIManager.PlaySound(3);
        UIManager.SetSound(false);
        // Switching sound off also stops what is already playing on source 1.
        Assert.False(main.UI.audioSource[1].isPlaying);
        Assert.True(SoundManager.IsMute());
        int before = UIManager.source;
        UIManager.PlaySound(4);
        UIManager.PlaySound(8);
        Assert.Equal(new[] { "clip9" }, main.Audio.Played);
        // Unlike a number without a clip, a muted sound does not move the turn.
        Assert.Equal(before, UIManager.source);
        UIManager.SetSound(true);
        Assert.False(SoundManager.IsMute());
        UIManager.PlaySound(4);
        Assert.Equal("clip10", main.Audio.Played[^1]);
    }
}
