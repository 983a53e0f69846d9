/*
 * Changes the racing runner when it touches a pickup, an obstacle or the finish, and brings it
 * back after a failure. OnTriggerEntered picks the handler by the tag of the volume. Pickups and
 * hits move both BodyWeight and the separate LevelManager weight, then CheckButtstate turns the
 * body weight into a size and possibly fever. The handlers mostly set playerState; SpeedChange
 * turns it into motion at the next physics step, and a queued step ends Recovery.
 */
using System.Numerics;
using QuorvelGames;
using Relay.Platform.Core;
using Relay.Platform.Physics;

// Pickups, obstacles, the finish line and the second chance after a failure.
public sealed partial class PlayerController
{
    private const float PickupGrowth = 4.7f;
    /// <summary>
    /// Equals three pickups (3 * 4.7), just over one size band of 14.
    /// </summary>
    private const float HitShrink = 14.1f;
    private const int DroppedItems = 3;

    /// <summary>Brings a failed runner back into the race, in fever, where it fell.</summary>
    public void Revive()
    {
        rigidbody.Constraints = Freeze.Rotation;
        Transform.EulerAngles = Vector3.Zero;
        var model = Characters[CurrentCharacter].modelTransform;
        model.Rotation = Quaternion.Identity;
        var animator = CurrentAnimator;
        animator.SetBool("Fail", false);
        animator.Play("Run");
        BodyWeight = 90f;
        // Must run before the state is set to Fever: 90 is above 84, and only a runner not yet in
        // Fever gets its fever timer filled here.
        CheckButtstate();
        playerState = PlayerState.Fever;
        CameraEffectManager.Instance.StartPartyEffect();
        CameraManager.Instance.target = Transform;
        triggered = false;
        isSlowMo = false;
        // SpeedChange stops a failed runner, and a stopped one skips its physics step, so without
        // this it would stay put.
        stopped = false;
        IsFalling = false;
        model.Rotation = Quaternion.Identity;
        softBodyCollider.SetActive(false);
        animator.Enabled = true;
        LevelManager.Instance.Weight = 9;
        animator.Speed = 1.5f;
        AudioManager.Instance?.Play(GameSound.Reward);
    }

    private void OnCollectable()
    {
        var w = BodyWeight;
        // Tested before growing, so the weight can pass 100: 99 becomes 103.7, and the next pickup
        // only starts the effect.
        if (w <= 100f)
        {
            BodyWeight = w + PickupGrowth;
        }
        else
        {
            CameraEffectManager.Instance.StartPartyEffect();
        }

        var levels = LevelManager.Instance;
        if (levels.Weight <= 9)
        {
            levels.Weight += 1;
        }

        VibrationsManager.Instance.PlayActionMaded();

        // The pop climbs as the runner grows.
        AudioManager.Instance?.Play(GameSound.Pop, 1f + (Math.Clamp(w, 0f, 100f) / 400f));
        CheckButtstate();
        // Checked after CheckButtstate, so the pickup that starts fever also adds its seconds to
        // the full timer.
        if (playerState == PlayerState.Fever)
        {
            GameManager.Instance.feverTimer += feverDuration;
        }
    }

    private void OnObstacle(Collider obstacle)
    {
        if (playerState == PlayerState.Recovery)
        {
            return;
        }

        var w = BodyWeight;
        if (w < 15f && failRemote)
        {
            Fail(obstacle);
            return;
        }

        obstacle.Enabled = false;
        playerState = PlayerState.Recovery;
        airborne = false;
        particles[0].Play();
        CurrentAnimator.Play("Hit");
        // Counted in real time, so slow motion does not lengthen the recovery.
        mSteps.Add(Time.RealTime + recoveryTime, RunnerStep.RecoveryEnd);
        if (w >= 0f)
        {
            var levels = LevelManager.Instance;
            for (var i = 0; i < DroppedItems; i++)
            {
                var impulse = new Vector3(Random.Range(-3, 3), 3f, Random.Range(-3, 3));
                mDroppedItems!.Drop(Transform.Position, impulse);
                // Lets the count end at -1: from 1, the three drops give 0, -1, -1.
                if (levels.Weight >= 0)
                {
                    levels.Weight -= 1;
                }
            }

            BodyWeight = w - HitShrink;
        }

        VibrationsManager.Instance.PlayWarning();
        AudioManager.Instance?.Play(GameSound.Thud);
        var game = GameManager.Instance;
        if (game.feverMode)
        {
            // Fever then runs out at the next countdown; the runner is in Recovery, so it is not exited.
            game.feverTimer = 0f;
            // Replaces the shrunken weight: 100 would leave 85.9, still above 84, and
            // CheckButtstate would turn Recovery back into Fever.
            BodyWeight = 56f;
        }

        CheckButtstate();
    }

    private void Fail(Collider obstacle)
    {
        if (playerState == PlayerState.Fail)
        {
            return;
        }

        obstacle.Enabled = false;
        FailStuck();
    }

    /// <summary>The race fails where the runner is: on an obstacle, or when the race watchdog finds it cannot go on.</summary>
    public void FailStuck()
    {
        if (playerState == PlayerState.Fail)
        {
            return;
        }

        // The next physics step sees this state, stops the runner and sets the animator's Fail
        // bool.
        playerState = PlayerState.Fail;
        indicatorIsOn = false;
        CurrentAnimator.Play("Fail");
        GameManager.Instance.LevelPassed(1f, false, -1);
        BodyWeight = -20f;
        VibrationsManager.Instance.PlayFailure();
        AudioManager.Instance?.Play(GameSound.Crash);
    }

    private void OnFinish()
    {
        rigidbody.Constraints = Freeze.All;
        stopped = true;
        var levels = LevelManager.Instance;
        // The shared counter gives each finisher the next place, starting from its current value.
        levels.placement += 1;
        var place = levels.placement;
        GameManager.Instance.LevelPassed(1f, true, place);
        playerState = PlayerState.Moving;
        var animator = CurrentAnimator;
        // A stopped runner no longer reaches SpeedChange, so fever's 1.5 would otherwise carry
        // into the finish animation.
        animator.Speed = 1f;
        animator.Play(place == 1 ? "Dance" : "Cry");
        AudioManager.Instance?.Play(place switch { 1 => GameSound.FanfareFirst, 2 => GameSound.FanfareSecond, _ => GameSound.FanfareThird });
    }
}
