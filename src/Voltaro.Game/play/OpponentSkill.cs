using Voltaro.Engine.Timing;
using Voltaro.Game.Tournament;

namespace Voltaro.Game.Play;

/// <summary>
/// How well the computer cars play at each stage of the tournament, from the group to the final, with the
/// small differences each match draws for its drivers. The one table of the difficulty ramp.
/// </summary>
public static class OpponentSkill
{
    /// <summary>One stage: its speed factor (null: the scene's own) and the computer driver's skill.</summary>
    public readonly record struct Row(MainManager.GameState Stage, float? Speed, DriverSkill Skill);

    /// <summary>The final's second car is a helper, slower (the scene's speed) and less sharp than the leader.</summary>
    public static readonly DriverSkill SecondCar = new() { Reaction = 0.35f, Lead = 0.2f, LineUp = 0.5f, BoostDistance = 0f, AimOffset = 1f, RaceBackBoost = 0f };

    private static Row R(MainManager.GameState stage, float? speed, float reaction, float lead, float lineUp, float boostDistance, float aimOffset, float raceBackBoost) =>
        new(stage, speed, new DriverSkill
        {
            Reaction = reaction, Lead = lead, LineUp = lineUp, BoostDistance = boostDistance, AimOffset = aimOffset, RaceBackBoost = raceBackBoost,
        });

    // Reaction (s), lead (s), line-up (0..1), boost from this far (m; 0 never), aim off by up to (m), boost on the
    // race back from this far (m; 0 never).
    public static readonly Row[] Table =
    {
        R(MainManager.GameState.Groups, null, 0.40f, 0.20f, 0.50f, 0f, 1.0f, 0f),
        R(MainManager.GameState.Round16, GameScript.Round16Speed, 0.18f, 0.42f, 0.88f, 40f, 0.35f, 12f),
        R(MainManager.GameState.Quarter, GameScript.QuarterSpeed, 0.10f, 0.55f, 1.00f, 18f, 0.15f, 6f),
        R(MainManager.GameState.Semi, GameScript.SemiSpeed, 0.08f, 0.60f, 1.00f, 14f, 0.05f, 5f),
        R(MainManager.GameState.Final, GameScript.FinalSpeed, 0.08f, 0.60f, 1.00f, 14f, 0.05f, 5f),
    };

    // Each match's own variation: reaction and lead by this share either way, boost distance likewise.
    public const float ReactionSpread = 0.25f;
    public const float LeadSpread = 0.15f;
    public const float BoostSpread = 0.2f;

    /// <summary>The row of a stage; any state outside the knockout rounds plays as the group stage.</summary>
    public static Row For(MainManager.GameState stage)
    {
        for (int i = 1; i < Table.Length; i++) if (Table[i].Stage == stage) return Table[i];
        return Table[0];
    }

    /// <summary>A stage's skill with one match's variation drawn from <paramref name="random"/>.</summary>
    public static DriverSkill Draw(MainManager.GameState stage, GameRandom random) => Vary(For(stage).Skill, random);

    /// <summary>A skill with one match's variation drawn from <paramref name="random"/>.</summary>
    public static DriverSkill Vary(DriverSkill s, GameRandom random)
    {
        s.Reaction *= 1f + random.Range(-ReactionSpread, ReactionSpread);
        s.Lead *= 1f + random.Range(-LeadSpread, LeadSpread);
        s.BoostDistance *= 1f + random.Range(-BoostSpread, BoostSpread);
        s.RaceBackBoost *= 1f + random.Range(-BoostSpread, BoostSpread);
        s.AimOffset *= random.Range(-1f, 1f);
        return s;
    }
}
