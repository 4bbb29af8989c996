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
}

/// <summary>One directional light along the object's forward, plus ambient light.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public Color Ambient { get; set; } = new(0.45f, 0.48f, 0.55f);
}
