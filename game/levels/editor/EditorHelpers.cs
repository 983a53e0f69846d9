/*
 * Draws the editor's marks as plain meshes in four groups that live as long as this object. Each
 * redraw empties its own group and builds the marks anew, so no mark is ever moved or updated in
 * place. Rebuild covers the volumes and guides but leaves the selection alone, so ShowSelection
 * has to be called as well when selected things have moved. Outlines go through WireBox, which
 * makes its bars with Box, and the guides call Box directly.
 */
using System.Globalization;
using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.MathX;
using Relay.Platform.Physics;
using Relay.Platform.Rendering;

namespace LevelEditor;

/// <summary>
/// What the editor draws over the track: the trigger volumes (the platforms' and those inside blocks and
/// objects), lane guides with distance marks, and the selection. Helpers are rebuilt when the track changes;
/// they have no colliders, so they never take part in the race physics.
/// </summary>
public sealed class EditorHelpers
{
    /// <summary>
    /// Labels appear only on ticks that also fall on a multiple of LabelEvery, so that should stay
    /// a multiple of TickEvery; now every fifth tick has one.
    /// </summary>
    private const float TickEvery = 5f;
    private const float LabelEvery = 25f;

    private readonly Scene _scene;
    private readonly EditorLook _look;
    /// <summary>
    /// Scratch list for BuildVolumes, reused between rebuilds and empty outside it.
    /// </summary>
    private readonly List<Collider> _colliders = new();

    public EditorHelpers(Scene scene, Transform parent, EditorLook look)
    {
        _scene = scene;
        _look = look;
        TriggerVolumes = scene.Create("Trigger Volumes", parent);
        LaneGuides = scene.Create("Lane Guides", parent);
        Selection = scene.Create("Selection", parent);
        SelectionBox = scene.Create("Selection Box", parent);
    }

    public SceneObject TriggerVolumes { get; }

    public SceneObject LaneGuides { get; }

    public SceneObject Selection { get; }

    /// <summary>The box being drawn to select objects, outlined on the track.</summary>
    public SceneObject SelectionBox { get; }

    /// <summary>Redraws the trigger volumes and lane guides of the track as it stands.</summary>
    public void Rebuild(TrackView view, EditorDocument document)
    {
        Empty(TriggerVolumes.Transform);
        Empty(LaneGuides.Transform);
        BuildVolumes(view);
        BuildGuides(document);
    }

    /// <summary>Redraws the selection mark.</summary>
    public void ShowSelection(TrackView view, EditorSelection selection)
    {
        // Clearing comes first, so an empty selection, or an index beyond what the view holds,
        // leaves no mark behind.
        Empty(Selection.Transform);
        if (selection.IsPlatform && selection.Index < view.PlatformCount)
        {
            var platform = view.GetPlatform(selection.Index);
            // Adds 0.3 on each side, which keeps the thick selection bars clear of the thinner
            // volume outline drawn at the collider's true size.
            var size = platform.ColliderSize + new Vector3(0.6f, 0.6f, 0.6f);
            WireBox(Selection.Transform, "Selected Platform", platform.Transform.TransformPoint(platform.ColliderCenter), size, 0.3f, _look.Selected);
        }
        else if (selection.IsObject)
        {
            foreach (var index in selection.Objects)
            {
                if (index < view.ObjectCount)
                {
                    MarkObject(view.GetObject(index).Transform.Position);
                }
            }
        }
    }

    /// <summary>Outlines the rectangle of the track between two corners (x, z).</summary>
    public void ShowBox(float y, Vector2 from, Vector2 to)
    {
        HideBox();
        // The corners may come in any order, and Y holds z here: (4, 30) and (-2, 10) give a
        // minimum of (-2, 10), a size of (6, 20) and a center of (1, 20).
        var min = Vector2.Min(from, to);
        var max = Vector2.Max(from, to);
        var center = (min + max) * 0.5f;
        var size = max - min;
        // The height is zero, so the upper and lower edges coincide. Lifting the center by 0.1
        // keeps the 0.15 thick bars just above the given y.
        WireBox(SelectionBox.Transform, "Box", new Vector3(center.X, y + 0.1f, center.Y), new Vector3(size.X, 0f, size.Y), 0.15f, _look.Selected);
    }

    public void HideBox() => Empty(SelectionBox.Transform);

    private void MarkObject(Vector3 at)
    {
        var ring = _scene.Create("Selected Object", Selection.Transform);
        ring.Transform.Position = at + new Vector3(0f, 0.08f, 0f);
        ring.Transform.LocalScale = new Vector3(3.2f, 3.2f, 3.2f);
        var r = ring.AddComponent<MeshRenderer>();
        r.Mesh = MeshLibrary.Torus;
        r.SharedMaterial = _look.Selected;
        // The pole is 6 high and centered 3 up, so it stands on the object's position.
        Box(Selection.Transform, "Selected Pole", at + new Vector3(0f, 3f, 0f), new Vector3(0.15f, 6f, 0.15f), _look.Selected);
    }

    private void BuildVolumes(TrackView view)
    {
        for (var i = 0; i < view.PlatformCount; i++)
        {
            var platform = view.GetPlatform(i);
            WireBox(TriggerVolumes.Transform, "Platform Volume", platform.Transform.TransformPoint(platform.ColliderCenter),
                platform.ColliderSize, 0.12f, _look.PlatformVolume);
        }

        // Jump, landing, finish and pickup volumes inside the blocks and objects.
        _colliders.Clear();
        view.Root.Object.GetComponentsInChildren(_colliders);
        foreach (var collider in _colliders)
        {
            // Solid colliders are no volumes, and the platforms' own colliders were already
            // outlined in the loop above.
            if (!collider.IsTrigger || collider.GetComponent<LevelEditorPlatform>() != null)
            {
                continue;
            }

            var bounds = collider.Bounds;
            WireBox(TriggerVolumes.Transform, "Volume " + collider.Object.Tag, bounds.Center, bounds.Size, 0.05f, _look.TriggerVolume);
        }

        // Drops the references, so the list does not hold on to colliders of a track that is later
        // replaced.
        _colliders.Clear();
    }

    private void BuildGuides(EditorDocument document)
    {
        var g = document.Geometry;
        // Without platforms there is no first or last one to measure from, and GetPlatform(0)
        // would fail.
        if (document.PlatformCount == 0)
        {
            return;
        }

        var start = document.GetPlatform(0).zPosition;
        // EndOf counts the last platform's ramp and gap too, so the guides run on past its ground.
        var end = document.EndOf(document.PlatformCount - 1);
        var y = g.PlatformY + 0.05f;
        // Keeps the lane bars from shrinking to nothing when the track has no length.
        var length = MathF.Max(end - start, 0.1f);
        // Three lanes at x = -Distance, 0 and +Distance, each one bar centered halfway along the
        // track.
        for (var lane = -1; lane <= 1; lane++)
        {
            Box(LaneGuides.Transform, "Lane " + lane.ToString(CultureInfo.InvariantCulture),
                new Vector3(lane * g.Distance, y, start + (length * 0.5f)), new Vector3(0.14f, 0.04f, length), _look.LaneGuide);
        }

        for (var i = 0; i < document.PlatformCount; i++)
        {
            var z = document.GetPlatform(i).zPosition;
            Box(LaneGuides.Transform, "Platform Start", new Vector3(0f, y, z), new Vector3(2f * g.HalfWidth, 0.04f, 0.2f), _look.Tick);
        }

        // Ticks are centered 1.2 outside the track's side; the longest is 1.6, so its inner end
        // still stays 0.4 clear.
        var edge = g.HalfWidth + 1.2f;
        // Ticks stand on multiples of 5 in z, not at distances from the first platform: a track
        // starting at 12 gets its first at 15.
        for (var z = MathF.Ceiling(start / TickEvery) * TickEvery; z <= end; z += TickEvery)
        {
            // The remainder is the signed distance to the nearest multiple of 25: 50 gives 0, 45
            // gives -5. Its absolute value works for negative z too, and the tolerance absorbs
            // rounding.
            var major = MathF.Abs(MathF.IEEERemainder(z, LabelEvery)) < 0.01f;
            var tick = major ? 1.6f : 0.8f;
            Box(LaneGuides.Transform, "Tick", new Vector3(-edge, y, z), new Vector3(tick, 0.04f, 0.16f), _look.Tick);
            if (major)
            {
                var label = _scene.Create("Mark", LaneGuides.Transform);
                label.Transform.Position = new Vector3(-edge - 1.5f, y + 0.6f, z);
                var text = label.AddComponent<TextMesh3D>();
                text.Text = z.ToString(CultureInfo.InvariantCulture);
                text.Size = 1.1f;
                text.Color = new Color(1f, 0.92f, 0.5f);
            }
        }
    }

    // The twelve edges of a box, as thin bars under one object.
    private void WireBox(Transform parent, string name, Vector3 center, Vector3 size, float thickness, Material material)
    {
        // The holder makes each outline a single child of its group, which is what Empty goes
        // through.
        var holder = _scene.Create(name, parent).Transform;
        holder.Position = center;
        // Each pass draws one edge along each axis, and the four sign pairs of a and b make
        // twelve. The offsets are added to the center because Box takes scene positions, not ones
        // relative to the holder.
        var h = size * 0.5f;
        for (var a = -1; a <= 1; a += 2)
        {
            for (var b = -1; b <= 1; b += 2)
            {
                // The added thickness closes the corners: a side of 10 with 0.3 bars gets a bar of
                // 10.3, reaching the outer faces of its neighbors.
                Box(holder, "Edge", center + new Vector3(0f, a * h.Y, b * h.Z), new Vector3(size.X + thickness, thickness, thickness), material);
                Box(holder, "Edge", center + new Vector3(a * h.X, 0f, b * h.Z), new Vector3(thickness, size.Y + thickness, thickness), material);
                Box(holder, "Edge", center + new Vector3(a * h.X, b * h.Y, 0f), new Vector3(thickness, thickness, size.Z + thickness), material);
            }
        }
    }

    private void Box(Transform parent, string name, Vector3 center, Vector3 size, Material material)
    {
        var obj = _scene.Create(name, parent);
        obj.Layer = Layers.IgnoreRaycast;
        obj.Transform.Position = center;
        // The cube mesh is scaled to the wanted size, so a bar needs no mesh of its own.
        obj.Transform.LocalScale = size;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = MeshLibrary.Cube;
        r.SharedMaterial = material;
    }

    private void Empty(Transform parent)
    {
        // Runs backwards so that the indices still to visit stay valid if destroying a child takes
        // it out of the list at once.
        for (var i = parent.ChildCount - 1; i >= 0; i--)
        {
            _scene.Destroy(parent.GetChild(i).Object);
        }
    }
}
