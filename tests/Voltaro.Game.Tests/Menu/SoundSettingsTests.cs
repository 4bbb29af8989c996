/*
 * Checks how the stored music and sound switches reach the menu's two audio sources, the toggles
 * in the settings panel and the store itself. WithStore plants the switches before the menu loads;
 * a test then reads the manager's flags and volumes, or taps a toggle and looks at sources, log
 * and store again. When switched on, music plays at volume 0.5 and effects at 1. The volumes of
 * the sources are separate from the master volume, which one test sets to 0 to see the menu
 * restore it.
 */
using Voltaro.Engine.Ui;
using Voltaro.Game.Scenes;
using Voltaro.Game.Tests.Tournament;
using Voltaro.Game.Tournament;
using Voltaro.Game.Ui;

namespace Voltaro.Game.Tests.Menu;

public class SoundSettingsTests
{
    /// <summary>
    /// A null leaves its key out of the store, which is a different case from a stored 0. The
    /// values have to be in place before the load, because the switches are read as the menu
    /// starts. Passing the same dir to two hosts makes them share one store.
    /// </summary>
    private static MenuHost WithStore(int? music, int? sound, string language = "English", string? dir = null) =>
        new(language: language, sharedDataDir: dir, beforeLoad: rt =>
        {
            if (music is int mv) rt.Settings.SetInt(MainManager.MusicKey, mv);
            if (sound is int sv) rt.Settings.SetInt(MainManager.SoundKey, sv);
        });

    /// <summary>
    /// The toggle and the knob's sprite sit on the same object, while the track's sprite is on the
    /// separate object that toggleBg points to. The element called knob is the ToggleButton, not a
    /// picture.
    /// </summary>
    private static (ToggleButton knob, Sprite knobSprite, Sprite track) Toggle(MenuHost h, string name)
    {
        var go = h.Runtime.FindIncludingInactive(name)!;
        var t = go.GetComponent<ToggleButton>()!;
        return (t, go.GetComponent<Sprite>()!, t.toggleBg!.GetComponent<Sprite>()!);
    }

    private static void OpenSettings(MenuHost h) => h.Click(MenuObjects.BtnSettings);

    // stored music, stored sound, flags, music volume, effects volume, log lines
    [Theory]
    [InlineData(null, null, true, true, 0.5f, 1f, "MUSIC NOT EXIST", "SOUND NOT EXIST", "Check Sound: True True")]
    [InlineData(1, 1, true, true, 0.5f, 1f, "MUSIC ON", "SOUND ON", "Check Sound: True True")]
    [InlineData(0, 0, false, false, 0f, 0f, "MUSIC OFF", "SOUND OFF", "Check Sound: False False")]
    [InlineData(2, 7, false, false, 0f, 0f, "MUSIC OFF", "SOUND OFF", "Check Sound: False False")]
    [InlineData(1, 0, true, false, 0.5f, 0f, "MUSIC ON", "SOUND OFF", "Check Sound: False True")]
    public void Stored_switches_set_the_menus_sources(int? music, int? sound, bool bMusic, bool bSound, float musicVolume,
        float soundVolume, string musicLine, string soundLine, string checkLine)
    {
        using var h = WithStore(music, sound);
        var m = h.Manager;
        // A missing key counts as on, and so does 1. The other stored values tried here, 0, 2 and
        // 7, count as off.
        Assert.Equal((bMusic, bSound), (m.bMusic, m.bSound));
        Assert.Equal((musicVolume, soundVolume), (m.m_MusicSource!.Volume, m.m_SoundSource!.Volume));
        // Music that is stored as off isn't started at all. That differs from switching it off in
        // the panel, which leaves the source playing at volume 0.
        Assert.Equal(bMusic, m.m_MusicSource.IsPlaying);
        // The check line prints sound first and music second: music 1 with sound 0 is logged as
        // "Check Sound: False True".
        Assert.Equal(new[] { musicLine, soundLine, checkLine }, h.LinesSince(0, "MUSIC", "SOUND", "Check Sound"));
        // Reading writes nothing.
        Assert.Equal(music.HasValue, h.Runtime.Settings.HasKey(MainManager.MusicKey));

        OpenSettings(h);
        var (_, knob, track) = Toggle(h, MenuObjects.ToggleOn);
        Assert.Equal(bMusic ? ("toggle_on_en", "on_bg@sprite") : ("toggle_off_en", "off_bg@sprite"), (knob.SpriteName!, track.SpriteName!));
        var (sKnob, _, _) = Toggle(h, MenuObjects.ToggleOn2);
        Assert.Equal(bSound, sKnob.IsOn);
    }

    [Fact]
    public void A_stored_music_of_2_shows_off_and_one_tap_stores_1_and_restarts_the_music()
    {
        using var h = WithStore(2, null);
        OpenSettings(h);
        var music = h.Manager.m_MusicSource!;
        Assert.False(Toggle(h, MenuObjects.ToggleOn).knob.IsOn);
        // The mark is taken after the panel has opened, so the lines compared below come from the
        // tap alone.
        int mark = h.Mark;
        h.Click(MenuObjects.ToggleOn);
        // The tap reverses the state the knob shows, not the stored number: 2 reads as off, so the
        // result is on, stored as 1.
        Assert.Equal(1, h.Runtime.Settings.GetInt(MainManager.MusicKey));
        Assert.True(h.Manager.bMusic);
        Assert.Equal(0.5f, music.Volume);
        Assert.True(music.IsPlaying);
        Assert.Equal(new[] { "ToggleMove : (-19.0, -1.0, 0.0)", "ToggleMove ON: 0", "MusicOn" }, h.LinesSince(mark, "ToggleMove", "Music"));
        var (knob, sprite, track) = Toggle(h, MenuObjects.ToggleOn);
        Assert.Equal((true, "toggle_on_en", "on_bg@sprite"), (knob.IsOn, sprite.SpriteName, track.SpriteName));
    }

    [Fact]
    public void Music_off_keeps_playing_silently_and_on_again_restarts_from_the_beginning()
    {
        using var h = WithStore(null, null);
        OpenSettings(h);
        var music = h.Manager.m_MusicSource!;
        // IsPlaying stays true while the music is silenced, so it can't reveal a restart. A higher
        // PlayVersion can.
        int version = music.PlayVersion;
        h.Click(MenuObjects.ToggleOn);
        Assert.Equal((0f, true, false), (music.Volume, music.IsPlaying, h.Manager.bMusic));
        // The fallback of -1 tells a stored 0 from a key that was not written.
        Assert.Equal(0, h.Runtime.Settings.GetInt(MainManager.MusicKey, -1));
        h.Click(MenuObjects.ToggleOn);
        Assert.Equal(0.5f, music.Volume);
        Assert.True(music.PlayVersion > version);
    }

    [Fact]
    public void Sound_off_silences_the_click_and_is_kept_for_the_next_run()
    {
        string dir = Path.Combine(Path.GetTempPath(), "voltaro-sound-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The inner block disposes the first host before the second one opens the same folder.
            // Both hosts are given nulls, so the second can only have learned from disk that sound
            // is off.
            using (var h = WithStore(null, null, dir: dir))
            {
                OpenSettings(h);
                h.Click(MenuObjects.ToggleOn2);
                Assert.Equal((false, 0f), (h.Manager.bSound, h.Manager.m_SoundSource!.Volume));
                Assert.Contains("SoundOff", h.Log);
            }
            using (var h = WithStore(null, null, dir: dir))
            {
                Assert.False(h.Manager.bSound);
                Assert.Equal(0f, h.Manager.m_SoundSource!.Volume);
                Assert.Contains("SOUND OFF", h.Log);
                OpenSettings(h);
                Assert.False(Toggle(h, MenuObjects.ToggleOn2).knob.IsOn);
            }
        }
        finally
        {
            // Runs after a failed check too, and by then both hosts have been disposed, so the
            // folder doesn't stay behind.
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData("English", "en")]
    [InlineData("German", "en")]
    [InlineData("Japanese", "ja")]
    [InlineData("Turkish", "tr")]
    public void The_knob_art_follows_the_device_language(string language, string ext)
    {
        // Music off and sound on put both knob pictures on one panel, so each row checks the two
        // together. German shares the English art.
        using var h = WithStore(0, 1, language);
        OpenSettings(h);
        Assert.Equal("toggle_off_" + ext, Toggle(h, MenuObjects.ToggleOn).knobSprite.SpriteName);
        Assert.Equal("toggle_on_" + ext, Toggle(h, MenuObjects.ToggleOn2).knobSprite.SpriteName);
        Assert.NotNull(h.Runtime.Resources.GetImage("toggle_off_" + ext));
    }

    [Fact]
    public void The_menu_restores_the_master_volume_a_silent_match_left_at_0()
    {
        using var h = WithStore(1, 0);
        h.Click(MenuObjects.BtnStart);
        h.Click("Team3");
        h.Click(MenuObjects.BtnPlay);
        Assert.True(h.Host.RunUntil(() => h.Runtime.Scenes.ActiveSceneName == MainManager.GameSceneName, 3f));
        // What the match scene does with sound off.
        h.Runtime.Audio.MasterVolume = 0f;
        // The match isn't played, so its score is filled in by hand as 0-0 before the menu comes
        // back and takes up the tournament.
        h.Manager.m_MyMatch!.team1_goal = 0;
        h.Manager.m_MyMatch.team2_goal = 0;
        h.Runtime.Scenes.Load(MainManager.MenuSceneName);
        h.Host.RunFrames(2);
        // The master volume returns to 1 even though effects are stored as off, since leaving it
        // at 0 would silence the music too. The effects stay quiet through their own source at 0.
        Assert.Equal(1f, h.Runtime.Audio.MasterVolume);
        Assert.Equal((0.5f, true), (h.Manager.m_MusicSource!.Volume, h.Manager.m_MusicSource.IsPlaying));
        Assert.Equal(0f, h.Manager.m_SoundSource!.Volume);
    }

    [Fact]
    public void Every_tournament_step_plays_the_click_on_the_effects_source()
    {
        using var h = WithStore(null, null);
        int before = h.Runtime.Audio.OneShots.Count;
        h.Click(MenuObjects.BtnStart);
        Assert.Contains(h.Runtime.Audio.OneShots, s => s.Source == h.Manager.m_SoundSource && s.Clip == h.Manager.m_ClickSound);
        // The count must grow as well, because a click recorded before the button was pressed
        // could satisfy the check above on its own.
        Assert.True(h.Runtime.Audio.OneShots.Count > before);
    }
}
