namespace Skyward.Platform.Audio.Synthesis;

/// <summary>The flight's music: livelier than the menu's, so the two scenes sound apart.</summary>
public static class MusicRecipes
{
    private static double Note(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>
    /// An 8-bar loop in D dorian at 128 beats a minute (15 s): a pulsing bass in eighths, soft pad chords
    /// (Dm, C, G, Am), a light hi-hat of filtered noise and a seeded melody that climbs in the second half.
    /// </summary>
    public static AudioClip Flight(string name)
    {
        const double beat = 60.0 / 128.0;
        const int bars = 8;
        var b = new SoundBuilder(bars * 4 * beat, stereo: true, loopCrossfadeSeconds: 0.5);
        int[][] chords = [[62, 65, 69], [60, 64, 67], [55, 59, 62], [57, 60, 64]];
        int[] roots = [38, 36, 43, 45];
        int[] scale = [74, 76, 77, 79, 81, 83, 86];
        var pick = new Noise(1903);
        var degree = 3;
        for (var bar = 0; bar < bars; bar++)
        {
            var c = bar % 4;
            var t0 = bar * 4 * beat;
            foreach (var n in chords[c])
                b.Tone(t0, 4 * beat + 0.2, Note(n), 0.08f, Waveform.Saw, new Envelope(0.4f, 1.5f, 0.6f, 0.3f), pan: (n % 5 - 2) / 4f, vibratoHz: 0.25f, vibratoDepth: 0.002f);
            for (var e = 0; e < 8; e++)
            {
                var octave = e % 2 == 1 ? 12 : 0;
                b.Tone(t0 + e * beat / 2, beat * 0.45, Note(roots[c] + octave), 0.3f, Waveform.Triangle, new Envelope(0.005f, 0.12f, 0.3f, 0.03f));
                b.NoiseBurst(t0 + e * beat / 2, 0.05, e % 4 == 2 ? 0.12f : 0.06f, Envelope.Pluck(0.015f), 9000f, seed: (uint)(300 + e), pan: 0.3f);
            }
            if (bar < 1) continue; // the melody enters on the second bar
            var lift = bar >= 4 ? 1 : 0;
            for (var e = 0; e < 8; e++)
            {
                if (pick.NextUnit() < 0.35f) continue;
                degree = Math.Clamp(degree + (int)MathF.Round(pick.Next() * 2f) + (e == 0 ? lift : 0), 0, scale.Length - 1);
                b.Tone(t0 + e * beat / 2, beat * 0.7, Note(scale[degree]), 0.14f, Waveform.Square, Envelope.Pluck(0.18f), pan: -0.2f);
            }
        }
        return b.MakeLoopable().Normalize(0.6f).ToClip(name);
    }
}
