/*
 * Times AudioMixer.Read by itself: Setup starts looping sources on a new engine, the benchmark
 * mixes them into one reused buffer, and Cleanup disposes the engine.
 */
using BenchmarkDotNet.Attributes;
using Skyward.Platform.Audio;
using Skyward.Platform.Audio.Synthesis;
using Skyward.Platform.Core;

namespace Skyward.Benchmarks.Audio;

/// <summary>One device buffer of 1,024 stereo frames mixed from 16 playing sources (mono and stereo, varied pitch).</summary>
[MemoryDiagnoser]
public class AudioMixBenchmark
{
    private Engine _engine = null!;
    private AudioMixer _mixer = null!;
    private readonly float[] _buffer = new float[1024 * AudioFormat.OutputChannels];

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine();
        _mixer = _engine.GetModule<AudioMixer>();
        _mixer.DeviceDriven = true;
        string[] clips = ["Sounds/EngineIdle", "Sounds/EngineFull", "Sounds/Wind", "Sounds/BGM"];
        // The index modulo 4 gives each clip four sources, at pitches from 0.6 to 1.65. The
        // sixteen volumes add up to 0.96.
        for (var i = 0; i < 16; i++)
        {
            var source = Node.Create("source " + i).AddComponent<AudioSource>();
            source.Clip = _engine.Resources.Load<AudioClip>(clips[i % clips.Length]);
            // A source that reached the end of its clip would leave later calls less to mix.
            source.Loop = true;
            source.Volume = 0.06f;
            source.Pitch = 0.6f + 0.07f * i;
            source.Play();
        }
    }

    [Benchmark]
    public int Mix1024FramesOf16Sources() => _mixer.Read(_buffer);

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}
