using System.Globalization;
using System.Numerics;
using Voltaro.Engine;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Ui;
using Voltaro.Engine.Vehicles;
using Voltaro.Game.Tournament;

namespace Voltaro.Game.Play;

/// <summary>The goal banner's entrance: it pops in, then breathes; it keeps moving even when the match freezes.</summary>
public class GoalBanner : Behaviour, IFrameStep
{
    // Pop-in length in seconds, and the breathing's depth and rate.
    public const float PopTime = 0.35f;
    public const float PulseDepth = 0.05f;
    public const float PulseRate = 6f;
    // Degrees per second the rays behind the text turn.
    public const float RaySpin = 25f;

    public GameObject? Rays { get; set; }
    private float _age;

    protected override void OnActivated()
    {
        _age = 0f;
        Transform.LocalScale = new Vector3(0.2f, 0.2f, 1f);
    }

    public void OnFrame()
    {
        _age += Time.UnscaledDeltaTime;
        float s;
        if (_age < PopTime)
        {
            // Ease out with a small overshoot.
            float t = _age / PopTime;
            float c = 1.7f;
            float u = t - 1f;
            s = 0.2f + 0.8f * (1f + (c + 1f) * u * u * u + c * u * u);
        }
        else s = 1f + PulseDepth * MathF.Sin((_age - PopTime) * PulseRate);
        Transform.LocalScale = new Vector3(s, s, 1f);
        if (Rays != null) Rays.Transform.LocalEulerAngles = new Vector3(0f, 0f, (_age * RaySpin) % 360f);
    }
}

/// <summary>Colours the clock: white in play, red in the last ten seconds, gold in the golden goal.</summary>
public class ClockStyle : Behaviour, IFrameStep
{
    public GameScript? Game { get; set; }
    public const int FinalSeconds = 10;
    public static readonly Color Normal = Color.White;
    public static readonly Color Hurry = Color.FromBytes(255, 90, 80);
    public static readonly Color Golden = Color.FromBytes(255, 205, 60);

    private Label? _label;

    protected override void OnStart() => _label = GameObject.GetComponent<Label>();

    public void OnFrame()
    {
        if (_label == null || Game == null) return;
        if (Game.bGoldenGoal) _label.Color = Golden;
        else
        {
            double left = GameScript.gameTimer - Time.TimeSinceSceneLoad;
            _label.Color = left <= FinalSeconds ? Hurry : Normal;
        }
    }
}

/// <summary>The boost button's meter: how much boost the player's car has left.</summary>
public class BoostMeter : Behaviour, IFrameStep
{
    public CarController? Car { get; set; }
    private Sprite? _fill;

    protected override void OnStart() => _fill = GameObject.GetComponent<Sprite>();

    public void OnFrame()
    {
        if (_fill != null && Car != null) _fill.FillAmount = Car.BoostAmount;
    }
}

/// <summary>Fills the end popup's score line and flags from the fixture when the popup opens.</summary>
public class EndPopupScore : Behaviour
{
    public Label? ScoreLine { get; set; }
    public Sprite? Flag1 { get; set; }
    public Sprite? Flag2 { get; set; }

    protected override void OnActivated()
    {
        var match = MainManager.Existing?.m_MyMatch;
        if (match == null)
        {
            if (ScoreLine != null)
                ScoreLine.Text = GameScript.PlayerGoals.ToString(CultureInfo.InvariantCulture) + " - " + GameScript.OpponentGoals.ToString(CultureInfo.InvariantCulture);
            return;
        }
        if (ScoreLine != null)
            ScoreLine.Text = ScoreTexts.For(match).Popup(match.team1_goal, match.team2_goal);
        if (Flag1 != null) Flag1.SpriteName = match.team1.flag;
        if (Flag2 != null) Flag2.SpriteName = match.team2.flag;
    }
}
