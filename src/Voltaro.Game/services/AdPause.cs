using Voltaro.Engine;

namespace Voltaro.Game.Services;

/// <summary>
/// The save-and-zero of the listener volume and the time scale around a full-screen ad. A restore with no
/// pause recorded leaves both as they are (a failure can be reported before any opening), and a second
/// pause before the restore keeps the values saved by the first.
/// </summary>
internal sealed class AdPause
{
    public bool IsPaused { get; private set; }

    public void Pause(Runtime runtime, ref float lastAudioVolume, ref float lastTimeScale)
    {
        if (!IsPaused)
        {
            lastAudioVolume = runtime.Audio.MasterVolume;
            lastTimeScale = runtime.Time.TimeScale;
            IsPaused = true;
        }
        runtime.Audio.MasterVolume = 0f;
        runtime.Time.TimeScale = 0f;
    }

    public void Resume(Runtime runtime, float lastAudioVolume, float lastTimeScale)
    {
        if (!IsPaused) return;
        IsPaused = false;
        runtime.Audio.MasterVolume = lastAudioVolume;
        runtime.Time.TimeScale = lastTimeScale;
    }
}
