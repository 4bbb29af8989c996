using System.Numerics;
using Raylib_cs;
using Voltaro.Engine.Scenes;
using EColor = Voltaro.Engine.Color;
using EMaterial = Voltaro.Engine.Scenes.Material;
using RigidBody = Voltaro.Engine.Physics.RigidBody;

namespace Voltaro.Desktop.Rendering;

/// <summary>
/// The still part of a scene merged into a few meshes, one per material and patch of ground: an arena's walls,
/// stands and boards are dozens of draws otherwise. Meshes that stayed put over the scene's first frames and
/// hang under no rigid body are merged (in world space, their tiling baked in); a member that later moves,
/// hides, is switched off or changes its material sends its whole batch back to drawing one by one for the
/// rest of the scene, so the picture never differs from drawing them apart.
/// </summary>
internal sealed unsafe class StaticBatches : IDisposable
{
    // Frames a mesh must keep still before it counts as part of the arena.
    private const int SettleFrames = 30;
    // Side of the ground patches batches are split by, so the view can still leave far ones out.
    private const float CellSize = 48f;
    // raylib's meshes index with 16 bits.
    private const int MaxVertices = 65535;

    public readonly struct Item
    {
        public Item(MeshRenderer renderer, Matrix4x4 model)
        {
            Renderer = renderer;
            Model = model;
        }

        public MeshRenderer Renderer { get; }
        public Matrix4x4 Model { get; }
    }

    internal readonly record struct Look(MeshKind Mesh, EColor Color, string? Texture, Vector2 Tiling, bool Unlit, bool Transparent, bool VertexLit)
    {
        public static Look Of(MeshRenderer r) =>
            new(r.Mesh, r.Material.Color, r.Material.MainTexture, r.Material.Tiling, r.Material.Unlit, r.Material.Transparent, r.Material.VertexLit);
    }

    private sealed class Candidate
    {
        public int Version;
        public Matrix4x4 Model;
        public bool Moved;
        public int SeenAt;
    }

    internal sealed class Member
    {
        public MeshRenderer Renderer = null!;
        public int Version;
        public Look Look;
        public int SeenAt;
        public Batch Batch = null!;
    }

    public sealed class Batch
    {
        public readonly List<Mesh> Meshes = new();
        public EColor Color;
        public string? Texture;
        public bool Unlit;
        public bool VertexLit;
        public Vector3 Centre;
        public float Radius;
        public bool Live = true;
        internal readonly List<Member> Members = new();
        internal readonly List<Item> Absorbed = new();
    }

    /// <summary>Makes a batch's meshes from its members (world model matrices), and its engine-space bounds.</summary>
    public delegate (List<Mesh> meshes, Vector3 centre, float radius) Merge(List<(MeshRenderer r, Matrix4x4 model)> members);

    private readonly Merge _merge;
    private readonly Action<Mesh> _unload;
    private readonly Dictionary<MeshRenderer, Candidate> _candidates = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<MeshRenderer, Member> _members = new(ReferenceEqualityComparer.Instance);
    private readonly List<Batch> _batches = new();
    private object? _scene;
    private int _frame;
    private bool _built;

    public StaticBatches(Merge merge, Action<Mesh> unload)
    {
        _merge = merge;
        _unload = unload;
    }

    /// <summary>The batches of raylib meshes built from the unit meshes.</summary>
    public static StaticBatches ForGpu(UnitMeshes meshes) => new(list => MergeOnGpu(meshes, list), m => Raylib.UnloadMesh(m));

    public IReadOnlyList<Batch> Batches => _batches;

    /// <summary>Starts a frame's collection; a new scene starts over.</summary>
    public void BeginFrame(object scene)
    {
        if (!ReferenceEquals(scene, _scene))
        {
            Clear();
            _scene = scene;
        }
        _frame++;
        for (int i = 0; i < _batches.Count; i++) _batches[i].Absorbed.Clear();
    }

    /// <summary>
    /// True when a batch draws this opaque mesh; false when the caller must draw it. Items a batch had taken
    /// this frame come back through <paramref name="drawApart"/> when the batch breaks up.
    /// </summary>
    public bool Absorb(MeshRenderer r, in Matrix4x4 model, List<Item> drawApart)
    {
        if (_members.TryGetValue(r, out var m))
        {
            var batch = m.Batch;
            if (batch.Live && m.Version == r.Transform.Version && m.Look == Look.Of(r))
            {
                m.SeenAt = _frame;
                batch.Absorbed.Add(new Item(r, model));
                return true;
            }
            Dissolve(batch, drawApart);
            return false;
        }
        if (_built) return false;
        if (!_candidates.TryGetValue(r, out var c))
        {
            _candidates[r] = c = new Candidate { Version = r.Transform.Version };
        }
        else if (c.Version != r.Transform.Version) c.Moved = true;
        c.Model = model;
        c.SeenAt = _frame;
        return false;
    }

    /// <summary>Ends the collection: batches that lost a member this frame break up; after the first frames, the batches are built.</summary>
    public void EndCollect(List<Item> drawApart)
    {
        for (int i = 0; i < _batches.Count; i++)
        {
            var b = _batches[i];
            if (!b.Live) continue;
            for (int k = 0; k < b.Members.Count; k++)
            {
                if (b.Members[k].SeenAt == _frame) continue;
                Dissolve(b, drawApart);
                break;
            }
        }
        if (!_built && _frame >= SettleFrames) Build();
    }

    private void Dissolve(Batch b, List<Item> drawApart)
    {
        if (!b.Live) return;
        b.Live = false;
        drawApart.AddRange(b.Absorbed);
        b.Absorbed.Clear();
        foreach (var m in b.Members) _members.Remove(m.Renderer);
        foreach (var mesh in b.Meshes) _unload(mesh);
        b.Meshes.Clear();
    }

    private void Build()
    {
        _built = true;
        var groups = new Dictionary<(EColor, string?, bool, bool, int, int), List<(MeshRenderer r, Matrix4x4 model)>>();
        foreach (var (r, c) in _candidates)
        {
            if (c.Moved || c.SeenAt != _frame || r.IsDestroyed || r.Material.Transparent || UnderBody(r.GameObject)) continue;
            var look = Look.Of(r);
            var p = c.Model.Translation;
            var key = (look.Color, look.Texture, look.Unlit, look.VertexLit, (int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new();
            list.Add((r, c.Model));
        }
        _candidates.Clear();
        foreach (var ((color, texture, unlit, vertexLit, _, _), list) in groups)
        {
            // One mesh of its own gains nothing from merging.
            if (list.Count < 2) continue;
            var batch = new Batch { Color = color, Texture = texture, Unlit = unlit, VertexLit = vertexLit };
            foreach (var (r, _) in list)
            {
                var member = new Member { Renderer = r, Version = r.Transform.Version, Look = Look.Of(r), SeenAt = _frame, Batch = batch };
                batch.Members.Add(member);
                _members[r] = member;
            }
            var (meshes, centre, radius) = _merge(list);
            batch.Meshes.AddRange(meshes);
            batch.Centre = centre;
            batch.Radius = radius;
            _batches.Add(batch);
        }
    }

    private static (List<Mesh>, Vector3, float) MergeOnGpu(UnitMeshes unit, List<(MeshRenderer r, Matrix4x4 model)> list)
    {
        var meshes = new List<Mesh>();
        var builder = new MeshBuilder();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var (r, model) in list)
        {
            ref readonly Mesh src = ref unit.Get(r.Mesh);
            if (builder.Vertices + src.VertexCount > MaxVertices) meshes.Add(builder.Upload());
            builder.Append(src, Convert.ToRayModel(unit.BaseMatrix(r.Mesh) * model), r.Material.Tiling, ref min, ref max);
        }
        meshes.Add(builder.Upload());
        // Bounds in engine space (the mesh is built in raylib's, mirrored in X).
        var lo = Convert.ToRay(min);
        var hi = Convert.ToRay(max);
        return (meshes, (lo + hi) / 2f, (hi - lo).Length() / 2f);
    }

    private static bool UnderBody(GameObject go)
    {
        for (var g = go; g != null; g = g.Parent)
            if (g.GetComponent<RigidBody>() != null) return true;
        return false;
    }

    private void Clear()
    {
        foreach (var b in _batches)
            foreach (var mesh in b.Meshes) _unload(mesh);
        _batches.Clear();
        _members.Clear();
        _candidates.Clear();
        _frame = 0;
        _built = false;
    }

    public void Dispose() => Clear();

    /// <summary>Vertices of several meshes moved into world space, in raylib's layout.</summary>
    private sealed class MeshBuilder
    {
        private readonly List<float> _pos = new(), _normal = new(), _uv = new();
        private readonly List<ushort> _index = new();

        public int Vertices => _pos.Count / 3;

        /// <param name="rayModel">raylib's column-major model matrix, as a draw of the mesh would use.</param>
        public void Append(in Mesh src, Matrix4x4 rayModel, Vector2 tiling, ref Vector3 min, ref Vector3 max)
        {
            // Back to row vectors for System.Numerics; normals by the inverse transpose, as the shader's matNormal.
            var m = Matrix4x4.Transpose(rayModel);
            Matrix4x4.Invert(m, out var inv);
            var normalM = Matrix4x4.Transpose(inv);
            int start = Vertices;
            for (int i = 0; i < src.VertexCount; i++)
            {
                var p = Vector3.Transform(new Vector3(src.Vertices[i * 3], src.Vertices[i * 3 + 1], src.Vertices[i * 3 + 2]), m);
                _pos.Add(p.X); _pos.Add(p.Y); _pos.Add(p.Z);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
                var n = src.Normals != null
                    ? Vector3.TransformNormal(new Vector3(src.Normals[i * 3], src.Normals[i * 3 + 1], src.Normals[i * 3 + 2]), normalM)
                    : Vector3.UnitY;
                n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
                _normal.Add(n.X); _normal.Add(n.Y); _normal.Add(n.Z);
                float u = src.TexCoords != null ? src.TexCoords[i * 2] : 0f, v = src.TexCoords != null ? src.TexCoords[i * 2 + 1] : 0f;
                _uv.Add(u * tiling.X); _uv.Add(v * tiling.Y);
            }
            if (src.Indices != null)
                for (int i = 0; i < src.TriangleCount * 3; i++) _index.Add((ushort)(start + src.Indices[i]));
            else
                for (int i = 0; i < src.VertexCount; i++) _index.Add((ushort)(start + i));
        }

        public Mesh Upload()
        {
            int vc = Vertices, ic = _index.Count;
            var mesh = new Mesh
            {
                VertexCount = vc,
                TriangleCount = ic / 3,
                Vertices = (float*)Raylib.MemAlloc((uint)(vc * 3 * sizeof(float))),
                Normals = (float*)Raylib.MemAlloc((uint)(vc * 3 * sizeof(float))),
                TexCoords = (float*)Raylib.MemAlloc((uint)(vc * 2 * sizeof(float))),
                Indices = (ushort*)Raylib.MemAlloc((uint)(Math.Max(1, ic) * sizeof(ushort))),
            };
            for (int i = 0; i < _pos.Count; i++) { mesh.Vertices[i] = _pos[i]; mesh.Normals[i] = _normal[i]; }
            for (int i = 0; i < _uv.Count; i++) mesh.TexCoords[i] = _uv[i];
            for (int i = 0; i < ic; i++) mesh.Indices[i] = _index[i];
            Raylib.UploadMesh(ref mesh, false);
            _pos.Clear(); _normal.Clear(); _uv.Clear(); _index.Clear();
            return mesh;
        }
    }
}
