/*
 * Flies a small test body over a two-platform track and checks where it first touches something.
 * Track builds the level and clears the seated runners, Launch places a Probe and gives it its
 * starting velocity, and the host then runs until the probe has recorded a contact or the limit of
 * 300 is reached. Probe steers itself in the physics step and stores its first area and first
 * landing in fields, which the tests read afterwards. Options such as JumpKick and TouchTag must
 * be set between Launch and the run.
 */
using System.Numerics;
using LevelEditor;
using QuorvelGames;
using Relay.Platform.Core;
using Relay.Platform.Physics;
using static Relay.Tests.Levels.TrackHarness;

namespace Relay.Tests.Levels;

/// <summary>
/// The balloon station's measures against the real physics, with a probe body of a runner's size that
/// is driven the way the runners drive themselves: it must land where the race needs it to.
/// </summary>
public class StationPhysicsTests
{
    private const float StartTiles = 8;
    /// <summary>
    /// The z at which the station begins: 8 tiles of 5 units put it at 40, and the launch positions
    /// are offsets from there.
    /// </summary>
    private static readonly float Station = StartTiles * 5f;

    /// <summary>
    /// Its results are latches: the first matching contact fills them and later ones are ignored,
    /// so one probe serves one flight.
    /// </summary>
    internal sealed class Probe : Component, IContactListener
    {
        public Rigidbody Body = null!;
        /// <summary>
        /// Null leaves the body to fly freely; a value replaces its forward speed at each physics
        /// step.
        /// </summary>
        public float? Forward;
        public Vector3? JumpKick;
        public float JumpForward;
        public string? FirstArea;
        public Vector3 AreaAt;
        public bool Rising;
        public SceneObject? Landed;
        public Vector3 LandedAt;
        public string? TouchTag;

        protected internal override void OnPhysicsStep()
        {
            if (Forward is { } f)
            {
                var v = Body.Velocity;
                // Only z is overwritten. Keeping y lets gravity and the jump kick shape the arc.
                Body.Velocity = new Vector3(v.X, v.Y, f);
            }
        }

        public void OnTriggerEntered(Collider other)
        {
            var tag = other.Object.Tag;
            if (tag == "Jump" && JumpKick is { } kick)
            {
                Body.AddForce(kick, ForceMode.VelocityChange);
                Forward = JumpForward;
                // Clearing the kick makes it happen once, even if the body enters another jump
                // volume.
                JumpKick = null;
            }
            else if ((tag == "GreenArea" || tag == "RedArea") && FirstArea == null)
            {
                FirstArea = tag;
                AreaAt = Transform.Position;
                // Records the direction of travel at entry, so a test can tell coming down on an
                // area from passing up through it.
                Rising = Body.Velocity.Y > 0f;
            }
        }

        public void OnCollisionStarted(Collision contact)
        {
            // Without a TouchTag any object tagged Ground counts as the landing; contacts with
            // other tags are passed over.
            if (Landed == null && contact.Object.CompareTag(TouchTag ?? "Ground"))
            {
                Landed = contact.Object;
                LandedAt = Transform.Position;
            }
        }
    }

    /// <summary>
    /// The caller owns the returned harness and must dispose it.
    /// </summary>
    private static (Flow.GameHarness H, LevelManager Levels) Track()
    {
        var h = Game(Record(1, (PlatformType.START_PLATFORM, (int)StartTiles), (PlatformType.END_PLATFORM, 8)));
        var levels = h.Refs.LevelManager;

        // The waiting runners sit where the probes fly; they are not part of these measurements.
        foreach (var station in levels.lastCreatedLevelRoot!.GetComponentsInChildren<LevelUtility>(includeInactive: true))
        {
            // A station seats either a rival or a player, so one of the two is null here.
            station.AI?.SetActive(false);
            station.player?.SetActive(false);
        }

        return (h, levels);
    }

    private static Probe Launch(Scene scene, Vector3 at, Vector3 velocityChange, float? forward = null)
    {
        // Created switched off so that position, body and probe are in place before the scene
        // wakes it. The velocity is added after activation, when the body takes part in the
        // physics.
        var obj = scene.Create("Probe", active: false);
        obj.Transform.Position = at;
        var body = PlayerRunnerBuilder.AddRunnerBody(obj);
        var probe = obj.AddComponent<Probe>();
        probe.Body = body;
        probe.Forward = forward;
        obj.SetActive(true);
        body.AddForce(velocityChange, ForceMode.VelocityChange);
        return probe;
    }

    private static bool Under(SceneObject part, LevelEditorPlatform platform)
    {
        // Climbs from the touched part to the root, because the contact names a tile or another
        // nested part and not the platform itself.
        for (var t = part.Transform; t != null; t = t.Parent)
        {
            if (t == platform.Transform)
            {
                return true;
            }
        }

        return false;
    }

    // The player's launch: f = 5 (the floor) to 18 (13 gathered and a green landing).
    [Theory]
    [InlineData(5f)]
    [InlineData(6f)]
    [InlineData(8f)]
    [InlineData(12f)]
    [InlineData(18f)]
    public void Launch_from_the_perch_lands_on_the_next_platform(float f)
    {
        var (h, levels) = Track();
        using var _ = h;
        var seat = new Vector3(0f, -1f + StationLayout.PerchTop + 0.05f, Station + StationLayout.PerchZ);
        // The upward speed stops growing at f = 8 while the forward speed goes on: f = 5 gives 7
        // up and 4.5 forward, f = 8 gives 10 and 6, f = 18 gives 10 and 11.
        var probe = Launch(h.Scene, seat, new Vector3(0f, MathF.Min(f, 8f) + 2f, (f * 0.5f) + 2f));
        h.Host.RunUntil(() => probe.Landed != null, 300);

        var next = Platforms(levels)[1];
        Assert.NotNull(probe.Landed);
        Assert.True(Under(probe.Landed!, next), $"f {f}: landed on {probe.Landed!.Name} at {probe.LandedAt}");
        // The next platform begins at 8 * 5 + 25 = 65, so the landing must fall between z 66 and
        // 85.
        Assert.InRange(probe.LandedAt.Z, next.startZ + 1f, next.startZ + 20f);
    }

    [Fact]
    public void Rival_hand_over_launch_driven_at_walking_speed_lands_on_the_next_platform()
    {
        var (h, levels) = Track();
        using var _ = h;
        var seat = new Vector3(-10f, -1f + StationLayout.PerchTop + 0.05f, Station + StationLayout.PerchZ);
        // Forward replaces the z part of the kick at each physics step, so the probe crosses at 4
        // and not 9, while the 9 upward still carries it.
        var probe = Launch(h.Scene, seat, new Vector3(0f, 9f, 9f), forward: 4f);
        h.Host.RunUntil(() => probe.Landed != null, 300);
        Assert.True(Under(probe.Landed!, Platforms(levels)[1]), $"landed on {probe.Landed?.Name} at {probe.LandedAt}");
    }

    // Speeds of the raced runner at the jump: running, fever, and the fastest the game drives.
    [Theory]
    [InlineData(4f)]
    [InlineData(6f)]
    [InlineData(9f)]
    public void Jump_without_a_tap_flies_over_the_green_centre_and_comes_down_on_the_red_rim(float speed)
    {
        var (h, _) = Track();
        using var __ = h;
        var probe = Launch(h.Scene, new Vector3(0f, -1f, Station - 6f), Vector3.Zero, forward: speed);
        // The upward kick is a fraction of the speed, about 1.1 at speed 4 and 2.6 at speed 9.
        // After the jump the probe is driven at 9 whatever its approach speed was.
        probe.JumpKick = new Vector3(0f, speed / 3.5f, speed);
        probe.JumpForward = 9f;
        h.Host.RunUntil(() => probe.FirstArea != null, 300);

        // FirstArea keeps the first area entered, so touching the green centre before the rim
        // would leave GreenArea here and fail.
        Assert.Equal("RedArea", probe.FirstArea);
        Assert.False(probe.Rising);
        var z = probe.AreaAt.Z - Station;
        Assert.InRange(z, StationLayout.GreenEnd, StationLayout.PadEnd);
    }

    [Theory]
    [InlineData(4.9f)]
    [InlineData(7f)]
    [InlineData(9.1f)]
    public void Rival_jump_always_ends_on_the_fake_balloon(float v)
    {
        var (h, _) = Track();
        using var __ = h;
        var probe = Launch(h.Scene, new Vector3(10f, -1f, Station - 6f), Vector3.Zero, forward: 4f);
        // The probe starts on the ground, and with the default tag that contact could be taken as
        // the landing. Waiting for the balloon's tag ignores it.
        probe.TouchTag = "FakeBaloon";
        probe.JumpKick = new Vector3(0f, v, v);
        probe.JumpForward = 6f;
        h.Host.RunUntil(() => probe.Landed != null, 300);
        Assert.NotNull(probe.Landed);
        Assert.Equal("FakeBaloon", probe.Landed!.Name);
    }
}
