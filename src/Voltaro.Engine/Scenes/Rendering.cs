using System.Numerics;

namespace Voltaro.Engine.Scenes;

public enum MeshKind
{
    Box,
    Sphere,
    Cylinder,
    Plane,
    Capsule,
    Cone,
}

/// <summary>How a mesh looks: a colour and an optional main texture by resource name.</summary>
public sealed class Material
{
    public Color Color { get; set; } = Color.White;
    public string? MainTexture { get; set; }
    /// <summary>Texture repeats across the surface.</summary>
    public Vector2 Tiling { get; set; } = Vector2.One;
    /// <summary>Drawn without lighting (skies, lines, nets).</summary>
    public bool Unlit { get; set; }
    public bool Transparent { get; set; }
    /// <summary>
    /// Lit at the corners and blended across (cheaper per pixel): for flat surfaces whose highlight is too
    /// faint to miss, such as grass, crowd and boards.
    /// </summary>
    public bool VertexLit { get; set; }
}

/// <summary>Draws a unit mesh (1 m box, 1 m diameter sphere/cylinder, 1 m plane) scaled by the object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public MeshKind Mesh { get; set; } = MeshKind.Box;
    public Material Material { get; set; } = new();
    /// <summary>A soft round shadow on the ground under this object.</summary>
    public bool BlobShadow { get; set; }
    public float BlobShadowSize { get; set; } = 1f;
}

/// <summary>The camera the scene is drawn through: position and forward from its transform.</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 500f;
    public Color Background { get; set; } = new(0.45f, 0.65f, 0.9f);
    /// <summary>Width over height of the view it is drawn into; the window host keeps it up to date.</summary>
    public float Aspect { get; set; } = 16f / 9f;

    /// <summary>
    /// Where a world point falls in this camera's view: -1..1 from edge to edge (x right, y up) when
    /// <paramref name="inFront"/>; behind the camera only the direction of the result means anything.
    /// </summary>
    public Vector2 Project(Vector3 world, out bool inFront)
    {
        var t = Transform;
        Vector3 local = Vector3.Transform(world - t.Position, Quaternion.Conjugate(t.Rotation));
        float tanY = MathF.Tan(FieldOfView * (MathF.PI / 360f));
        inFront = local.Z > 1e-4f;
        if (!inFront) return new Vector2(local.X, local.Y);
        return new Vector2(local.X / (local.Z * tanY * Aspect), local.Y / (local.Z * tanY));
    }

    /// <summary>True when the point lies inside the view's frustum (between the near and far planes).</summary>
    public bool InView(Vector3 world)
    {
        Vector2 p = Project(world, out bool inFront);
        float depth = Vector3.Dot(world - Transform.Position, Transform.Forward);
        return inFront && depth >= Near && depth <= Far && MathF.Abs(p.X) <= 1f && MathF.Abs(p.Y) <= 1f;
    }
}

/// <summary>One directional light along the object's forward, plus ambient light.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public Color Ambient { get; set; } = new(0.45f, 0.48f, 0.55f);
}
