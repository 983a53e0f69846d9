using System.Numerics;
using LevelEditor;
using Relay.Platform.Core;
using Relay.Platform.MathX;
using Relay.Platform.Physics;
using Relay.Platform.Rendering;

namespace QuorvelGames;

/// <summary>
/// The balloon station ("Platform_Ramp") that ends a lane: station floor, "Jump" volume, ramp, the seat
/// of the waiting runner on its perch, the rivals' solid "FakeBaloon", the simulated balloon under a
/// soft-body solver with its "GreenArea" and "RedArea" volumes, the perch's "JumpingBaloonFake" and the
/// grade markers "Easy", "Medium" and "Hard". Measures in <see cref="StationLayout"/>. The waiting
/// rival ("AI") and player runner ("Player") are templates of their own: a station seats a copy of the
/// one its lane uses (see <see cref="StationRunners"/>). The seat comes before every other named part,
/// so no earlier part of the lane carries one of the fragments the builder searches for.
/// </summary>
internal static class BalloonStationBlock
{
    public const string Name = "Platform_Ramp";
    private const float Half = ContentMeshes.LaneWidth * 0.5f;

    public static SceneObject Build(Scene scene, ContentMaterials m, Mesh balloonMesh)
    {
        var ramp = scene.CreateTemplate(Name);
        var t = ramp.Transform;
        BuildFloorAndRamp(scene, t, m);

        // Each station copy seats only the runner its lane uses; the runners are templates beside the block.
        var seat = new Vector3(0f, StationLayout.PerchTop, StationLayout.PerchZ);
        var rival = RivalRunnerBuilder.Build(scene, scene.TemplateHolder, "AI", isMainAI: false);
        rival.Transform.LocalPosition = seat;
        var waiting = PlayerRunnerBuilder.Build(scene, scene.TemplateHolder, "Player");
        waiting.Transform.LocalPosition = seat;
        rival.Object.SetActive(false);
        waiting.Object.SetActive(false);
        var runners = ramp.AddComponent<StationRunners>();
        runners.rival = rival.Object;
        runners.player = waiting.Object;
        runners.seatIndex = t.ChildCount;

        // Seated and held until the race wakes it (the race makes it dynamic when it is next in line).
        var body = waiting.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.IsKinematic = true;
        }

        BuildFakeBalloon(scene, t, m, balloonMesh);
        BuildSimulatedBalloon(scene, t, m);
        BuildPerch(scene, t, m, balloonMesh);
        BuildGradeSign(scene, t, m);
        return ramp;
    }

    private static void BuildFloorAndRamp(Scene scene, Transform t, ContentMaterials m)
    {
        var floor = Parts.Node(scene, t, "Station Floor", Vector3.Zero);
        Parts.Solid(floor, new Vector3(ContentMeshes.LaneWidth, 1f, StationLayout.FloorLength), new Vector3(0f, -0.5f, StationLayout.FloorLength * 0.5f), "Ground");
        var floorLook = Parts.Mesh(scene, floor.Transform, "Floor Look", ContentMeshes.Tile, m.TrackPair, Vector3.Zero,
            new Vector3(1f, 1f, StationLayout.FloorLength / LevelEditorPlatform.TileLength));
        Parts.Colourable(floorLook.Object, LevelObjectType.Platform, floorLook);

        // Casts straight down pass through the jump volume to whatever lies below.
        var jump = Parts.Node(scene, t, "Jump", Vector3.Zero);
        jump.Layer = Layers.IgnoreRaycast;
        Parts.Trigger(jump, new Vector3(ContentMeshes.LaneWidth, 3f, StationLayout.JumpLength), new Vector3(0f, 1.5f, StationLayout.JumpLength * 0.5f), "Jump");
        for (var i = 0; i < 3; i++)
        {
            var z = -3.2f + (i * 1.1f);
            Parts.Mesh(scene, jump.Transform, "Arrow L", MeshLibrary.Cube, m.JumpArrow, new Vector3(-0.32f, 0.02f, z), new Vector3(0.9f, 0.03f, 0.22f), new Vector3(0f, -40f, 0f));
            Parts.Mesh(scene, jump.Transform, "Arrow R", MeshLibrary.Cube, m.JumpArrow, new Vector3(0.32f, 0.02f, z), new Vector3(0.9f, 0.03f, 0.22f), new Vector3(0f, 40f, 0f));
        }

        var slope = Parts.Node(scene, t, "Ramp Slope", new Vector3(0f, 0f, StationLayout.SlopeStart));
        var run = StationLayout.SlopeEnd - StationLayout.SlopeStart;
        var rise = StationLayout.RampTop;
        var angle = MathF.Atan2(rise, run);
        var length = MathF.Sqrt((rise * rise) + (run * run));
        const float Thickness = 0.5f;
        var surface = Parts.Node(scene, slope.Transform, "Slope Surface",
            new Vector3(0f, (rise * 0.5f) - (Thickness * 0.5f * MathF.Cos(angle)), (run * 0.5f) + (Thickness * 0.5f * MathF.Sin(angle))));
        surface.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle);
        Parts.Solid(surface, new Vector3(ContentMeshes.LaneWidth, Thickness, length), Vector3.Zero);
        var look = Parts.Mesh(scene, slope.Transform, "Slope Look", ContentMeshes.RampWedge, m.TrackPair, Vector3.Zero);
        Parts.Colourable(look.Object, LevelObjectType.Platform, look);
    }

    private static void BuildFakeBalloon(Scene scene, Transform t, ContentMaterials m, Mesh balloonMesh)
    {
        var fake = Parts.Node(scene, t, "FakeBaloon", new Vector3(0f, 0f, StationLayout.PadCenter));
        var depth = StationLayout.PadEnd - StationLayout.PadStart;
        Parts.Solid(fake, new Vector3(ContentMeshes.LaneWidth, StationLayout.PadTop + 0.2f, depth), new Vector3(0f, (StationLayout.PadTop + 0.2f) * 0.5f, 0f), "FakeBaloon");
        Parts.Balloon(scene, fake.Transform, "Fake Balloon Look", balloonMesh, m.FakeBalloon, Vector3.Zero, PadScale);
    }

    /// <summary>Scale that stretches the balloon mesh over the whole pad, a little above the pad's top.</summary>
    private static Vector3 PadScale => new(
        Half / BalloonMesh.Radius,
        (StationLayout.PadTop + 0.2f) / BalloonMesh.Height,
        (StationLayout.PadEnd - StationLayout.PadStart) * 0.5f / BalloonMesh.Radius);

    private static void BuildSimulatedBalloon(Scene scene, Transform t, ContentMaterials m)
    {
        var solverObject = Parts.Node(scene, t, "Balloon Solver", new Vector3(0f, 0f, StationLayout.PadCenter));
        var solver = solverObject.AddComponent<SoftBodySolver>();

        // Only the balloon the raced runner reaches next is simulated; the race switches solvers on in turn.
        solver.Enabled = false;
        var st = solverObject.Transform;

        // The mesh is the catalogue's balloon mesh, given (and shown) when a lane is laid out.
        var look = Parts.Balloon(scene, st, "Balloon", null, m.BalloonEasy, Vector3.Zero, PadScale);
        look.Enabled = false;

        // The soft sphere sits under the green centre, so a drop there squashes the balloon most.
        var core = Parts.Node(scene, st, "Balloon Core", new Vector3(0f, StationLayout.PadTop - 1.2f, StationLayout.GreenCenter - StationLayout.PadCenter));
        var soft = core.AddComponent<SoftSphere>();
        soft.Radius = 1.6f;
        var squash = look.Object.AddComponent<BalloonSquash>();
        squash.balloon = soft;
        squash.mesh = look;

        // The pad's origin is the green centre, which the landing marker measures against.
        var greenOffset = StationLayout.GreenCenter - StationLayout.PadCenter;
        var pad = Parts.Node(scene, st, "Balloon Pad", new Vector3(0f, StationLayout.PadTop, greenOffset));
        var depth = StationLayout.PadEnd - StationLayout.PadStart;
        Parts.Solid(pad, new Vector3(ContentMeshes.LaneWidth, 1f, depth), new Vector3(0f, -0.5f, -greenOffset));
        pad.AddComponent<BalloonPad>();

        var areaHeight = StationLayout.AreaTop - StationLayout.AreaBottom;
        var areaY = (StationLayout.AreaTop + StationLayout.AreaBottom) * 0.5f;
        var green = Parts.Node(scene, st, "GreenArea", new Vector3(0f, areaY, greenOffset));
        green.Layer = Layers.IgnoreRaycast;
        var greenDepth = StationLayout.GreenEnd - StationLayout.GreenStart;
        Parts.Trigger(green, new Vector3(StationLayout.GreenHalfWidth * 2f, areaHeight, greenDepth), Vector3.Zero, "GreenArea");

        var red = Parts.Node(scene, st, "RedArea", new Vector3(0f, areaY, 0f));
        red.Layer = Layers.IgnoreRaycast;
        var pc = StationLayout.PadCenter;
        RedBox(red, StationLayout.PadStart - pc, StationLayout.GreenStart - pc, -Half, Half, areaHeight);
        RedBox(red, StationLayout.GreenEnd - pc, StationLayout.PadEnd - pc, -Half, Half, areaHeight);
        RedBox(red, StationLayout.GreenStart - pc, StationLayout.GreenEnd - pc, -Half, -StationLayout.GreenHalfWidth, areaHeight);
        RedBox(red, StationLayout.GreenStart - pc, StationLayout.GreenEnd - pc, StationLayout.GreenHalfWidth, Half, areaHeight);

        LandingAreaLook.Build(scene, st, new Vector3(0f, StationLayout.PadTop + 0.22f, greenOffset), new Vector2(StationLayout.GreenHalfWidth * 2f, greenDepth * 0.9f),
            (x, z) => BalloonDrop(x, z + greenOffset));
    }

    /// <summary>How far the balloon's top falls below its highest point at (x, z) from its middle (its look is a squat ellipsoid).</summary>
    private static float BalloonDrop(float x, float z)
    {
        var top = StationLayout.PadTop + 0.2f;
        var half = top * 0.5f;
        var u = (x / Half * (x / Half)) + (z / ((StationLayout.PadEnd - StationLayout.PadStart) * 0.5f) * (z / ((StationLayout.PadEnd - StationLayout.PadStart) * 0.5f)));
        return half * (1f - MathF.Sqrt(MathF.Max(0f, 1f - u)));
    }

    private static void RedBox(SceneObject red, float z0, float z1, float x0, float x1, float height)
    {
        var box = red.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(x1 - x0, height, z1 - z0);
        box.Center = new Vector3((x0 + x1) * 0.5f, 0f, (z0 + z1) * 0.5f);
        red.Tag = "RedArea";
    }

    private static void BuildPerch(Scene scene, Transform t, ContentMaterials m, Mesh balloonMesh)
    {
        var frame = Parts.Mesh(scene, t, "Pad Frame", Meshes.RoundedBox(new Vector3(ContentMeshes.LaneWidth + 0.5f, 0.35f, StationLayout.PadEnd - StationLayout.PadStart + 0.5f), 0.17f, 3),
            m.PadFrame, new Vector3(0f, 0.12f, StationLayout.PadCenter));
        Parts.Colourable(frame.Object, LevelObjectType.Baloon, frame);

        var perch = Parts.Node(scene, t, "Launch Perch", new Vector3(0f, 0f, StationLayout.PerchZ));
        var size = new Vector3(StationLayout.PerchHalfWidth * 2f, StationLayout.PerchTop, StationLayout.PerchHalfDepth * 2f);
        Parts.Solid(perch, size, new Vector3(0f, StationLayout.PerchTop * 0.5f, 0f));
        Parts.Mesh(scene, perch.Transform, "Perch Look", Meshes.RoundedBox(size - new Vector3(0f, 0.3f, 0f), 0.3f, 3), m.Perch,
            new Vector3(0f, (StationLayout.PerchTop - 0.3f) * 0.5f, 0f));
        Parts.Balloon(scene, perch.Transform, "JumpingBaloonFake", balloonMesh, m.BalloonEasy, new Vector3(0f, StationLayout.PerchTop - 0.35f, 0f),
            new Vector3(StationLayout.PerchHalfWidth / BalloonMesh.Radius, 0.3f, StationLayout.PerchHalfDepth / BalloonMesh.Radius));
    }

    private static void BuildGradeSign(Scene scene, Transform t, ContentMaterials m)
    {
        var sign = Parts.Node(scene, t, "Grade Sign", new Vector3(Half + 0.6f, 0f, StationLayout.PadStart + 0.5f));
        Parts.Mesh(scene, sign.Transform, "Sign Post", MeshLibrary.Cylinder, m.SignPost, new Vector3(0f, 1.2f, 0f), new Vector3(0.14f, 2.4f, 0.14f));
        Marker(scene, sign.Transform, "Easy", "EASY", m.BalloonEasy);
        Marker(scene, sign.Transform, "Medium", "MEDIUM", m.BalloonMedium);
        Marker(scene, sign.Transform, "Hard", "HARD", m.BalloonHard);
    }

    private static void Marker(Scene scene, Transform parent, string name, string caption, Material material)
    {
        var marker = Parts.Node(scene, parent, name, new Vector3(0f, 2.5f, 0f));
        Parts.Mesh(scene, marker.Transform, "Board", Meshes.RoundedBox(new Vector3(1.5f, 0.55f, 0.12f), 0.1f, 2), material, Vector3.Zero);
        var text = Parts.Node(scene, marker.Transform, "Caption", new Vector3(0f, 0f, -0.1f)).AddComponent<TextMesh3D>();
        text.Text = caption;
        text.Size = 0.32f;
        text.Color = Color.White;
    }
}
