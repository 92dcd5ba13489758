/*
 * Builds the whole file in one array: a fixed 44-byte header computed from the arguments, then two
 * little-endian bytes per sample in the order given.
 */
using System.Buffers.Binary;

namespace Skyward.Platform.Audio;

/// <summary>Writes interleaved float samples as a 16-bit PCM WAV file (clipped to −1..1).</summary>
public static class WavWriter
{
    public static byte[] Encode(ReadOnlySpan<float> interleaved, int channels, int sampleRate = AudioFormat.SampleRate)
    {
        var dataBytes = interleaved.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own 8 bytes of id and size, so it is 44 - 8 = 36 plus the
        // data.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (var i = 0; i < interleaved.Length; i++)
        {
            // Math.Clamp returns NaN for NaN, so non-finite samples are turned into silence first.
            var v = float.IsFinite(interleaved[i]) ? Math.Clamp(interleaved[i], -1f, 1f) : 0f;
            // Scaling by 32767 keeps +1 within a short; -1 becomes -32767, and 0.5 gives 16383.5,
            // rounded to the even 16384.
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + 2 * i)..], (short)MathF.Round(v * 32767f));
        }
        return bytes;
    }
}
