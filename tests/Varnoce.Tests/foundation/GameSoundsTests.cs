/*
 * Checks the game's sounds as sample data, without playing them. Most tests build an app, call
 * GameArt.Register, which makes the sounds loadable too, and load clips by path; the others build
 * clips directly through GameSounds. AssertAudible holds the limits on length, loudness, peak and
 * edges that the loaded clips must meet.
 */
using Engine;

namespace Varnoce.Tests.foundation;

public class GameSoundsTests
{
    private static void AssertAudible(AudioClip c)
    {
        Assert.True(c.length > 0.01f && c.length < 4f, $"{c.name} lasts {c.length}s");
        double sum = 0;
        int peak = 0;
        // The squares are summed as doubles, because two samples at -32768 would already pass the
        // range of an int. Samples are widened before Math.Abs, since 32768 does not fit in 16
        // bits.
        foreach (var s in c.Samples) { sum += s * (double)s; peak = Math.Max(peak, Math.Abs((int)s)); }
        double rms = Math.Sqrt(sum / c.Samples.Length);
        Assert.True(rms > 500, $"{c.name} is nearly silent (rms {rms:F0})");
        // Never at full scale, and no click at either end.
        Assert.True(peak < 32767, $"{c.name} clips");
        Assert.True(Math.Abs((int)c.Samples[0]) < 300 && Math.Abs((int)c.Samples[^1]) < 300, $"{c.name} starts or ends abruptly");
    }

    [Theory]
    [InlineData(GameSounds.ClipsPath, 17)]
    [InlineData(GameSounds.SlideClipsPath, 2)]
    [InlineData(GameSounds.PlaceClipsPath, 1)]
    [InlineData(GameSounds.EndTurnClipsPath, 2)]
    [InlineData(GameSounds.BuracoLeftPath, 3)]
    [InlineData(GameSounds.BuracoRightPath, 3)]
    public void TablesHaveTheirLengthsAndEveryClipSounds(string path, int atLeast)
    {
        using var app = new App(new AppOptions { Seed = 1 });
        GameArt.Register(app);
        var clips = app.Resources.LoadAll<AudioClip>(path);
        // The length is a lower bound, so clips may be added to a table without touching this
        // test.
        Assert.True(clips.Length >= atLeast, $"{path}: {clips.Length}");
        Assert.All(clips, AssertAudible);
        Assert.Equal(clips.Length, clips.Select(c => c.name).Distinct().Count());
    }

    [Theory]
    [InlineData(GameSounds.ClickPath)]
    [InlineData(GameSounds.NudgePath)]
    [InlineData(GameSounds.MessageNotifPath)]
    [InlineData(GameSounds.FriendRequestNotifPath)]
    [InlineData(GameSounds.LevelUpPath)]
    [InlineData(GameSounds.ClubNotifPath)]
    [InlineData(GameSounds.SpectatorNotifPath)]
    [InlineData(GameSounds.EventNotifPath)]
    public void SoundManagerEffectsSound(string path)
    {
        using var app = new App(new AppOptions { Seed = 1 });
        GameArt.Register(app);
        var clip = app.Resources.Load<AudioClip>(path);
        Assert.NotNull(clip);
        AssertAudible(clip!);
    }

    [Fact]
    public void TeamsFanfaresDiffer()
    {
        var left = GameSounds.BuildBuracoFanfares(true);
        var right = GameSounds.BuildBuracoFanfares(false);
        // xUnit compares arrays element by element, so this fails on equal sound data even when
        // the arrays are separate objects.
        for (int i = 0; i < 3; i++) Assert.NotEqual(left[i].Samples, right[i].Samples);
    }

    [Fact]
    public void TurnClockWarningLastsLongEnoughToRepeatCalmly()
    {
        // Replayed whenever it ends while the clock runs low: a short clip would chatter.
        var warning = GameSounds.BuildClips()[14];
        // The warning is picked by its position, 14, so inserting a clip ahead of it would make
        // this measure another sound.
        Assert.InRange(warning.length, 0.8f, 1.5f);
    }

    [Fact]
    public void StaticLookupsReadTheCurrentApp()
    {
        using var app = new App(new AppOptions { Seed = 1 });
        GameArt.Register(app);
        using var _ = app.Enter();
        // Same asks for the identical array, so the static lookup must hand out the loaded table
        // itself and not a copy.
        Assert.Same(app.Resources.LoadAll<AudioClip>(GameSounds.ClipsPath), GameSounds.clips);
        Assert.NotNull(GameSounds.clickSound);
    }
}
