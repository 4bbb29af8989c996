// Given names: the types, fields and methods named by the game's design keep their spelling, casing and prefixes.
using Voltaro.Engine.Audio;

namespace Voltaro.Game.Tournament;

// The music and sound switches applied to the menu scene's two audio sources.
public partial class MainManager
{
    public const string MusicKey = "MUSIC";
    public const string SoundKey = "SOUND";
    public const float MusicOnVolume = 0.5f;
    public const float SoundOnVolume = 1f;

    /// <summary>
    /// A source can outlive its scene as a reference, so null, destroyed and detached ones are all
    /// turned away before use.
    /// </summary>
    internal static bool LiveSource(AudioSource? source) => source != null && !source.IsDestroyed && source.IsAttached;

    /// <summary>
    /// A missing key counts as on and is not written back; a stored 1 is on and any other number is
    /// off. The flags are set even when no live source is there to take the volume.
    /// </summary>
    public void CheckSound()
    {
        var store = Runtime.Settings;
        if (!store.HasKey(MusicKey))
        {
            Log("MUSIC NOT EXIST");
            SwitchMusicOn();
        }
        else if (store.GetInt(MusicKey) == 1)
        {
            Log("MUSIC ON");
            SwitchMusicOn();
        }
        else
        {
            Log("MUSIC OFF");
            bMusic = false;
            // Music that is off is muted, not stopped.
            if (LiveSource(m_MusicSource)) m_MusicSource!.Volume = 0f;
        }

        if (!store.HasKey(SoundKey))
        {
            Log("SOUND NOT EXIST");
            bSound = true;
        }
        else if (store.GetInt(SoundKey) == 1)
        {
            Log("SOUND ON");
            bSound = true;
        }
        else
        {
            Log("SOUND OFF");
            bSound = false;
        }
        // One line serves all three cases above, since bSound is settled by now.
        if (LiveSource(m_SoundSource)) m_SoundSource!.Volume = bSound ? SoundOnVolume : 0f;

        Log("Check Sound: " + (bSound ? "True" : "False") + " " + (bMusic ? "True" : "False"));
    }

    /// <summary>
    /// Shared by the missing key and the stored 1. The volume is set before Play, so the music
    /// starts at its proper level.
    /// </summary>
    private void SwitchMusicOn()
    {
        bMusic = true;
        if (LiveSource(m_MusicSource))
        {
            m_MusicSource!.Volume = MusicOnVolume;
            m_MusicSource.Play();
        }
    }
}
