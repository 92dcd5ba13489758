using Raylib_cs;
using Skyward.Platform.Diagnostics;

namespace Skyward.Desktop.Backend;

/// <summary>Fills interleaved stereo floats (left, right, …) at 44 100 Hz; returns the frames written.</summary>
internal delegate int SampleSource(Span<float> interleavedStereo);

/// <summary>
/// Ships the mixer's output to the sound device through an audio stream: every frame, each buffer the device
/// has played is refilled from <see cref="Source"/>. With no device it logs one warning and stays silent.
/// </summary>
internal sealed unsafe class AudioOutput : IDisposable
{
    public const int SampleRate = 44100;
    public const int Channels = 2;
    public const int BufferFrames = 2048;

    private readonly float[] _buffer = new float[BufferFrames * Channels];
    private AudioStream _stream;
    private bool _ownsDevice;

    public SampleSource? Source { get; set; }

    /// <summary>True when a device plays the stream.</summary>
    public bool IsActive { get; private set; }

    /// <summary>Frames handed to the stream so far.</summary>
    public long FramesSent { get; private set; }

    /// <summary>Opens the device (once) and the stream; false, with one warning, when there is no device.</summary>
    public bool Open(LogBook log)
    {
        if (IsActive) return true;
        try
        {
            if (!Raylib.IsAudioDeviceReady())
            {
                AlsaQuiet.Install();
                Raylib.InitAudioDevice();
                _ownsDevice = true;
            }
            if (!Raylib.IsAudioDeviceReady())
            {
                log.Warning("No sound device could be opened; the game runs silent.");
                return false;
            }
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            _stream = Raylib.LoadAudioStream(SampleRate, 32, Channels);
            if (!Raylib.IsAudioStreamValid(_stream))
            {
                log.Warning("The sound device refused a 44.1 kHz stereo stream; the game runs silent.");
                return false;
            }
            Raylib.PlayAudioStream(_stream);
            IsActive = true;
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Warning($"Sound output unavailable ({ex.Message}); the game runs silent.");
            return false;
        }
    }

    /// <summary>Refills every buffer the device has finished with; call once a frame.</summary>
    public int Pump()
    {
        if (!IsActive) return 0;
        var filled = 0;
        while (Raylib.IsAudioStreamProcessed(_stream) && filled < 4)
        {
            FillBuffer();
            fixed (float* data = _buffer) Raylib.UpdateAudioStream(_stream, data, BufferFrames);
            FramesSent += BufferFrames;
            filled++;
        }
        return filled;
    }

    /// <summary>Takes one buffer from the source (silence without one); exposed for the glue test.</summary>
    internal ReadOnlySpan<float> FillBuffer()
    {
        var span = _buffer.AsSpan();
        var frames = Source?.Invoke(span) ?? 0;
        if (frames < BufferFrames) span[(Math.Max(0, frames) * Channels)..].Clear();
        return span;
    }

    public void Dispose()
    {
        if (IsActive)
        {
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            IsActive = false;
        }
        if (_ownsDevice && Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
        _ownsDevice = false;
    }
}
