namespace Skyward.Platform.Audio.Synthesis;

/// <summary>
/// The game's own sounds, each generated from a few oscillators and noise. Loops (drones, wind, music) are
/// seamless; effects start and end in silence. Every recipe is deterministic.
/// </summary>
public static class SoundRecipes
{
    /// <summary>A duration that covers the whole buffer.</summary>
    private const double Whole = 1e6;

    private static readonly Envelope Steady = new(0f, 1f, 1f, 0f);

    private static double Note(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>
    /// An engine drone at <paramref name="baseHz"/>: a buzzy fundamental with its sub-octave, a firing
    /// pulse, and a bed of rumble. Played looping; the game moves its pitch with the engine speed.
    /// </summary>
    public static AudioClip EngineDrone(string name, double baseHz, float brightness, float rumble, uint seed)
    {
        const double length = 2.0;
        var f = Math.Round(baseHz * length) / length; // whole cycles in the loop
        var b = new SoundBuilder(length, loopCrossfadeSeconds: 0.15);
        b.Tone(0, Whole, f, 0.5f, Waveform.Saw, Steady);
        b.Tone(0, Whole, f / 2, 0.6f, Waveform.Triangle, Steady);
        b.Tone(0, Whole, f * 2, 0.25f * brightness, Waveform.Square, Steady);
        b.NoiseBurst(0, Whole, rumble, Steady, 300f + 1500f * brightness, seed: seed);
        var pulse = f / 4; // a cylinder firing rhythm
        b.Shape(t => 0.75f + 0.25f * MathF.Sin((float)(2 * Math.PI * pulse * t)));
        return b.Saturate(1.5f).MakeLoopable().Normalize(0.8f).ToClip(name);
    }

    /// <summary>A propeller's rhythmic blade buzz over the engine.</summary>
    public static AudioClip Propeller(string name)
    {
        var b = new SoundBuilder(2.0, loopCrossfadeSeconds: 0.15);
        b.Tone(0, Whole, 70, 0.5f, Waveform.Saw, Steady);
        b.NoiseBurst(0, Whole, 0.8f, Steady, 900f, seed: 7);
        b.Shape(t => 0.35f + 0.65f * MathF.Pow(0.5f + 0.5f * MathF.Sin((float)(2 * Math.PI * 35 * t)), 3f));
        return b.MakeLoopable().Normalize(0.8f).ToClip(name);
    }

    /// <summary>A jet's roar with a turbine whine on top.</summary>
    public static AudioClip Jet(string name)
    {
        var b = new SoundBuilder(3.0, loopCrossfadeSeconds: 0.2);
        b.NoiseBurst(0, Whole, 1f, Steady, 2500f, seed: 11);
        b.NoiseBurst(0, Whole, 0.8f, Steady, 250f, seed: 12);
        b.Tone(0, Whole, 1800, 0.05f, Waveform.Sine, Steady, vibratoHz: 0.5f, vibratoDepth: 0.003f);
        return b.MakeLoopable().Normalize(0.8f).ToClip(name);
    }

    /// <summary>A helicopter rotor: a low chop of thumps.</summary>
    public static AudioClip Rotor(string name)
    {
        var b = new SoundBuilder(2.0, loopCrossfadeSeconds: 0.1);
        for (var beat = 0; beat < 12; beat++)
            b.NoiseBurst(beat / 5.0, 0.18, 1f, Envelope.Pluck(0.05f), 400f, 150f, seed: (uint)(20 + beat % 2));
        b.Tone(0, Whole, 45, 0.3f, Waveform.Sine, Steady);
        return b.MakeLoopable().Normalize(0.8f).ToClip(name);
    }

    /// <summary>Wind: low-passed noise breathing in slow gusts.</summary>
    public static AudioClip Wind(string name)
    {
        var b = new SoundBuilder(6.0, stereo: true, loopCrossfadeSeconds: 0.5);
        b.NoiseBurst(0, Whole, 1f, Steady, 500f, seed: 31, pan: -0.4f);
        b.NoiseBurst(0, Whole, 1f, Steady, 700f, seed: 32, pan: 0.4f);
        b.Shape(t => 0.55f + 0.3f * MathF.Sin((float)(2 * Math.PI * t / 3.0)) + 0.15f * MathF.Sin((float)(2 * Math.PI * t / 1.5 + 1)));
        return b.MakeLoopable().Normalize(0.7f).ToClip(name);
    }

    /// <summary>Stall buffeting: a shaking low rumble.</summary>
    public static AudioClip Stall(string name)
    {
        var b = new SoundBuilder(1.0, loopCrossfadeSeconds: 0.1);
        b.NoiseBurst(0, Whole, 1f, Steady, 180f, seed: 41);
        b.Shape(t => 0.4f + 0.6f * MathF.Abs(MathF.Sin((float)(2 * Math.PI * 7 * t))));
        return b.MakeLoopable().Normalize(0.8f).ToClip(name);
    }

    /// <summary>A short, soft interface click.</summary>
    public static AudioClip Click(string name) =>
        new SoundBuilder(0.08)
            .NoiseBurst(0, 0.012, 0.5f, Envelope.Pluck(0.003f), 6000f, seed: 51)
            .Tone(0, 0.07, 1800, 0.6f, Waveform.Sine, Envelope.Pluck(0.012f), endFrequency: 1200)
            .Normalize(0.6f).ToClip(name);

    /// <summary>A bright two-note coin chime.</summary>
    public static AudioClip Coin(string name)
    {
        var b = new SoundBuilder(0.6);
        b.Tone(0, 0.1, Note(83), 0.5f, Waveform.Square, Envelope.Pluck(0.06f));
        b.Tone(0.08, 0.5, Note(88), 0.5f, Waveform.Square, Envelope.Pluck(0.15f));
        b.Tone(0.08, 0.5, Note(100), 0.15f, Waveform.Sine, Envelope.Pluck(0.1f));
        return b.Normalize(0.7f).ToClip(name);
    }

    /// <summary>A checkpoint ding: two soft bell tones a fifth apart.</summary>
    public static AudioClip CheckPoint(string name) =>
        new SoundBuilder(0.8)
            .Tone(0, 0.8, Note(79), 0.6f, Waveform.Sine, Envelope.Pluck(0.25f))
            .Tone(0, 0.8, Note(86), 0.3f, Waveform.Sine, Envelope.Pluck(0.18f))
            .Tone(0, 0.8, Note(91), 0.1f, Waveform.Sine, Envelope.Pluck(0.1f))
            .Normalize(0.6f).ToClip(name);

    /// <summary>A rising fanfare: arpeggio up to a held major chord.</summary>
    public static AudioClip Win(string name)
    {
        var b = new SoundBuilder(2.0, stereo: true);
        int[] run = [72, 76, 79, 84];
        for (var i = 0; i < run.Length; i++)
            b.Tone(i * 0.12, 0.3, Note(run[i]), 0.45f, Waveform.Square, Envelope.Pluck(0.12f), pan: -0.3f + 0.2f * i);
        foreach (var n in new[] { 72, 76, 79, 84 })
            b.Tone(0.5, 1.4, Note(n), 0.3f, Waveform.Saw, new Envelope(0.02f, 0.5f, 0.5f, 0.5f), vibratoHz: 5f, vibratoDepth: 0.003f);
        b.Tone(0.5, 1.4, Note(48), 0.5f, Waveform.Triangle, new Envelope(0.02f, 0.6f, 0.4f, 0.5f));
        return b.Saturate(1.2f).Normalize(0.75f).ToClip(name);
    }

    /// <summary>A falling, deflated phrase ending on a low minor note.</summary>
    public static AudioClip Lost(string name)
    {
        var b = new SoundBuilder(2.0, stereo: true);
        int[] fall = [67, 66, 65];
        for (var i = 0; i < fall.Length; i++)
            b.Tone(i * 0.3, 0.32, Note(fall[i]), 0.45f, Waveform.Square, new Envelope(0.01f, 0.2f, 0.6f, 0.05f));
        b.Tone(0.9, 1.1, Note(64), 0.45f, Waveform.Square, new Envelope(0.01f, 0.4f, 0.5f, 0.6f), endFrequency: Note(62), vibratoHz: 6f, vibratoDepth: 0.01f);
        b.Tone(0.9, 1.1, Note(40), 0.5f, Waveform.Triangle, new Envelope(0.01f, 0.5f, 0.4f, 0.6f));
        return b.Normalize(0.7f).ToClip(name);
    }

    /// <summary>A crash: a deep falling thump, a burst of debris noise and a crackle tail.</summary>
    public static AudioClip Crash(string name, float size = 1f)
    {
        var b = new SoundBuilder(1.8 * size, stereo: true);
        b.Tone(0, 1.0 * size, 110, 1f, Waveform.Sine, Envelope.Pluck(0.25f * size), endFrequency: 35);
        b.NoiseBurst(0, 1.6 * size, 0.9f, Envelope.Pluck(0.35f * size), 3000f, 200f, seed: 61, pan: -0.3f);
        b.NoiseBurst(0.02, 1.6 * size, 0.9f, Envelope.Pluck(0.3f * size), 2500f, 150f, seed: 62, pan: 0.3f);
        var crackle = new Noise(63);
        for (var i = 0; i < 25; i++)
        {
            var at = 0.1 + crackle.NextUnit() * 1.2 * size;
            b.NoiseBurst(at, 0.03, 0.4f * crackle.NextUnit(), Envelope.Pluck(0.008f), 5000f, seed: (uint)(100 + i), pan: crackle.Next());
        }
        return b.Saturate(2f).Normalize(0.9f).ToClip(name);
    }

    /// <summary>Hitting water: a splash of bright noise falling away, with bubbles.</summary>
    public static AudioClip Splash(string name)
    {
        var b = new SoundBuilder(1.6, stereo: true);
        b.Tone(0, 0.4, 90, 0.7f, Waveform.Sine, Envelope.Pluck(0.12f), endFrequency: 40);
        b.NoiseBurst(0, 1.4, 1f, new Envelope(0.02f, 0.4f, 0f, 0.2f), 6000f, 400f, seed: 71, pan: -0.2f);
        b.NoiseBurst(0.01, 1.4, 1f, new Envelope(0.02f, 0.35f, 0f, 0.2f), 5000f, 300f, seed: 72, pan: 0.2f);
        var bubbles = new Noise(73);
        for (var i = 0; i < 14; i++)
        {
            var at = 0.3 + bubbles.NextUnit();
            var f = 400 + 600 * bubbles.NextUnit();
            b.Tone(at, 0.06, f, 0.15f, Waveform.Sine, Envelope.Pluck(0.02f), endFrequency: f * 1.8, pan: bubbles.Next());
        }
        return b.Normalize(0.85f).ToClip(name);
    }

    /// <summary>A gun shot: a sharp crack over a short low thump.</summary>
    public static AudioClip Gun(string name) =>
        new SoundBuilder(0.25)
            .NoiseBurst(0, 0.2, 1f, Envelope.Pluck(0.03f), 7000f, 800f, seed: 81)
            .Tone(0, 0.15, 160, 0.8f, Waveform.Sine, Envelope.Pluck(0.04f), endFrequency: 50)
            .Saturate(2f).Normalize(0.85f).ToClip(name);

    /// <summary>Gear motor: a whine winding up (start), held (middle, loops) or a lock clunk (end).</summary>
    public static AudioClip Gear(string name, int phase)
    {
        switch (phase)
        {
            case 0:
                return new SoundBuilder(1.0)
                    .NoiseBurst(0, 0.08, 0.8f, Envelope.Pluck(0.02f), 1500f, seed: 91)
                    .Tone(0.02, 0.98, 180, 0.4f, Waveform.Saw, new Envelope(0.2f, 1f, 1f, 0.01f), endFrequency: 360)
                    .Normalize(0.6f).ToClip(name);
            case 1:
                return new SoundBuilder(1.0, loopCrossfadeSeconds: 0.05)
                    .Tone(0, Whole, 360, 0.4f, Waveform.Saw, Steady)
                    .Tone(0, Whole, 720, 0.1f, Waveform.Sine, Steady)
                    .NoiseBurst(0, Whole, 0.2f, Steady, 2000f, seed: 92)
                    .MakeLoopable().Normalize(0.6f).ToClip(name);
            default:
                return new SoundBuilder(0.4)
                    .Tone(0, 0.3, 140, 0.8f, Waveform.Sine, Envelope.Pluck(0.06f), endFrequency: 70)
                    .NoiseBurst(0, 0.1, 0.6f, Envelope.Pluck(0.02f), 3000f, seed: 93)
                    .Normalize(0.7f).ToClip(name);
        }
    }

    /// <summary>Nitro boost: a rushing hiss (loops).</summary>
    public static AudioClip Nitro(string name)
    {
        var b = new SoundBuilder(1.5, loopCrossfadeSeconds: 0.2);
        b.NoiseBurst(0, Whole, 1f, Steady, 5000f, seed: 101);
        b.Tone(0, Whole, 95, 0.3f, Waveform.Saw, Steady);
        return b.MakeLoopable().Normalize(0.7f).ToClip(name);
    }

    /// <summary>
    /// The menu music: a calm 16-second loop in C major at 120 beats a minute — pad chords, a walking bass and
    /// a pentatonic melody picked by a fixed seed.
    /// </summary>
    public static AudioClip Music(string name)
    {
        const double beat = 0.5;
        var b = new SoundBuilder(16.0, stereo: true, loopCrossfadeSeconds: 0.6);
        int[][] chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]]; // C, Am, F, G
        int[] roots = [48, 45, 41, 43];
        int[] scale = [72, 74, 76, 79, 81, 84];
        var pick = new Noise(2026);
        var degree = 2;
        for (var bar = 0; bar < 8; bar++)
        {
            var c = bar % 4;
            var t0 = bar * 4 * beat;
            foreach (var n in chords[c])
                b.Tone(t0, 4 * beat + 0.3, Note(n), 0.12f, Waveform.Saw, new Envelope(0.3f, 1.2f, 0.6f, 0.4f), pan: (n % 7 - 3) / 6f, vibratoHz: 0.3f, vibratoDepth: 0.002f);
            for (var q = 0; q < 4; q++)
                b.Tone(t0 + q * beat, beat * 0.9, Note(roots[c] + (q == 2 ? 7 : 0)), 0.35f, Waveform.Triangle, new Envelope(0.01f, 0.25f, 0.5f, 0.05f));
            for (var e = 0; e < 8; e++)
            {
                if (pick.NextUnit() < 0.3f) continue; // rests
                degree = Math.Clamp(degree + (int)MathF.Round(pick.Next() * 2f), 0, scale.Length - 1);
                b.Tone(t0 + e * beat / 2, beat * 0.8, Note(scale[degree]), 0.18f, Waveform.Triangle, Envelope.Pluck(0.2f), pan: 0.2f);
            }
        }
        return b.MakeLoopable().Normalize(0.6f).ToClip(name);
    }
}
