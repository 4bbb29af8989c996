using Raylib_cs;
using Voltaro.Engine.Audio;
using Voltaro.Engine.Diagnostics;

namespace Voltaro.Desktop.Audio;

/// <summary>The mixer fed into one raylib audio stream (mono 32-bit float), refilled from the main loop.</summary>
internal sealed unsafe class AudioOut : IDisposable
{
    // Samples per refill: about 23 ms, so a frame at 60 Hz always finds a buffer to fill.
    private const int ChunkFrames = 1024;

    private readonly AudioStream _stream;
    private readonly float[] _buffer = new float[ChunkFrames];

    private AudioOut(AudioStream stream, AudioBridge bridge)
    {
        _stream = stream;
        Bridge = bridge;
    }

    public AudioBridge Bridge { get; }

    /// <summary>Opens the device; without one the game runs silent, says so once, and tells the engine.</summary>
    public static AudioOut? TryOpen(AudioSystem audio, Log log)
    {
        AlsaQuiet.Apply();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            audio.DeviceAvailable = false;
            log.Write("Audio: no audio device; the game runs silent");
            return null;
        }
        Raylib.SetAudioStreamBufferSizeDefault(ChunkFrames);
        var stream = Raylib.LoadAudioStream(Mixer.DefaultSampleRate, 32, 1);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            audio.DeviceAvailable = false;
            log.Write("Audio: the audio stream could not be opened; the game runs silent");
            return null;
        }
        var output = new AudioOut(stream, new AudioBridge(new Mixer(Mixer.DefaultSampleRate)));
        output.Fill();
        Raylib.PlayAudioStream(stream);
        return output;
    }

    public void Update(AudioSystem audio)
    {
        Bridge.Sync(audio);
        Fill();
    }

    private void Fill()
    {
        while (Raylib.IsAudioStreamProcessed(_stream))
        {
            Bridge.Mixer.Mix(_buffer);
            fixed (float* p = _buffer) Raylib.UpdateAudioStream(_stream, p, ChunkFrames);
        }
    }

    public void Dispose()
    {
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
