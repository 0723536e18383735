/*
 * Checks the bytes that WavWriter.Write makes from an AudioClip by reading the header back at
 * fixed offsets and the samples from byte 44 on. The theory runs this over several rates and
 * sample sets, an empty clip among them. Two further tests pin the raw byte order of a sample and
 * the refusal of a zero rate.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Tests.Audio;

public class WavWriterTests
{
    [Theory]
    [InlineData(44100, new short[] { 0, 1, -2, short.MaxValue, short.MinValue })]
    [InlineData(22050, new short[] { 1000 })]
    [InlineData(8000, new short[0])]
    public void WritesA16BitMonoPcmHeaderAndTheSamples(int rate, short[] samples)
    {
        var bytes = WavWriter.Write(new AudioClip("c", samples, rate));
        var s = bytes.AsSpan();

        Assert.Equal(44 + 2 * samples.Length, bytes.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(bytes, 0, 4));
        // The RIFF size leaves out the tag and the size field itself, eight bytes: one sample
        // gives 46 bytes in all and 38 here.
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(s[4..]));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(bytes, 8, 8));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(s[16..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(s[20..]));   // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(s[22..]));   // mono
        Assert.Equal(rate, BinaryPrimitives.ReadInt32LittleEndian(s[24..]));
        Assert.Equal(rate * 2, BinaryPrimitives.ReadInt32LittleEndian(s[28..]));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(s[32..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(s[34..]));
        Assert.Equal("data", Encoding.ASCII.GetString(bytes, 36, 4));
        Assert.Equal(2 * samples.Length, BinaryPrimitives.ReadInt32LittleEndian(s[40..]));
        for (int i = 0; i < samples.Length; i++)
            Assert.Equal(samples[i], BinaryPrimitives.ReadInt16LittleEndian(s[(44 + 2 * i)..]));
    }

    [Fact]
    public void SamplesAreLittleEndian()
    {
        var bytes = WavWriter.Write(new AudioClip("c", new short[] { -2 }, 44100));
        // -2 is 0xFFFE as a 16-bit number, so the low byte 0xFE has to come first.
        Assert.Equal(new byte[] { 0xFE, 0xFF }, bytes[44..]);
    }

    [Fact]
    public void AClipWithoutASampleRateIsRefused()
    {
        // Assert.Throws wants exactly ArgumentException; a derived type would fail the test.
        Assert.Throws<ArgumentException>(() => WavWriter.Write(new AudioClip("bad", new short[4], 0)));
    }
}
