using System.Numerics;
using RColor = Raylib_cs.Color;
using EColor = Voltaro.Engine.Color;

namespace Voltaro.Desktop.Rendering;

/// <summary>
/// Engine space is left-handed (+X right, +Z forward); raylib's is right-handed. Mirroring X on the way in keeps
/// the picture the right way round, and conjugating model matrices by the mirror keeps their winding.
/// </summary>
internal static class Convert
{
    public static Vector3 ToRay(Vector3 engine) => new(-engine.X, engine.Y, engine.Z);

    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);

    /// <summary>An engine model matrix (row vectors) as raylib wants it: mirrored both sides and column-major.</summary>
    public static Matrix4x4 ToRayModel(in Matrix4x4 engineModel) => Matrix4x4.Transpose(Mirror * engineModel * Mirror);

    public static RColor ToRay(EColor c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    public static RColor ToRay(EColor c, float alphaScale) => ToRay(c with { A = c.A * alphaScale });

    public static Vector3 Rgb(EColor c) => new(c.R, c.G, c.B);
}
