namespace Skyward.Platform.Audio.Synthesis;

/// <summary>
/// Engine loops by kind of drive, an idle and a full-power layer each (the game cross-fades the two and moves
/// their pitch with the engine): piston, turboprop, jet (with an afterburner layer) and rotor. Every loop holds
/// whole cycles of its tones, so it repeats without a click.
/// </summary>
public static class EngineSoundRecipes
{
    private const double Whole = 1e6;
    private static readonly Envelope Steady = new(0f, 1f, 1f, 0f);

    private static double Cycles(double hz, double length) => Math.Round(hz * length) / length;

    /// <summary>A piston engine: a buzzy fundamental at the firing rate, its sub-octave and exhaust rumble, beaten by the propeller.</summary>
    public static AudioClip Piston(string name, bool full)
    {
        const double length = 2.0;
        var f = Cycles(full ? 96 : 52, length);
        var b = new SoundBuilder(length, loopCrossfadeSeconds: 0.15);
        b.Tone(0, Whole, f, 0.55f, Waveform.Saw, Steady);
        b.Tone(0, Whole, f / 2, 0.6f, Waveform.Triangle, Steady);
        b.Tone(0, Whole, f * 2, full ? 0.3f : 0.1f, Waveform.Square, Steady);
        b.NoiseBurst(0, Whole, full ? 0.5f : 0.3f, Steady, full ? 1400f : 500f, seed: full ? 201u : 202u);
        var blade = Cycles(full ? 40 : 18, length); // two blades at the shaft speed
        b.Shape(t => 0.6f + 0.4f * MathF.Pow(0.5f + 0.5f * MathF.Sin((float)(2 * Math.PI * blade * t)), 2f));
        return b.Saturate(1.6f).MakeLoopable().Normalize(0.8f).ToClip(name);
    }

    /// <summary>A turboprop: a turbine whine over a broad roar, with the deep beat of a big propeller.</summary>
    public static AudioClip Turboprop(string name, bool full)
    {
        const double length = 2.0;
        var whine = Cycles(full ? 1150 : 780, length);
        var b = new SoundBuilder(length, loopCrossfadeSeconds: 0.15);
        b.Tone(0, Whole, whine, 0.12f, Waveform.Sine, Steady);
        b.Tone(0, Whole, whine * 2, 0.05f, Waveform.Sine, Steady);
        b.NoiseBurst(0, Whole, full ? 0.9f : 0.5f, Steady, full ? 1800f : 900f, seed: full ? 211u : 212u);
        b.Tone(0, Whole, Cycles(full ? 68 : 48, length), 0.35f, Waveform.Saw, Steady);
        var blade = Cycles(full ? 28 : 16, length);
        b.Shape(t => 0.7f + 0.3f * MathF.Pow(0.5f + 0.5f * MathF.Sin((float)(2 * Math.PI * blade * t)), 3f));
        return b.MakeLoopable().Normalize(0.8f).ToClip(name);
    }

    /// <summary>
    /// A jet: at idle a soft rush of air through the intake (it darkens and fades as the engine spools up); at
    /// full power a wide roar carrying the turbine's whine, which climbs with the engine.
    /// </summary>
    public static AudioClip Jet(string name, bool full)
    {
        const double length = 3.0;
        var b = new SoundBuilder(length, loopCrossfadeSeconds: 0.2);
        if (full)
        {
            b.NoiseBurst(0, Whole, 1f, Steady, 3000f, seed: 221);
            b.NoiseBurst(0, Whole, 0.9f, Steady, 300f, seed: 222);
            b.Tone(0, Whole, Cycles(1900, length), 0.12f, Waveform.Sine, Steady, vibratoHz: 0.4f, vibratoDepth: 0.002f);
            b.Tone(0, Whole, Cycles(3800, length), 0.04f, Waveform.Sine, Steady);
        }
        else
        {
            b.NoiseBurst(0, Whole, 0.8f, Steady, 1400f, seed: 223);
            b.NoiseBurst(0, Whole, 0.4f, Steady, 350f, seed: 224);
            b.Tone(0, Whole, Cycles(1150, length), 0.05f, Waveform.Sine, Steady);
        }
        return b.MakeLoopable().Normalize(0.8f).ToClip(name);
    }

    /// <summary>An afterburner: a deep, crackling rumble that sits under the jet's roar.</summary>
    public static AudioClip Afterburner(string name)
    {
        const double length = 2.5;
        var b = new SoundBuilder(length, loopCrossfadeSeconds: 0.2);
        b.NoiseBurst(0, Whole, 1f, Steady, 140f, seed: 231);
        b.NoiseBurst(0, Whole, 0.5f, Steady, 900f, seed: 232);
        var crackle = new Noise(233);
        for (var i = 0; i < 60; i++)
            b.NoiseBurst(crackle.NextUnit() * length, 0.025, 0.35f * crackle.NextUnit(), Envelope.Pluck(0.006f), 2500f, seed: (uint)(240 + i));
        return b.Saturate(1.4f).MakeLoopable().Normalize(0.85f).ToClip(name);
    }

    /// <summary>A helicopter: blade slaps at the rotor's rate over the turbine whine of its engine.</summary>
    public static AudioClip Rotor(string name, bool full)
    {
        const double length = 2.0;
        var b = new SoundBuilder(length, loopCrossfadeSeconds: 0.1);
        var slaps = full ? 26 : 16; // per loop: two blades at the rotor speed
        for (var i = 0; i < slaps; i++)
            b.NoiseBurst(i * length / slaps, 0.12, 1f, Envelope.Pluck(full ? 0.035f : 0.05f), full ? 650f : 420f, 160f, seed: (uint)(250 + i % 2));
        b.Tone(0, Whole, Cycles(40, length), 0.3f, Waveform.Sine, Steady);
        b.Tone(0, Whole, Cycles(full ? 1250 : 900, length), 0.06f, Waveform.Sine, Steady);
        return b.MakeLoopable().Normalize(0.8f).ToClip(name);
    }
}
