/*
 * Checks the synthesizer's sample buffers by measuring them rather than comparing them with stored
 * sound. Crossings estimates pitch from sign changes and Rms gives the loudness of a stretch. Most
 * tests use an envelope of full level with no attack, decay or release, so that it alters neither
 * length nor loudness.
 */
namespace Engine.Tests.Audio;

public class SynthTests
{
    private static int Crossings(float[] b)
    {
        int n = 0;
        // Zero counts as positive, so a wave touching zero is not counted twice. Each cycle gives
        // two crossings.
        for (int i = 1; i < b.Length; i++) if ((b[i - 1] < 0) != (b[i] < 0)) n++;
        return n;
    }

    private static float Rms(float[] b, int from, int to)
    {
        double s = 0;
        for (int i = from; i < to; i++) s += b[i] * b[i];
        // An empty range divides by 1 and yields 0 instead of NaN.
        return (float)Math.Sqrt(s / Math.Max(1, to - from));
    }

    [Theory]
    [InlineData(Wave.Sine, 440f)]
    [InlineData(Wave.Square, 220f)]
    [InlineData(Wave.Triangle, 330f)]
    [InlineData(Wave.Saw, 500f)]
    public void ToneHasItsPitchAndLength(Wave wave, float freq)
    {
        var b = Synth.Tone(wave, freq, 0.5f, new Adsr(0, 0, 1, 0), 1f);
        Assert.Equal(Synth.Samples(0.5f), b.Length);
        // 440 Hz for 0.5 seconds is 220 cycles, so about 440 crossings; the 3 either way allows
        // for the buffer's edges.
        Assert.InRange(Crossings(b), freq * 2 * 0.5f - 3, freq * 2 * 0.5f + 3);
    }

    [Fact]
    public void SweepEndsAtItsTargetPitch()
    {
        var b = Synth.Tone(Wave.Sine, 200, 800, 1f, new Adsr(0, 0, 1, 0));
        int firstTenth = Crossings(b[..(b.Length / 10)]), lastTenth = Crossings(b[^(b.Length / 10)..]);
        // The pitch ends at four times its start, but each tenth averages over part of the sweep,
        // so the test asks only for more than three times.
        Assert.True(lastTenth > firstTenth * 3, $"{firstTenth} -> {lastTenth}");
    }

    [Fact]
    public void EnvelopeRisesHoldsAndFades()
    {
        var env = new Adsr(0.1f, 0.1f, 0.5f, 0.2f);
        Assert.Equal(0f, env.At(0, 1));
        Assert.Equal(0.5f, env.At(0.05f, 1), 3);
        Assert.Equal(1f, env.At(0.1f, 1), 3);
        Assert.Equal(0.5f, env.At(0.5f, 1), 3);
        // The note is held for 1 second, then released over 0.2: at 1.1 half the release is done,
        // so the 0.5 sustain has fallen to 0.25.
        Assert.Equal(0.25f, env.At(1.1f, 1), 3);
        Assert.Equal(0f, env.At(1.3f, 1), 3);
    }

    [Fact]
    public void LowPassQuietensHighNotesMoreThanLowOnes()
    {
        var env = new Adsr(0, 0, 1, 0);
        var low = Synth.LowPass(Synth.Tone(Wave.Sine, 100, 0.2f, env), 500);
        var high = Synth.LowPass(Synth.Tone(Wave.Sine, 8000, 0.2f, env), 500);
        // A full sine has an RMS of about 0.707. The first 1000 samples are skipped to let the
        // filter settle.
        Assert.True(Rms(low, 1000, low.Length) > 0.6f);
        Assert.True(Rms(high, 1000, high.Length) < 0.1f);
    }

    [Fact]
    public void ArpeggioPlacesNotesInTime()
    {
        var freqs = new[] { 440f, 550f, 660f };
        var b = Synth.Arpeggio(freqs, 0.1f, f => Synth.Tone(Wave.Sine, f, 0.05f, new Adsr(0, 0, 1, 0)));
        // Notes start at 0, 0.1 and 0.2 and last 0.05, so the whole ends at 0.25 seconds.
        Assert.InRange(b.Length, Synth.Samples(0.25f) - 2, Synth.Samples(0.25f) + 2);
        // Silent between the first note's end and the second's start.
        Assert.True(Rms(b, Synth.Samples(0.06f), Synth.Samples(0.095f)) < 1e-4f);
        Assert.True(Rms(b, Synth.Samples(0.2f), Synth.Samples(0.25f)) > 0.5f);
    }

    [Fact]
    public void ClipIsNormalisedAndStartsAndEndsSilent()
    {
        var clip = Synth.ToClip("t", Synth.Tone(Wave.Square, 300, 0.2f, new Adsr(0, 0, 1, 0), 5f), 0.8f);
        // Widened to int first, because Math.Abs throws on the lowest short.
        int peak = clip.Samples.Max(s => Math.Abs((int)s));
        // A peak of 0.8 is about 26214 of 32767, although the tone was made at volume 5.
        Assert.InRange(peak, 26000, 32767);
        Assert.Equal(0, clip.Samples[0]);
        Assert.InRange(Math.Abs((int)clip.Samples[^1]), 0, 200);
        Assert.Equal(0.2f, clip.length, 2);
    }

    [Fact]
    public void NoiseIsRepeatableBySeed()
    {
        var env = new Adsr(0, 0, 1, 0);
        Assert.Equal(Synth.Noise(0.01f, env, 1, 7), Synth.Noise(0.01f, env, 1, 7));
        Assert.NotEqual(Synth.Noise(0.01f, env, 1, 7), Synth.Noise(0.01f, env, 1, 8));
    }
}
