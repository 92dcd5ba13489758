namespace Skyward.Platform.Audio.Synthesis;

/// <summary>Sounds of the flight around the engine: the stall warning and the tyres touching down.</summary>
public static class FlightSoundRecipes
{
    private const double Whole = 1e6;
    private static readonly Envelope Steady = new(0f, 1f, 1f, 0f);

    /// <summary>A stall-warning horn: a reedy tone near 2.8 kHz that pulses four times a second (loops).</summary>
    public static AudioClip StallWarning(string name)
    {
        const double length = 1.0;
        var b = new SoundBuilder(length, loopCrossfadeSeconds: 0.05);
        b.Tone(0, Whole, 2800, 0.4f, Waveform.Square, Steady);
        b.Tone(0, Whole, 1400, 0.2f, Waveform.Triangle, Steady);
        b.Shape(t => (t * 4 % 1.0) < 0.7 ? 1f : 0.15f);
        return b.MakeLoopable().Normalize(0.5f).ToClip(name);
    }

    /// <summary>Tyres meeting the runway: a short rubber chirp falling in pitch, with a puff of scrub noise.</summary>
    public static AudioClip Touchdown(string name) =>
        new SoundBuilder(0.45)
            .Tone(0, 0.35, 1300, 0.5f, Waveform.Saw, Envelope.Pluck(0.09f), endFrequency: 650)
            .NoiseBurst(0, 0.4, 0.6f, Envelope.Pluck(0.12f), 3500f, 800f, seed: 261)
            .Normalize(0.7f).ToClip(name);
}
