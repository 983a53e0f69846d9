/*
 * Checks what a runner's contact with a tagged volume does: pickups add weight or fever time,
 * obstacles fail or shrink the runner, the finish ranks it, and other tags change nothing. A test
 * normally starts the race, sets the weight and then calls Touch with a tag. Body weight belongs
 * to the runner, while launch weight and placement live in f.Levels and the fever timer in f.Game,
 * so one contact can change several of them. Contacts also depend on the player state, which is
 * why some tests let Recovery pass before the next touch.
 */
using System.Numerics;
using Relay.Platform.Physics;

namespace Relay.Tests.Racers;

public class ContactTests
{
    /// <summary>
    /// A pickup adds 4.7 to the body and 1 to the launch weight, each with its own limit. A body at
    /// 100 still grows to 104.7 but no further, and the launch weight stops at 10. The last row
    /// shows them apart: the body is full, yet the launch weight goes from 3 to 4.
    /// </summary>
    [Theory]
    [InlineData(28f, 0, 32.7f, 1)]
    [InlineData(98f, 9, 102.7f, 10)]
    [InlineData(100f, 10, 104.7f, 10)]
    [InlineData(104.7f, 3, 104.7f, 4)]
    public void A_pickup_grows_the_body_and_the_launch_weight_up_to_their_limits(float w, int weight, float grown, int launch)
    {
        using var f = new RaceFixture();
        f.Start();
        f.Runner.BodyWeight = w;
        f.Levels.Weight = weight;
        f.Touch("Collectable");
        Assert.Equal(grown, f.Runner.BodyWeight, 4);
        Assert.Equal(launch, f.Levels.Weight);
    }

    [Fact]
    public void A_pickup_beyond_full_size_only_calls_the_light_show()
    {
        using var f = new RaceFixture();
        f.Start();
        f.Runner.BodyWeight = 104.7f;
        f.Runner.playerState = PlayerState.Fever;
        // Hides the overlay first, so that it can only be visible afterwards because the pickup
        // started the show.
        f.Party.StopPartyEffect();
        f.Touch("Collectable");
        Assert.True(f.Party.PartyLightsEffect.Object.ActiveSelf);
        Assert.Equal(104.7f, f.Runner.BodyWeight, 4);
    }

    /// <summary>
    /// Fever starts with 5 seconds on the timer. Without a configured duration the pickup adds
    /// nothing; with "0.5" the timer reads 5.5.
    /// </summary>
    [Theory]
    [InlineData(null, 5f)]
    [InlineData("0.5", 5.5f)]
    public void A_pickup_in_fever_adds_the_item_duration(string? duration, float timer)
    {
        using var f = new RaceFixture(new() { ["thick_state_item_duration"] = duration });
        f.Start();
        f.Weigh(90f);
        f.Touch("Collectable");
        Assert.Equal(timer, f.Game.feverTimer, 4);
    }

    /// <summary>
    /// With failing switched on, a weight below 15 fails the race and sets the weight to -20, while
    /// exactly 15 survives. Otherwise three items drop at 4.7 each, 14.1 in all: 15 becomes 0.9 and
    /// 10 becomes -4.1. A runner already at -4.1 has nothing left to drop but still enters
    /// Recovery.
    /// </summary>
    [Theory]
    [InlineData(14.9f, "true", true, -20f, 0)]
    [InlineData(15f, "true", false, 0.9f, 3)]
    [InlineData(10f, "false", false, -4.1f, 3)]
    [InlineData(-4.1f, "false", false, -4.1f, 0)]
    public void An_obstacle_fails_a_small_runner_and_shrinks_any_other(float w, string fail, bool fails, float after, int dropped)
    {
        using var f = new RaceFixture(new() { ["hitting_obstacle_fail"] = fail });
        f.Start();
        var r = f.Runner;
        f.Weigh(w);
        var obstacle = f.Touch("Obstacle");
        // The obstacle is switched off once it has been hit.
        Assert.False(obstacle.Enabled);
        Assert.Equal(after, r.BodyWeight, 4);
        Assert.Equal(dropped, f.FlyingItems());
        Assert.Equal(fails ? PlayerState.Fail : PlayerState.Recovery, r.playerState);
        Assert.Equal(fails ? "Fail" : "Hit", r.CurrentAnimator.CurrentStateName);
        Assert.Equal(!fails, f.Game.IsGameRunning);
    }

    /// <summary>
    /// Three items drop, and the launch weight is tested before each one is taken off. From 5 it
    /// falls to 2; from 1 it goes to 0 and then -1, where the third item no longer counts. So -1 is
    /// the lowest value reached here.
    /// </summary>
    [Theory]
    [InlineData(5, 2)]
    [InlineData(1, -1)]
    [InlineData(0, -1)]
    [InlineData(-1, -1)]
    public void Each_dropped_item_costs_launch_weight_while_it_is_not_negative(int before, int after)
    {
        using var f = new RaceFixture();
        f.Start();
        f.Weigh(50f);
        f.Levels.Weight = before;
        f.Touch("Obstacle");
        Assert.Equal(after, f.Levels.Weight);
    }

    [Fact]
    public void Dropped_items_fly_off_and_vanish_after_a_second_and_are_reused()
    {
        using var f = new RaceFixture();
        f.Start();
        // Inactive items are counted too, so an unchanged total at the end proves that the second
        // drop created no new objects.
        var made = f.Scene.FindAll<DroppedItem>(includeInactive: true).Count;
        f.Weigh(60f);
        var from = f.Runner.Transform.Position;
        f.Touch("Obstacle");
        Assert.Equal(3, f.FlyingItems());
        f.RunSeconds(0.5f);
        var flying = f.Scene.FindAll<DroppedItem>();
        Assert.All(flying, item => Assert.True(Vector3.Distance(item.Transform.Position, from) > 0.2f));
        // Brings the total to 1.1 seconds. The items have gone by then and Recovery is over too;
        // during Recovery the second obstacle would be ignored.
        f.RunSeconds(0.6f);
        Assert.Equal(0, f.FlyingItems());

        f.Weigh(60f);
        f.Touch("Obstacle");
        Assert.Equal(3, f.FlyingItems());
        Assert.Equal(made, f.Scene.FindAll<DroppedItem>(includeInactive: true).Count);
    }

    [Fact]
    public void Recovery_ignores_further_obstacles_and_ends_after_its_time_in_real_time()
    {
        using var f = new RaceFixture();
        f.Start();
        var r = f.Runner;
        f.Weigh(50f);
        f.Touch("Obstacle");
        var weight = r.BodyWeight;
        var second = f.Touch("Obstacle");
        // An ignored obstacle stays enabled, unlike one that took effect.
        Assert.True(second.Enabled);
        Assert.Equal(weight, r.BodyWeight);

        // At half speed, 1.05 real seconds are only about 0.53 of game time. Recovery ending by
        // then shows that it is timed by the real clock.
        f.Scene.Clock.TimeScale = 0.5f;
        f.RunSeconds(0.9f);
        Assert.Equal(PlayerState.Recovery, r.playerState);
        f.RunSeconds(0.15f);
        Assert.Equal(PlayerState.Moving, r.playerState);
    }

    [Fact]
    public void An_obstacle_in_fever_ends_the_fever_without_the_fever_exit()
    {
        using var f = new RaceFixture();
        f.Start();
        var r = f.Runner;
        f.Weigh(90f);
        f.Step();
        f.Touch("Obstacle");
        Assert.Equal(0f, f.Game.feverTimer);
        // A hit in fever sets the weight to 56, the top of size L, instead of taking off 14.1.
        Assert.Equal(56f, r.BodyWeight);
        Assert.Equal(ButtState.L, r.buttState);
        // The next step finds the timer at zero. The regular end of fever would set the state to
        // Moving, so Recovery surviving this step shows that the exit was passed over.
        f.Step();
        Assert.False(f.Game.feverMode);
        Assert.Equal(PlayerState.Recovery, r.playerState);
        Assert.Equal(56f, r.BodyWeight);
    }

    [Fact]
    public void A_revived_runner_races_on_in_fever_with_launch_weight_nine()
    {
        using var f = new RaceFixture();
        f.Start();
        var r = f.Runner;
        f.RunSeconds(1f);
        f.Weigh(10f);
        // At weight 10 the obstacle fails the run, which also clears IsGameRunning.
        f.Touch("Obstacle");
        f.Step(3);
        Assert.True(r.stopped);
        var at = r.Transform.Position.Z;

        // The test turns the game back on itself before it calls Revive.
        f.Game.IsGameRunning = true;
        r.Revive();
        Assert.Equal(90f, r.BodyWeight);
        Assert.Equal(PlayerState.Fever, r.playerState);
        Assert.Equal(ButtState.THICK, r.buttState);
        Assert.Equal(5f, f.Game.feverTimer);
        Assert.Equal(9, f.Levels.Weight);
        Assert.False(r.CurrentAnimator.GetBool("Fail"));
        Assert.Equal("Run", r.CurrentAnimator.CurrentStateName);
        Assert.Equal(1.5f, r.CurrentAnimator.Speed);
        Assert.True(f.Party.PartyLightsEffect.Object.ActiveSelf);
        Assert.Same(r.Transform, f.Camera.target);

        f.RunSeconds(1f);
        // Real progress along the track shows that the stop was lifted, not just that the state
        // and animation changed. One second is well inside the five seconds of fever.
        Assert.True(r.Transform.Position.Z > at + 5f);
        Assert.Equal(PlayerState.Fever, r.playerState);
    }

    /// <summary>
    /// The place is the number of earlier finishers plus one. It decides the animation, but third
    /// place still counts as a win.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "Dance")]
    [InlineData(2, 3, "Cry")]
    public void The_finish_ranks_the_runner_and_always_wins(int before, int place, string state)
    {
        using var f = new RaceFixture();
        f.Start();
        var r = f.Runner;
        f.RunSeconds(0.5f);
        f.Levels.placement = before;
        f.Touch("Finish");
        Assert.Equal(place, f.Levels.placement);
        Assert.True(r.stopped);
        Assert.Equal(Freeze.All, r.rigidbody.Constraints);
        Assert.Equal(state, r.CurrentAnimator.CurrentStateName);
        Assert.False(f.Game.IsGameRunning);

        // The end screen appears with a delay, so it is checked only after about two seconds.
        f.RunSeconds(2.1f);
        Assert.True(f.H.Refs.EndUI.Object.ActiveInHierarchy);
        Assert.True(f.H.Refs.EndUI.IsWin);
        Assert.Equal(place, f.H.Refs.EndUI.MyPlace);
    }

    [Fact]
    public void Contacts_are_told_apart_by_the_volume_tag()
    {
        using var f = new RaceFixture();
        f.Start();
        var r = f.Runner;
        f.Weigh(50f);
        f.Touch("Untagged");
        f.Touch("Player");
        Assert.Equal(50f, r.BodyWeight);
        Assert.Equal(PlayerState.Moving, r.playerState);

        // Met for real: the runner runs into a pickup volume on its lane.
        f.Box("Pickup", "Collectable", new Vector3(0f, 0.5f, 3f), new Vector3(1f, 1f, 0.5f));
        f.RunSeconds(1.2f);
        Assert.Equal(54.7f, r.BodyWeight, 4);
    }
}
