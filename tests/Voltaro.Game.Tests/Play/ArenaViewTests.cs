using System.Numerics;
using Voltaro.Engine.Scenes;
using Voltaro.Game.Scenes;

namespace Voltaro.Game.Tests.Play;

/// <summary>What the arena draws of its ground, against what a camera anywhere it can go sees of it.</summary>
public class ArenaViewTests
{
    /// <summary>
    /// Rays from cameras all over the match camera's room, in every direction down to the ground: where a ray
    /// meets the ground before any stand, something must be drawn there (the pitch or a strip of ground).
    /// </summary>
    [Fact]
    public void Ground_is_drawn_wherever_the_match_camera_can_see_it()
    {
        using var m = new MatchHost(seed: 5);
        var renderers = new List<MeshRenderer>();
        m.Host.Runtime.FindObjectsOfType(renderers);
        var stands = new List<Matrix4x4>();
        var ground = new List<(Vector3 Min, Vector3 Max)>();
        foreach (var r in renderers)
        {
            var world = r.Transform.LocalToWorld;
            switch (r.GameObject.Name)
            {
                case "Crowd" or "Stand Front" or "Stand Back":
                    Matrix4x4.Invert(world, out var inv);
                    stands.Add(inv);
                    break;
                case "Ground Strip" or "Pitch":
                    // Both lie flat and unturned: their unit mesh's corners give the patch they cover.
                    var a = Vector3.Transform(new Vector3(-0.5f, 0f, -0.5f), world);
                    var b = Vector3.Transform(new Vector3(0.5f, 0f, 0.5f), world);
                    ground.Add((Vector3.Min(a, b), Vector3.Max(a, b)));
                    break;
            }
        }
        Assert.Equal(4, stands.Count / 3);

        var cam = m.Obj(ArenaObjects.MainCamera).GetComponent<Voltaro.Game.Play.CameraFollow>()!;
        int seen = 0;
        var misses = new List<string>();
        for (int ix = 0; ix <= 4; ix++)
        for (int iy = 0; iy <= 2; iy++)
        for (int iz = 0; iz <= 4; iz++)
        {
            var eye = cam.BoundsMin + (cam.BoundsMax - cam.BoundsMin) * new Vector3(ix / 4f, iy / 2f, iz / 4f);
            for (int az = 0; az < 360; az += 2)
            for (float down = 0.2f; down < 70f; down *= 1.35f)
            {
                float yaw = az * MathF.PI / 180f, pitch = down * MathF.PI / 180f;
                var dir = new Vector3(MathF.Cos(pitch) * MathF.Sin(yaw), -MathF.Sin(pitch), MathF.Cos(pitch) * MathF.Cos(yaw));
                float tGround = -eye.Y / dir.Y;
                var hit = eye + dir * tGround;
                // Past the ground's edge the sky shows, as it always did.
                if (MathF.Abs(hit.X - GameScene.PitchCenterX) > 199f || MathF.Abs(hit.Z - GameScene.PitchCenterZ) > 199f) continue;
                if (Blocked(stands, eye, dir, tGround)) continue;
                seen++;
                if (!ground.Exists(g => hit.X >= g.Min.X && hit.X <= g.Max.X && hit.Z >= g.Min.Z && hit.Z <= g.Max.Z) && misses.Count < 5)
                    misses.Add($"from {eye} the ground at ({hit.X:0.0}, {hit.Z:0.0}) shows and nothing is drawn there");
            }
        }
        Assert.Empty(misses);
        // The rays did reach ground past the stands' ends, not only round the pitch.
        Assert.True(seen > 1000, $"{seen} rays saw the ground");
    }

    /// <summary>Whether the ray meets a stand's box before it reaches distance t.</summary>
    private static bool Blocked(List<Matrix4x4> standsInverse, Vector3 eye, Vector3 dir, float t)
    {
        foreach (var inv in standsInverse)
        {
            var o = Vector3.Transform(eye, inv);
            var d = Vector3.TransformNormal(dir, inv);
            float near = 0f, far = t;
            for (int axis = 0; axis < 3 && near <= far; axis++)
            {
                float oa = o[axis], da = d[axis];
                if (MathF.Abs(da) < 1e-9f)
                {
                    if (MathF.Abs(oa) > 0.5f) far = -1f;
                    continue;
                }
                float t0 = (-0.5f - oa) / da, t1 = (0.5f - oa) / da;
                if (t0 > t1) (t0, t1) = (t1, t0);
                near = MathF.Max(near, t0);
                far = MathF.Min(far, t1);
            }
            if (near <= far) return true;
        }
        return false;
    }
}
