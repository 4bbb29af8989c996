/*
 * Checks the boost flame and its trail of puffs on the player's car inside a running match: when
 * they show, how they ramp and flicker, and how they behave when paused. Each test builds a
 * Driven, which starts the match, takes the car from the on-screen controls and holds the
 * throttle. The test then sets Car.Boost, runs frames through the host and reads the effect's
 * intensity, puff count and flame scale. Disposing the Driven also asserts that the match logged
 * no faults.
 */
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Vehicles;
using Voltaro.Game.Play;
using Voltaro.Game.Scenes;

namespace Voltaro.Game.Tests.Play;

public class BoostFlameTests
{
    /// <summary>The player's car in the arena, driven by the test instead of the on-screen controls.</summary>
    private sealed class Driven : IDisposable
    {
        public readonly MatchHost Match = new();
        public readonly CarController Car;
        public readonly BoostFlame Fx;

        public Driven()
        {
            var go = Match.Obj(ArenaObjects.MyCar);
            go.GetComponent<MobileInputGet>()!.Enabled = false;
            Car = go.GetComponent<CarController>()!;
            Fx = go.GetComponent<BoostFlame>()!;
            Car.Throttle = 1f;
        }

        /// <summary>Holds boost for <paramref name="seconds"/>; the flames are up by then.</summary>
        public void BoostFor(float seconds)
        {
            Car.Boost = true;
            Match.Host.RunSeconds(seconds);
            Assert.True(Showing);
        }

        public Transform Flame => Fx.Flames!.Transform.Find("Flame")!;
        public bool Showing => Fx.Flames!.ActiveInHierarchy;

        /// <summary>Runs frame by frame until <paramref name="done"/>, returning the intensities seen on the way.</summary>
        public List<float> RunUntil(Func<bool> done, int maxFrames = 120)
        {
            var seen = new List<float>();
            // The condition is tested before a frame is run, so one that already holds gives an
            // empty list. It is evaluated once more by the assert below, so a condition with side
            // effects must bear being called twice in the same state.
            for (int i = 0; i < maxFrames && !done(); i++)
            {
                Match.Host.RunFrames(1);
                seen.Add(Fx.Intensity);
            }
            Assert.True(done(), "did not get there in " + maxFrames + " frames");
            return seen;
        }

        public void Dispose()
        {
            Match.AssertNoFaults();
            Match.Dispose();
        }
    }

    [Fact]
    public void Flames_and_trail_show_only_while_the_car_boosts()
    {
        using var d = new Driven();
        d.Match.Host.RunSeconds(1f);
        Assert.False(d.Showing);
        Assert.Equal(0, d.Fx.LivePuffs);

        d.Car.Boost = true;
        d.Match.Host.RunSeconds(0.5f);
        Assert.True(d.Car.IsBoosting);
        Assert.True(d.Showing);
        Assert.Equal(1f, d.Fx.Intensity);
        Assert.InRange(d.Fx.LivePuffs, 4, BoostFlame.PuffCount);

        d.Car.Boost = false;
        // Puffs released just before the boost ended still have their whole life to run, so the
        // wait is one PuffLife plus a margin.
        d.Match.Host.RunSeconds(BoostFlame.PuffLife + 0.2f);
        Assert.False(d.Showing);
        Assert.Equal(0, d.Fx.LivePuffs);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_flame_ramps_over_several_frames_instead_of_popping(bool boostOn)
    {
        using var d = new Driven();
        d.Match.Host.RunSeconds(0.5f);
        // The shrinking case needs a flame at full intensity to start from; the growing case
        // starts from none.
        if (!boostOn)
        {
            d.Car.Boost = true;
            d.RunUntil(() => d.Fx.Intensity == 1f);
        }

        d.Car.Boost = boostOn;
        float target = boostOn ? 1f : 0f;
        float ramp = boostOn ? BoostFlame.GrowTime : BoostFlame.ShrinkTime;
        // Negative means not captured yet. The condition below stores the flame's length at the
        // first partial intensity only, and later calls leave it alone.
        float firstLength = -1f;
        var seen = d.RunUntil(() =>
        {
            if (firstLength < 0f && d.Fx.Intensity > 0f && d.Fx.Intensity < 1f) firstLength = d.Flame.LocalScale.Y;
            return d.Fx.Intensity == target;
        });

        // A physics step may pass before the car reacts, then about ramp × 60 frames in between: never a pop.
        int between = seen.Count(v => v > 0f && v < 1f);
        // A ramp of 0.1 s, for example, allows 5 to 8 partial frames. The floor of 3 keeps a very
        // short ramp from passing as a gradual one.
        Assert.InRange(between, Math.Max(3, (int)(ramp * 60f) - 1), (int)(ramp * 60f) + 2);
        // The length must grow along with the intensity: at the first partial frame the flame may
        // have at most 60% of its full length.
        if (boostOn) Assert.InRange(firstLength, 0f, 0.6f * BoostFlame.FlameLength);
        for (int i = 1; i < seen.Count; i++)
            Assert.True(boostOn ? seen[i] >= seen[i - 1] : seen[i] <= seen[i - 1], "the ramp turned back at frame " + i);
        Assert.Equal(boostOn, d.Showing);
    }

    [Fact]
    public void An_empty_meter_puts_the_flame_out_though_boost_is_still_held()
    {
        using var d = new Driven();
        d.BoostFor(1f);

        // Allows up to 240 frames, four seconds at 60 a second, for the meter to drain while the
        // boost input stays set.
        d.RunUntil(() => d.Car.BoostAmount == 0f, maxFrames: 60 * 4);
        d.Match.Host.RunSeconds(BoostFlame.PuffLife + 0.2f);
        // Shows that the input is still held, so the flame went out because of the empty meter and
        // not because of a release.
        Assert.True(d.Car.Boost);
        Assert.False(d.Car.IsBoosting);
        Assert.False(d.Showing);
        Assert.Equal(0, d.Fx.LivePuffs);
    }

    [Fact]
    public void The_flame_flickers_within_its_bounds_and_stretches_with_speed()
    {
        using var d = new Driven();
        d.Car.Boost = true;
        d.RunUntil(() => d.Fx.Intensity == 1f);

        // Averages the flame's length over some frames, so that the flicker does not decide the
        // comparison of slow and fast. The extremes start at the opposite ends of the float range
        // so the first sample replaces both. The frame count must be above zero, or the mean is 0
        // / 0.
        float MeanLength(int frames, out float min, out float max)
        {
            float sum = 0f;
            min = float.MaxValue;
            max = float.MinValue;
            for (int i = 0; i < frames; i++)
            {
                d.Match.Host.RunFrames(1);
                float l = d.Flame.LocalScale.Y;
                sum += l;
                min = MathF.Min(min, l);
                max = MathF.Max(max, l);
            }
            return sum / frames;
        }

        float slow = MeanLength(15, out float slowMin, out float slowMax);
        Assert.True(slowMax - slowMin > 0.1f * BoostFlame.FlameLength, "no flicker");
        d.Match.Host.RunSeconds(1.5f);
        Assert.True(d.Car.ForwardSpeed > 0.6f * CarController.BoostTopSpeed);
        float fast = MeanLength(15, out float fastMin, out float fastMax);

        Assert.True(fast > slow * 1.2f, $"flame at speed {fast} against {slow} slow");
        // The shortest flame has no speed stretch and the full flicker downwards, the longest has
        // both at their highest. With a length of 1, a stretch of 0.5 and a flicker of 0.2 the
        // bounds would be 0.8 and 1.8.
        float lowest = BoostFlame.FlameLength * (1f - BoostFlame.FlickerLength);
        float highest = BoostFlame.FlameLength * (1f + BoostFlame.SpeedStretch) * (1f + BoostFlame.FlickerLength);
        Assert.InRange(MathF.Min(slowMin, fastMin), lowest, highest);
        Assert.InRange(MathF.Max(slowMax, fastMax), lowest, highest);
    }

    [Fact]
    public void Paused_time_holds_the_flame_and_trail_as_they_were()
    {
        using var d = new Driven();
        d.BoostFor(0.6f);
        var trail = d.Match.Obj(ArenaObjects.MyCar).Transform.Find("Boost Trail")!;
        var before = Snapshot(d.Fx.Flames!.Transform, trail);

        // Frames go on running at time scale zero, so the effect is still updated and has to hold
        // its look by itself.
        d.Match.Runtime.Time.TimeScale = 0f;
        d.Match.Host.RunFrames(30);
        Assert.True(d.Showing);
        Assert.Equal(before, Snapshot(d.Fx.Flames!.Transform, trail));

        d.Match.Runtime.Time.TimeScale = 1f;
        d.Match.Host.RunFrames(2);
        Assert.NotEqual(before, Snapshot(d.Fx.Flames!.Transform, trail));
    }

    /// <summary>
    /// Writes position, scale, visibility and colour of the holders' direct children into one
    /// string, so that a single comparison covers flame and trail together. A child without a
    /// MeshRenderer would make it throw.
    /// </summary>
    private static string Snapshot(params Transform[] holders)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var h in holders)
            for (int i = 0; i < h.ChildCount; i++)
            {
                var c = h.GetChild(i);
                var r = c.GameObject.GetComponent<MeshRenderer>()!;
                sb.Append(c.LocalPosition).Append(c.LocalScale).Append(r.Enabled).Append(r.Material.Color).Append(';');
            }
        return sb.ToString();
    }

    [Fact]
    public void A_boosting_frame_allocates_nothing()
    {
        using var d = new Driven();
        // Boosting first lets one-time allocations happen before the counter is read, and leaves
        // flame and trail in full use for the measured calls.
        d.BoostFor(0.6f);

        var look = d.Flame.LocalScale;
        long before = GC.GetAllocatedBytesForCurrentThread();
        // OnFrame is called directly because running the host would count the allocations of the
        // whole match. The counter covers the current thread only, so the calls have to stay on
        // it.
        for (int i = 0; i < 120; i++) d.Fx.OnFrame();
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        // Proves that the measured calls did animate the flame, since an OnFrame that returned
        // early would allocate nothing either.
        Assert.NotEqual(look, d.Flame.LocalScale);
    }
}
