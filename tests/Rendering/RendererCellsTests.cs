/*
 * Checks that culling through `world.Cells` picks the same renderer and mesh pairs as testing the
 * whole renderer list. Scenes run through `RunFrame` with a `Checker` as drawer, and on each draw
 * it builds one `ViewCull` per camera and compares `Walk`, the reference, with `ByCells`. Both
 * share `Usable` and the same view, so a difference comes from what the cells gather or the
 * placement they keep. A renderer must keep still for some frames before it is held, so tests run
 * past `RendererCells.StillFrames` before changing or judging one. The first mismatch stays in
 * `Fault`, asserted after the frames have run.
 */
using System.Numerics;
using QuorvelGames;
using Relay.Platform.Core;
using Relay.Platform.Input;
using Relay.Platform.MathX;
using Relay.Platform.Rendering;
using Relay.Platform.Storage;
using Relay.Tests.Proof;
using Mesh = Relay.Platform.Rendering.Mesh;

namespace Relay.Tests.Rendering;

/// <summary>
/// Culling by cells must choose exactly what looking at every live renderer chooses, frame by frame, while
/// renderers keep still, start or stop moving, switch on or off, or change layer, mesh or material.
/// </summary>
public sealed class RendererCellsTests
{
    /// <summary>
    /// The same numbers `RenderScene.WithCamera` uses by default for its screen, so the culling
    /// view in those tests has the shape of the camera's picture.
    /// </summary>
    private const int Width = 540;
    private const int Height = 960;

    /// <summary>Draws nothing; compares the cells' choice with the plain walk's for every live camera.</summary>
    private sealed class Checker : IFrameDrawer
    {
        /// <summary>
        /// Raised before anything else in a draw, so the first frame is 1; `Gather` and
        /// `BeforeCompare` get this number.
        /// </summary>
        public int Frame;
        /// <summary>
        /// Counts one per camera per frame, so a test can show that comparisons took place at all.
        /// </summary>
        public int Compared;
        public int MostHeld;
        /// <summary>
        /// Null while all comparisons have matched. Only the first mismatch is kept, since later
        /// ones may just follow from it.
        /// </summary>
        public string? Fault;
        /// <summary>
        /// Runs inside the draw, before either choice is made, so both sides must already reflect
        /// what it changes in that same frame.
        /// </summary>
        public Action<Scene, int>? BeforeCompare;

        public void Draw(Scene scene)
        {
            Frame++;
            BeforeCompare?.Invoke(scene, Frame);
            var world = scene.Rendering;
            foreach (var camera in world.Cameras)
            {
                var view = default(ViewCull);
                view.Begin(world, camera, Width, Height);
                var walked = Walk(world, camera, view);
                var gathered = ByCells(world, camera, view, Frame, out var duplicate);
                foreach (var (r, _) in gathered)
                {
                    // As the window does, so what only turns stands still out of sight.
                    world.Cells.Drawn(r);
                }

                MostHeld = Math.Max(MostHeld, world.Cells.Held);
                Compared++;
                // A duplicate has to be checked apart from the sets, because adding the same pair
                // twice to a set leaves no trace.
                if (Fault == null && (duplicate != null || !walked.SetEquals(gathered)))
                {
                    // Leaves in `walked` only the pairs chosen by one side, for the message; it
                    // does not say which side chose them. The set is not used again, so changing
                    // it in place does no harm.
                    walked.SymmetricExceptWith(gathered);
                    Fault = $"frame {Frame}: " + (duplicate != null ? $"'{duplicate.Object.Name}' gathered twice" : string.Join(", ", walked.Select(d => $"'{d.Renderer.Object.Name}' ({d.Mesh.Name})")));
                }
            }
        }
    }

    /// <summary>A drawer that culls without cells (the software capture, a test's drawer).</summary>
    private sealed class Blank : IFrameDrawer
    {
        public void Draw(Scene scene)
        {
        }
    }

    /// <summary>
    /// Plays a whole race under a bot, disturbing one held renderer every 37 frames, then lets the
    /// following level settle. The minimum counts asserted at the end keep the test from passing on
    /// a run where little was compared or held.
    /// </summary>
    [Fact]
    public void A_raced_level_and_the_next_build_draw_the_same_set_as_the_plain_walk()
    {
        RemoteConfig.GetInstance().Reset();
        using var analytics = Tessaly.Record();
        var scene = new Scene(5) { Settings = new MemorySettingsStore() };
        var refs = GameScene.Build(scene, ShippedContent.Load());
        scene.SetInputSource(new AutoplayBot(refs, 7, 90));
        var checker = new Checker();
        // A fixed seed gives the same sequence of random numbers on each run, which helps a
        // failure to be repeated.
        var random = new Random(3);
        var toggled = new List<Renderer>();

        // Now and then, things the game does not do on its own to renderers that have kept still.
        checker.BeforeCompare = (s, frame) =>
        {
            if (frame % 37 != 0)
            {
                return;
            }

            // What an earlier round switched off comes back here, 37 frames later, so both the
            // going and the return are compared.
            foreach (var r in toggled)
            {
                r.Enabled = true;
            }

            toggled.Clear();
            var held = new List<Renderer>();
            foreach (var r in s.Rendering.Renderers)
            {
                // `Placement` returns true only for a renderer now held in a cell; those are the
                // ones whose stored place could go stale.
                if (RendererCells.Placement(r, out _, out _, out _))
                {
                    held.Add(r);
                }
            }

            // With an empty list, `random.Next(0)` gives 0 and the index below would throw.
            if (held.Count == 0)
            {
                return;
            }

            var pick = held[random.Next(held.Count)];
            // Integer division numbers the rounds: frame 37 gives 1 (switch off), 74 gives 2
            // (layer), 111 gives 3 (mesh), 148 gives 4 (material) and 185 gives 5 % 5 = 0 (move).
            switch (frame / 37 % 5)
            {
                case 0:
                    pick.Transform.Position += new Vector3(0f, 0f, random.Next(-40, 40));
                    break;
                case 1:
                    pick.Enabled = false;
                    toggled.Add(pick);
                    break;
                case 2:
                    pick.Object.Layer = pick.Object.Layer == 0 ? 5 : 0;
                    break;
                case 3:
                    if (pick is MeshRenderer mesh)
                    {
                        // Anything that is not the sphere becomes the sphere, and the sphere
                        // becomes the cube, so the mesh differs after each such round.
                        mesh.Mesh = ReferenceEquals(mesh.Mesh, MeshLibrary.Sphere) ? MeshLibrary.Cube : MeshLibrary.Sphere;
                    }

                    break;
                default:
                    pick.SharedMaterial = new Material("Swapped", Color.Red);
                    break;
            }
        };

        var started = false;
        // At most 9000 frames, which is 150 seconds of game time; a fault ends the run at once.
        for (var i = 0; i < 60 * 150 && checker.Fault == null; i++)
        {
            scene.RunFrame(1f / 60f, checker);
            started |= refs.GameManager.IsGameRunning;
            // The game is also not running before the race begins, so `started` must have latched
            // before this can mean that the race is over.
            if (started && !refs.GameManager.IsGameRunning && refs.StartUI.Object.ActiveInHierarchy)
            {
                break;
            }
        }

        // The next level, built on the start screen, until its pieces are held.
        for (var i = 0; i < 120 && checker.Fault == null; i++)
        {
            scene.RunFrame(1f / 60f, checker);
        }

        // Asserted first, because a fault cuts the loops short and would make the later checks
        // fail for a misleading reason.
        Assert.True(checker.Fault == null, checker.Fault);
        Assert.True(started, "the race was started");
        Assert.True(checker.Compared > 1000, $"{checker.Compared} passes compared");
        Assert.True(checker.MostHeld > 150, $"at most {checker.MostHeld} renderers were held in cells");
        Assert.Equal(0, scene.FaultCount);
    }

    /// <summary>
    /// Each name selects a case in the test's switch, except "layer", which takes the default
    /// branch. A name added without its own case would therefore run the layer change too.
    /// </summary>
    public static TheoryData<string> Changes => new() { "moved", "parent moved", "reparented", "mesh swapped", "mesh grown", "switched off and on", "layer" };

    /// <summary>A small box beside the view, held in its cell, then changed so that it is (or is not) seen.</summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_held_renderer_changed_out_of_view_is_chosen_as_the_walk_chooses(string change)
    {
        // The box is put out of view by a wide margin: at depth 20, half of a 60 degree angle
        // spans 20 × tan 30°, about 11.5, while the box is at x = 40.
        var (scene, camera) = RenderScene.WithCamera(Vector3.Zero, Quaternion.Identity);
        var parent = scene.Create("parent");
        var box = RenderScene.Box(scene, new Vector3(40f, 0f, 20f), Color.Red, 0.5f);
        box.Transform.SetParent(parent.Transform);
        // A copy with its own vertex array, because "mesh grown" writes into it and
        // `MeshLibrary.Cube` is used by other scenes.
        var grown = Scaled(MeshLibrary.Cube, 1f);
        box.Mesh = grown;
        var other = scene.Create("elsewhere").Transform;
        other.Position = new Vector3(-40f, 0f, 0f);
        var checker = new Checker();
        for (var i = 0; i < RendererCells.StillFrames + 2; i++)
        {
            scene.RunFrame(1f / 60f, checker);
        }

        Assert.True(RendererCells.Placement(box, out _, out _, out _), "held once it kept still");
        var seen = Seen(scene, camera);
        Assert.DoesNotContain(box, seen);
        switch (change)
        {
            case "moved":
                box.Transform.Position = new Vector3(0f, 0f, 20f);
                break;
            case "parent moved":
                // Only the parent is touched; the box ends at x = 40 - 40 = 0, straight ahead,
                // without its own transform being set.
                parent.Transform.Position = new Vector3(-40f, 0f, 0f);
                break;
            case "reparented":
                // The local position (40, 0, 20) is kept under a parent at x = -40, which puts the
                // box at (0, 0, 20).
                box.Transform.SetParent(other, keepWorld: false);
                break;
            case "mesh swapped":
                // The centre stays at x = 40, but the half width becomes 0.5 × 200 × 0.5 = 50, so
                // the box now reaches across the view.
                box.Mesh = Scaled(MeshLibrary.Cube, 200f);
                break;
            case "mesh grown":
                for (var v = 0; v < grown.Vertices.Length; v++)
                {
                    // The vertices change inside the same mesh object, so no assignment to
                    // `box.Mesh` gives a hint; `MarkChanged` follows once they are all written.
                    grown.Vertices[v] *= 200f;
                }

                grown.MarkChanged();
                break;
            case "switched off and on":
                box.Enabled = false;
                // One frame passes while the box is off, and it moves before coming back, so its
                // former place must not be used again.
                scene.RunFrame(1f / 60f, checker);
                box.Transform.Position = new Vector3(0f, 0f, 20f);
                box.Enabled = true;
                break;
            default:
                // The reverse of the other cases: the box is first brought into view and seen,
                // then its layer is masked out, as `~(1 << 3)` clears bit 3 alone.
                camera.Transform.Position = new Vector3(40f, 0f, 0f);
                scene.RunFrame(1f / 60f, checker);
                Assert.Contains(box, Seen(scene, camera));
                box.Object.Layer = 3;
                camera.CullingMask = ~(1 << 3);
                break;
        }

        // The change's own frame, and later ones once it keeps still again.
        for (var i = 0; i < RendererCells.StillFrames + 2; i++)
        {
            scene.RunFrame(1f / 60f, checker);
        }

        Assert.True(checker.Fault == null, checker.Fault);
        var expected = change != "layer";
        Assert.Equal(expected, Seen(scene, camera).Contains(box));
    }

    /// <summary>
    /// The boxes never move, so all 200 must be held. The turning box and the skinned balloon are
    /// the two left to be walked.
    /// </summary>
    [Fact]
    public void What_moves_every_frame_or_is_bent_is_never_held_and_a_still_level_is_held_once()
    {
        var (scene, _) = RenderScene.WithCamera(Vector3.Zero, Quaternion.Identity);
        var spinner = RenderScene.Box(scene, new Vector3(0f, 0f, 10f), Color.Blue);
        var balloon = scene.Create("balloon").AddComponent<SkinnedMeshRenderer>();
        balloon.Transform.Position = new Vector3(0f, 0f, 15f);
        balloon.SharedMesh = BalloonMesh.Create();
        balloon.SharedMaterial = new Material("Flat", Color.Green);
        for (var i = 0; i < 200; i++)
        {
            RenderScene.Box(scene, new Vector3((i % 3) - 1, 0f, i * 3f), Color.Red);
        }

        // The turn happens within the draw, before the cells are gathered, so the spinner has a
        // new rotation at each comparison.
        var checker = new Checker { BeforeCompare = (_, frame) => spinner.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, frame * 0.1f) };
        for (var i = 0; i < 30; i++)
        {
            scene.RunFrame(1f / 60f, checker);
        }

        Assert.True(checker.Fault == null, checker.Fault);
        Assert.False(RendererCells.Placement(spinner, out _, out _, out _));
        Assert.False(RendererCells.Placement(balloon, out _, out _, out _));
        // An exact count, so a box entered again on a later frame would show up here as more than
        // 200.
        Assert.Equal(200, scene.Rendering.Cells.Held);
        Assert.Equal(2, scene.Rendering.Cells.Walked);
    }

    /// <summary>
    /// Links turning to drawing: the checker reports what it chose through `Cells.Drawn`, and a
    /// `LookSpinner` whose look is not reported stops turning, which lets its box be held.
    /// </summary>
    [Fact]
    public void A_look_that_only_turns_stands_still_out_of_sight_and_is_then_held()
    {
        var (scene, _) = RenderScene.WithCamera(Vector3.Zero, Quaternion.Identity);
        var (seen, seenLook) = Spinner(scene, new Vector3(0f, 0f, 10f));
        var (hidden, hiddenLook) = Spinner(scene, new Vector3(40f, 0f, 10f));
        var checker = new Checker();

        // Both may turn in the frames before the first pass has drawn anything.
        scene.RunFrame(1f / 60f, checker);
        scene.RunFrame(1f / 60f, checker);
        // Taken after two frames, as the starting point: from here the seen one must go on turning
        // and the hidden one must not.
        var (seenTurn, hiddenTurn) = (seen.Transform.LocalRotation, hidden.Transform.LocalRotation);
        for (var i = 0; i < RendererCells.StillFrames + 4; i++)
        {
            scene.RunFrame(1f / 60f, checker);
        }

        Assert.True(checker.Fault == null, checker.Fault);
        Assert.NotEqual(seenTurn, seen.Transform.LocalRotation);
        Assert.Equal(hiddenTurn, hidden.Transform.LocalRotation);
        Assert.False(RendererCells.Placement(seenLook, out _, out _, out _), "what turns is looked at every pass");
        Assert.True(RendererCells.Placement(hiddenLook, out _, out _, out _), "what stands still is held");

        // Brought into sight, it is drawn and turns again; with no drawer culling by cells, every one turns.
        hidden.Transform.Position = new Vector3(2f, 0f, 12f);
        for (var i = 0; i < 3; i++)
        {
            scene.RunFrame(1f / 60f, checker);
        }

        Assert.True(checker.Fault == null, checker.Fault);
        Assert.NotEqual(hiddenTurn, hidden.Transform.LocalRotation);
        var (plain, _) = RenderScene.WithCamera(Vector3.Zero, Quaternion.Identity);
        var (far, _) = Spinner(plain, new Vector3(40f, 0f, 10f));
        // `Blank` neither gathers nor reports anything drawn, so even a spinner far out of sight
        // must turn in its first frame.
        plain.RunFrame(1f / 60f, new Blank());
        Assert.NotEqual(Quaternion.Identity, far.Transform.LocalRotation);
    }

    /// <summary>
    /// Returns both objects because the rotation is read from the parent, while the cells hold its
    /// child box. The box sits off the parent's origin.
    /// </summary>
    private static (SceneObject Spin, MeshRenderer Look) Spinner(Scene scene, Vector3 at)
    {
        var spin = scene.Create("spin");
        spin.Transform.Position = at;
        spin.AddComponent<LookSpinner>();
        var look = RenderScene.Box(scene, at + new Vector3(0.3f, 0.5f, 0f), Color.Green, 0.5f);
        look.Transform.SetParent(spin.Transform);
        return (spin, look);
    }

    /// <summary>
    /// Builds new arrays, leaving the source mesh untouched. Normals are copied unscaled, since an
    /// even positive scale does not change their direction.
    /// </summary>
    private static Mesh Scaled(Mesh mesh, float by) =>
        new("scaled", Array.ConvertAll(mesh.Vertices, v => v * by), (Vector3[])mesh.Normals.Clone(), (int[])mesh.Indices.Clone());

    /// <summary>
    /// Asks the cells outside a draw. The frame number -1 matches none of the checker's, which
    /// count up from 1, and nothing is reported as drawn.
    /// </summary>
    private static List<Renderer> Seen(Scene scene, Camera camera)
    {
        var view = default(ViewCull);
        view.Begin(scene.Rendering, camera, Width, Height);
        return ByCells(scene.Rendering, camera, view, -1, out _).Select(d => d.Renderer).ToList();
    }

    /// <summary>
    /// The reference choice: works out each placement afresh and uses nothing the cells have
    /// stored. The pair holds the mesh that `Sees` gave back, so the right renderer with the wrong
    /// mesh is a mismatch too.
    /// </summary>
    private static HashSet<(Renderer Renderer, Mesh Mesh)> Walk(RenderWorld world, Camera camera, in ViewCull view)
    {
        var set = new HashSet<(Renderer, Mesh)>();
        foreach (var r in world.Renderers)
        {
            if (Usable(r, camera) is { } shared)
            {
                ViewCull.Placement(r, shared, out _, out var center, out var radius);
                if (view.Sees(r is SkinnedMeshRenderer, shared, center, radius, out _, out var mesh))
                {
                    set.Add((r, mesh));
                }
            }
        }

        return set;
    }

    /// <summary>
    /// Puts what the cells gather through the same tests as `Walk`. Gathering may offer more than
    /// is seen, but must not leave out a seen renderer or offer one twice.
    /// </summary>
    private static HashSet<(Renderer Renderer, Mesh Mesh)> ByCells(RenderWorld world, Camera camera, in ViewCull view, int frame, out Renderer? duplicate)
    {
        duplicate = null;
        var set = new HashSet<(Renderer, Mesh)>();
        var once = new HashSet<Renderer>();
        foreach (var r in world.Cells.Gather(view, frame))
        {
            if (!once.Add(r))
            {
                duplicate = r;
            }

            if (Usable(r, camera) is { } shared)
            {
                // A held renderer is judged by its stored placement, so a stale one can show up as
                // a difference from `Walk`; one that is not held has it worked out now.
                if (!RendererCells.Placement(r, out _, out var center, out var radius))
                {
                    ViewCull.Placement(r, shared, out _, out center, out radius);
                }

                if (view.Sees(r is SkinnedMeshRenderer, shared, center, radius, out _, out var mesh))
                {
                    set.Add((r, mesh));
                }
            }
        }

        return set;
    }

    /// <summary>
    /// Gives the mesh to test, or null when there is no mesh, it has no indices, or the camera does
    /// not draw the renderer's layer.
    /// </summary>
    private static Mesh? Usable(Renderer r, Camera camera) =>
        r.DrawnMesh is { } mesh && mesh.Indices.Length > 0 && camera.DrawsLayer(r.Object.Layer) ? mesh : null;
}
