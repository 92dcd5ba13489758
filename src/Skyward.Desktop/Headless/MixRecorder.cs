using System.Text.Json.Nodes;
using Skyward.Platform.Audio;
using Skyward.Platform.Core;

namespace Skyward.Desktop.Headless;

/// <summary>
/// Keeps everything the mixer renders in a headless run (<c>--record-audio FILE</c>), for listening to and for
/// the report's <c>audio</c> section: length, peak level and the number of samples that would clip.
/// </summary>
public sealed class MixRecorder : EngineModule
{
    private readonly List<float> _samples = new();
    private float[] _chunk = new float[4096];
    private AudioMixer? _mixer;

    /// <summary>After the mixer has rendered the frame.</summary>
    public override int Priority => 1001;

    public int Frames => _samples.Count / AudioFormat.OutputChannels;
    public float Peak { get; private set; }
    public int Clipped { get; private set; }

    protected override void OnAttached() => _mixer = Engine.GetModule<AudioMixer>();

    public override void LateUpdate()
    {
        if (_mixer == null) return;
        while (_mixer.BufferedFrames > 0)
        {
            var frames = Math.Min(_mixer.BufferedFrames, _chunk.Length / AudioFormat.OutputChannels);
            var span = _chunk.AsSpan(0, frames * AudioFormat.OutputChannels);
            var got = _mixer.Read(span);
            for (var i = 0; i < got * AudioFormat.OutputChannels; i++)
            {
                var v = span[i];
                var a = MathF.Abs(v);
                if (a > Peak) Peak = a;
                if (a > 1f) Clipped++;
                _samples.Add(v);
            }
            if (got == 0) break;
        }
    }

    public void Write(string path) =>
        Platform.Storage.AtomicFile.WriteAllBytes(path, WavWriter.Encode(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_samples), AudioFormat.OutputChannels));

    public JsonObject Section() => new()
    {
        ["seconds"] = Math.Round(Frames / (double)AudioFormat.SampleRate, 3),
        ["peak"] = Math.Round(Peak, 4),
        ["clippedSamples"] = Clipped,
    };
}
