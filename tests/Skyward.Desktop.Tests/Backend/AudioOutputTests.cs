/*
 * Checks how mixed sound travels from an engine's AudioMixer through AudioBridge into the buffers
 * of an AudioOutput. EngineWithTone builds an engine with one looping sine as a known signal. The
 * tests then call FillBuffer and Pump directly, without opening an audio device, and cover a full
 * read, a missing source, a short read and an output that is not active.
 */
using Skyward.Desktop.Backend;
using Skyward.Platform.Audio;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;

namespace Skyward.Desktop.Tests.Backend;

public sealed class AudioOutputTests
{
    private static Engine EngineWithTone(out AudioMixer mixer)
    {
        var engine = new Engine();
        // One second of mono sound. 440 whole cycles fit into it, so the loop's end meets its
        // start without a jump. The caller must dispose the returned engine.
        var tone = new float[AudioFormat.SampleRate];
        for (var i = 0; i < tone.Length; i++) tone[i] = 0.5f * MathF.Sin(2f * MathF.PI * 440f * i / AudioFormat.SampleRate);
        var node = new Node("Speaker");
        var source = node.AddComponent<AudioSource>();
        source.Clip = AudioClip.Create("Tone", tone, 1);
        source.Loop = true;
        engine.Scenes.ActiveScene.AddRoot(node);
        mixer = engine.GetModule<AudioMixer>();
        return engine;
    }

    [Fact]
    public void The_mixer_samples_fill_the_stream_buffers_exactly()
    {
        // twin engines: one feeds the output, the other is read directly; the buffers must match sample for sample
        using var reference = EngineWithTone(out var referenceMixer);
        reference.Tick(0.02);
        referenceMixer.DeviceDriven = true;
        // Room for three buffers, read here in one go but fetched below by three FillBuffer calls,
        // so equality also proves that no sample is lost or repeated where one buffer ends and the
        // next begins.
        var expected = new float[AudioOutput.BufferFrames * AudioOutput.Channels * 3];
        referenceMixer.Read(expected);

        using var engine = EngineWithTone(out var mixer);
        engine.Tick(0.02);
        using var output = new AudioOutput();
        AudioBridge.Connect(output, engine);
        mixer.DeviceDriven = true; // as when a device is open
        var shipped = new List<float>();
        for (var i = 0; i < 3; i++) shipped.AddRange(output.FillBuffer().ToArray());
        Assert.Equal(expected, shipped.ToArray());
        Assert.Contains(shipped, s => MathF.Abs(s) > 0.2f); // the tone, not silence
    }

    [Fact]
    public void Without_a_source_the_stream_gets_silence()
    {
        using var output = new AudioOutput();
        Assert.All(output.FillBuffer().ToArray(), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void A_short_read_is_padded_with_silence()
    {
        // The source returns a count of frames, not samples: 5 frames of two channels are the 10
        // values it wrote. Index 9 is therefore the last one kept and index 10 the first that must
        // be silent.
        using var output = new AudioOutput { Source = span => { span[..10].Fill(1f); return 5; } };
        var buffer = output.FillBuffer();
        Assert.Equal(1f, buffer[9]);
        Assert.Equal(0f, buffer[10]);
        Assert.Equal(AudioOutput.BufferFrames * AudioOutput.Channels, buffer.Length);
    }

    [Fact]
    public void Without_a_connected_device_the_mixer_keeps_its_frame_driven_buffer()
    {
        using var engine = EngineWithTone(out var mixer);
        using var output = new AudioOutput();
        AudioBridge.Connect(output, engine);
        Assert.False(output.IsActive);
        // Connecting alone must not switch the mixer over: with no active device nothing would
        // draw samples from it, so it stays on the engine's ticks and Pump ships 0 buffers.
        Assert.False(mixer.DeviceDriven);
        Assert.Equal(0, output.Pump());
        AudioBridge.Disconnect(output, engine);
        Assert.Null(output.Source);
    }
}
