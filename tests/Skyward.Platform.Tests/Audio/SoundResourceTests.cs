/*
 * Checks how sounds become an AudioClip: from WAV files on disk, from attached content, and from
 * the built-in recipes when there is no file. xUnit makes a new instance of the class for each
 * test case, so a case has its own temporary folder in _root, which Dispose deletes. The file
 * tests build bytes with Wav, store them and load them by resource path. EngineWithFiles has to
 * run before WriteSound, because it creates the Sounds folder. The synthesis tests write no files
 * and compare or measure sample data instead.
 */
using System.Text;
using Skyward.Platform.Audio;
using Skyward.Platform.Audio.Synthesis;
using Skyward.Platform.Core;
using Skyward.Platform.Scenes;

namespace Skyward.Platform.Tests.Audio;

public sealed class SoundResourceTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("skyward-sounds-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>A canonical WAV file written byte by byte, independent of the reader under test.</summary>
    private static byte[] Wav(float[] interleaved, int channels, int rate, int formatTag, int bits, bool extensible = false, bool extraChunk = false)
    {
        // Samples are encoded first because the header needs their byte count. The format tag
        // alone picks the encoding, 4-byte floats for 3 and 16-bit integers otherwise, while bits
        // only goes into the header, so callers must pass 32 with tag 3 and 16 with tag 1.
        using var body = new MemoryStream();
        using var w = new BinaryWriter(body);
        foreach (var s in interleaved)
        {
            if (formatTag == 3) w.Write(s);
            else w.Write((short)Math.Round(s * 32767));
        }
        var data = body.ToArray();
        using var file = new MemoryStream();
        using var f = new BinaryWriter(file);
        // The extensible form adds 24 bytes: 2 for the size field holding 22, 2 for the valid
        // bits, 4 for the channel mask, 2 for the real format tag and 14 fixed bytes.
        var fmtSize = extensible ? 40 : 16;
        f.Write("RIFF"u8);
        // Counts all that follows this field. For 441 mono 16-bit samples in the plain form it is
        // 4 + 8 + 16 + 8 + 882 = 918, and the whole file is 8 bytes longer, 926.
        f.Write(4 + 8 + fmtSize + (extraChunk ? 8 + 3 + 1 : 0) + 8 + data.Length);
        f.Write("WAVE"u8);
        f.Write("fmt "u8);
        f.Write(fmtSize);
        // With 0xFFFE here the real tag stands only in the extension, so a reader must look there
        // to tell integers from floats.
        f.Write((short)(extensible ? 0xFFFE : formatTag));
        f.Write((short)channels);
        f.Write(rate);
        f.Write(rate * channels * bits / 8);
        f.Write((short)(channels * bits / 8));
        f.Write((short)bits);
        if (extensible)
        {
            f.Write((short)22);
            f.Write((short)bits);
            f.Write(channels == 1 ? 4 : 3);
            f.Write((short)formatTag);
            f.Write(new byte[] { 0, 0, 0, 0, 0x10, 0, 0x80, 0, 0, 0xAA, 0, 0x38, 0x9B, 0x71 });
        }
        // An unknown chunk ahead of the data. Its size field says 3 but 4 bytes follow, so a
        // reader that forgets the padding looks for the data chunk one byte too early.
        if (extraChunk)
        {
            f.Write("note"u8);
            f.Write(3);
            f.Write("abc\0"u8); // odd size, padded
        }
        f.Write("data"u8);
        f.Write(data.Length);
        f.Write(data);
        return file.ToArray();
    }

    private Engine EngineWithFiles()
    {
        var engine = new Engine();
        engine.Resources.AddProvider(new WavClipProvider(_root));
        Directory.CreateDirectory(Path.Combine(_root, "Sounds"));
        return engine;
    }

    /// <summary>
    /// Takes the bare name, without folder or extension, and throws if the Sounds folder is not
    /// there yet.
    /// </summary>
    private void WriteSound(string name, byte[] bytes) => File.WriteAllBytes(Path.Combine(_root, "Sounds", name + ".wav"), bytes);

    [Theory]
    [InlineData(1, 44100, 1, 16, false, false)]
    [InlineData(2, 44100, 1, 16, false, true)]
    [InlineData(1, 44100, 3, 32, false, false)]
    [InlineData(2, 48000, 3, 32, true, false)]
    [InlineData(1, 22050, 1, 16, true, true)]
    public void A_wav_written_to_the_sounds_folder_loads_by_resource_path(int channels, int rate, int formatTag, int bits, bool extensible, bool extraChunk)
    {
        using var engine = EngineWithFiles();
        // A tenth of a second at any of the rates, for example 4800 frames at 48000, which is why
        // the length below is 0.1.
        var frames = rate / 10;
        // Integer division turns the interleaved index into a frame: in stereo, i = 5 is frame 2
        // of the second channel. That channel is inverted, so swapped or merged channels would
        // fail the comparison.
        var samples = Enumerable.Range(0, frames * channels)
            .Select(i => (float)(0.8 * Math.Sin(2 * Math.PI * 220 * (i / channels) / rate) * (i % channels == 0 ? 1 : -1))).ToArray();
        WriteSound("Tone", Wav(samples, channels, rate, formatTag, bits, extensible, extraChunk));

        var clip = Resources.Load<AudioClip>("Sounds/Tone");

        Assert.NotNull(clip);
        Assert.Equal("Tone", clip.Name);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(0.1f, clip.Length, 3);
        var data = new float[clip.Samples * channels];
        clip.GetData(data);
        // The same waveform at the mixer's rate: compare against the analytic sine at each output frame.
        var tolerance = rate == AudioFormat.SampleRate ? (bits == 16 ? 1.5f / 32768 : 1e-6f) : 0.01f;
        // The last two output frames are not compared. At the mixer's own rate, 16-bit files get
        // 1.5 steps of slack for rounding and floats almost none; resampled files get 0.01.
        for (var f = 0; f < clip.Samples - 2; f++)
        {
            var expected = (float)(0.8 * Math.Sin(2 * Math.PI * 220 * f / AudioFormat.SampleRate));
            Assert.Equal(expected, data[f * channels], tolerance);
            if (channels == 2) Assert.Equal(-expected, data[f * channels + 1], tolerance);
        }
    }

    [Fact]
    public void A_file_takes_precedence_over_the_built_in_sound_and_plays_through_a_source()
    {
        using var engine = EngineWithFiles();
        WriteSound("Button", Wav(Enumerable.Repeat(0.5f, 441).ToArray(), 1, 44100, 1, 16));

        var clip = Resources.Load<AudioClip>("Sounds/Button");
        // 441 samples are 10 ms, and built-in sounds are held to at least 0.05 s further down, so
        // this count can only come from the file.
        Assert.Equal(441, clip!.Samples);

        var source = Node.Create("ui").AddComponent<AudioSource>();
        source.PlayOneShot(clip);
        // The tick mixes the sound into the mixer's buffer, so it must come before Read. Output is
        // interleaved stereo, which makes buffer[0] the first left sample.
        engine.Tick(0.02);
        var buffer = new float[4];
        engine.GetModule<AudioMixer>().Read(buffer);
        Assert.Equal(0.5f, buffer[0], 3);
    }

    [Fact]
    public void Attached_content_serves_its_sounds_folder()
    {
        using var engine = new Engine();
        Directory.CreateDirectory(Path.Combine(_root, "resources", "Sounds"));
        // 882 interleaved values in two channels make the 441 frames expected below.
        File.WriteAllBytes(Path.Combine(_root, "resources", "Sounds", "Horn.wav"), Wav(new float[882], 2, 44100, 1, 16));
        new Skyward.Platform.Content.ContentLoader(_root).AttachTo(engine);

        Assert.Equal(441, engine.Resources.Load<AudioClip>("Sounds/Horn")?.Samples);
        Assert.NotNull(engine.Resources.Load<AudioClip>("Sounds/BGM")); // no file: the built-in sound
    }

    /// <summary>
    /// Offsets follow the plain header that Wav writes: the format tag starts at byte 20, the
    /// channel count at byte 22 and the data chunk at byte 36. Cutting at 36 therefore leaves a
    /// whole format chunk and no data. Paths must start with "Sounds/", since the test strips that
    /// prefix.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "Sounds/Empty", [] },
        { "Sounds/NotRiff", Encoding.ASCII.GetBytes("this is not a sound file at all") },
        { "Sounds/NoData", Wav([], 1, 44100, 1, 16)[..36] },
        { "Sounds/EightChannels", Wav(new float[16], 1, 44100, 1, 16).Select((b, i) => i == 22 ? (byte)8 : b).ToArray() },
        { "Sounds/Adpcm", Wav(new float[16], 1, 44100, 1, 16).Select((b, i) => i == 20 ? (byte)2 : b).ToArray() },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_malformed_file_is_logged_and_loads_as_missing(string path, byte[] bytes)
    {
        using var engine = EngineWithFiles();
        WriteSound(path["Sounds/".Length..], bytes);

        Assert.Null(Resources.Load<AudioClip>(path));
        Assert.Contains(engine.Log.Warnings, w => w.Contains(path));
    }

    [Theory]
    [InlineData("Sounds/../../escape")]
    [InlineData("/tmp/escape")]
    [InlineData("Sounds/Nothing")]
    public void Paths_outside_the_folder_or_without_a_file_find_nothing(string path)
    {
        using var engine = EngineWithFiles();
        // Puts a valid file just above _root, exactly where "Sounds/../../escape" leads, so a null
        // result means the path was refused and not merely that nothing was there.
        File.WriteAllBytes(Path.Combine(Path.GetDirectoryName(_root)!, "escape.wav"), Wav(new float[8], 1, 44100, 1, 16));
        Assert.Null(new WavClipProvider(_root).Load(path, typeof(AudioClip)));
        Assert.Null(engine.Resources.Load<AudioClip>(path));
    }

    public static TheoryData<string> BuiltIns => new(BuiltInSounds.Paths);

    [Theory]
    [MemberData(nameof(BuiltIns))]
    public void Every_built_in_sound_exists_without_a_file_and_is_clean(string path)
    {
        // No file provider is added here, so only the built-in sounds can answer.
        using var engine = new Engine();
        var clip = engine.Resources.Load<AudioClip>(path);

        Assert.NotNull(clip);
        Assert.InRange(clip.Length, 0.05f, 20f);
        var data = new float[clip.Samples * clip.Channels];
        clip.GetData(data);
        Assert.All(data, s => Assert.True(float.IsFinite(s) && Math.Abs(s) <= 1f));
        Assert.InRange(data.Max(Math.Abs), 0.3f, 0.95f);
        // Effects begin and end near silence; loops join their end to their start with no step larger than
        // the waveform's own steps.
        var ch = clip.Channels;
        // The largest jump between neighbouring samples of one channel; stepping back by ch keeps
        // left from being compared with right.
        var naturalStep = Enumerable.Range(ch, data.Length - ch).Max(i => Math.Abs(data[i] - data[i - ch]));
        var seam = Enumerable.Range(0, ch).Max(c => Math.Abs(data[data.Length - ch + c] - data[c]));
        var edges = Math.Max(data.Take(ch).Max(Math.Abs), data.TakeLast(ch).Max(Math.Abs));
        // One condition is enough, as the test does not know which sounds loop. A loop ending at
        // 0.40 and starting at 0.41 fails the edge check, but its seam of 0.01 passes if the
        // natural step is 0.05.
        Assert.True(edges < 0.05f || seam <= naturalStep * 1.01f, $"edges {edges}, seam {seam}, natural step {naturalStep}");
    }

    [Fact]
    public void Synthesis_is_deterministic()
    {
        // Two separate runs must agree sample for sample, so any noise in the recipe has to come
        // out the same each time.
        var a = SoundRecipes.Crash("a");
        var b = SoundRecipes.Crash("b");
        var da = new float[a.Samples * a.Channels];
        var db = new float[b.Samples * b.Channels];
        a.GetData(da);
        b.GetData(db);
        Assert.Equal(da, db);
    }

    [Fact]
    public void Sounds_made_ahead_on_worker_threads_are_the_sounds_made_on_demand()
    {
        BuiltInSounds.PrepareAll();
        BuiltInSounds.PrepareAll(); // asking twice starts nothing more
        using var engine = new Engine();
        foreach (var (path, recipe) in new (string, Func<AudioClip>)[]
                 {
                     ("Sounds/Wind", () => SoundRecipes.Wind("Wind")),
                     ("Sounds/Button", () => SoundRecipes.Click("Button")),
                     ("Sounds/Crash", () => SoundRecipes.Crash("Crash")),
                 })
        {
            var made = engine.Resources.Load<AudioClip>(path)!;
            var expected = recipe();
            var a = new float[made.Samples * made.Channels];
            var b = new float[expected.Samples * expected.Channels];
            made.GetData(a);
            expected.GetData(b);
            Assert.Equal(b, a);
            // A repeated load must hand back the same instance, not an equal copy.
            Assert.Same(made, engine.Resources.Load<AudioClip>(path));
        }
    }

    /// <summary>Rising zero crossings per second of the first channel: the pitch of a tone-like sound.</summary>
    private static double CrossingsPerSecond(AudioClip clip)
    {
        var data = new float[clip.Samples * clip.Channels];
        clip.GetData(data);
        var crossings = 0;
        // Starts at 1 because each frame is compared with the one before. A sample of exactly zero
        // counts as risen, so a wave that lands on zero is counted once.
        for (var f = 1; f < clip.Samples; f++)
            if (data[(f - 1) * clip.Channels] < 0f && data[f * clip.Channels] >= 0f) crossings++;
        return crossings / (double)clip.Length;
    }

    [Fact]
    public void The_blast_is_deep_and_long_beside_a_cannon_round()
    {
        var blast = WeaponSounds.Blast("blast");
        var round = WeaponSounds.Cannon("round");
        Assert.True(blast.Length > 3f && round.Length < 0.2f, $"blast {blast.Length} s, round {round.Length} s");
        // Compares rates per second, not raw counts, because the blast lasts far longer than the
        // round.
        Assert.True(CrossingsPerSecond(blast) < CrossingsPerSecond(round) / 2, "the blast is the deeper sound");
    }
}
