using System.Numerics;
using Raylib_cs;
using Voltaro.Engine;
using Voltaro.Engine.Diagnostics;
using Voltaro.Engine.Resources;
using Voltaro.Engine.Scenes;
using EColor = Voltaro.Engine.Color;
using ECamera = Voltaro.Engine.Scenes.Camera;
using EMaterial = Voltaro.Engine.Scenes.Material;
using Material = Raylib_cs.Material;

namespace Voltaro.Desktop.Rendering;

/// <summary>
/// Draws every active mesh renderer of the loaded scenes through the scene's camera, lit by its directional
/// light, with blob shadows on the ground; transparent meshes after the opaque ones, far to near.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    // Fog: how quickly distant things fade into the sky colour (per metre, squared-exponential).
    private const float FogDensity = 0.0055f;
    // Blob shadows: height of the quad over the ground, darkness, and the height at which they vanish.
    private const float ShadowLift = 0.02f;
    private const float ShadowAlpha = 0.75f;
    private const float ShadowFadeHeight = 8f;
    private const int GeneratedShadowSize = 64;
    // A scene without a light still reads as 3D.
    private static readonly Vector3 FallbackLightDir = Vector3.Normalize(new Vector3(0.4f, -1f, 0.6f));

    private struct Item
    {
        public MeshRenderer Renderer;
        public Matrix4x4 Model;
        public float Depth;
    }

    // A cached delegate: sorting through an IComparer makes a new delegate on every call.
    private static readonly Comparison<Item> FarFirst = static (a, b) => b.Depth.CompareTo(a.Depth);

    private readonly UnitMeshes _meshes = new();
    // Made when a scene first shows a camera (with the shadow's texture): a start on screens of UI only
    // compiles neither and waits for no art of the world.
    private LitShader _shader = null!;
    // Surfaces whose material asks for it (most of the arena's pixels), unlit ones and the blob shadows.
    private LitShader _vertexLit = null!;
    private bool _shadersMade;
    private readonly Log _log;
    private readonly TextureCache _textures;
    private readonly Texture2D _white;
    private Texture2D _shadowTex;
    private readonly ResourceStore _resources;
    private Material _material;
    private Material _vertexLitMaterial;
    // Sized for a match with its goal confetti, so the lists do not grow (and allocate) mid-match.
    private readonly List<Item> _opaque = new(256);
    private readonly List<Item> _transparent = new(256);
    private readonly List<Item> _shadows = new(64);
    private readonly StaticBatches _batches;
    private readonly List<StaticBatches.Item> _apart = new(64);
    private ECamera? _camera;
    private Matrix4x4 _cameraWorld;
    private DirectionalLight? _light;
    private Matrix4x4 _lightWorld;
    private Vector3 _viewPos;
    // The view of this frame, for skipping meshes wholly outside it.
    private ViewCone _view;
    public int LastCulledCount { get; private set; }

    public WorldRenderer(ResourceStore resources, Log log)
    {
        _log = log;
        _resources = resources;
        _textures = new TextureCache(resources.GetImage, repeat: true);
        _batches = StaticBatches.ForGpu(_meshes);
        resources.ImageRemoved += _textures.Forget;
        _white = TextureCache.Upload(new ImageData("white", 1, 1, [255, 255, 255, 255]), repeat: true);
    }

    private void MakeShaders()
    {
        if (_shadersMade) return;
        _shadersMade = true;
        var blob = _resources.HasImage(Voltaro.Game.Art.ArtCatalog.UiShadowBlob) ? _resources.GetImage(Voltaro.Game.Art.ArtCatalog.UiShadowBlob)! : MakeShadowBlob();
        _shadowTex = TextureCache.Upload(blob, repeat: false);
        _shader = new LitShader();
        _vertexLit = new LitShader(perVertex: true);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        _vertexLitMaterial = Raylib.LoadMaterialDefault();
        _vertexLitMaterial.Shader = _vertexLit.Shader;
        if (!_shader.IsValid || !_vertexLit.IsValid) _log.Write("Renderer: the world shader did not compile; meshes may look flat");
    }

    /// <summary>Makes a mesh texture ahead of its first draw.</summary>
    public void Upload(string? texture)
    {
        if (!string.IsNullOrEmpty(texture)) _textures.TryGet(texture, out _);
    }

    public int LastDrawCount { get; private set; }

    /// <summary>Finds the camera of the scene; false when there is none (a screen of UI only).</summary>
    public bool Collect(Runtime runtime, out EColor background)
    {
        _opaque.Clear();
        _transparent.Clear();
        _shadows.Clear();
        _camera = null;
        _light = null;
        _apart.Clear();
        _batches.BeginFrame(runtime.ActiveScene);
        int n = runtime.RootCount;
        for (int i = 0; i < n; i++) Visit(runtime.RootAt(i), Matrix4x4.Identity);
        _batches.EndCollect(_apart);
        for (int i = 0; i < _apart.Count; i++) _opaque.Add(new Item { Renderer = _apart[i].Renderer, Model = _apart[i].Model });
        background = _camera?.Background ?? default;
        return _camera != null;
    }

    private void Visit(GameObject go, Matrix4x4 parentWorld)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var world = go.Transform.LocalMatrix * parentWorld;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            switch (c)
            {
                case MeshRenderer r:
                    var item = new Item { Renderer = r, Model = world };
                    if (r.Material.Transparent) _transparent.Add(item);
                    else if (!_batches.Absorb(r, world, _apart)) _opaque.Add(item);
                    if (r.BlobShadow) _shadows.Add(item);
                    break;
                case ECamera cam when _camera == null:
                    _camera = cam;
                    _cameraWorld = world;
                    break;
                case DirectionalLight light when _light == null:
                    _light = light;
                    _lightWorld = world;
                    break;
            }
        }
        var ch = go.Transform.Children;
        for (int i = 0; i < ch.Count; i++) Visit(ch[i].GameObject, world);
    }

    /// <summary>Draws what <see cref="Collect"/> found, into the whole render target.</summary>
    public void Draw(int width, int height)
    {
        var cam = _camera;
        if (cam == null) return;
        MakeShaders();
        // The game projects the ball into the view for its off-screen marker.
        cam.Aspect = width / (float)Math.Max(1, height);
        Vector3 camPos = _cameraWorld.Translation;
        Vector3 forward = SafeNormal(Vector3.TransformNormal(Vector3.UnitZ, _cameraWorld), Vector3.UnitZ);
        Vector3 up = SafeNormal(Vector3.TransformNormal(Vector3.UnitY, _cameraWorld), Vector3.UnitY);
        _viewPos = Convert.ToRay(camPos);
        var camera = new Camera3D(_viewPos, Convert.ToRay(camPos + forward), Convert.ToRay(up), cam.FieldOfView, CameraProjection.Perspective);

        Vector3 lightDir = FallbackLightDir, lightColor = new(0.85f), ambient = new(0.45f, 0.48f, 0.55f);
        if (_light != null)
        {
            lightDir = SafeNormal(Vector3.TransformNormal(Vector3.UnitZ, _lightWorld), FallbackLightDir);
            lightColor = Convert.Rgb(_light.Color) * _light.Intensity;
            ambient = Convert.Rgb(_light.Ambient);
        }
        var rayLightDir = Vector3.Normalize(Convert.ToRay(lightDir));
        _shader.SetFrame(rayLightDir, lightColor, ambient, _viewPos, Convert.Rgb(cam.Background), FogDensity);
        _vertexLit.SetFrame(rayLightDir, lightColor, ambient, _viewPos, Convert.Rgb(cam.Background), FogDensity);
        _view = new ViewCone(camPos, forward, cam.FieldOfView, width / (float)Math.Max(1, height), cam.Far);
        LastCulledCount = 0;

        Raylib.BeginMode3D(camera);
        Rlgl.SetMatrixProjection(Perspective(cam.FieldOfView, width / (float)Math.Max(1, height), cam.Near, cam.Far));
        int draws = 0;
        SortOpaque(camPos);
        for (int i = 0; i < _order.Count; i++)
        {
            int k = _order[i].Index;
            if (k < 0) draws += DrawBatch(~k);
            else if (DrawItem(_opaque[k])) draws++;
        }
        Blend(true);

        // Everything below blends and does not write depth, so it never hides what is behind it.
        Rlgl.DisableDepthMask();
        draws += DrawShadows();
        for (int i = 0; i < _transparent.Count; i++)
        {
            var it = _transparent[i];
            it.Depth = Vector3.DistanceSquared(camPos, it.Model.Translation);
            _transparent[i] = it;
        }
        if (_transparent.Count > 1) _transparent.Sort(FarFirst);
        for (int i = 0; i < _transparent.Count; i++) if (DrawItem(_transparent[i])) draws++;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
        LastDrawCount = draws;
    }

    private readonly HashSet<(string?, bool, bool, MeshKind)> _warmed = new();

    /// <summary>
    /// Draws each look these meshes may take (hidden ones too) once in every pass it can be drawn in, so the
    /// rasteriser has made its code for them now; the caller keeps the draws out of sight and clears them.
    /// </summary>
    public void WarmStates(List<MeshRenderer> renderers)
    {
        if (renderers.Count == 0) return;
        MakeShaders();
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        var model = Convert.ToRayModel(Matrix4x4.CreateTranslation(0f, 0f, -5f));
        _warmed.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            EMaterial m = r.Material;
            bool vertexLit = m.VertexLit || m.Unlit;
            if (!_warmed.Add((m.MainTexture, vertexLit, m.Transparent, r.Mesh))) continue;
            Texture2D tex = _white;
            if (!string.IsNullOrEmpty(m.MainTexture))
            {
                if (!_textures.TryGet(m.MainTexture, out var entry)) continue;
                tex = entry.Texture;
            }
            var material = vertexLit ? _vertexLitMaterial : _material;
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
            var mesh = _meshes.Get(r.Mesh);
            if (m.Transparent) Rlgl.DisableDepthMask();
            // An opaque surface blends while it fades; a transparent one always does.
            Blend(true);
            Raylib.DrawMesh(mesh, material, model);
            if (!m.Transparent)
            {
                Blend(false);
                Raylib.DrawMesh(mesh, material, model);
            }
            Rlgl.EnableDepthMask();
        }
        Blend(true);
        Rlgl.DisableDepthMask();
        _vertexLitMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = _shadowTex;
        Raylib.DrawMesh(_meshes.Quad, _vertexLitMaterial, model);
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    private bool InView(Vector3 centre, float radius) => _view.Sees(centre, radius);

    // Bounding radius of each unit mesh about its centre (box corner; the capsule is 2 m tall).
    private static float UnitRadius(MeshKind kind) => kind == MeshKind.Capsule ? 1f : 0.8661f;

    private static float MaxScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(
        new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
        MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));

    private bool DrawItem(in Item it)
    {
        var r = it.Renderer;
        if (!InView(it.Model.Translation, UnitRadius(r.Mesh) * MaxScale(it.Model)))
        {
            LastCulledCount++;
            return false;
        }
        EMaterial m = r.Material;
        Texture2D tex = _white;
        bool solid = m.Color.A >= 1f;
        if (!string.IsNullOrEmpty(m.MainTexture))
        {
            if (!_textures.TryGet(m.MainTexture, out var entry)) return false;
            tex = entry.Texture;
            solid &= entry.Opaque;
        }
        // The opaque pass only blends what could show through: a solid surface just replaces the pixel.
        if (!m.Transparent) Blend(!solid);
        bool vertexLit = m.VertexLit || m.Unlit;
        var material = vertexLit ? _vertexLitMaterial : _material;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = Convert.ToRay(m.Color);
        (vertexLit ? _vertexLit : _shader).SetDraw(m.Tiling, m.Unlit);
        var model = _meshes.BaseMatrix(r.Mesh) * it.Model;
        SampleCounter.DrawBegins();
        Raylib.DrawMesh(_meshes.Get(r.Mesh), material, Convert.ToRayModel(model));
        SampleCounter.DrawEnds(r.GameObject.Name, m.MainTexture);
        return true;
    }

    private bool _blending = true;

    /// <summary>Blending on or off, switched only when it changes.</summary>
    private void Blend(bool on)
    {
        if (on == _blending) return;
        _blending = on;
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
    }

    // An opaque draw in near-to-far order: an index into the items, or the complement of a batch's index.
    private struct Ordered
    {
        public int Index;
        public float Distance;
    }

    private static readonly Comparison<Ordered> NearFirst = static (a, b) => a.Distance.CompareTo(b.Distance);
    private readonly List<Ordered> _order = new(256);

    /// <summary>
    /// Opaque meshes nearest first: what is hidden behind them then fails the depth test before it is shaded
    /// (15 % fewer samples written in a match; the picture is the same, the depth test decides it either way).
    /// </summary>
    private void SortOpaque(Vector3 camPos)
    {
        _order.Clear();
        for (int i = 0; i < _opaque.Count; i++)
            _order.Add(new Ordered { Index = i, Distance = Vector3.DistanceSquared(camPos, _opaque[i].Model.Translation) });
        var batches = _batches.Batches;
        for (int i = 0; i < batches.Count; i++)
            if (batches[i].Live) _order.Add(new Ordered { Index = ~i, Distance = Vector3.DistanceSquared(camPos, batches[i].Centre) });
        _order.Sort(NearFirst);
    }

    private int DrawBatch(int i)
    {
        var b = _batches.Batches[i];
        if (!InView(b.Centre, b.Radius))
        {
            LastCulledCount++;
            return 0;
        }
        Texture2D tex = _white;
        bool solid = b.Color.A >= 1f;
        if (!string.IsNullOrEmpty(b.Texture))
        {
            if (!_textures.TryGet(b.Texture, out var entry)) return 0;
            tex = entry.Texture;
            solid &= entry.Opaque;
        }
        Blend(!solid);
        bool vertexLit = b.VertexLit || b.Unlit;
        var material = vertexLit ? _vertexLitMaterial : _material;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = Convert.ToRay(b.Color);
        // Tiling is in the merged texture coordinates already.
        (vertexLit ? _vertexLit : _shader).SetDraw(Vector2.One, b.Unlit);
        for (int k = 0; k < b.Meshes.Count; k++)
        {
            SampleCounter.DrawBegins();
            Raylib.DrawMesh(b.Meshes[k], material, Matrix4x4.Identity);
            SampleCounter.DrawEnds("batch of", b.Members[0].Renderer.GameObject.Name, b.Texture);
        }
        return b.Meshes.Count;
    }

    private int DrawShadows()
    {
        if (_shadows.Count == 0) return 0;
        _vertexLitMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = _shadowTex;
        _vertexLit.SetDraw(Vector2.One, unlit: true);
        int draws = 0;
        for (int i = 0; i < _shadows.Count; i++)
        {
            var it = _shadows[i];
            Vector3 p = it.Model.Translation;
            float fade = 1f - Math.Clamp(p.Y / ShadowFadeHeight, 0f, 1f);
            if (fade <= 0f) continue;
            // Footprint from the object's world size on the ground plane.
            float sx = new Vector3(it.Model.M11, it.Model.M12, it.Model.M13).Length();
            float sz = new Vector3(it.Model.M31, it.Model.M32, it.Model.M33).Length();
            float size = it.Renderer.BlobShadowSize * MathF.Max(sx, sz) * (1f + 0.25f * (1f - fade));
            if (!InView(new Vector3(p.X, ShadowLift, p.Z), size * 0.71f))
            {
                LastCulledCount++;
                continue;
            }
            _vertexLitMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)(255f * ShadowAlpha * fade));
            var model = Matrix4x4.CreateScale(size, 1f, size) * Matrix4x4.CreateTranslation(p.X, ShadowLift, p.Z);
            SampleCounter.DrawBegins();
            Raylib.DrawMesh(_meshes.Quad, _vertexLitMaterial, Convert.ToRayModel(model));
            SampleCounter.DrawEnds("shadow of", it.Renderer.GameObject.Name);
            draws++;
        }
        return draws;
    }

    /// <summary>An OpenGL perspective projection in raylib's column-major layout, with the camera's own near and far.</summary>
    private static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        near = MathF.Max(near, 0.001f);
        far = MathF.Max(far, near + 0.01f);
        float f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, -(far + near) / (far - near), -2f * far * near / (far - near),
            0, 0, -1, 0);
    }

    private static Vector3 SafeNormal(Vector3 v, Vector3 fallback) =>
        v.LengthSquared() > 1e-10f ? Vector3.Normalize(v) : fallback;

    /// <summary>A soft round shadow: opaque in the middle, gone at the rim.</summary>
    private static ImageData MakeShadowBlob()
    {
        int s = GeneratedShadowSize;
        var px = new byte[s * s * 4];
        for (int y = 0; y < s; y++)
        for (int x = 0; x < s; x++)
        {
            float dx = (x + 0.5f) / s * 2f - 1f, dy = (y + 0.5f) / s * 2f - 1f;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            float a = d >= 1f ? 0f : MathF.Pow(1f - d * d, 1.6f);
            int i = (y * s + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = 255;
            px[i + 3] = (byte)(a * 255f);
        }
        return new ImageData("shadow_blob", s, s, px);
    }

    public void Dispose()
    {
        _textures.Dispose();
        _batches.Dispose();
        Raylib.UnloadTexture(_white);
        _meshes.Dispose();
        if (!_shadersMade) return;
        Raylib.UnloadTexture(_shadowTex);
        _shader.Dispose();
        _vertexLit.Dispose();
    }
}
