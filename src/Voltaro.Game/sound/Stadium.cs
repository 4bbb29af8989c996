/*
 * Synthesises the stadium clips, which SoundBank renders through its recipe table. Each public
 * method starts a generator from its own fixed seed, layers crowd, horn, clap or drum parts into
 * one mono buffer, then runs Hall and lastly Dsp.Finish; the chants only build note and clap lists
 * and leave the rest to RenderChant. The generator is passed by ref from layer to layer, so the
 * order of calls is part of the sound: adding, removing or swapping a layer changes the random
 * numbers that later layers draw. The methods share only constants and read-only tables, so they
 * can run in parallel.
 */
namespace Voltaro.Game.Sound;

/// <summary>Goal celebrations, crowd reactions and chants.</summary>
internal static class Stadium
{
    // Open stadium: long, fairly dark tail with a short pre-delay from the far stands.
    private const float HallSize = 1.8f, HallFeedback = 0.8f, HallDamp = 0.35f, HallWet = 0.4f, HallPreDelay = 0.03f;

    // Air horns: a cluster of slightly clashing reedy horns, driven hard.
    private static readonly float[] HornPitches = [370f, 392f, 466f];
    /// <summary>
    /// Gain into the tanh in Horn; a higher value flattens the wave more and adds harmonics.
    /// </summary>
    private const float HornDrive = 2.5f;
    /// <summary>
    /// Share of the pitch missing at the onset: a 370 Hz horn starts at 370 * 0.92 = 340.4 Hz and
    /// climbs to pitch in 0.07 s.
    /// </summary>
    private const float HornScoop = 0.08f;

    /// <summary>
    /// Works in place on the whole mix, so it has to come after the last layer, or that layer would
    /// sound dry against the rest.
    /// </summary>
    private static void Hall(float[] buf) => Reverb.Apply(buf, HallSize, HallFeedback, HallDamp, HallWet, HallPreDelay);

    // ---- goals ----

    public static float[] GoalHorns()
    {
        var rng = new Rng(301);
        // The last honk ends at 0.90 + 1.40 = 2.3 s, which leaves 0.9 s for the roar to die and
        // the hall to ring.
        int n = Dsp.Samples(3.2f);
        var buf = new float[n];
        float[] horns = new float[n];
        Horn(horns, 0.00f, 0.28f, ref rng);
        Horn(horns, 0.45f, 0.28f, ref rng);
        Horn(horns, 0.90f, 1.40f, ref rng);
        Dsp.Mix(buf, horns, 1f);
        // Kept under the horns so the gaps between honks stay audible.
        Dsp.Mix(buf, Roar(n, 0.3f, 2.7f, 24, ref rng), 0.3f);
        Dsp.Mix(buf, Crowd.Babble(n, 6, ref rng), 0.25f);
        Hall(buf);
        return Dsp.Finish(buf, 0.005f, 0.4f);
    }

    public static float[] GoalCheer()
    {
        var rng = new Rng(302);
        int n = Dsp.Samples(3.5f);
        var buf = new float[n];
        Dsp.Mix(buf, Roar(n, 0f, 3.0f, 36, ref rng), 1f);
        // The product of a rising and a falling ramp gives the clapping its shape: in from 0.4 to
        // 1.2 s, full until 2.4 s, gone by 3.3 s.
        Dsp.Mix(buf, Crowd.Applause(n, 50, t => Dsp.Smooth(t, 0.4f, 1.2f) * (1f - Dsp.Smooth(t, 2.4f, 3.3f)), ref rng), 0.6f);
        Crowd.FingerWhistle(buf, 0.7f, 0.8f, 1700f, 2600f, 0.08f, ref rng);
        Crowd.FingerWhistle(buf, 1.6f, 0.6f, 1900f, 2900f, 0.06f, ref rng);
        Hall(buf);
        return Dsp.Finish(buf, 0.03f, 0.4f);
    }

    public static float[] GoalHornCheer()
    {
        var rng = new Rng(303);
        int n = Dsp.Samples(3.6f);
        var buf = new float[n];
        var horns = new float[n];
        Horn(horns, 0.0f, 1.5f, ref rng);
        Dsp.Mix(buf, horns, 0.8f);
        // The layers hand over: the roar is at full swell by 0.85 s under the horn, and the
        // applause reaches its peak at 1.6 s, just after the horn stops at 1.5 s.
        Dsp.Mix(buf, Roar(n, 0.15f, 3.2f, 32, ref rng), 0.9f);
        Dsp.Mix(buf, Crowd.Applause(n, 40, t => Dsp.Smooth(t, 0.8f, 1.6f) * (1f - Dsp.Smooth(t, 2.6f, 3.4f)), ref rng), 0.45f);
        Crowd.FingerWhistle(buf, 1.9f, 0.7f, 1800f, 2700f, 0.07f, ref rng);
        Hall(buf);
        return Dsp.Finish(buf, 0.005f, 0.4f);
    }

    private static void Horn(float[] buf, float start, float dur, ref Rng rng)
    {
        int s0 = Dsp.Samples(start), len = Dsp.Samples(dur);
        // The pitches are summed here before any distortion, because driving the sum makes them
        // grind against each other, which driving each one alone would not.
        var tone = new float[len];
        foreach (float basePitch in HornPitches)
        {
            float pitch = basePitch * Dsp.Cents(rng.Signed() * 8f);
            var saw = new Osc(rng.Next01());
            var sq = new Osc(rng.Next01());
            for (int i = 0; i < len; i++)
            {
                float t = i * Dsp.InvRate;
                // Horns come in flat while the pressure builds, and sag a little as the can empties.
                float f = pitch * (1f - HornScoop * (1f - Dsp.Smooth(t, 0f, 0.07f)) - 0.01f * t / dur);
                // The weights 0.6 and 0.4 add up to 1 and the sum is divided by the number of
                // pitches, so adding a pitch does not push the drive harder.
                tone[i] += (saw.Saw(f) * 0.6f + sq.Square(f * 1.001f) * 0.4f) / HornPitches.Length;
            }
        }
        // The filters carry state from sample to sample, so one set serves the whole honk. They
        // follow the tanh in order to shape the harmonics it creates.
        var body = Biquad.BandPass(1400f, 1.2f);
        var top = Biquad.LowPass(5500f);
        var low = Biquad.HighPass(180f);
        // Scales the tanh so that an input of 1 still gives 1; a tone of 0.5 becomes tanh(1.25) *
        // 1.014, about 0.86.
        float norm = 1f / MathF.Tanh(HornDrive);
        for (int i = 0; i < len; i++)
        {
            float t = i * Dsp.InvRate;
            float x = MathF.Tanh(tone[i] * HornDrive) * norm;
            x = top.Process(low.Process(x * 0.6f + body.Process(x) * 1.2f));
            // An index past the end lands on the last sample instead of throwing. The present
            // honks end well inside their buffers.
            buf[Math.Min(buf.Length - 1, s0 + i)] += x * Dsp.Env(t, 0.025f, dur, 0.06f);
        }
    }

    /// <summary>A crowd yelling: wide-pitched voices on "ah" sliding to "ay", swelling up then dying away.</summary>
    private static float[] Roar(int n, float start, float end, int voices, ref Rng rng)
    {
        var s = new CrowdScore(n);
        for (int i = 0; i < n; i++)
        {
            float t = i * Dsp.InvRate;
            float rise = Dsp.Smooth(t, start, start + 0.7f);
            // Climbs from 240 Hz to 312 Hz with the swell, then sags to about 283 Hz over the last
            // 0.8 s.
            s.Pitch[i] = 240f * (1f + 0.3f * rise - 0.12f * Dsp.Smooth(t, end - 0.8f, end));
            // The 0.15 floor keeps a murmur going before start, and the 0.05 s ramp stops that
            // floor from clicking in at time zero.
            s.Loud[i] = (0.15f + 0.85f * rise) * (1f - Dsp.Smooth(t, end - 1.0f, end)) * Dsp.Smooth(t, 0f, 0.05f);
            // The vowel glide needs end to be more than 1 s after start, or its two limits would
            // meet or cross.
            float u = Dsp.Smooth(t, start + 0.6f, end - 0.4f);
            s.F1[i] = Vowel.Ah.F1 + (Vowel.Ay.F1 - Vowel.Ah.F1) * u;
            s.F2[i] = Vowel.Ah.F2 + (Vowel.Ay.F2 - Vowel.Ah.F2) * u;
            s.F3[i] = Vowel.Ah.F3 + (Vowel.Ay.F3 - Vowel.Ah.F3) * u;
        }
        // Spread and breath are far above the chants' 90 cents and 0.45, so the voices yell rather
        // than sing together.
        return Crowd.Choir(s, voices, 900f, 0.6f, ref rng);
    }

    // ---- reactions ----

    /// <summary>The near-miss "ooh": rises as the ball flies, falls as it goes wide.</summary>
    public static float[] Ooh()
    {
        var rng = new Rng(311);
        int n = Dsp.Samples(2.3f);
        var s = new CrowdScore(n);
        for (int i = 0; i < n; i++)
        {
            float t = i * Dsp.InvRate;
            // Rises from 175 Hz to 224 Hz by 0.45 s, then falls to 175 * 0.88 = 154 Hz at 2.0 s.
            s.Pitch[i] = 175f * (1f + 0.28f * Dsp.Smooth(t, 0f, 0.45f) - 0.4f * Dsp.Smooth(t, 0.5f, 2.0f));
            s.Loud[i] = Dsp.Smooth(t, 0f, 0.3f) * (1f - Dsp.Smooth(t, 0.7f, 2.2f));
            float u = Dsp.Smooth(t, 0.2f, 1.0f);
            s.SetVowel(i, new Vowel(Vowel.Oh.F1 + (Vowel.Oo.F1 - Vowel.Oh.F1) * u,
                Vowel.Oh.F2 + (Vowel.Oo.F2 - Vowel.Oh.F2) * u, Vowel.Oh.F3 + (Vowel.Oo.F3 - Vowel.Oh.F3) * u));
        }
        var buf = Crowd.Choir(s, 34, 300f, 0.25f, ref rng);
        Dsp.Mix(buf, Crowd.Babble(n, 5, ref rng), 0.06f);
        Hall(buf);
        return Dsp.Finish(buf, 0.02f, 0.25f);
    }

    public static float[] CrowdRoar()
    {
        var rng = new Rng(312);
        int n = Dsp.Samples(2.7f);
        var buf = Roar(n, 0f, 2.5f, 34, ref rng);
        Crowd.FingerWhistle(buf, 0.5f, 0.7f, 1800f, 2800f, 0.05f, ref rng);
        Hall(buf);
        return Dsp.Finish(buf, 0.03f, 0.3f);
    }

    public static float[] Applause()
    {
        var rng = new Rng(313);
        int n = Dsp.Samples(2.6f);
        var buf = Crowd.Applause(n, 60, t => Dsp.Smooth(t, 0f, 0.35f) * (1f - Dsp.Smooth(t, 1.4f, 2.5f)), ref rng);
        Dsp.Mix(buf, Crowd.Babble(n, 5, ref rng), 0.08f);
        Hall(buf);
        return Dsp.Finish(buf, 0.02f, 0.25f);
    }

    // ---- chants ----

    // Chant crowds: enough voices to sound like a stand, sung in a tighter pitch than yelling but
    // rough and breathy enough to sound shouted rather than choral.
    private const int ChantVoices = 28;
    private const float ChantSpreadCents = 90f;
    private const float ChantBreath = 0.45f;
    private const int ChantClappers = 24;
    private const float ChantClapLevel = 0.9f;

    /// <summary>"Oh, oh, oh-oh-oh" then clap, clap, clap-clap-clap.</summary>
    public static float[] ChantOhOh()
    {
        var rng = new Rng(321);
        const float Beat = 0.5f;
        var notes = new List<(float, float, float, Vowel)>();
        var claps = new List<float>();
        for (int bar = 0; bar < 2; bar++)
        {
            float b0 = bar * 8 * Beat;
            notes.Add((b0 + 0 * Beat, 0.9f * Beat, 50f, Vowel.Oh));
            notes.Add((b0 + 1 * Beat, 0.9f * Beat, 54f, Vowel.Oh));
            notes.Add((b0 + 2 * Beat, 1.9f * Beat, 57f, Vowel.Oh));
            // Claps answer in the second half of the bar, at 2.0, 2.5, 3.0, 3.25 and 3.5 s after
            // b0.
            foreach (float c in new[] { 4f, 5f, 6f, 6.5f, 7f }) claps.Add(b0 + c * Beat);
        }
        return RenderChant(4.7f, notes, claps, 0f, ref rng);
    }

    /// <summary>A slow call-and-answer "hey-oh" over a steady clap on every beat.</summary>
    public static float[] ChantHeyOh()
    {
        var rng = new Rng(322);
        const float Beat = 0.6f;
        var notes = new List<(float, float, float, Vowel)>();
        var claps = new List<float>();
        for (int phrase = 0; phrase < 2; phrase++)
        {
            float p0 = phrase * 4 * Beat;
            notes.Add((p0, 0.8f * Beat, 55f, Vowel.Ay));
            notes.Add((p0 + Beat, 1.8f * Beat, 52f, Vowel.Oh));
            notes.Add((p0 + 3 * Beat, 0.5f * Beat, 0f, Vowel.Oh)); // a breath before the next call
        }
        for (int b = 0; b < 8; b++) claps.Add(b * Beat);
        return RenderChant(5.3f, notes, claps, 0f, ref rng);
    }

    /// <summary>Quick "oh-oh-oh" syllables on eighths with a bass drum on the beat.</summary>
    public static float[] ChantDrum()
    {
        var rng = new Rng(323);
        const float Beat = 60f / 132f;
        float[] tune = [57f, 60f, 57f, 55f, 57f, 60f, 62f, 60f];
        var notes = new List<(float, float, float, Vowel)>();
        var claps = new List<float>();
        for (int i = 0; i < 16; i++)
        {
            float t = i * Beat * 0.5f;
            // Eighths at half a beat each, so the eight-note tune plays twice in eight beats. It
            // is sung an octave below the table: 57 becomes 45.
            notes.Add((t, 0.42f * Beat, tune[i % tune.Length] - 12f, i % 2 == 0 ? Vowel.Oh : Vowel.Ah));
        }
        notes.Add((8 * Beat, 1.4f * Beat, 45f, Vowel.Oh));
        // Claps fall on beats 1, 3, 5, 7 and 9, between the drum's even beats and together with
        // its odd ones.
        for (int b = 1; b < 10; b += 2) claps.Add(b * Beat);
        return RenderChant(5.0f, notes, claps, Beat, ref rng);
    }

    /// <summary>
    /// Rewrites rests in the caller's list before scoring: in ChantHeyOh (1.8, 0.3, 0) becomes
    /// (1.8, 0, 52), so a rest's own duration is ignored. A rest must not come first, as it has no
    /// earlier pitch to take. A drumBeat of 0 means no drum.
    /// </summary>
    private static float[] RenderChant(float length, List<(float Start, float Dur, float Midi, Vowel Vowel)> notes,
        List<float> claps, float drumBeat, ref Rng rng)
    {
        int n = Dsp.Samples(length);
        // A midi note of 0 marks a rest: keep the previous pitch so nobody slides in from the bass.
        for (int i = 0; i < notes.Count; i++)
            if (notes[i].Midi == 0f && i > 0) notes[i] = (notes[i].Start, 0f, notes[i - 1].Midi, notes[i].Vowel);
        var score = CrowdScore.FromNotes(n, notes);
        var buf = Crowd.Choir(score, ChantVoices, ChantSpreadCents, ChantBreath, ref rng);
        var clapBuf = new float[n];
        foreach (float c in claps) Crowd.GroupClap(clapBuf, c, ChantClappers, 0.03f, 1f, ref rng);
        Dsp.Mix(buf, clapBuf, ChantClapLevel);
        if (drumBeat > 0f) Drum(buf, drumBeat, ref rng);
        Dsp.Mix(buf, Crowd.Babble(n, 5, ref rng), 0.1f);
        Hall(buf);
        return Dsp.Finish(buf, 0.02f, 0.3f);
    }

    /// <summary>A big bass drum in the stand, on every beat until the last bar.</summary>
    private static void Drum(float[] buf, float beat, ref Rng rng)
    {
        // Nine hits, on beats 0 to 8; in ChantDrum the last one lands with the long closing note.
        for (int b = 0; b < 9; b++)
        {
            int s0 = Dsp.Samples(b * beat);
            // A new oscillator and filter per hit make every stroke start from the same state,
            // with nothing left over from the one before.
            var osc = new Osc(0f);
            var skin = Biquad.LowPass(400f);
            // Stops at the end of the buffer if a hit would run over. By 0.4 s the envelope is
            // down to about 0.036, so the cut is faint.
            for (int i = 0; i < Dsp.Samples(0.4f) && s0 + i < buf.Length; i++)
            {
                float t = i * Dsp.InvRate;
                // The pitch drops from 102 Hz towards 62 Hz, passing about 77 Hz after 0.03 s,
                // which gives the thump.
                float f = 62f + 40f * MathF.Exp(-t / 0.03f);
                buf[s0 + i] += (osc.Sine(f) + skin.Process(rng.Signed()) * 0.5f * MathF.Exp(-t / 0.02f)) * MathF.Exp(-t / 0.12f) * 0.5f;
            }
        }
    }
}
