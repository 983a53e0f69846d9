/*
 * Builds the template a track begins with, from a lifted floor tile, a solid podium, a solid slope
 * leading down from it and a gate that is only for show. The podium's height comes from
 * StationLayout and feeds the slope's angle and length, the gate's base and the start line, so
 * changing it there moves them together. Along z the podium runs from -1.6 to 1 and the slope from
 * 1 to 3.6.
 */
using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.Rendering;

namespace QuorvelGames;

/// <summary>
/// The start block ("StartPlatform"): its own floor tile ("Platform_Flat"), a podium whose top is the
/// start line (runners are reset onto it) with a short slope down to the track, and a start gate.
/// </summary>
internal static class StartBlock
{
    public const string Name = "StartPlatform";

    private const float PodiumBack = -1.6f;
    private const float PodiumFront = 1f;
    private const float SlopeLength = 2.6f;

    /// <summary>
    /// The floor tile is lifted by 0.02, but BuildUnder lowers its collider by the same amount, so
    /// the solid top stays at y 0.
    /// </summary>
    public static SceneObject Build(Scene scene, ContentMaterials m)
    {
        var block = scene.CreateTemplate(Name);
        var t = block.Transform;

        // The block's own floor counts as one tile in the editor and stays when the ground is rebuilt.
        GroundTileBlock.BuildUnder(scene, t, m, GroundTileBlock.Name, new[] { m.StartFloor, m.StartStripe }, lift: 0.02f, colourable: false);

        var top = StationLayout.StartPodiumTop;
        var podium = Parts.Node(scene, t, "Start Podium", Vector3.Zero);
        var depth = PodiumFront - PodiumBack;
        // The box reaches 0.5 below the ground: with a top of 1 it is 1.5 high, centred at y 0.25,
        // and spans -0.5 to 1. The look below repeats these measures and must change with them.
        Parts.Solid(podium, new Vector3(ContentMeshes.LaneWidth, top + 0.5f, depth), new Vector3(0f, (top - 0.5f) * 0.5f, (PodiumFront + PodiumBack) * 0.5f));
        Parts.Mesh(scene, podium.Transform, "Podium Look", Meshes.RoundedBox(new Vector3(ContentMeshes.LaneWidth, top + 0.5f, depth), 0.18f, 3),
            m.StartFloor, new Vector3(0f, (top - 0.5f) * 0.5f, (PodiumFront + PodiumBack) * 0.5f));
        Parts.Mesh(scene, podium.Transform, "Start Line", MeshLibrary.Cube, m.StartStripe,
            new Vector3(0f, top + 0.01f, PodiumFront - 0.35f), new Vector3(ContentMeshes.LaneWidth - 0.2f, 0.03f, 0.3f));

        var slope = Parts.Node(scene, t, "Start Slope", new Vector3(0f, 0f, PodiumFront));
        var angle = MathF.Atan2(top, SlopeLength);
        var length = MathF.Sqrt((top * top) + (SlopeLength * SlopeLength));
        // The box is 0.5 thick, so its centre is moved 0.25 from the middle of the slope line, at
        // right angles to it, to put the top face on that line. With a top of 1 the angle is about
        // 21 degrees, the length about 2.79, and the centre lies near y 0.27, z 1.21.
        var slopeBox = Parts.Node(scene, slope.Transform, "Slope Surface", new Vector3(0f, (top * 0.5f) - (0.25f * MathF.Cos(angle)), (SlopeLength * 0.5f) - (0.25f * MathF.Sin(angle))));
        slopeBox.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle);
        Parts.Solid(slopeBox, new Vector3(ContentMeshes.LaneWidth, 0.5f, length), Vector3.Zero);
        // Reuses the station's ramp mesh: dividing by the ramp's height (1.4) and run (3) scales
        // it to 1 by 2.6. The half turn makes it face the other way, so it is placed at the
        // slope's far end.
        Parts.Mesh(scene, slope.Transform, "Slope Look", ContentMeshes.RampWedge, new[] { m.StartFloor, m.StartFloor },
            new Vector3(0f, 0f, SlopeLength), new Vector3(1f, top / StationLayout.RampTop, SlopeLength / (StationLayout.SlopeEnd - StationLayout.SlopeStart)), new Vector3(0f, 180f, 0f));

        BuildGate(scene, t, m, top);
        return block;
    }

    private static void BuildGate(Scene scene, Transform parent, ContentMaterials m, float floor)
    {
        // The node stands on the podium's top, so the heights below count from there.
        var gate = Parts.Node(scene, parent, "Start Gate", new Vector3(0f, floor, -0.9f));
        var half = (ContentMeshes.LaneWidth * 0.5f) + 0.15f;
        Parts.Mesh(scene, gate.Transform, "Gate Post L", MeshLibrary.Cylinder, m.Gate, new Vector3(-half, 1.1f, 0f), new Vector3(0.3f, 2.2f, 0.3f));
        Parts.Mesh(scene, gate.Transform, "Gate Post R", MeshLibrary.Cylinder, m.Gate, new Vector3(half, 1.1f, 0f), new Vector3(0.3f, 2.2f, 0.3f));
        Parts.Mesh(scene, gate.Transform, "Gate Ball L", MeshLibrary.Sphere, m.GateGlow, new Vector3(-half, 2.45f, 0f), new Vector3(0.6f));
        Parts.Mesh(scene, gate.Transform, "Gate Ball R", MeshLibrary.Sphere, m.GateGlow, new Vector3(half, 2.45f, 0f), new Vector3(0.6f));
    }
}
