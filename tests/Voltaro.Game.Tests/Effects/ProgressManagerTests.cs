/*
 * Checks how ProgressManager moves five sliders: a bar that starts at either end swings between
 * 0.01 and 1, and one that starts in between stays put. The constructor builds a scene with one
 * slider for each entry of Starts and hands them to the manager in that order. Record runs the
 * host frame by frame and notes one bar's value after each. The tests then find turning points by
 * their index in that list and compare them with a duration times Fps.
 */
using Voltaro.Engine;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Ui;
using Voltaro.Game.Ui.Effects;

namespace Voltaro.Game.Tests.Effects;

public sealed class ProgressManagerTests : IDisposable
{
    private const int Fps = 60;
    private readonly TestHost _host = new TestHost(seed: 3);
    private readonly Slider[] _bars = new Slider[5];

    // Start values per bar (green, yellow, red, orange, loading).
    private static readonly float[] Starts = [0f, 0.5f, 1f, 0.01f, 0f];

    public ProgressManagerTests()
    {
        _host.Runtime.Scenes.Register("Bars", rt =>
        {
            var canvas = rt.CreateObject("canvas");
            canvas.AddComponent<Canvas>();
            var bars = new GameObject[5];
            for (int i = 0; i < bars.Length; i++)
            {
                bars[i] = rt.CreateObject("bar" + i, canvas);
                // The start value is set before the manager exists, because it decides whether a
                // bar moves and in which direction.
                bars[i].Add(new Slider { Value = Starts[i] });
            }
            rt.CreateObject("manager").Add(new ProgressManager
            {
                greenBar = bars[0], yellowBar = bars[1], redBar = bars[2], orangeBar = bars[3], loadingBar = bars[4],
            });
        });
        _host.LoadScene("Bars");
        for (int i = 0; i < 5; i++) _bars[i] = _host.Find("bar" + i)!.GetComponent<Slider>()!;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>The bar's value after each frame; the tweens start on the first, so index k is k frames in.</summary>
    private List<float> Record(int bar, float seconds)
    {
        var values = new List<float>();
        for (int f = 0; f < seconds * Fps; f++)
        {
            _host.RunFrames(1);
            values.Add(_bars[bar].Value);
        }
        return values;
    }

    [Fact]
    public void ABarBetweenTheEndsNeverMoves()
    {
        _host.RunSeconds(5f);
        Assert.Equal(0.5f, _bars[1].Value);
    }

    [Theory]
    [InlineData(0, 1.2f)]   // green from 0
    [InlineData(3, 1.3f)]   // orange from the low end
    [InlineData(4, 3f)]     // loading from 0, ease-out quadratic
    public void ABarAtTheBottomRisesToOneInItsTimeAndThenSwings(int bar, float duration)
    {
        // One rise, one swing down and one swing up take three durations, and the rest is slack.
        var values = Record(bar, duration * 4.5f);
        // The search is for exactly 1, so the bar must land on the end value and not just near it.
        // If it never does, the index is -1 and the range check fails.
        int top = values.IndexOf(1f);
        // One frame of tolerance on either side: 1.2 seconds are 72 frames, so 71 to 73 pass.
        Assert.InRange(top, (int)(duration * Fps) - 1, (int)(duration * Fps) + 1);
        // The low end of the swing is 0.01, so a bar that began at 0 must not return there after
        // its first peak.
        Assert.All(values.Skip(top), v => Assert.InRange(v, 0.01f, 1f));
        // Down to the low end and back up again.
        int bottom = values.FindIndex(top, v => v <= 0.01f);
        // FindIndex gives -1 if the bar never comes down, and that fails here too.
        Assert.True(bottom > top);
        Assert.Contains(1f, values.Skip(bottom));
    }

    [Fact]
    public void ABarAtOneSwingsDownOverItsTime()
    {
        var values = Record(2, 1.7f + 0.2f);
        int bottom = values.FindIndex(v => v <= 0.01f);
        Assert.InRange(bottom, 1.7f * Fps - 1, 1.7f * Fps + 1);
        // The middle of a swing from 1 to 0.01 is 1.01 / 2 = 0.505, reached at frame 51 of 102.
        Assert.Equal(0.505f, values[(int)(0.85f * Fps)], 3);          // ease-in-out cubic: halfway at half time
    }

    [Fact]
    public void TheLoadingBarUsesEaseOutQuadratic()
    {
        var values = Record(4, 1.6f);
        // At 1.5 of 3 seconds the progress is 0.5, and ease-out quadratic gives 1 - 0.5 * 0.5 =
        // 0.75, where a linear rise would give 0.5.
        Assert.Equal(0.75f, values[(int)(1.5f * Fps)], 3);
    }
}
