/*
 * Checks how the arena sets itself up for a stage and what it leaves behind when the match is
 * over. Each test builds a MatchHost with a stage, fixture, language or sound setting, and reads
 * the result from scene objects, from the manager's bound fields or from the stored settings.
 * Where the ending matters, the match is run on to a given match time and BallInto decides it, so
 * no test depends on how the cars play.
 */
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Vehicles;
using Voltaro.Game.Play;
using Voltaro.Game.Scenes;
using Voltaro.Game.Tournament;
using static Voltaro.Game.Tournament.MainManager;

namespace Voltaro.Game.Tests.Play;

/// <summary>
/// Objects that may be hidden are looked up with FindIncludingInactive or through the manager's own
/// references.
/// </summary>
public class StageTests
{
    /// <summary>
    /// The opponent's speed factor rises from round to round up to 0.6 in the semi-final and drops
    /// to 0.5 in the final, where a second opponent car joins in.
    /// </summary>
    [Theory]
    [InlineData(GameState.Groups, GameScene.GroupStageSpeed, false)]
    [InlineData(GameState.Round16, 0.4f, false)]
    [InlineData(GameState.Quarter, 0.5f, false)]
    [InlineData(GameState.Semi, 0.6f, false)]
    [InlineData(GameState.Final, 0.5f, true)]
    public void Each_stage_sets_the_opponent_speed_and_only_the_final_brings_the_second_car(GameState stage, float speed, bool secondCar)
    {
        var fixture = MatchHost.Fixture(team1: 4, team2: 13);
        using var m = new MatchHost(state: stage, fixture: fixture, calm: false);
        Assert.Equal(speed, m.Obj(ArenaObjects.ChaseCar).GetComponent<ComputerDriver>()!.SpeedFactor, 3);
        Assert.Equal(secondCar, m.IsActive(ArenaObjects.ChaseCar2));
        // The first row takes its speed from the constant itself, so this line is what keeps the
        // group stage slower than the round of 16.
        Assert.True(GameScene.GroupStageSpeed < 0.4f);

        // The third car's body is inactive outside the final, so an ordinary lookup of active
        // objects would not do here.
        string Texture(string body) => m.Runtime.FindIncludingInactive(body)!.GetComponent<MeshRenderer>()!.Material.MainTexture!;
        // The team numbers given to the fixture are also the indexes into the uniforms: team 4
        // dresses the player's car, team 13 the opponent's.
        Assert.Equal(Constants.uniforms[4], Texture("CarMiniBody"));
        Assert.Equal(Constants.uniforms[13], Texture("CarMiniBody2"));
        if (secondCar) Assert.Equal(Constants.uniforms[13], Texture("CarMiniBody3"));
        else Assert.Null(m.Runtime.FindIncludingInactive("CarMiniBody3")!.GetComponent<MeshRenderer>()!.Material.MainTexture);

        Assert.Equal(fixture.team1.flag, m.Obj(ArenaObjects.Match1Flag1).GetComponent<Voltaro.Engine.Ui.Sprite>()!.SpriteName);
        Assert.Equal(fixture.team2.flag, m.Obj(ArenaObjects.Match1Flag2).GetComponent<Voltaro.Engine.Ui.Sprite>()!.SpriteName);
        // The fixture object is shared with the match, and its goals must stand at zero when play
        // starts.
        Assert.Equal((0, 0), (fixture.team1_goal, fixture.team2_goal));
        m.AssertNoFaults();
    }

    /// <summary>
    /// The label shortens a long name to nine letters and a full stop: the 11 letters of
    /// "Switzerland" become "Switzerla.", while the 8 of "Colombia" stay whole.
    /// </summary>
    [Fact]
    public void Start_up_binds_the_match_widgets_into_the_manager_and_shortens_long_names()
    {
        var fixture = MatchHost.Fixture(team1: 8, team2: 28);
        fixture.team2.name = "Switzerland";
        using var m = new MatchHost(state: GameState.Groups, fixture: fixture);
        var mm = m.Manager;
        Assert.Same(m.Obj(ArenaObjects.Pause), mm.btnPause);
        Assert.Same(m.Obj(ArenaObjects.Canvas), mm.m_Canvas);
        Assert.Same(m.Obj(ArenaObjects.RacePanel), mm.m_RacePanel);
        // These widgets must be bound and yet hidden at the start, so they are reached through the
        // manager's references, which hold whether or not the object is active.
        foreach (var (bound, name) in new[] { (mm.m_Black, ArenaObjects.Black), (mm.btnPlay, ArenaObjects.BtnPlay), (mm.btnControls, ArenaObjects.BtnControls), (mm.m_ControlsPanel, ArenaObjects.ControlsPanel), (mm.m_WheelCanvas, ArenaObjects.WheelCanvas) })
        {
            Assert.Equal(name, bound!.Name);
            Assert.False(bound.ActiveSelf);
        }
        Assert.False(m.IsActive(ArenaObjects.Endpopup));
        Assert.False(m.IsActive(ArenaObjects.LabelGoal));
        Assert.Equal("Colombia  0-0  Switzerla.", m.LabelText(ArenaObjects.LabelMatch1));
    }

    /// <summary>
    /// The volume is read straight after loading, with no frame run by the test, so the switch must
    /// already have taken effect by then.
    /// </summary>
    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void The_sound_switch_sets_the_master_volume_from_kickoff(bool sound, float volume)
    {
        using var m = new MatchHost(state: GameState.Groups, fixture: MatchHost.Fixture(), sound: sound);
        Assert.Equal(volume, m.Runtime.Audio.MasterVolume);
    }

    /// <summary>
    /// Two separate matches: one left level, which must not touch the REVIEW setting, and one won
    /// by a goal, which must set it to 1.
    /// </summary>
    [Fact]
    public void A_won_match_asks_for_the_review_once_and_a_draw_does_not()
    {
        using (var m = new MatchHost(state: GameState.Groups, fixture: MatchHost.Fixture()))
        {
            m.RunToMatchTime(95f);
            Assert.Equal(0, m.Runtime.Settings.GetInt("REVIEW", 0));
        }
        using (var m = new MatchHost(state: GameState.Groups, fixture: MatchHost.Fixture()))
        {
            m.BallInto(opponentsGoal: true);
            m.RunToMatchTime(95f);
            Assert.Equal("You Win!", m.LabelText(ArenaObjects.LabelResult));
            Assert.Equal(1, m.Runtime.Settings.GetInt("REVIEW", 0));
        }
    }

    /// <summary>
    /// The language is set before the scene loads, so that start-up already sees it. A level round
    /// of 16 match passes into golden goal time, which makes that label appear.
    /// </summary>
    [Fact]
    public void Japanese_keeps_the_english_match_texts()
    {
        using var m = new MatchHost(language: "Japanese", state: GameState.Round16, fixture: MatchHost.Fixture(),
            beforeLoad: rt => Instance.strLang = "Japanese");
        m.RunToMatchTime(91f);
        Assert.Equal("GOLDEN GOAL", m.LabelText(ArenaObjects.LabelTime));
        Assert.Equal("GOAL!!!", m.Runtime.FindIncludingInactive(ArenaObjects.LabelGoal)!.GetComponent<Voltaro.Engine.Ui.Label>()!.Text);
    }

    /// <summary>
    /// No state or fixture is given, so the manager has to make up a match between two different
    /// teams. Leaving through the next button must clear that match and put the manager back into
    /// its menu state, or the menu would start with leftovers of the friendly.
    /// </summary>
    [Fact]
    public void On_its_own_the_arena_plays_a_friendly_and_the_menu_after_it_starts_cleanly()
    {
        using var m = new MatchHost(scheme: GameScript.Wheel);
        var fixture = m.Manager.m_MyMatch!;
        Assert.NotSame(fixture.team1, fixture.team2);
        Assert.True(m.IsActive(ArenaObjects.Match));
        Assert.Equal(fixture.team1.flag, m.Obj(ArenaObjects.Match1Flag1).GetComponent<Voltaro.Engine.Ui.Sprite>()!.SpriteName);
        // A level friendly is settled by a golden goal, as a knockout match is.
        m.RunToMatchTime(92f);
        Assert.True(m.Game.bGoldenGoal);
        m.BallInto(opponentsGoal: true);
        // The popup does not come up in the same frame as the deciding goal, hence the wait.
        m.Host.RunSeconds(1.2f);
        Assert.True(m.IsActive(ArenaObjects.Endpopup));
        m.Click(ArenaObjects.BtnNext);
        m.Host.RunFrames(3);
        Assert.Equal("Menu", m.Runtime.Scenes.ActiveSceneName);
        Assert.True(m.IsActive(MenuObjects.BtnStart));
        Assert.Null(m.Manager.m_MyMatch);
        Assert.Equal(GameState.Menu, m.Manager.m_GameState);
        m.AssertNoFaults();
    }
}
