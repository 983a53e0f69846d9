using System.Numerics;
using QuorvelGames;
using Relay.Platform.Input;
using Relay.Platform.Physics;
using Relay.Tests.Proof;
using Xunit.Abstractions;

namespace Relay.Tests.Racers;

public class RaceAllocationTests
{
    private readonly ITestOutputHelper _out;

    public RaceAllocationTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void Running_and_steering_allocate_nothing_per_frame()
    {
        using var f = new RaceFixture();
        f.Start();
        f.RunSeconds(1f);

        // The rivals run on into fresh physics grid cells, which the physics allocates for; this measures the player.
        f.Levels.mainAi1.Object.SetActive(false);
        f.Levels.mainAi2.Object.SetActive(false);

        // The physics keeps a list per grid cell a body first enters: a first lap over the same stretch makes them.
        Steer(f);
        Measure(f, 560, out _, out _);

        // The least of three laps: a one-off allocation by the runtime on this thread does not repeat.
        var bytes = long.MaxValue;
        for (var lap = 0; lap < 3 && bytes > 0; lap++)
        {
            f.Runner.ResetPlayer();
            f.Runner.Activate();
            f.RunSeconds(1f);
            Steer(f);
            var lapBytes = Measure(f, 560, out var worst, out var allocating);
            _out.WriteLine($"running and steering: {lapBytes} bytes over 560 frames, {allocating} frames allocating, worst frame {worst} bytes");
            bytes = Math.Min(bytes, lapBytes);
        }

        Assert.Equal(0L, bytes);
    }

    /// <summary>Drags back and forth, then the keys; all input is queued before measuring.</summary>
    private static void Steer(RaceFixture f)
    {
        var first = f.NextFrame;
        for (var i = 0; i < 300; i++)
        {
            var x = 270f + (120f * MathF.Sin(i * 0.05f));
            if (i == 0)
            {
                f.Input.PointerDown(first + i, new Vector2(x, 800f));
            }
            else
            {
                f.Input.PointerMove(first + i, new Vector2(x, 800f));
            }
        }

        f.Input.PointerUp(first + 300, new Vector2(270f, 800f));
        f.Input.KeyDown(first + 310, Key.Right);
        f.Input.KeyUp(first + 400, Key.Right);
        f.Input.KeyDown(first + 410, Key.A);
        f.Input.KeyUp(first + 500, Key.A);
    }

    [Fact]
    public void Pickups_hits_jumps_and_drops_allocate_nothing_once_warmed_up()
    {
        using var f = new RaceFixture(prepare: s => s.Settings.SetInt("tutorial_launch", 1));
        f.Start();
        f.Levels.mainAi1.Object.SetActive(false);
        f.Levels.mainAi2.Object.SetActive(false);

        // A pickup, an obstacle and a jump ahead on the lane, then a tap in the slow motion.
        var volumes = new[]
        {
            f.Box("Pickup", "Collectable", new Vector3(0f, 0.5f, 2f), new Vector3(1f, 1f, 0.3f)),
            f.Box("Pickup 2", "Collectable", new Vector3(0f, 0.5f, 3f), new Vector3(1f, 1f, 0.3f)),
            f.Box("Pickup 3", "Collectable", new Vector3(0f, 0.5f, 4f), new Vector3(1f, 1f, 0.3f)),
            f.Box("Obstacle", "Obstacle", new Vector3(0f, 0.5f, 5f), new Vector3(1f, 1f, 0.3f)),
            f.Box("Jump", "Jump", new Vector3(0f, 0.5f, 9f), new Vector3(3f, 1f, 0.3f)),
        };

        // The first lap makes what is made once per process (physics cells, particle buffers, tween objects).
        // Of the laps after it the cleanest counts: the runtime may allocate once on this thread (tiering a
        // method up), whereas an allocation of a race event happens in every lap.
        Lap(f, volumes, out _);
        var log = new List<string>();
        for (var lap = 0; lap < 3; lap++)
        {
            Lap(f, volumes, out var lapLog);
            if (lap == 0 || lapLog.Count < log.Count)
            {
                log = lapLog;
            }
        }

        _out.WriteLine($"race events, cleanest lap after the first: {log.Count} frames allocating");
        foreach (var line in log)
        {
            _out.WriteLine(line);
        }

        Assert.True(f.Runner.IsFalling, "the scripted lap reached the drop");
        Assert.Empty(log);
    }

    [Fact]
    public void Whole_races_with_launches_landings_and_their_reports_allocate_nothing()
    {
        RemoteConfig.GetInstance().Reset();
        using var analytics = Tessaly.Record();
        var session = new PlaySession(ShippedContent.Load(), seed: 21);

        // Each race is its own level; the least of three ignores a one-off allocation by the runtime, which a
        // race-time allocation (an event recorded at each launch, a routine at each landing) would not escape.
        session.PlayRaces(1, 60 * 200);
        var least = long.MaxValue;
        for (var race = 0; race < 3; race++)
        {
            var launches = analytics.Named("bounced_from_bubble").Count;
            var bytes = RaceBytes(session, out var worst);
            var reported = analytics.Named("bounced_from_bubble").Count - launches;
            _out.WriteLine($"race {race}: {bytes} bytes in race frames (worst frame {worst}), {reported} launches reported");
            Assert.True(reported > 0, "the race had launches, so it recorded analytics");
            least = Math.Min(least, bytes);
        }

        Assert.Equal(0L, least);
    }

    [Fact]
    public void The_first_race_on_a_level_longer_than_any_before_allocates_next_to_nothing()
    {
        // The physics makes the cells of a newly built level at the first step after the build, which the bot's
        // instant tap on the start screen puts into the race; the level's runners and dropped items come to life
        // for the first time in it. Those once made kilobytes; what is left is one small first use (under a
        // hundred bytes when a runner launched in fever lands).
        RemoteConfig.GetInstance().SetValues(new Dictionary<string, string?> { ["level_IDs"] = "1,23" });
        try
        {
            // Fresh games each time, the least of three: a one-off allocation by the runtime on this thread
            // (tiering a method up) does not repeat in every game, whereas one of the level's first race does.
            using var analytics = Tessaly.Record();
            var least = long.MaxValue;
            var worst = 0L;
            for (var game = 0; game < 3 && least > 256; game++)
            {
                var session = new PlaySession(ShippedContent.Load(), seed: 21);
                session.PlayRaces(1, 60 * 200);
                Assert.Equal(23, session.Refs.LevelManager.GetLevel()!.LevelID);
                var bytes = RaceBytes(session, out var worstFrame);
                if (bytes < least)
                {
                    least = bytes;
                    worst = worstFrame;
                }
            }

            Assert.True(least <= 256, $"{least} bytes in the race frames of the longest level (worst frame {worst})");
        }
        finally
        {
            RemoteConfig.GetInstance().Reset();
        }
    }

    /// <summary>Plays one race to its end screen, adding up what its race frames allocate.</summary>
    private static long RaceBytes(PlaySession session, out long worst)
    {
        worst = 0;
        var total = 0L;
        var target = session.Races + 1;
        var budget = session.Frames + (60 * 200);
        while (session.Races < target && session.Frames < budget)
        {
            var racing = session.Refs.GameManager.IsGameRunning;
            var before = GC.GetAllocatedBytesForCurrentThread();
            session.Step();
            var used = GC.GetAllocatedBytesForCurrentThread() - before;
            if (racing && session.Refs.GameManager.IsGameRunning)
            {
                total += used;
                worst = Math.Max(worst, used);
            }
        }

        Assert.True(session.Races == target, "the race ended within its frame budget");
        return total;
    }

    private static void Lap(RaceFixture f, BoxCollider[] volumes, out List<string> log)
    {
        var r = f.Runner;
        r.ResetPlayer();
        r.Activate();
        f.Levels.Weight = 0;
        foreach (var v in volumes)
        {
            v.Enabled = true;
        }

        f.Input.PointerDown(f.NextFrame + 240, new Vector2(270f, 800f));
        f.Input.PointerUp(f.NextFrame + 241, new Vector2(270f, 800f));
        log = new List<string>();
        for (var frame = 0; frame < 300; frame++)
        {
            var state = r.playerState;
            var size = r.buttState;
            var before = GC.GetAllocatedBytesForCurrentThread();
            f.Step();
            var used = GC.GetAllocatedBytesForCurrentThread() - before;
            if (used > 0)
            {
                log.Add($"frame {frame}: {used} bytes ({state} -> {r.playerState}, {size} -> {r.buttState}, slow motion {r.isSlowMo}, falling {r.IsFalling})");
            }
        }
    }

    private static long Measure(RaceFixture f, int frames, out long worst, out int allocating)
    {
        worst = 0;
        allocating = 0;
        var total = 0L;
        for (var i = 0; i < frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            f.Step();
            var used = GC.GetAllocatedBytesForCurrentThread() - before;
            total += used;
            worst = Math.Max(worst, used);
            allocating += used > 0 ? 1 : 0;
        }

        return total;
    }
}
