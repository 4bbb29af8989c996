using System.Numerics;
using Voltaro.Engine;
using Voltaro.Engine.Audio;
using Voltaro.Engine.Physics;
using Voltaro.Engine.Scenes;
using Voltaro.Game.Art;
using Voltaro.Game.Play;
using Voltaro.Game.Sound;
using Voltaro.Game.Ui;

namespace Voltaro.Game.Scenes;

// The pitch, its walls, the two goals, the stands and the ball.
public sealed partial class GameScene
{
    // Pitch layout, in metres: centred on the kickoff spots, the player's goal at the near end (-z).
    public const float PitchCenterX = 5f;
    public const float PitchCenterZ = -16f;
    public const float HalfWidth = 20f;
    public const float PlayerGoalLine = -46f;
    public const float OpponentGoalLine = 14f;
    public const float GoalHalfWidth = 7f;
    public const float GoalHeight = 5.5f;
    public const float GoalDepth = 4f;
    public const float PostRadius = 0.25f;
    // Walls and the lid keep the ball in; the boards and glass are what the player sees of them.
    public const float WallHeight = 18f;
    public const float WallThickness = 1f;
    public const float BoardHeight = 1.2f;
    // A sloped bank along the foot of every wall: a ball pressed into the wall rides up it and rolls back out
    // instead of staying pinned there by a car.
    public const float BankHeight = 1.1f;
    public const float BankDepth = 1.8f;
    public const float GlassHeight = 7f;
    // Corner wedges cut this much off each side, so the ball does not lodge in a corner.
    public const float CornerCut = 4f;
    // The pitch texture's lines sit this share of its length in from each end.
    private const float TextureLineInset = 15f / 1024f;

    // The ball.
    public const float BallRadius = 1.3f;
    public const float BallMass = 3f;
    public const float BallBounce = 0.7f;
    public const float BallFriction = 0.35f;
    public const float BallRollDamping = 0.18f;
    public const float BallSpinDamping = 0.4f;

    // Side of the square of ground under the arena, in metres.
    private const float GroundSize = 400f;

    private static readonly Color SkyColour = new(0.46f, 0.66f, 0.9f);
    private static readonly Color GroundColour = new(0.28f, 0.42f, 0.26f);
    private static readonly Color GlassColour = new(0.75f, 0.88f, 1f, 0.12f);
    private static readonly Color FrameColour = new(0.96f, 0.96f, 0.98f);
    private static readonly Color ConcreteColour = new(0.55f, 0.57f, 0.62f);
    private static readonly Color RoofColour = new(0.2f, 0.23f, 0.3f);
    private static readonly Color BankColour = new(0.24f, 0.5f, 0.27f);

    // The stands: how high and deep the terraces are, and how far their feet stand off the walls.
    internal const float StandRise = 12f;
    internal const float StandRun = 16f;
    private const float StandGap = 2f;
    internal static float StandFootLeft => MinX - WallThickness - StandGap;
    internal static float StandFootRight => MaxX + WallThickness + StandGap;
    internal static float StandFootNear => PlayerGoalLine - GoalDepth - StandGap;
    internal static float StandFootFar => OpponentGoalLine + GoalDepth + StandGap;
    internal static float SideStandWidth => PitchLength + 2f * GoalDepth + 12f;
    internal static float EndStandWidth => 2f * HalfWidth + 6f;

    private static float MinX => PitchCenterX - HalfWidth;
    private static float MaxX => PitchCenterX + HalfWidth;
    private static float PitchLength => OpponentGoalLine - PlayerGoalLine;

    private static void BuildArena(Runtime rt)
    {
        var arena = rt.CreateObject("Arena");
        // The ground under everything, and the grass with its stripes and lines.
        float texLength = PitchLength / (1f - 2f * TextureLineInset);
        BuildGround(rt, arena, texLength);
        Plane(rt, "Pitch", arena, new Vector3(PitchCenterX, 0.01f, PitchCenterZ), new Vector2(2f * HalfWidth, texLength), ArtCatalog.TexPitch);

        // Side walls, full length.
        float zMid = PitchCenterZ, len = PitchLength + 2f * WallThickness;
        Wall(rt, "Wall Left", arena, new Vector3(MinX - WallThickness / 2f, 0f, zMid), len, 90f);
        Wall(rt, "Wall Right", arena, new Vector3(MaxX + WallThickness / 2f, 0f, zMid), len, -90f);

        // End walls on either side of each goal mouth, and above the crossbar.
        foreach (var (line, dir) in new[] { (OpponentGoalLine, 1f), (PlayerGoalLine, -1f) })
        {
            float z = line + dir * WallThickness / 2f;
            float mouthL = PitchCenterX - GoalHalfWidth - PostRadius * 2f, mouthR = PitchCenterX + GoalHalfWidth + PostRadius * 2f;
            float yaw = dir > 0f ? 180f : 0f;
            Wall(rt, "End Wall", arena, new Vector3((MinX + mouthL) / 2f, 0f, z), mouthL - MinX, yaw);
            Wall(rt, "End Wall", arena, new Vector3((mouthR + MaxX) / 2f, 0f, z), MaxX - mouthR, yaw);
            float above = GoalHeight + PostRadius * 2f;
            Collider(rt, "Above Goal", arena, new Vector3(PitchCenterX, (above + WallHeight) / 2f, z), new Vector3(mouthR - mouthL, WallHeight - above, WallThickness));
            Visual(rt, "Glass", arena, MeshKind.Box, new Vector3(PitchCenterX, (above + GlassHeight) / 2f, z), new Vector3(mouthR - mouthL, GlassHeight - above, 0.1f),
                new Material { Color = GlassColour, Transparent = true, VertexLit = true });
            BuildGoal(rt, line, dir);
        }

        // Corner wedges.
        foreach (var (cx, sx) in new[] { (MinX, 1f), (MaxX, -1f) })
            foreach (var (cz, sz) in new[] { (OpponentGoalLine, -1f), (PlayerGoalLine, 1f) })
            {
                // The wedge's inner face runs between the points CornerCut along each wall from the corner.
                var a = new Vector3(cx + sx * CornerCut, 0f, cz);
                var b = new Vector3(cx, 0f, cz + sz * CornerCut);
                Vector3 mid = (a + b) / 2f;
                Vector3 outward = Vector3.Normalize(new Vector3(-sx, 0f, -sz));
                float yaw = MathF.Atan2(outward.X, outward.Z) * (180f / MathF.PI) + 180f;
                Wall(rt, "Corner", arena, mid + outward * (WallThickness / 2f), Vector3.Distance(a, b) + WallThickness, yaw);
            }

        // The lid: no ball leaves over the glass.
        Collider(rt, "Lid", arena, new Vector3(PitchCenterX, WallHeight + 0.5f, PitchCenterZ), new Vector3(2f * HalfWidth + 4f, 1f, PitchLength + 2f * GoalDepth + 4f));

        BuildStands(rt, arena);
    }

    /// <summary>
    /// The ground: one box to stand on, and what shows of it drawn. Not under the pitch, where the grass hides
    /// every pixel of it, nor under and behind the stands, which hide it from anywhere the camera goes (a
    /// software rasteriser pays for every sample covered, seen or not): the ring between the pitch and the
    /// stands' feet, and the open corners between the stands out to the ground's edge.
    /// </summary>
    private static void BuildGround(Runtime rt, GameObject arena, float pitchLength)
    {
        var ground = rt.CreateObject("Ground", arena);
        ground.Transform.Position = new Vector3(PitchCenterX, -0.5f, PitchCenterZ);
        ground.Add(new BoxCollider { Size = new Vector3(GroundSize, 1f, GroundSize) });
        var colour = new Material { Color = GroundColour, VertexLit = true };
        foreach (var (ax, bx, az, bz) in GroundShown(pitchLength))
            Visual(rt, "Ground Strip", ground, MeshKind.Box, new Vector3((ax + bx) / 2f, -0.5f, (az + bz) / 2f), new Vector3(bx - ax, 1f, bz - az), colour);
    }

    /// <summary>The rectangles of ground drawn, (x0, x1, z0, z1), not overlapping.</summary>
    internal static (float X0, float X1, float Z0, float Z1)[] GroundShown(float pitchLength)
    {
        float half = GroundSize / 2f;
        // The strips reach this far under the grass, so no seam opens between them and it.
        const float Tuck = 1f;
        float x0 = PitchCenterX - half, x1 = PitchCenterX + half, z0 = PitchCenterZ - half, z1 = PitchCenterZ + half;
        float px0 = MinX + Tuck, px1 = MaxX - Tuck;
        float pz0 = PitchCenterZ - pitchLength / 2f + Tuck, pz1 = PitchCenterZ + pitchLength / 2f - Tuck;
        // The stands' feet (the end stands span the ring's width, the side stands run past its ends).
        float sx0 = StandFootLeft, sx1 = StandFootRight, sz0 = StandFootNear, sz1 = StandFootFar;
        float sideZ0 = PitchCenterZ - SideStandWidth / 2f, sideZ1 = PitchCenterZ + SideStandWidth / 2f;
        return
        [
            // the ring inside the stands, round the pitch
            (sx0, px0, sz0, sz1), (px1, sx1, sz0, sz1), (px0, px1, sz0, pz0), (px0, px1, pz1, sz1),
            // the four corners between the stands' ends
            (x0, sx0, sideZ1, z1), (sx1, x1, sideZ1, z1), (x0, sx0, z0, sideZ0), (sx1, x1, z0, sideZ0),
        ];
    }
    /// <summary>One goal: frame tagged "Gate", net, and the scoring trigger past the line.</summary>
    private static void BuildGoal(Runtime rt, float line, float dir)
    {
        bool opponents = dir > 0f;
        var goal = rt.CreateObject(opponents ? "Goal Opponent" : "Goal Player");
        float xl = PitchCenterX - GoalHalfWidth - PostRadius, xr = PitchCenterX + GoalHalfWidth + PostRadius;
        float d = PostRadius * 2f;
        foreach (float x in new[] { xl, xr })
        {
            var post = Frame(rt, "Goal Post", goal, new Vector3(x, GoalHeight / 2f, line), new Vector3(d, GoalHeight + d, d));
            post.Add(new MeshRenderer { Mesh = MeshKind.Cylinder, Material = new Material { Color = FrameColour } });
            post.Transform.LocalScale = new Vector3(d, GoalHeight + d, d);
        }
        var bar = Frame(rt, "Crossbar", goal, new Vector3(PitchCenterX, GoalHeight + PostRadius, line), new Vector3(xr - xl, d, d));
        var barMesh = rt.CreateObject("Crossbar Mesh", bar);
        barMesh.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        // The bar's own scale already gives the length and thickness; turned, the cylinder's height runs along it.
        barMesh.Add(new MeshRenderer { Mesh = MeshKind.Cylinder, Material = new Material { Color = FrameColour } });

        // The net: back, sides and roof, solid to the ball, in the colour of the side that defends it (the cars'
        // roofs wear the same), so a player turned round always knows which goal to attack.
        float back = line + dir * GoalDepth;
        Color side = opponents ? OpponentColour : PlayerColour;
        var net = new Material { MainTexture = ArtCatalog.TexNet, Color = Color.Lerp(side, Color.White, 0.3f), Transparent = true, Tiling = new Vector2(6f, 3f) };
        NetPanel(rt, goal, new Vector3(PitchCenterX, GoalHeight / 2f, back + dir * 0.1f), new Vector3(xr - xl, GoalHeight, 0.2f), net);
        foreach (float x in new[] { xl, xr })
            NetPanel(rt, goal, new Vector3(x, GoalHeight / 2f, line + dir * GoalDepth / 2f), new Vector3(0.2f, GoalHeight, GoalDepth), net);
        NetPanel(rt, goal, new Vector3(PitchCenterX, GoalHeight + 0.1f, line + dir * GoalDepth / 2f), new Vector3(xr - xl, 0.2f, GoalDepth), net);
        // A back post at each corner, to hang the net on.
        foreach (float x in new[] { xl, xr })
            Visual(rt, "Net Post", goal, MeshKind.Cylinder, new Vector3(x, GoalHeight / 2f, back), new Vector3(0.15f, GoalHeight, 0.15f), new Material { Color = FrameColour });
        // The floor of the goal in the same colour, seen from afar where the net's threads are too fine.
        Visual(rt, "Goal Floor", goal, MeshKind.Box, new Vector3(PitchCenterX, 0.02f, line + dir * GoalDepth / 2f), new Vector3(xr - xl, 0.02f, GoalDepth),
            new Material { Color = side, VertexLit = true });

        // Counts only once the whole ball is over the line.
        var trigger = rt.CreateObject("Goal Trigger", goal);
        float front = line + dir * 2f * BallRadius;
        float depth = GoalDepth - 2f * BallRadius - 0.2f;
        trigger.Transform.Position = new Vector3(PitchCenterX, GoalHeight / 2f, front + dir * depth / 2f);
        trigger.Add(new BoxCollider { Size = new Vector3(2f * GoalHalfWidth, GoalHeight - 0.1f, depth), IsTrigger = true });
        trigger.Add(new CheckGoal { side = opponents ? 1 : 0 });
    }

    private static GameObject Frame(Runtime rt, string name, GameObject parent, Vector3 pos, Vector3 size)
    {
        var go = rt.CreateObject(name, parent);
        go.Tag = "Gate";
        go.Transform.Position = pos;
        go.Add(new BoxCollider { Size = Vector3.One });
        go.Transform.LocalScale = size;
        return go;
    }

    private static void NetPanel(Runtime rt, GameObject parent, Vector3 pos, Vector3 size, Material net)
    {
        var go = Visual(rt, "Net", parent, MeshKind.Box, pos, size, net);
        go.Add(new BoxCollider { Size = Vector3.One });
    }

    /// <summary>A wall: an invisible collider the height of the lid, advertising boards and glass above them.</summary>
    private static void Wall(Runtime rt, string name, GameObject parent, Vector3 basePos, float length, float yaw)
    {
        var wall = rt.CreateObject(name, parent);
        wall.Transform.Position = basePos;
        wall.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        var body = rt.CreateObject("Collider", wall);
        body.Transform.LocalPosition = new Vector3(0f, WallHeight / 2f, 0f);
        body.Add(new BoxCollider { Size = new Vector3(length, WallHeight, WallThickness) });
        var bank = rt.CreateObject("Bank", wall);
        float slope = MathF.Sqrt(BankHeight * BankHeight + BankDepth * BankDepth);
        float tilt = MathF.Atan2(BankHeight, BankDepth) * (180f / MathF.PI);
        // The slab's top face runs from the ground, BankDepth in front of the wall, up to BankHeight on the wall.
        const float BankThickness = 0.6f;
        // Every wall's local +Z faces into the pitch.
        Vector3 mid = new(0f, BankHeight / 2f, WallThickness / 2f + BankDepth / 2f);
        Vector3 down = new(0f, -MathF.Cos(tilt * MathF.PI / 180f), -MathF.Sin(tilt * MathF.PI / 180f));
        bank.Transform.LocalPosition = mid + down * (BankThickness / 2f);
        bank.Transform.LocalEulerAngles = new Vector3(tilt, 0f, 0f);
        bank.Transform.LocalScale = new Vector3(length, BankThickness, slope);
        bank.Add(new BoxCollider { Size = Vector3.One });
        bank.Add(new MeshRenderer { Material = new Material { Color = BankColour } });
        var boards = rt.CreateObject("Boards", wall);
        boards.Transform.LocalPosition = new Vector3(0f, BankHeight + BoardHeight / 2f, 0f);
        boards.Transform.LocalScale = new Vector3(length, BoardHeight, WallThickness);
        boards.Add(new MeshRenderer { Material = new Material { MainTexture = ArtCatalog.TexWall, Tiling = new Vector2(MathF.Max(1f, MathF.Round(length / 9.6f)), 1f), VertexLit = true } });
        var glass = rt.CreateObject("Glass", wall);
        float glassFoot = BankHeight + BoardHeight;
        glass.Transform.LocalPosition = new Vector3(0f, (glassFoot + GlassHeight) / 2f, 0f);
        glass.Transform.LocalScale = new Vector3(length, GlassHeight - glassFoot, 0.1f);
        glass.Add(new MeshRenderer { Material = new Material { Color = GlassColour, Transparent = true, VertexLit = true } });
        var rail = rt.CreateObject("Rail", wall);
        rail.Transform.LocalPosition = new Vector3(0f, GlassHeight, 0f);
        rail.Transform.LocalScale = new Vector3(length, 0.15f, 0.25f);
        rail.Add(new MeshRenderer { Material = new Material { Color = ConcreteColour } });
    }

    private static readonly Color PlainCrowdColour = Color.FromBytes(92, 104, 150);

    /// <summary>Sloped terraces full of crowd on all four sides, with a roof edge above each.</summary>
    private static void BuildStands(Runtime rt, GameObject arena)
    {
        bool crowd = GraphicsSettings.Of(rt).CrowdDetail;
        float slope = MathF.Sqrt(StandRise * StandRise + StandRun * StandRun);
        float tilt = MathF.Atan2(StandRise, StandRun) * (180f / MathF.PI);
        // (centre of the stand's foot, yaw facing outward, width along the pitch)
        var sides = new[]
        {
            (new Vector3(StandFootLeft, 0f, PitchCenterZ), -90f, SideStandWidth),
            (new Vector3(StandFootRight, 0f, PitchCenterZ), 90f, SideStandWidth),
            (new Vector3(PitchCenterX, 0f, StandFootFar), 0f, EndStandWidth),
            (new Vector3(PitchCenterX, 0f, StandFootNear), 180f, EndStandWidth),
        };
        foreach (var (foot, yaw, width) in sides)
        {
            var stand = rt.CreateObject("Stand", arena);
            stand.Transform.Position = foot;
            stand.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
            var terrace = rt.CreateObject("Crowd", stand);
            terrace.Transform.LocalPosition = new Vector3(0f, StandRise / 2f + 0.6f, StandRun / 2f);
            terrace.Transform.LocalEulerAngles = new Vector3(-tilt, 0f, 0f);
            terrace.Transform.LocalScale = new Vector3(width, 0.4f, slope);
            // Low graphics quality: plain terraces in the crowd's mean colour, with no texture to sample.
            terrace.Add(new MeshRenderer
            {
                Material = crowd
                    ? new Material { MainTexture = ArtCatalog.TexStands, Tiling = new Vector2(width / 16f, slope / 7f) }
                    : new Material { Color = PlainCrowdColour, VertexLit = true },
            });
            var front = rt.CreateObject("Stand Front", stand);
            front.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
            front.Transform.LocalScale = new Vector3(width, 1.2f, 0.4f);
            front.Add(new MeshRenderer { Material = new Material { Color = ConcreteColour, VertexLit = true } });
            var back = rt.CreateObject("Stand Back", stand);
            back.Transform.LocalPosition = new Vector3(0f, StandRise / 2f + 2f, StandRun + 0.5f);
            back.Transform.LocalScale = new Vector3(width + 2f, StandRise + 4f, 1f);
            back.Add(new MeshRenderer { Material = new Material { Color = RoofColour, VertexLit = true } });
            var roof = rt.CreateObject("Roof", stand);
            roof.Transform.LocalPosition = new Vector3(0f, StandRise + 5f, StandRun - 3f);
            roof.Transform.LocalEulerAngles = new Vector3(-8f, 0f, 0f);
            roof.Transform.LocalScale = new Vector3(width + 2f, 0.5f, 9f);
            roof.Add(new MeshRenderer { Material = new Material { Color = RoofColour, VertexLit = true } });
        }
        // Floodlight masts at the corners.
        foreach (float x in new[] { MinX - 10f, MaxX + 10f })
            foreach (float z in new[] { OpponentGoalLine + 12f, PlayerGoalLine - 12f })
            {
                Visual(rt, "Mast", arena, MeshKind.Cylinder, new Vector3(x, 14f, z), new Vector3(0.8f, 28f, 0.8f), new Material { Color = ConcreteColour });
                var lamp = Visual(rt, "Floodlight", arena, MeshKind.Box, new Vector3(x, 28.5f, z), new Vector3(4f, 2.2f, 0.6f),
                    new Material { Color = new Color(1f, 0.98f, 0.85f), Unlit = true });
                lamp.Transform.EulerAngles = new Vector3(25f, MathF.Atan2(PitchCenterX - x, PitchCenterZ - z) * (180f / MathF.PI), 0f);
            }
    }

    private static GameObject BuildBall(Runtime rt)
    {
        var ball = rt.CreateObject(ArenaObjects.CurrentBall);
        ball.Tag = "Ball";
        ball.Transform.Position = GameScript.BallSpot;
        ball.Add(new RigidBody
        {
            Mass = BallMass,
            Restitution = BallBounce,
            Friction = BallFriction,
            LinearDamping = BallRollDamping,
            AngularDamping = BallSpinDamping,
            ContinuousCollision = true,
        });
        ball.Add(new SphereCollider { Radius = BallRadius });
        ball.Add(new AudioSource());
        var hits = new List<AudioClip>();
        foreach (var name in SoundBank.BallHits)
        {
            var clip = rt.Resources.GetClip(name);
            if (clip != null) hits.Add(clip);
        }
        ball.Add(new CheckBall { ballHitPost = rt.Resources.GetClip(SoundBank.PostHit), hitSfx = hits });
        ball.AddComponent<AITarget>();
        ball.Add(new BallRestart { Spot = GameScript.BallSpot });
        var mesh = rt.CreateObject("Ball Mesh", ball);
        mesh.Transform.LocalScale = new Vector3(2f * BallRadius);
        mesh.Add(new MeshRenderer
        {
            Mesh = MeshKind.Sphere,
            Material = new Material { MainTexture = ArtCatalog.TexBall },
            BlobShadow = true,
            BlobShadowSize = 1.1f,
        });
        return ball;
    }

    // ---------------------------------------------------------------- small builders

    private static GameObject Visual(Runtime rt, string name, GameObject parent, MeshKind mesh, Vector3 pos, Vector3 scale, Material material)
    {
        var go = rt.CreateObject(name, parent);
        go.Transform.Position = pos;
        go.Transform.LocalScale = scale;
        go.Add(new MeshRenderer { Mesh = mesh, Material = material });
        return go;
    }

    private static void Plane(Runtime rt, string name, GameObject parent, Vector3 pos, Vector2 size, string texture)
    {
        Visual(rt, name, parent, MeshKind.Plane, pos, new Vector3(size.X, 1f, size.Y), new Material { MainTexture = texture, VertexLit = true });
    }

    private static void Collider(Runtime rt, string name, GameObject parent, Vector3 pos, Vector3 size)
    {
        var go = rt.CreateObject(name, parent);
        go.Transform.Position = pos;
        go.Add(new BoxCollider { Size = size });
    }
}
