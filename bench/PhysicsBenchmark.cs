/*
 * Builds a synthetic level, lets it run for a warm-up, then times a chosen number of frames and
 * prints the figures with a verdict. Run fills the scene through BuildLevel and AddBodies before
 * Begin, and from then on only calls RunFrame. Inside those frames Drive and Bounce keep the
 * bodies moving, Counter tallies contact reports in static fields, and LookAhead adds up the time
 * of its casts. After each frame Run reads step time and contacts from scene.Physics. Allocations
 * are the difference of a per-thread counter around the measured loop, so work added to that loop
 * shows in the result.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using QuorvelGames;
using Relay.Fixtures;
using Relay.Platform.Core;
using Relay.Platform.Physics;
using Relay.Platform.Random;
using Relay.Platform.Time;

namespace Relay.Bench;

/// <summary>
/// Physics under a level-shaped scene, headless: three lanes of ground tiles 600 units long with
/// ramps, balloons, side decoration, collectables, obstacles and section triggers (1,500 static
/// colliders, 300 of them triggers), three runners driven along their lanes, three seated kinematic
/// runners and two loose balls; two look-ahead sphere casts and one ray cast per frame. One physics
/// step per frame. Prints microseconds per physics step (step and reports), per frame of casts, and
/// bytes allocated per step. Options: <c>--steps N</c>.
/// </summary>
internal static class PhysicsBenchmark
{
    /// <summary>
    /// Solids and triggers together: with 300 triggers the decoration loop stops at 1,200 solids.
    /// </summary>
    private const int StaticColliders = 1500;
    private const int Triggers = 300;
    private const float LevelLength = 600f;
    private const double WarmUpSeconds = 2.0;
    private const double TargetMicroseconds = 100.0;

    public static int Run(string[] args)
    {
        // Stays at 5,000 if the option is missing, has no value after it, or is not a positive
        // whole number: "--steps 0" still runs 5,000. Being at least 1, it keeps the divisions and
        // array indexes below valid.
        var steps = 5000;
        for (var i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--steps" && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0)
            {
                steps = n;
            }
        }

        var scene = new Scene(1) { MeasuresTimings = true };
        // A race's sizes, as the game reserves them, so the figures compare with a race.
        scene.Physics.Reserve(RaceCapacities.Physics);
        var (solids, triggers) = BuildLevel(scene);
        var runners = AddBodies(scene);
        var looker = scene.Create("looker").AddComponent<LookAhead>();
        // Handed over before Begin, because the frame callback indexes Runners[0] and would fail
        // on the empty default array.
        looker.Runners = runners;
        scene.Begin();

        var warmUp = Stopwatch.StartNew();
        var warmUpSteps = 0;
        // Bounded by elapsed time, not by steps, so the step count differs between runs and
        // machines and is printed with the results.
        while (warmUp.Elapsed.TotalSeconds < WarmUpSeconds)
        {
            scene.RunFrame(Clock.FixedStep);
            warmUpSteps++;
        }

        // The second collection frees what finalizers released after the first, so warm-up garbage
        // is less likely to cause a collection during the timed loop.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // Drops the cast time gathered in the warm-up, since the total is later divided by the
        // measured steps alone.
        looker.Reset();
        var stepTimes = new double[steps];
        var contacts = 0L;
        // Read after stepTimes is allocated, so that array does not count against the zero-byte
        // target. Only allocations made on this thread are seen.
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < steps; i++)
        {
            scene.RunFrame(Clock.FixedStep);
            stepTimes[i] = scene.Physics.LastStepMicroseconds;
            contacts += scene.Physics.ContactCount;
        }

        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        // The median and percentile are picked by index and need ascending order: for 5,000 steps
        // they are entries 2,500 and 4,950.
        Array.Sort(stepTimes);
        var mean = 0.0;
        foreach (var t in stepTimes)
        {
            mean += t;
        }

        mean /= steps;
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "physics: {0} colliders ({1} static solid, {2} static triggers), {3} bodies; {4} steps after {5} warm-up steps",
            scene.Physics.ColliderCount, solids, triggers, scene.Physics.BodyCount, steps, warmUpSteps));
        Console.WriteLine(string.Format(inv, "  step + reports: {0:F1} us mean, {1:F1} us median, {2:F1} us at the 99th percentile",
            mean, stepTimes[steps / 2], stepTimes[Math.Min(steps - 1, (int)(steps * 0.99))]));
        Console.WriteLine(string.Format(inv, "  casts: {0:F1} us a frame (2 sphere casts, 1 ray cast); {1:F1} touching pairs on average",
            looker.Microseconds / steps, (double)contacts / steps));
        Console.WriteLine(string.Format(inv, "  {0:F1} bytes allocated a step ({1} bytes in all)", (double)bytes / steps, bytes));
        Console.WriteLine(string.Format(inv, "  reports: {0} trigger entries, {1} collision starts; faults: {2}", Counter.Entered, Counter.Started, scene.FaultCount));
        // The byte test is on the whole total, so a single allocation in any step misses the
        // target. The time test uses the mean, not the percentile.
        var met = bytes == 0 && mean < TargetMicroseconds && scene.FaultCount == 0;
        // The limits are written out in both texts, so a change of TargetMicroseconds must be
        // repeated here. A miss appears only in the output: the return value is 0 either way.
        Console.WriteLine(met ? "  targets met (0 bytes a step, under 100 us a step)" : "  TARGETS MISSED (0 bytes a step, under 100 us a step)");
        return 0;
    }

    /// <summary>
    /// Places the fixed pieces first, then fills up with random ones until the two totals are
    /// reached, and returns the counts. Every piece is a child of one Level object, so the whole
    /// level can be shifted at the end.
    /// </summary>
    private static (int Solids, int Triggers) BuildLevel(Scene scene)
    {
        var level = scene.Create("Level").Transform;
        var solids = 0;
        var triggers = 0;
        var lanes = new[] { -10f, 0f, 10f };

        // Ground: 5-unit tiles along each lane.
        foreach (var x in lanes)
        {
            // 120 tiles a lane, 360 solids in all; the half-tile offset of 2.5 makes each tile
            // begin at z.
            for (var z = 0f; z < LevelLength; z += 5f)
            {
                PhysicsShapes.Box(scene, "Platform_Flat", new Vector3(x, -0.5f, z + 2.5f), new Vector3(3f, 1f, 5f), Quaternion.Identity, false, "Ground", parent: level);
                solids++;
            }
        }

        // Stations every 120 units: a ramp and a fake balloon per lane, balloon areas and a jump trigger.
        for (var z = 100f; z < LevelLength; z += 120f)
        {
            // Stations stand at z 100, 220, 340, 460 and 580. Each adds 6 solids and, with its
            // section volume, 10 triggers, which brings the counts to 390 solids and 50 triggers.
            foreach (var x in lanes)
            {
                PhysicsShapes.Box(scene, "Platform_Ramp", new Vector3(x, 1f, z), new Vector3(3f, 0.5f, 8f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.3f), false, "Ground", parent: level);
                PhysicsShapes.Sphere(scene, "FakeBaloon", new Vector3(x, 1f, z + 8f), 1.5f, false, "FakeBaloon", parent: level);
                PhysicsShapes.Box(scene, "Jump", new Vector3(x, 1f, z - 5f), new Vector3(3f, 2f, 0.5f), Quaternion.Identity, true, "Jump", parent: level);
                PhysicsShapes.Box(scene, "GreenArea", new Vector3(x, 2f, z + 8f), new Vector3(1.5f, 1f, 1.5f), Quaternion.Identity, true, "GreenArea", parent: level);
                PhysicsShapes.Box(scene, "RedArea", new Vector3(x, 2f, z + 8f), new Vector3(3f, 1f, 3f), Quaternion.Identity, true, "RedArea", parent: level);
                solids += 2;
                triggers += 3;
            }

            // The section's trigger volume over all three lanes.
            PhysicsShapes.Box(scene, "Platform", new Vector3(0f, 0f, z - 50f), new Vector3(30f, 2f, 120f), Quaternion.Identity, true, "Untagged", parent: level);
            // The volumes lie end to end: 120 long and centred 50 before the station, the first
            // covers z -10 to 110 and the next starts at 110.
            triggers++;
        }

        // Obstacles and collectables in the lanes, spread along the level.
        var random = new RandomSource(5);
        // Adds the 250 triggers still lacking after the stations. More triggers at the stations
        // would mean fewer here, with the total unchanged.
        while (triggers < Triggers)
        {
            // One seeded source serves this loop and the decoration loop, so an added, removed or
            // reordered draw moves every piece placed after it and changes the measured scene.
            var x = lanes[random.Range(0, 3)] + random.Range(-1.2f, 1.2f);
            var z = random.Range(5f, LevelLength - 5f);
            // The running count picks the kind: from 50 to 299 it is a multiple of 4 for 62 cones,
            // leaving 188 collectables.
            var obstacle = triggers % 4 == 0;
            if (obstacle)
            {
                PhysicsShapes.Box(scene, "Cone", new Vector3(x, 0.5f, z), new Vector3(0.8f, 1f, 0.8f), Quaternion.Identity, true, "Obstacle", parent: level);
            }
            else
            {
                PhysicsShapes.Sphere(scene, "Collectable", new Vector3(x, 0.6f, z), 0.4f, true, "Collectable", parent: level);
            }

            triggers++;
        }

        // Side decoration: solid props beside the track.
        while (solids + triggers < StaticColliders)
        {
            // Puts the prop 16 to 30 units left or right of the middle, outside the lanes at -10,
            // 0 and 10.
            var side = random.Range(0, 2) == 0 ? -1f : 1f;
            var x = side * random.Range(16f, 30f);
            var z = random.Range(0f, LevelLength);
            // Solids run from 390 to 1,199 here, so a third of the 810 props, 270, are spheres and
            // 540 are boxes.
            if (solids % 3 == 0)
            {
                PhysicsShapes.Sphere(scene, "Tree", new Vector3(x, 2f, z), random.Range(0.5f, 2f), false, "Untagged", parent: level);
            }
            else
            {
                PhysicsShapes.Box(scene, "Rock", new Vector3(x, 0.5f, z), new Vector3(random.Range(0.5f, 3f), 1f, random.Range(0.5f, 3f)), Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.Range(0f, 3f)), false, "Untagged", parent: level);
            }

            solids++;
        }

        // Lowers the finished level by 1, which brings the ground's top from y 0 to -1, the height
        // at which AddBodies sets the driven runners' feet.
        level.Position = new Vector3(0f, -1f, 0f);
        return (solids, triggers);
    }

    /// <summary>
    /// Adds eight bodies but returns only the three driven runners, the ones LookAhead casts from.
    /// </summary>
    private static Rigidbody[] AddBodies(Scene scene)
    {
        // The middle lane comes first because LookAhead casts its ray from runner 0 and its
        // spheres from the others.
        var lanes = new[] { 0f, -10f, 10f };
        var runners = new Rigidbody[3];
        for (var i = 0; i < 3; i++)
        {
            var body = Runner(scene, "Runner" + i, new Vector3(lanes[i], -1f, 0f), false);
            var drive = body.Object.AddComponent<Drive>();
            // Speeds of 6, 7.5 and 9 make the runners drift apart and reach the end at different
            // times.
            drive.Speed = 6f + (i * 1.5f);
            runners[i] = body;
        }

        for (var i = 0; i < 3; i++)
        {
            // At z 112, 232 and 352, each 12 beyond a station. Being kinematic and without Drive,
            // they stay where they are put.
            Runner(scene, "Waiting" + i, new Vector3(0f, 0.5f, 112f + (i * 120f)), true);
        }

        for (var i = 0; i < 2; i++)
        {
            var ball = scene.Create("Dropped" + i);
            ball.Transform.Position = new Vector3(i * 2f, 3f, 40f);
            ball.AddComponent<SphereCollider>().Radius = 0.3f;
            ball.AddComponent<Rigidbody>();
            ball.AddComponent<Bounce>();
        }

        return runners;
    }

    private static Rigidbody Runner(Scene scene, string name, Vector3 feet, bool kinematic)
    {
        var body = PhysicsShapes.Runner(scene, name, feet);
        body.IsKinematic = kinematic;
        body.Object.AddComponent<Counter>();
        return body;
    }

    /// <summary>Drives a runner forward like the game does, and sends it back to the start at the end of the level.</summary>
    private sealed class Drive : Component
    {
        public float Speed;

        protected override void OnPhysicsStep()
        {
            // The null-forgiving mark holds because Drive is only added to an object that already
            // has a Rigidbody.
            var body = GetComponent<Rigidbody>()!;
            // Turns back 10 units before the ground ends at 600, or after a fall off the track.
            // The lane is kept, as X is carried over.
            if (body.Position.Z > LevelLength - 10f || body.Position.Y < -20f)
            {
                body.Transform.Position = new Vector3(body.Position.X, 0f, 0f);
                body.Velocity = Vector3.Zero;
            }

            // Read after the possible reset, so a runner sent back starts with no sideways or
            // falling speed.
            var v = body.Velocity;
            // Only Z is forced; X and Y stay with the simulation, so gravity and contacts still
            // act.
            body.Velocity = new Vector3(v.X, v.Y, Speed);
        }
    }

    /// <summary>Throws a loose ball up again each time it comes to rest, like the items a runner drops.</summary>
    private sealed class Bounce : Component
    {
        protected override void OnPhysicsStep()
        {
            var body = GetComponent<Rigidbody>()!;
            // The height test is needed because vertical speed also passes through zero at the top
            // of a throw; without it a ball could be pushed again in mid-air.
            if (body.Position.Y < -0.5f && MathF.Abs(body.Velocity.Y) < 0.01f)
            {
                body.AddForce(new Vector3(1f, 4f, 2f), ForceMode.Impulse);
            }

            if (body.Position.Z > LevelLength - 10f || body.Position.Y < -20f)
            {
                body.Transform.Position = new Vector3(0f, 3f, 40f);
                body.Velocity = Vector3.Zero;
            }
        }
    }

    /// <summary>Counts the reports a runner gets.</summary>
    private sealed class Counter : Component, IContactListener
    {
        /// <summary>
        /// Static, so all six runners add to the same totals, which run from the first warm-up
        /// frame.
        /// </summary>
        public static long Entered;
        public static long Started;

        public void OnTriggerEntered(Collider other) => Entered++;

        public void OnCollisionStarted(Collision contact) => Started++;
    }

    /// <summary>The casts the game makes each frame: the rivals' look-ahead and a ray down from the player.</summary>
    private sealed class LookAhead : Component
    {
        public Rigidbody[] Runners = Array.Empty<Rigidbody>();
        public double Microseconds;

        public void Reset() => Microseconds = 0;

        protected override void OnFrame()
        {
            var started = Stopwatch.GetTimestamp();
            // Starts at 1 to leave out the runner used for the ray below: three runners give two
            // sphere casts.
            for (var i = 1; i < Runners.Length; i++)
            {
                Scene.Physics.SphereCast(Runners[i].Position + new Vector3(0f, 0.1f, 0f), 1f, Vector3.UnitZ, out _);
            }

            Scene.Physics.Raycast(Runners[0].Position + Vector3.UnitY, -Vector3.UnitY, 100f, -1, out _);
            // A running total over frames; Run divides it by the number of steps.
            Microseconds += Stopwatch.GetElapsedTime(started).TotalMicroseconds;
        }
    }
}
