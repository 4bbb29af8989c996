using Voltaro.Engine.Audio;
using Voltaro.Game.Sound;

namespace Voltaro.Game.Tests.Sound;

[Collection(SoundBankCollection.Name)]
public sealed class SoundBankTests(SoundBankFixture bank)
{
    private const int Rate = 44100;

    // Every clip with the length it may have, in seconds.
    public static TheoryData<string, double, double> Budgets => new()
    {
        { SoundBank.Whistle, 0.6, 0.9 },
        { SoundBank.FinalWhistle, 2.2, 2.8 },
        { SoundBank.GoalHorns, 2.0, 4.0 },
        { SoundBank.GoalCheer, 2.0, 4.0 },
        { SoundBank.GoalHornCheer, 2.0, 4.0 },
        { SoundBank.CrowdOoh, 1.5, 3.0 },
        { SoundBank.CrowdRoar, 1.5, 3.0 },
        { SoundBank.CrowdApplause, 1.5, 3.0 },
        { SoundBank.ChantOhOh, 3.0, 6.0 },
        { SoundBank.ChantHeyOh, 3.0, 6.0 },
        { SoundBank.ChantDrum, 3.0, 6.0 },
        { SoundBank.PostHit, 0.6, 1.0 },
        { SoundBank.BallHitLight, 0.15, 0.5 },
        { SoundBank.BallHitMedium, 0.15, 0.5 },
        { SoundBank.BallHitHeavy, 0.15, 0.5 },
        { SoundBank.Click, 0.02, 0.1 },
        { SoundBank.Fanfare, 3.0, 5.0 },
        { SoundBank.MenuMusic, 30.0, 70.0 },
        { SoundBank.CarEngine, 0.5, 2.0 },
        { SoundBank.CarCrash, 0.3, 0.8 },
        { SoundBank.CarBoost, 0.5, 3.0 },
    };

    [Theory]
    [MemberData(nameof(Budgets))]
    public void Clip_is_audible_within_budget_and_below_clipping(string name, double minSeconds, double maxSeconds)
    {
        var clip = bank.Clips[name];
        Assert.Equal(name, clip.Name);
        Assert.Equal(Rate, clip.SampleRate);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        Assert.InRange(Measure.Peak(clip.Samples), 0.5f, 0.9f);
        // About -30 dBFS at least: quieter than that is a broken mix, not a quiet sound.
        Assert.True(Measure.Rms(clip.Samples) > 0.03, $"{name} RMS {Measure.Rms(clip.Samples):F4}");
        Assert.All(clip.Samples, v => Assert.True(float.IsFinite(v)));
    }

    [Theory]
    [MemberData(nameof(Budgets))]
    public void Clip_fades_in_from_zero_and_out_to_zero(string name, double minSeconds, double maxSeconds)
    {
        _ = (minSeconds, maxSeconds);
        float[] x = bank.Clips[name].Samples;
        // Loops start on a near-zero sample too; their end is judged by the loop seam test.
        Assert.True(MathF.Abs(x[0]) < 2e-3f, $"{name} starts at {x[0]}");
        Assert.True(x.Take(5).Max(MathF.Abs) < 0.05f, $"{name} starts with a click");
        if (SoundBank.Loops.Contains(name)) return;
        Assert.True(MathF.Abs(x[^1]) < 2e-3f, $"{name} ends at {x[^1]}");
        Assert.True(x.TakeLast(5).Max(MathF.Abs) < 0.05f, $"{name} ends with a click");
    }

    [Fact]
    public void Every_clip_is_as_long_as_the_bank_says_without_rendering()
    {
        foreach (var (name, clip) in bank.Clips)
            Assert.True(SoundBank.SampleCountOf(name) == clip.Samples.Length,
                $"{name}: the bank says {SoundBank.SampleCountOf(name)} samples, its recipe renders {clip.Samples.Length}");
        Assert.Equal(-1, SoundBank.SampleCountOf("no_such_clip"));
    }

    [Fact]
    public void Every_clip_has_a_budget_and_every_name_a_clip()
    {
        var budgeted = Budgets.Select(row => (string)row[0]).Order().ToArray();
        Assert.Equal(budgeted, bank.Clips.Keys.Order().ToArray());
        Assert.Equal(budgeted, SoundBank.Names.Order().ToArray());
    }

    public static TheoryData<string> Groups => new() { nameof(SoundBank.GoalSounds), nameof(SoundBank.CrowdReactions), nameof(SoundBank.CrowdChants), nameof(SoundBank.BallHits) };

    [Theory]
    [MemberData(nameof(Groups))]
    public void Random_pick_groups_hold_three_distinct_existing_clips(string group)
    {
        var names = group switch
        {
            nameof(SoundBank.GoalSounds) => SoundBank.GoalSounds,
            nameof(SoundBank.CrowdReactions) => SoundBank.CrowdReactions,
            nameof(SoundBank.CrowdChants) => SoundBank.CrowdChants,
            _ => SoundBank.BallHits,
        };
        Assert.True(names.Count >= 3);
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.All(names, n => Assert.True(bank.Clips.ContainsKey(n), n));
        // Variants must actually differ, or the random pick is pointless.
        var clips = names.Select(n => bank.Clips[n].Samples).ToArray();
        for (int i = 0; i < clips.Length; i++)
            for (int j = i + 1; j < clips.Length; j++)
                Assert.False(clips[i].AsSpan().SequenceEqual(clips[j]), $"{names[i]} equals {names[j]}");
    }

    [Fact]
    public void Ball_hits_get_longer_and_heavier_with_weight()
    {
        var light = bank.Clips[SoundBank.BallHitLight];
        var medium = bank.Clips[SoundBank.BallHitMedium];
        var heavy = bank.Clips[SoundBank.BallHitHeavy];
        Assert.True(light.Length < medium.Length && medium.Length < heavy.Length);
        // A heavier hit has more of its energy low down (under 200 Hz, the body thump).
        double Low(AudioClip c) => Measure.BandShare(c.Samples, 0, Math.Min(c.Samples.Length, 4096), 50, 200, Rate);
        Assert.True(Low(light) < Low(heavy), $"light {Low(light):F2} heavy {Low(heavy):F2}");
    }

    [Theory]
    [InlineData(SoundBank.Whistle)]
    [InlineData(SoundBank.FinalWhistle)]
    public void Whistle_energy_lies_mostly_between_2_and_4_kHz(string name)
    {
        float[] x = bank.Clips[name].Samples;
        // Average a few windows across the first blast.
        double share = 0;
        int[] starts = [Rate / 20, Rate / 10, Rate / 6];
        foreach (int s in starts) share += Measure.BandShare(x, s, 4096, 2000, 4000, Rate);
        share /= starts.Length;
        Assert.True(share > 0.7, $"{name}: {share:P0} in 2-4 kHz");
    }

    [Theory]
    [InlineData(SoundBank.MenuMusic)]
    [InlineData(SoundBank.CarEngine)]
    [InlineData(SoundBank.CarBoost)]
    public void Loop_wraps_without_a_seam(string name)
    {
        Assert.Contains(name, SoundBank.Loops);
        float[] x = bank.Clips[name].Samples;
        var (jump, bend) = Measure.Seam(x);
        Assert.True(jump < Measure.SeamLimit, $"{name}: seam jump {jump:F2}x the clip's 99th percentile step");
        Assert.True(bend < Measure.SeamLimit, $"{name}: seam bend {bend:F2}x the clip's 99th percentile curvature");
    }

    [Theory]
    [InlineData(SoundBank.CarEngine)]
    [InlineData(SoundBank.CarBoost)]
    public void Car_loop_is_as_loud_at_its_seam_as_anywhere(string name)
    {
        // A loop faded out and in at its ends would not click, but it would dip once a lap.
        float[] x = bank.Clips[name].Samples;
        int edge = Rate / 50;
        double whole = Measure.Rms(x);
        double seam = Measure.Rms([.. x[^edge..], .. x[..edge]]);
        Assert.InRange(seam / whole, 0.6, 1.6);
    }

    [Fact]
    public void Engine_hums_at_about_60_Hz_with_harmonics_above()
    {
        float[] x = bank.Clips[SoundBank.CarEngine].Samples;
        // Strongest low partial, on a 5 Hz grid from 20 to 200 Hz.
        int n = Rate / 5;
        double best = 0, bestHz = 0;
        for (double hz = 20; hz <= 200; hz += 5)
        {
            double p = Measure.Power(x, 0, n, hz, Rate);
            if (p > best) (best, bestHz) = (p, hz);
        }
        Assert.InRange(bestHz, 50, 70);
        // Rich, not a sine: a real share of the energy lies above 200 Hz, little above 4 kHz.
        double mid = Measure.BandShare(x, 0, 8192, 200, 4000, Rate);
        double top = Measure.BandShare(x, 0, 8192, 4000, 20000, Rate);
        Assert.True(mid > 0.3 && top < 0.02, $"200 Hz-4 kHz {mid:P1}, above 4 kHz {top:P1}");
    }

    [Fact]
    public void Engine_repeats_its_firing_cycle_all_the_way_round_the_loop()
    {
        // The clip starts wherever it is quietest, so its file ends say nothing of where the loop was closed.
        // Each window of one four-stroke cycle is compared with the cycle before it, round the circle: a loop
        // closed mid-cycle lurches once a lap, which shows as one window far from the rest.
        float[] x = bank.Clips[SoundBank.CarEngine].Samples;
        int n = x.Length, cycle = Rate / CarSounds.CycleHz;
        Assert.Equal(0, n % cycle);
        var misfit = new List<double>();
        for (int w0 = 0; w0 < n; w0 += cycle / 2)
        {
            double diff = 0, energy = 0;
            for (int i = 0; i < cycle; i++)
            {
                float a = x[(w0 + i) % n], b = x[(w0 + i - cycle + n) % n];
                diff += (a - b) * (a - b);
                energy += a * a;
            }
            misfit.Add(Math.Sqrt(diff / energy));
        }
        double median = misfit.Order().ElementAt(misfit.Count / 2);
        Assert.True(misfit.Max() < 2 * median && median < 0.3, $"median {median:F3}, worst {misfit.Max():F3}");
    }

    [Fact]
    public void Boost_is_a_broad_roar_with_a_rumble_under_it()
    {
        float[] x = bank.Clips[SoundBank.CarBoost].Samples;
        double rumble = Measure.BandShare(x, 0, 8192, 50, 200, Rate);
        double roar = Measure.BandShare(x, 0, 8192, 200, 2000, Rate);
        double hiss = Measure.BandShare(x, 0, 8192, 2000, 12000, Rate);
        Assert.True(rumble > 0.2 && roar > 0.2 && hiss > 0.05, $"rumble {rumble:P1}, roar {roar:P1}, hiss {hiss:P1}");
    }

    [Fact]
    public void Build_is_deterministic()
    {
        var again = SoundBank.Build();
        foreach (var (name, clip) in bank.Clips)
            Assert.True(clip.Samples.AsSpan().SequenceEqual(again[name].Samples), $"{name} differs between builds");
    }
}

/// <summary>The measures themselves, on signals whose answer is known.</summary>
public sealed class SoundMeasureTests
{
    private const int Rate = 44100;
    private const double SeamLimit = Measure.SeamLimit;

    private static float[] Sine(double hz, int n) =>
        Enumerable.Range(0, n).Select(i => (float)(0.5 * Math.Sin(2 * Math.PI * hz * i / Rate))).ToArray();

    [Theory]
    [InlineData(3000.0, 0.95, 1.0)]
    [InlineData(1000.0, 0.0, 0.05)]
    [InlineData(6000.0, 0.0, 0.05)]
    public void Band_share_finds_a_tone_only_in_its_band(double hz, double min, double max)
    {
        Assert.InRange(Measure.BandShare(Sine(hz, 8192), 0, 4096, 2000, 4000, Rate), min, max);
    }

    [Fact]
    public void Seam_measure_passes_a_whole_cycle_loop_and_flags_a_cut_one()
    {
        // 441 Hz fits 100 whole cycles in 10000 samples; 10025 samples stop a quarter into the next one.
        var whole = Sine(441, 10000);
        var cut = Sine(441, 10025);
        Assert.True(Measure.Seam(whole).Jump < SeamLimit && Measure.Seam(whole).Bend < SeamLimit);
        Assert.True(Measure.Seam(cut).Jump > SeamLimit);
    }
}
