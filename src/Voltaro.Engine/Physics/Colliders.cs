using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Voltaro.Engine.Scenes;

namespace Voltaro.Engine.Physics;

/// <summary>
/// A shape attached to a scene object. It belongs to the nearest <see cref="RigidBody"/> on its object or a parent;
/// without one it is static. A trigger reports what enters it instead of colliding.
/// Sizes are in the object's local units: the object's world scale applies (a later rescale rebuilds the shape
/// when the object's transform is next seen to change).
/// </summary>
public abstract class Collider : Component
{
    private static int _nextId;
    private bool _isTrigger;
    private Vector3 _center;

    internal readonly int PhysId = Interlocked.Increment(ref _nextId);
    internal readonly List<RigidBodyShape> Shapes = new();
    internal PhysicsBody? Body;
    internal bool Registered;
    internal bool QueuedDirty;
    internal Vector3 BuiltScale;

    /// <summary>Reports entries through <c>OnTriggerEnter</c> and lets everything pass.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set => _isTrigger = value;
    }

    /// <summary>Offset of the shape from the object's origin, in local units.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; Changed(); }
    }

    /// <summary>The body this collider moves with, or null when it is static.</summary>
    public RigidBody? AttachedRigidBody => Body?.Component;

    protected void Changed()
    {
        if (Registered) Runtime.Physics.MarkDirty(this);
    }

    protected internal override void OnActivated()
    {
        Registered = true;
        Runtime.Physics.MarkDirty(this);
    }

    protected internal override void OnDeactivated()
    {
        Registered = false;
        Runtime.Physics.MarkDirty(this);
    }

    protected internal override void OnDestroyed()
    {
        Registered = false;
        Runtime.Physics.MarkDirty(this);
    }

    /// <summary>Builds the Jitter shapes in the body's frame.</summary>
    /// <param name="rotation">the collider object's rotation relative to the body</param>
    /// <param name="translation">the collider object's origin relative to the body, in world units</param>
    /// <param name="scale">the collider object's world scale</param>
    internal abstract void BuildShapes(Quaternion rotation, Vector3 translation, Vector3 scale, List<RigidBodyShape> into);

    /// <summary>Places a primitive whose own centre is at <paramref name="localCenter"/> (already scaled).</summary>
    internal static RigidBodyShape Place(RigidBodyShape shape, Quaternion rotation, Vector3 translation, Vector3 localCenter)
    {
        Vector3 offset = translation + Vector3.Transform(localCenter, rotation);
        bool rotated = MathF.Abs(rotation.W) < 0.99999f;
        if (!rotated)
        {
            if (offset.LengthSquared() < 1e-10f) return shape;
            return new TransformedShape(shape, PhysicsMath.ToJ(offset));
        }
        var m = JMatrix.CreateFromQuaternion(PhysicsMath.ToJ(rotation));
        return new TransformedShape(shape, PhysicsMath.ToJ(offset), m);
    }
}

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set { _size = value; Changed(); }
    }

    internal override void BuildShapes(Quaternion rotation, Vector3 translation, Vector3 scale, List<RigidBodyShape> into)
    {
        var s = Vector3.Abs(_size * scale);
        s = Vector3.Max(s, new Vector3(PhysicsMath.MinExtent));
        into.Add(Place(new BoxShape(s.X, s.Y, s.Z), rotation, translation, Center * scale));
    }
}

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>; scaled by the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; Changed(); }
    }

    internal override void BuildShapes(Quaternion rotation, Vector3 translation, Vector3 scale, List<RigidBodyShape> into)
    {
        var a = Vector3.Abs(scale);
        float r = MathF.Max(PhysicsMath.MinExtent, _radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z)));
        into.Add(Place(new SphereShape(r), rotation, translation, Center * scale));
    }
}

/// <summary>A capsule along the local Y axis: <see cref="Height"/> end to end, caps included.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; Changed(); }
    }

    public float Height
    {
        get => _height;
        set { _height = value; Changed(); }
    }

    internal override void BuildShapes(Quaternion rotation, Vector3 translation, Vector3 scale, List<RigidBodyShape> into)
    {
        var a = Vector3.Abs(scale);
        float r = MathF.Max(PhysicsMath.MinExtent, _radius * MathF.Max(a.X, a.Z));
        float length = MathF.Max(0f, _height * a.Y - 2f * r);
        into.Add(Place(new CapsuleShape(r, length), rotation, translation, Center * scale));
    }
}

/// <summary>
/// Triangles in local units (every three vertices of <see cref="Vertices"/> indexed by <see cref="Indices"/>).
/// One-sided: a triangle (a, b, c) faces along (b − a) × (c − a); bodies and rays meet it from that side only.
/// For static scenery: a mesh on a moving body has no volume to give it mass.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _indices = Array.Empty<int>();

    public Vector3[] Vertices
    {
        get => _vertices;
        set { _vertices = value ?? Array.Empty<Vector3>(); Changed(); }
    }

    public int[] Indices
    {
        get => _indices;
        set { _indices = value ?? Array.Empty<int>(); Changed(); }
    }

    /// <summary>Sets the triangles in one go (one rebuild).</summary>
    public void SetTriangles(Vector3[] vertices, int[] indices)
    {
        _vertices = vertices ?? Array.Empty<Vector3>();
        _indices = indices ?? Array.Empty<int>();
        Changed();
    }

    internal override void BuildShapes(Quaternion rotation, Vector3 translation, Vector3 scale, List<RigidBodyShape> into)
    {
        if (_vertices.Length == 0 || _indices.Length < 3) return;
        int count = _indices.Length - _indices.Length % 3;
        var verts = new JVector[_vertices.Length];
        for (int i = 0; i < _vertices.Length; i++)
            verts[i] = PhysicsMath.ToJ(translation + Vector3.Transform((_vertices[i] + Center) * scale, rotation));
        for (int i = 0; i < count; i++)
            if ((uint)_indices[i] >= (uint)verts.Length)
                throw new InvalidOperationException($"mesh collider on '{Name}': index {_indices[i]} is outside its {verts.Length} vertices");
        var mesh = new TriangleMesh(verts, _indices.AsSpan(0, count), true);
        for (int i = 0; i < mesh.Indices.Length; i++) into.Add(new TriangleShape(mesh, i));
    }
}
