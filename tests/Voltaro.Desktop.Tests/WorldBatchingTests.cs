using System.Numerics;
using Mesh = Raylib_cs.Mesh;
using Voltaro.Desktop.Rendering;
using Voltaro.Engine;
using Voltaro.Engine.Scenes;
using EColor = Voltaro.Engine.Color;
using RigidBody = Voltaro.Engine.Physics.RigidBody;

namespace Voltaro.Desktop.Tests;

/// <summary>Which meshes the world merges, and when a merged batch goes back to drawing its meshes one by one.</summary>
public sealed class WorldBatchingTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateForTest();
    private readonly StaticBatches _batches;
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<StaticBatches.Item> _apart = new();
    private int _merges, _unloads;

    public WorldBatchingTests()
    {
        _batches = new StaticBatches(list =>
        {
            _merges++;
            return (new List<Mesh> { default }, list[0].model.Translation, 1f);
        }, _ => _unloads++);
        _host.Runtime.Scenes.Register("Arena", rt =>
        {
            for (int i = 0; i < 3; i++) Box(rt, "Wall" + i, new Vector3(i, 0, 0), new EColor(0.5f, 0.5f, 0.5f));
            Box(rt, "Lonely", new Vector3(0, 0, 5), new EColor(1, 0, 0));
            var car = rt.CreateObject("Car");
            car.Add(new RigidBody());
            Box(rt, "Car Body", new Vector3(0, 0, 0), new EColor(0.5f, 0.5f, 0.5f), car);
            Box(rt, "Flag", new Vector3(2, 0, 0), new EColor(0.5f, 0.5f, 0.5f));
        });
        _host.Runtime.Scenes.Register("Other", rt => Box(rt, "X", Vector3.Zero, new EColor(1, 1, 1)));
        _host.LoadScene("Arena");
    }

    public void Dispose()
    {
        _batches.Dispose();
        _host.Dispose();
    }

    private void Box(Runtime rt, string name, Vector3 at, EColor colour, GameObject? parent = null)
    {
        var go = rt.CreateObject(name, parent);
        go.Transform.LocalPosition = at;
        _renderers.Add(go.Add(new MeshRenderer { Material = new Material { Color = colour } }));
    }

    private MeshRenderer R(string name) => _renderers.First(r => r.GameObject.Name == name);

    /// <summary>One frame as the world renderer collects it: names of the meshes left to draw one by one.</summary>
    private List<string> Frame(Action? during = null)
    {
        _apart.Clear();
        _batches.BeginFrame(_host.Runtime.ActiveScene);
        var drawn = new List<string>();
        foreach (var r in _renderers)
        {
            if (r.IsDestroyed || !r.Enabled || !r.GameObject.ActiveInHierarchy) continue;
            if (!_batches.Absorb(r, r.Transform.LocalToWorld, _apart)) drawn.Add(r.GameObject.Name);
            if (r.GameObject.Name == "Wall0") during?.Invoke();
        }
        _batches.EndCollect(_apart);
        drawn.AddRange(_apart.Select(i => i.Renderer.GameObject.Name));
        return drawn.Order().ToList();
    }

    private void Settle(Action<int>? each = null)
    {
        for (int f = 0; f < 30; f++)
        {
            each?.Invoke(f);
            Frame();
        }
    }

    [Fact]
    public void Still_meshes_of_one_material_merge_once_they_have_settled_and_the_rest_draw_apart()
    {
        // The flag moves while the scene settles; the car's body hangs under a rigid body; the red box is alone.
        Settle(f => R("Flag").Transform.LocalPosition = new Vector3(2, f * 0.01f, 0));
        Assert.Equal(new[] { "Car Body", "Flag", "Lonely" }, Frame());
        Assert.Equal(1, _merges);
        Assert.True(_batches.Batches.Single().Live);
        Assert.Equal(new[] { "Car Body", "Flag", "Lonely" }, Frame());
    }

    public static TheoryData<string> Breakers() => new() { "moves", "changes colour", "is hidden", "is switched off", "changes mesh", "changes how it is lit" };

    [Theory]
    [MemberData(nameof(Breakers))]
    public void A_member_that_changes_sends_its_batch_back_to_drawing_apart_for_good(string change)
    {
        Settle();
        var wall = R("Wall1");
        void Change()
        {
            switch (change)
            {
                case "moves": wall.Transform.LocalPosition += Vector3.UnitY; break;
                case "changes colour": wall.Material.Color = new EColor(0, 1, 0); break;
                case "is hidden": wall.GameObject.SetActive(false); break;
                case "is switched off": wall.Enabled = false; break;
                case "changes mesh": wall.Mesh = MeshKind.Sphere; break;
                case "changes how it is lit": wall.Material.VertexLit = true; break;
            }
        }
        // Changed in the middle of a frame: the members already taken this frame come back to be drawn.
        var drawn = Frame(Change);
        var walls = change is "is hidden" or "is switched off" ? new[] { "Wall0", "Wall2" } : new[] { "Wall0", "Wall1", "Wall2" };
        Assert.Equal(walls.Concat(["Car Body", "Lonely"]).Order().ToArray(), drawn.Where(n => n != "Flag").ToArray());
        Assert.False(_batches.Batches.Single().Live);
        Assert.Equal(1, _unloads);
        // Never merged again in this scene, even when still.
        for (int i = 0; i < 40; i++) Frame();
        Assert.Equal(1, _merges);
    }

    [Fact]
    public void A_new_scene_gives_its_batches_back_and_starts_over()
    {
        Settle();
        Frame();
        _host.LoadScene("Other");
        _renderers.RemoveAll(r => r.IsDestroyed);
        Frame();
        Assert.Equal(1, _unloads);
        Assert.Empty(_batches.Batches);
    }

    public static TheoryData<Vector3, float, bool> Spheres() => new()
    {
        { new Vector3(0, 0, 10), 0.5f, true },      // straight ahead
        { new Vector3(0, 0, -10), 0.5f, false },    // behind
        { new Vector3(0, 0, -1), 1.5f, true },      // behind, but reaching round the camera
        { new Vector3(30, 0, 10), 1f, false },      // far off to the side
        { new Vector3(30, 0, 10), 25f, true },      // off to the side but big enough to reach in
        { new Vector3(0, 0, 120), 1f, false },      // past the far plane
        { new Vector3(10.2f, 5.7f, 10), 0.01f, true }, // just inside the frustum's corner (16:9, 60°: 10.26, 5.77)
    };

    [Theory]
    [MemberData(nameof(Spheres))]
    public void The_view_cone_keeps_what_the_frustum_can_show(Vector3 centre, float radius, bool seen)
    {
        var cone = new ViewCone(Vector3.Zero, Vector3.UnitZ, 60f, 16f / 9f, 100f);
        Assert.Equal(seen, cone.Sees(centre, radius));
    }
}
