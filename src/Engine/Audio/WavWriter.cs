/*
 * Builds a whole WAV file in memory from a clip's 16-bit samples: a fixed 44-byte header, then the
 * samples in order, low byte first.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>Writes a clip as a 16-bit mono PCM WAV file.</summary>
public static class WavWriter
{
    public const int HeaderSize = 44;

    public static byte[] Write(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.SampleRate <= 0) throw new ArgumentException($"Clip \"{clip.name}\" has no sample rate.", nameof(clip));
        var samples = clip.Samples;
        // Both sizes are computed checked, so a clip too long for an int byte count throws
        // OverflowException instead of wrapping to a wrong size. Three samples give 6 data bytes
        // and a 50-byte array.
        int dataBytes = checked(samples.Length * 2);
        var bytes = new byte[checked(HeaderSize + dataBytes)];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size counts what follows this field, so it is the 44-byte header less 8, plus
        // the data: 42 for three samples.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);            // format block size
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);             // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);             // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], clip.SampleRate * 2); // bytes per second
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);             // bytes per frame
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);            // bits per sample
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s[(HeaderSize + 2 * i)..], samples[i]);
        return bytes;
    }
}
