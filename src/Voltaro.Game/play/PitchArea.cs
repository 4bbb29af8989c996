using System.Numerics;
using Voltaro.Game.Scenes;

namespace Voltaro.Game.Play;

/// <summary>
/// Where a car can be on the arena's floor: the pitch inside the banks at the walls' feet and clear of the corner
/// wedges, and, where a ball lies in one, a goal mouth short of its back net. Drivers keep every point they
/// aim at in here, so none sits in a net, a wall or a bank.
/// </summary>
public static class PitchArea
{
    // How far a car's centre keeps from a wall: the bank at its foot, half a car and a little room.
    public const float WallMargin = 2.9f;
    // How far from the back net and the side nets a car's centre keeps inside a goal.
    public const float NetMargin = 1.3f;

    public static float MinX => GameScene.PitchCenterX - GameScene.HalfWidth;
    public static float MaxX => GameScene.PitchCenterX + GameScene.HalfWidth;

    /// <summary>Which goal mouth a point lies in: 1 the computer's (far end, +z), -1 the player's, 0 none.</summary>
    public static int GoalMouthOf(Vector3 p)
    {
        if (MathF.Abs(p.X - GameScene.PitchCenterX) > GameScene.GoalHalfWidth) return 0;
        if (p.Z > GameScene.OpponentGoalLine) return 1;
        if (p.Z < GameScene.PlayerGoalLine) return -1;
        return 0;
    }

    /// <summary>
    /// <paramref name="p"/> moved to the nearest point a car's centre can reach: inside the walls by
    /// <paramref name="margin"/>, off the corner wedges, and inside goal mouth <paramref name="mouth"/>
    /// (1, -1; 0 none) only short of its nets.
    /// </summary>
    public static Vector3 Clamp(Vector3 p, float margin = WallMargin, int mouth = 0)
    {
        float minZ = GameScene.PlayerGoalLine + margin, maxZ = GameScene.OpponentGoalLine - margin;
        float mouthHalf = GameScene.GoalHalfWidth - NetMargin;
        bool inMouthX = MathF.Abs(p.X - GameScene.PitchCenterX) <= mouthHalf;
        if (mouth == 1 && p.Z > maxZ && inMouthX) maxZ = GameScene.OpponentGoalLine + GameScene.GoalDepth - NetMargin;
        if (mouth == -1 && p.Z < minZ && inMouthX) minZ = GameScene.PlayerGoalLine - GameScene.GoalDepth + NetMargin;
        float x = Math.Clamp(p.X, MinX + margin, MaxX - margin);
        float z = Math.Clamp(p.Z, minZ, maxZ);
        // Past a goal line only inside that mouth's width.
        if (z > GameScene.OpponentGoalLine - margin || z < GameScene.PlayerGoalLine + margin)
        {
            bool past = z > GameScene.OpponentGoalLine || z < GameScene.PlayerGoalLine;
            if (past) x = Math.Clamp(x, GameScene.PitchCenterX - mouthHalf, GameScene.PitchCenterX + mouthHalf);
        }
        // The corner wedges: distances in from the side and end walls must add up to the cut and the margin.
        float fromSide = MathF.Min(x - MinX, MaxX - x);
        float fromEnd = MathF.Min(z - GameScene.PlayerGoalLine, GameScene.OpponentGoalLine - z);
        float need = GameScene.CornerCut + margin * 1.41421356f;
        if (fromSide + fromEnd < need && fromEnd >= 0f)
        {
            float push = (need - fromSide - fromEnd) / 2f;
            x += x - MinX < MaxX - x ? push : -push;
            z += z - GameScene.PlayerGoalLine < GameScene.OpponentGoalLine - z ? push : -push;
        }
        return new Vector3(x, p.Y, z);
    }

    /// <summary>Whether a car's centre can be at <paramref name="p"/> (within a few centimetres).</summary>
    public static bool Reachable(Vector3 p, float margin = WallMargin, int mouth = 0)
    {
        Vector3 c = Clamp(p, margin, mouth);
        float dx = c.X - p.X, dz = c.Z - p.Z;
        return dx * dx + dz * dz < 0.05f * 0.05f;
    }
}
