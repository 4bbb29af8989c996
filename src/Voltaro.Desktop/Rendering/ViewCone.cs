using System.Numerics;

namespace Voltaro.Desktop.Rendering;

/// <summary>
/// A cone round the view frustum (through its corners), in engine coordinates: cheap to test a bounding sphere
/// against, and never leaves out a mesh the frustum shows.
/// </summary>
internal readonly struct ViewCone
{
    private readonly Vector3 _from, _axis;
    private readonly float _sin, _cos, _far;

    /// <param name="axis">the camera's forward, of unit length</param>
    public ViewCone(Vector3 from, Vector3 axis, float fovYDegrees, float aspect, float far)
    {
        float tanY = MathF.Tan(Math.Clamp(fovYDegrees, 1f, 179f) * MathF.PI / 360f);
        float half = MathF.Atan(tanY * MathF.Sqrt(1f + aspect * aspect));
        _from = from;
        _axis = axis;
        _sin = MathF.Sin(half);
        _cos = MathF.Cos(half);
        _far = far;
    }

    /// <summary>False when a sphere lies wholly outside the cone or past the far plane.</summary>
    public bool Sees(Vector3 centre, float radius)
    {
        Vector3 d = centre - _from;
        float along = Vector3.Dot(d, _axis);
        if (along - radius > _far) return false;
        float across = (d - _axis * along).Length();
        return across * _cos - along * _sin <= radius;
    }
}
