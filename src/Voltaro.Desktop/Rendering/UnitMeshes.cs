using System.Numerics;
using Raylib_cs;
using Voltaro.Engine.Scenes;

namespace Voltaro.Desktop.Rendering;

/// <summary>
/// One GPU mesh per mesh kind, made once: 1 m box, 1 m plane facing up, spheres, cylinders and cones 1 m across
/// (cylinder and cone 1 m tall, the capsule 2 m tall), all centred on their origin.
/// </summary>
internal sealed unsafe class UnitMeshes : IDisposable
{
    // Tessellation of the round meshes: smooth enough up close, cheap enough for dozens of objects.
    private const int RoundSlices = 32;
    private const int SphereRings = 16;
    private const int CapsuleCapRings = 8;
    // Cells along each side of the plane.
    private const int PlaneCells = 24;

    private readonly Mesh[] _meshes = new Mesh[6];
    private readonly Matrix4x4[] _base = new Matrix4x4[6];

    public UnitMeshes()
    {
        Set(MeshKind.Box, Raylib.GenMeshCube(1f, 1f, 1f), Matrix4x4.Identity);
        // Our own sphere: raylib's has its poles on Z, which turns a ball's texture sideways.
        Set(MeshKind.Sphere, Sphere(0.5f, SphereRings, RoundSlices), Matrix4x4.Identity);
        // raylib's cylinder and cone stand on y = 0; the engine's are centred.
        Set(MeshKind.Cylinder, Raylib.GenMeshCylinder(0.5f, 1f, RoundSlices), Matrix4x4.CreateTranslation(0f, -0.5f, 0f));
        Set(MeshKind.Cone, Raylib.GenMeshCone(0.5f, 1f, RoundSlices), Matrix4x4.CreateTranslation(0f, -0.5f, 0f));
        // In cells, so a plane lit per vertex (the pitch) still shows the sun's sheen across it.
        Set(MeshKind.Plane, UprightPlane(PlaneCells), Matrix4x4.Identity);
        Quad = UprightPlane(1);
        Set(MeshKind.Capsule, Capsule(0.5f, 1f, CapsuleCapRings, RoundSlices), Matrix4x4.Identity);
    }

    private void Set(MeshKind kind, Mesh mesh, Matrix4x4 baseMatrix)
    {
        _meshes[(int)kind] = mesh;
        _base[(int)kind] = baseMatrix;
    }

    public ref readonly Mesh Get(MeshKind kind) => ref _meshes[(int)kind];

    /// <summary>The plane in one cell, for what is never lit (blob shadows).</summary>
    public Mesh Quad { get; }

    /// <summary>Puts the generated mesh where the engine expects the unit shape (engine coordinates).</summary>
    public Matrix4x4 BaseMatrix(MeshKind kind) => _base[(int)kind];

    public int TriangleCount(MeshKind kind) => _meshes[(int)kind].TriangleCount;

    /// <summary>
    /// raylib's plane turned half round in its texture, so seen from above with +Z away and +X to the right
    /// (the engine's view) its image is upright; stood up facing -Z it reads the right way round.
    /// </summary>
    private static Mesh UprightPlane(int cells)
    {
        var mesh = Raylib.GenMeshPlane(1f, 1f, cells, cells);
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            mesh.TexCoords[i * 2] = 1f - mesh.TexCoords[i * 2];
            mesh.TexCoords[i * 2 + 1] = 1f - mesh.TexCoords[i * 2 + 1];
        }
        Raylib.UpdateMeshBuffer(mesh, 1, mesh.TexCoords, mesh.VertexCount * 2 * sizeof(float), 0);
        return mesh;
    }

    /// <summary>A sphere with its poles on Y; the texture wraps once around the equator, top row at the north pole.</summary>
    private static Mesh Sphere(float radius, int rings, int slices)
    {
        var profile = new List<(float r, float y, float nr, float ny, float v)>();
        for (int i = 0; i <= rings; i++)
        {
            float a = -MathF.PI / 2f + i * MathF.PI / rings;
            profile.Add((radius * MathF.Cos(a), radius * MathF.Sin(a), MathF.Cos(a), MathF.Sin(a), 1f - (float)i / rings));
        }
        return Lathe(profile, slices);
    }

    /// <summary>A capsule along Y: two hemispheres of <paramref name="radius"/> joined by a straight part.</summary>
    private static Mesh Capsule(float radius, float straight, int capRings, int slices)
    {
        float height = straight + 2f * radius;
        var profile = new List<(float r, float y, float nr, float ny, float v)>();
        for (int half = 0; half < 2; half++)
        {
            float centre = half == 0 ? -straight / 2f : straight / 2f;
            for (int i = 0; i <= capRings; i++)
            {
                float a = half == 0 ? -MathF.PI / 2f + i * (MathF.PI / 2f) / capRings : i * (MathF.PI / 2f) / capRings;
                float y = centre + radius * MathF.Sin(a);
                profile.Add((radius * MathF.Cos(a), y, MathF.Cos(a), MathF.Sin(a), 1f - (y + height / 2f) / height));
            }
        }
        return Lathe(profile, slices);
    }

    /// <summary>
    /// Revolves a profile (bottom to top) around Y with raylib's winding, counter-clockwise outward. The texture's
    /// u runs so that it reads the right way round from outside.
    /// </summary>
    private static Mesh Lathe(List<(float r, float y, float nr, float ny, float v)> profile, int slices)
    {
        int rings = profile.Count;
        int vcount = rings * (slices + 1);
        int tcount = (rings - 1) * slices * 2;
        var mesh = new Mesh
        {
            VertexCount = vcount,
            TriangleCount = tcount,
            Vertices = (float*)Raylib.MemAlloc((uint)(vcount * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(vcount * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(vcount * 2 * sizeof(float))),
            Indices = (ushort*)Raylib.MemAlloc((uint)(tcount * 3 * sizeof(ushort))),
        };
        int n = 0;
        for (int i = 0; i < rings; i++)
        {
            var (r, y, nr, ny, v) = profile[i];
            for (int j = 0; j <= slices; j++)
            {
                float t = j * 2f * MathF.PI / slices;
                float c = MathF.Cos(t), s = MathF.Sin(t);
                mesh.Vertices[n * 3] = r * c;
                mesh.Vertices[n * 3 + 1] = y;
                mesh.Vertices[n * 3 + 2] = r * s;
                mesh.Normals[n * 3] = nr * c;
                mesh.Normals[n * 3 + 1] = ny;
                mesh.Normals[n * 3 + 2] = nr * s;
                mesh.TexCoords[n * 2] = 1f - (float)j / slices;
                mesh.TexCoords[n * 2 + 1] = v;
                n++;
            }
        }
        int k = 0;
        for (int i = 0; i < rings - 1; i++)
        {
            for (int j = 0; j < slices; j++)
            {
                ushort p00 = (ushort)(i * (slices + 1) + j), p01 = (ushort)(p00 + 1);
                ushort p10 = (ushort)(p00 + slices + 1), p11 = (ushort)(p10 + 1);
                mesh.Indices[k++] = p00; mesh.Indices[k++] = p10; mesh.Indices[k++] = p01;
                mesh.Indices[k++] = p01; mesh.Indices[k++] = p10; mesh.Indices[k++] = p11;
            }
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        for (int i = 0; i < _meshes.Length; i++)
            if (_meshes[i].VaoId != 0) Raylib.UnloadMesh(_meshes[i]);
        Raylib.UnloadMesh(Quad);
    }
}
