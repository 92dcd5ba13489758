/*
 * Walks the chunks that follow the 12-byte RIFF header, keeping the fields of the format chunk in
 * locals until a data chunk arrives. The first data chunk ends the walk: Decode checks those
 * fields, turns the bytes into interleaved floats and hands them to AudioClip.Create with the
 * file's own rate. Nothing is kept between calls, and the format chunk must come before the data
 * chunk.
 */
using System.Buffers.Binary;

namespace Skyward.Platform.Audio;

/// <summary>
/// Reads RIFF/WAVE files: integer PCM (8, 16, 24, 32 bit) and IEEE float (32, 64 bit), plain or in the
/// extensible header, mono or stereo, any sample rate (resampled to the mixer's). Chunks other than
/// "fmt " and "data" are skipped. Malformed files raise <see cref="InvalidDataException"/> naming the fault.
/// </summary>
public static class WavReader
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    public static AudioClip Read(string name, ReadOnlySpan<byte> file)
    {
        // The RIFF size in bytes 4 to 7 is ignored; the walk is bounded by the real file length
        // instead.
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"'{name}' is not a RIFF/WAVE file.");

        ushort format = 0, channels = 0, bits = 0;
        var rate = 0;
        var haveFormat = false;
        var pos = 12;
        // A chunk header takes 8 bytes, so a shorter scrap at the end of the file is ignored.
        while (pos + 8 <= file.Length)
        {
            var id = file.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(pos + 4, 4));
            var body = pos + 8;
            // The loop condition keeps body within the file, so the subtraction is never negative.
            // Comparing unsigned also catches sizes above int.MaxValue, which the int casts below
            // rely on.
            if (size > (uint)(file.Length - body))
            {
                // A writer that never patched the data size leaves it 0 or too big: use what is there.
                if (id.SequenceEqual("data"u8)) size = (uint)(file.Length - body);
                else throw new InvalidDataException($"'{name}': chunk '{System.Text.Encoding.ASCII.GetString(id)}' runs past the end of the file.");
            }
            var chunk = file.Slice(body, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (chunk.Length < 16) throw new InvalidDataException($"'{name}': the format chunk is too short.");
                format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                // In the extensible form this tag is only a marker; the real format code sits at
                // offset 24, hence at least 26 bytes.
                if (format == FormatExtensible)
                {
                    if (chunk.Length < 26) throw new InvalidDataException($"'{name}': the extensible format chunk is too short.");
                    format = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]); // first two bytes of the sub-format GUID
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new InvalidDataException($"'{name}': the data chunk comes before the format chunk.");
                return Decode(name, chunk, format, channels, rate, bits);
            }
            // With body 20 and size 5, the next header is read at 26, not 25.
            pos = body + (int)size + (int)(size & 1); // chunks are padded to even length
        }
        throw new InvalidDataException(haveFormat ? $"'{name}' has no data chunk." : $"'{name}' has no format chunk.");
    }

    private static AudioClip Decode(string name, ReadOnlySpan<byte> data, ushort format, ushort channels, int rate, ushort bits)
    {
        // This must precede the frame arithmetic below, which divides by the channel count.
        if (channels is not (1 or 2)) throw new InvalidDataException($"'{name}': {channels} channels; only mono and stereo are supported.");
        if (rate <= 0 || rate > 768000) throw new InvalidDataException($"'{name}': invalid sample rate {rate}.");
        // The conversion switch below relies on this list: its catch-all arms mean 32-bit PCM and
        // 64-bit float only. A new depth needs an entry in both.
        var valid = format switch
        {
            FormatPcm => bits is 8 or 16 or 24 or 32,
            FormatFloat => bits is 32 or 64,
            _ => false,
        };
        if (!valid) throw new InvalidDataException($"'{name}': unsupported sample format {format} with {bits} bits.");

        var bytesPerSample = bits / 8;
        // Rounds down to whole frames: 11 bytes of 16-bit stereo give 5 samples, then 2 frames, so
        // 4 samples are kept.
        var count = data.Length / bytesPerSample / channels * channels;
        var samples = new float[count];
        for (var i = 0; i < count; i++)
        {
            var s = data.Slice(i * bytesPerSample, bytesPerSample);
            // 8-bit PCM is unsigned with silence at 128, so 0 becomes -1. The 24-bit arm shifts up
            // and back to spread the sign bit: FF FF FF becomes -1, not 16777215. Float samples
            // pass through unclamped.
            samples[i] = (format, bits) switch
            {
                (FormatPcm, 8) => (s[0] - 128) / 128f,
                (FormatPcm, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (FormatPcm, 24) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                (FormatPcm, _) => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                (_, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
                _ => (float)BinaryPrimitives.ReadDoubleLittleEndian(s),
            };
        }
        return AudioClip.Create(name, samples, channels, rate);
    }
}
