using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Voltaro.Engine.Physics;

/// <summary>Conversions between System.Numerics and Jitter types (same layout, same handedness).</summary>
internal static class PhysicsMath
{
    // Smallest shape extent, so a zero-sized collider does not make a degenerate shape.
    public const float MinExtent = 1e-3f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToV(JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToQ(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
