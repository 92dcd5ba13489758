namespace Skyward.Platform.Audio.Synthesis;

/// <summary>
/// Gunfire and explosions: a cannon round short enough to repeat many times a second, and the deep blast of
/// something blowing up. Both start and end in silence.
/// </summary>
public static class WeaponSounds
{
    /// <summary>
    /// One cannon round: a bright crack over a punch that falls from 180 Hz, gone within a tenth of a second,
    /// so rounds fired in a burst stay distinct.
    /// </summary>
    public static AudioClip Cannon(string name) =>
        new SoundBuilder(0.16, stereo: true)
            .NoiseBurst(0, 0.006, 0.9f, Envelope.Pluck(0.002f), 12000f, seed: 301)
            .NoiseBurst(0, 0.15, 1f, Envelope.Pluck(0.018f), 9000f, 1200f, seed: 302, pan: -0.15f)
            .NoiseBurst(0.002, 0.15, 0.8f, Envelope.Pluck(0.02f), 8000f, 1000f, seed: 303, pan: 0.15f)
            .Tone(0, 0.12, 180, 0.9f, Waveform.Sine, Envelope.Pluck(0.025f), endFrequency: 60)
            .Saturate(2.5f).Normalize(0.85f).ToClip(name);

    /// <summary>
    /// An explosion: a pressure thump gliding down to 25 Hz, a burst of debris noise darkening as it spreads,
    /// a long low rumble, and crackle falling out of it.
    /// </summary>
    public static AudioClip Blast(string name)
    {
        var b = new SoundBuilder(3.2, stereo: true);
        b.Tone(0, 1.6, 70, 1f, Waveform.Sine, Envelope.Pluck(0.45f), endFrequency: 25);
        b.NoiseBurst(0, 1.2, 1f, new Envelope(0.002f, 0.18f, 0f, 0.05f), 6000f, 300f, seed: 311, pan: -0.25f);
        b.NoiseBurst(0.004, 1.2, 1f, new Envelope(0.002f, 0.2f, 0f, 0.05f), 5500f, 280f, seed: 312, pan: 0.25f);
        b.NoiseBurst(0.05, 3.1, 0.8f, new Envelope(0.15f, 0.9f, 0f, 0.4f), 180f, 60f, seed: 313);
        var crackle = new Noise(314);
        for (var i = 0; i < 40; i++)
        {
            var at = 0.15 + crackle.NextUnit() * crackle.NextUnit() * 2.4;
            b.NoiseBurst(at, 0.025, 0.35f * crackle.NextUnit(), Envelope.Pluck(0.006f), 7000f, seed: (uint)(320 + i), pan: crackle.Next());
        }
        return b.Saturate(1.8f).Normalize(0.9f).ToClip(name);
    }
}
