using Korvane.Engine;
using Korvane.Engine.Audio;
using Raylib_cs;

namespace Korvane.Desktop.Audio;

/// <summary>
/// Streams the engine's mix to the sound card through one raylib audio stream (mono, 32-bit float). When no device
/// opens, <see cref="IsAvailable"/> is false and the engine logs once that it runs silently.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private const int Chunk = 1024;
    private readonly float[] _buffer = new float[Chunk];
    private AudioStream _stream;

    public RaylibAudioOutput(Log log, bool disabled)
    {
        if (disabled)
        {
            return;
        }
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(Chunk);
        _stream = Raylib.LoadAudioStream((uint)SampleRate, 32, 1);
        if (!Raylib.IsAudioStreamValid(_stream))
        {
            Raylib.CloseAudioDevice();
            return;
        }
        Raylib.PlayAudioStream(_stream);
        IsAvailable = true;
        log.Info("Audio: output device opened.");
    }

    public bool IsAvailable { get; private set; }

    public int SampleRate => AudioClip.DefaultSampleRate;

    public void Update(AudioSystem system)
    {
        // Fill every buffer the device has finished with; at 60 fps that is about one chunk per frame.
        var guard = 0;
        while (Raylib.IsAudioStreamProcessed(_stream) && guard++ < 4)
        {
            system.Mix(_buffer, SampleRate);
            fixed (float* p = _buffer)
            {
                Raylib.UpdateAudioStream(_stream, p, Chunk);
            }
        }
    }

    public void Dispose()
    {
        if (!IsAvailable)
        {
            return;
        }
        IsAvailable = false;
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
