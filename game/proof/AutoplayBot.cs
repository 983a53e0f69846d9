using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.Input;
using Relay.Platform.Physics;
using Relay.Platform.Random;
using Relay.Platform.Rendering;
using Relay.Platform.Ui;

namespace QuorvelGames;

/// <summary>
/// A player that plays through the same input path as a person: pointer down, drag, up, taps on buttons.
/// It reads only what a player sees: its own runner, the objects lying ahead on its lane, the landing
/// marker above the balloon and the buttons on screen. <see cref="Skill"/> (0 to 100) is the chance that
/// it reacts to a thing ahead and how well it times the drop.
/// </summary>
public sealed class AutoplayBot : IInputSource
{
    private const float LookAhead = 9f;
    private const float LaneHalfWidth = 0.7f;

    private readonly GameSceneRefs _refs;
    private readonly List<Collider> _areas = new();
    private readonly RandomSource _random;
    private float _targetX;
    private float _pointerX;
    private bool _holding;
    private int _cooldown;
    private int _nextDecisionFrame;
    private int _dropFrame = -1;
    private int _lastScreenFrame;
    private int _x3Budget;
    private int _restartFrame = -1;
    private bool _restartPlanned;
    private SceneObject? _judgedObstacle;
    private SceneObject? _judgedItem;
    private bool _seesObstacle;
    private bool _seesItem;

    public AutoplayBot(GameSceneRefs refs, ulong seed, int skill = 80)
    {
        _refs = refs;
        _random = new RandomSource(seed);
        Skill = Math.Clamp(skill, 0, 100);
    }

    public int Skill { get; set; }

    /// <summary>Plays to lose: steers into obstacles and away from jellies, so long runs go through failures.</summary>
    public bool Reckless { get; set; }

    /// <summary>Chance in percent that a race is given up part-way with the restart button.</summary>
    public int RestartChance { get; set; }

    /// <summary>
    /// What the bot plays with: the pointer (drags and taps), or only keys, or only a gamepad, pressing
    /// screen buttons through the focus (Confirm) instead of tapping them.
    /// </summary>
    public InputDevice Device { get; set; } = InputDevice.Pointer;

    /// <summary>Taps made on screens (start, end buttons), for reports.</summary>
    public int ButtonTaps { get; private set; }

    /// <summary>Races given up with the restart button.</summary>
    public int Restarts { get; private set; }

    /// <summary>Failed races continued through the rewarded second chance.</summary>
    public int SecondChances { get; private set; }

    /// <summary>Advertisements closed once their close button showed.</summary>
    public int AdsClosed { get; private set; }

    public void Sample(InputState state, int frame)
    {
        var scene = _refs.GameManager.Scene;
        var width = scene.Rendering.Screen.Width;
        if (_cooldown > 0)
        {
            _cooldown--;
            Release(state);
            return;
        }

        // An advertisement covers every screen: a player waits for its close button and closes it.
        if (AdOnScreen() is { } ad)
        {
            if (Usable(ad.CloseButton))
            {
                AdsClosed++;
                if (Device == InputDevice.Pointer)
                {
                    TapButton(state, ad.CloseButton, frame);
                }
                else
                {
                    // Confirm goes to the close button first.
                    PressConfirm(state, Device == InputDevice.Gamepad);
                    _cooldown = 20;
                }
            }
            else
            {
                Release(state);
            }

            return;
        }

        if (LeavePanels(state, frame))
        {
            return;
        }

        if (Device != InputDevice.Pointer)
        {
            SampleWithoutPointer(state, frame, scene);
            return;
        }

        if (_refs.StartUI.Object.ActiveInHierarchy)
        {
            PlanRestart(frame);
            var start = _refs.StartUI.TapToStartButton;
            if (start.IsActiveAndEnabled)
            {
                TapButton(state, start, frame);
            }
            else
            {
                // The first-time hand stands in for the button: a tap anywhere on it starts.
                state.TapPointer(new Vector2(width * 0.5f, scene.Rendering.Screen.Height * 0.75f));
                _cooldown = 20;
            }

            return;
        }

        if (_refs.EndUI.Object.ActiveInHierarchy)
        {
            HandleEndScreen(state, frame);
            return;
        }

        if (!_refs.GameplayState.Object.ActiveInHierarchy)
        {
            Release(state);
            return;
        }

        var levels = _refs.LevelManager;
        if (levels.currentPlayer < 0 || levels.currentPlayer >= levels.players.Count)
        {
            return;
        }

        var runner = levels.players[levels.currentPlayer];
        if (runner.isSlowMo || scene.Clock.TimeScale == 0f)
        {
            TimeTheDrop(state, frame, runner);
            return;
        }

        _dropFrame = -1;
        _restartPlanned = false;
        if (_restartFrame >= 0 && frame >= _restartFrame && Usable(_refs.RestartButton))
        {
            _restartFrame = -1;
            Restarts++;
            TapButton(state, _refs.RestartButton, frame);
            return;
        }

        if (frame >= _nextDecisionFrame)
        {
            _nextDecisionFrame = frame + 6;
            _targetX = ChooseLane(runner);
        }

        Steer(state, runner, width);
    }

    private float ChooseLane(PlayerController runner)
    {
        var pos = runner.Transform.Position;
        var items = _refs.LevelManager.CurrentPoolObjects;
        if (Reckless)
        {
            return RecklessLane(pos, items);
        }

        float? avoid = null;
        float? take = null;
        SceneObject? obstacle = null;
        SceneObject? item = null;
        var nearestObstacle = float.MaxValue;
        var nearestItem = float.MaxValue;
        for (var i = 0; i < items.Count; i++)
        {
            var o = items[i];
            if (!o.ActiveInHierarchy)
            {
                continue;
            }

            var p = o.Transform.Position;
            var ahead = p.Z - pos.Z;
            if (ahead < 0.5f || ahead > LookAhead || MathF.Abs(p.X) > 3f)
            {
                continue;
            }

            var kind = KindOf(o);
            if (kind == Thing.Obstacle)
            {
                if (ahead < nearestObstacle)
                {
                    nearestObstacle = ahead;
                    avoid = p.X;
                    obstacle = o;
                }
            }
            else if (kind == Thing.Jelly && ahead < nearestItem)
            {
                nearestItem = ahead;
                take = p.X;
                item = o;
            }
        }

        // Each thing ahead is noticed or missed once, when it becomes the nearest: a weak bot misses
        // things for good instead of noticing them a few decisions later.
        if (obstacle != _judgedObstacle)
        {
            _judgedObstacle = obstacle;
            _seesObstacle = obstacle != null && _random.Range(0, 100) < Skill;
        }

        if (item != _judgedItem)
        {
            _judgedItem = item;
            _seesItem = item != null && _random.Range(0, 100) < Skill;
        }

        if (avoid.HasValue && _seesObstacle && MathF.Abs(avoid.Value - pos.X) < 1.2f)
        {
            // Dodge to the side with more room, away from the obstacle.
            var left = avoid.Value - 1.2f;
            var right = avoid.Value + 1.2f;
            var goRight = right <= 1.3f && (left < -1.3f || MathF.Abs(right - pos.X) < MathF.Abs(left - pos.X));
            return Math.Clamp(goRight ? right : left, -1.25f, 1.25f);
        }

        if (take.HasValue && _seesItem && (!avoid.HasValue || nearestItem < nearestObstacle))
        {
            return Math.Clamp(take.Value, -1.25f, 1.25f);
        }

        return _targetX;
    }

    /// <summary>
    /// The lane that leads soonest into an obstacle with no jelly before it (a jelly would grow the runner
    /// out of danger); else a lane without jellies; else the one whose first jelly is farthest.
    /// </summary>
    private float RecklessLane(Vector3 pos, List<SceneObject> items)
    {
        var best = _targetX;
        var bestScore = float.MinValue;
        for (var lane = -1; lane <= 1; lane++)
        {
            var x = lane * 1.2f;
            var firstJelly = float.MaxValue;
            var firstObstacle = float.MaxValue;
            for (var i = 0; i < items.Count; i++)
            {
                var o = items[i];
                if (!o.ActiveInHierarchy)
                {
                    continue;
                }

                var p = o.Transform.Position;
                var ahead = p.Z - pos.Z;
                if (ahead < 0.3f || ahead > 3f * LookAhead || MathF.Abs(p.X - x) > 0.7f)
                {
                    continue;
                }

                switch (KindOf(o))
                {
                    case Thing.Obstacle:
                        firstObstacle = MathF.Min(firstObstacle, ahead);
                        break;
                    case Thing.Jelly:
                        firstJelly = MathF.Min(firstJelly, ahead);
                        break;
                }
            }

            var score = firstObstacle < firstJelly ? 1000f - firstObstacle
                : firstJelly == float.MaxValue ? 0f
                : firstJelly - 1000f;
            if (score > bestScore)
            {
                bestScore = score;
                best = x;
            }
        }

        return best;
    }

    private enum Thing
    {
        Other,
        Obstacle,
        Jelly,
    }

    /// <summary>What a placed object is to a player, by its tag or a child's (pieces carry the tag below their root).</summary>
    private static Thing KindOf(SceneObject o)
        => o.CompareTag("Obstacle") || HasTagBelow(o, "Obstacle") ? Thing.Obstacle
        : o.CompareTag("Collectable") || HasTagBelow(o, "Collectable") ? Thing.Jelly
        : Thing.Other;

    private static bool HasTagBelow(SceneObject o, string tag)
    {
        var t = o.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i).Object.CompareTag(tag))
            {
                return true;
            }
        }

        return false;
    }

    private void Steer(InputState state, PlayerController runner, int width)
    {
        var gain = MathF.Max(0.01f, runner.left_right_speed) / (2f * width);
        var error = _targetX - runner.Transform.LocalPosition.X;
        if (MathF.Abs(error) < 0.03f)
        {
            // Close enough: let go so the body turns back to straight ahead.
            Release(state);
            return;
        }

        if (!_holding)
        {
            _pointerX = width * 0.5f;
            _holding = true;
            state.SetPointer(new Vector2(_pointerX, 700), true);
            return;
        }

        var pixels = Math.Clamp(error / gain, -20f, 20f);
        _pointerX = Math.Clamp(_pointerX + pixels, 0f, width);
        state.SetPointer(new Vector2(_pointerX, 700), true);
        if (_pointerX <= 0f || _pointerX >= width)
        {
            // At the edge of the screen: lift and start the drag again from the middle.
            Release(state);
        }
    }

    private void TimeTheDrop(InputState state, int frame, PlayerController runner)
    {
        if (_holding)
        {
            Release(state);
            return;
        }

        if (_dropFrame < 0)
        {
            // A weaker player taps too early or too late by a few frames.
            var slack = (100 - Skill) / 10;
            _dropFrame = frame + _random.Range(-slack, slack + 1);
        }

        var marker = runner.indicator;
        var green = NearestGreenArea(runner.Transform.Position);
        var over = marker != null && marker.ActiveInHierarchy && green.HasValue
            && MathF.Abs(marker.Transform.Position.Z - green.Value.Z) < 0.6f;
        var frozen = runner.Scene.Clock.TimeScale == 0f;
        if ((over || frozen) && frame >= _dropFrame)
        {
            state.TapPointer(new Vector2(runner.Scene.Rendering.Screen.Width * 0.5f, 700));
            _dropFrame = int.MaxValue;
            _cooldown = 4;
        }
        else if (!over)
        {
            _dropFrame = Math.Max(_dropFrame, frame);
        }
    }

    private Vector3? NearestGreenArea(Vector3 from)
    {
        Vector3? best = null;
        var bestDistance = float.MaxValue;
        var solvers = _refs.LevelManager.solvers;
        for (var i = 0; i < solvers.Count; i++)
        {
            var s = solvers[i];
            if (!s.IsActiveAndEnabled)
            {
                continue;
            }

            var areas = _areas;
            areas.Clear();
            s.Object.GetComponentsInChildren(areas);
            for (var j = 0; j < areas.Count; j++)
            {
                if (!areas[j].Object.CompareTag("GreenArea"))
                {
                    continue;
                }

                var p = areas[j].Transform.Position;
                var d = MathF.Abs(p.Z - from.Z);
                if (p.Z > from.Z - 2f && d < bestDistance)
                {
                    bestDistance = d;
                    best = p;
                }
            }
        }

        return best;
    }

    private void HandleEndScreen(InputState state, int frame)
    {
        var end = _refs.EndUI;
        if (_lastScreenFrame == 0)
        {
            _lastScreenFrame = frame;
            _x3Budget = _random.Range(0, 4) == 0 ? 1 : 0;
        }

        // Give the screen a moment, as a person would.
        if (frame - _lastScreenFrame < 30)
        {
            Release(state);
            return;
        }

        Button? choice = null;
        if (end.IsWin)
        {
            if (_x3Budget > 0 && Usable(end.Getx3Button))
            {
                _x3Budget--;
                choice = end.Getx3Button;
            }
            else if (Usable(end.ContinueButton))
            {
                choice = end.ContinueButton;
            }
        }
        else if (Usable(end.ContinueRewardedButton) && _random.Range(0, 3) == 0)
        {
            choice = end.ContinueRewardedButton;
            SecondChances++;
        }
        else if (Usable(end.RetryButton))
        {
            choice = end.RetryButton;
        }

        if (choice != null)
        {
            TapButton(state, choice, frame);
            _lastScreenFrame = 0;
        }
        else
        {
            Release(state);
        }
    }

    /// <summary>A pause or the settings panel (left by someone else) is closed before anything else: a player carries on.</summary>
    private bool LeavePanels(InputState state, int frame)
    {
        var settings = _refs.SettingsPanel;
        var pause = _refs.PauseController;
        Button? way = settings.IsOpen ? settings.CloseButton : pause.IsPaused ? pause.ResumeButton : null;
        if (way == null)
        {
            return false;
        }

        if (Device == InputDevice.Pointer)
        {
            TapButton(state, way, frame);
        }
        else
        {
            // Back closes the panel or resumes, as the overlay's hint says.
            if (Device == InputDevice.Gamepad)
            {
                state.TapPad(PadButton.B);
            }
            else
            {
                state.TapKey(Key.Escape);
            }

            _cooldown = 20;
        }

        return true;
    }

    /// <summary>Keys or gamepad only: Confirm presses the screens' buttons, the steering action steers, Drop drops.</summary>
    private void SampleWithoutPointer(InputState state, int frame, Scene scene)
    {
        var pad = Device == InputDevice.Gamepad;
        var levels = _refs.LevelManager;
        var racing = _refs.GameplayState.Object.ActiveInHierarchy && levels.currentPlayer >= 0 && levels.currentPlayer < levels.players.Count;
        if (!racing)
        {
            HoldSteer(state, 0, pad);
            var end = _refs.EndUI;
            var onEnd = end.Object.ActiveInHierarchy;
            if (onEnd && _lastScreenFrame == 0)
            {
                _lastScreenFrame = frame;
            }

            // Give a screen a moment, then confirm its first choice (start, continue, retry, close).
            var ready = !onEnd || (frame - _lastScreenFrame >= 30 && (Usable(end.ContinueButton) || Usable(end.RetryButton)));
            if ((onEnd || _refs.StartUI.Object.ActiveInHierarchy) && ready)
            {
                PressConfirm(state, pad);
                ButtonTaps++;
                _lastScreenFrame = 0;
                _cooldown = 20;
            }

            return;
        }

        var runner = levels.players[levels.currentPlayer];
        if (runner.isSlowMo || scene.Clock.TimeScale == 0f)
        {
            HoldSteer(state, 0, pad);
            if (_dropFrame < 0)
            {
                var slack = (100 - Skill) / 10;
                _dropFrame = frame + _random.Range(-slack, slack + 1);
            }

            var marker = runner.indicator;
            var green = NearestGreenArea(runner.Transform.Position);
            var over = marker != null && marker.ActiveInHierarchy && green.HasValue && MathF.Abs(marker.Transform.Position.Z - green.Value.Z) < 0.6f;
            if ((over || scene.Clock.TimeScale == 0f) && frame >= _dropFrame)
            {
                PressDrop(state, pad);
                _dropFrame = int.MaxValue;
                _cooldown = 4;
            }
            else if (!over)
            {
                _dropFrame = Math.Max(_dropFrame, frame);
            }

            return;
        }

        _dropFrame = -1;
        if (frame >= _nextDecisionFrame)
        {
            _nextDecisionFrame = frame + 6;
            _targetX = ChooseLane(runner);
        }

        var error = _targetX - runner.Transform.LocalPosition.X;
        HoldSteer(state, MathF.Abs(error) < 0.08f ? 0 : MathF.Sign(error), pad);
    }

    private static void PressConfirm(InputState state, bool pad)
    {
        if (pad)
        {
            state.TapPad(PadButton.A);
        }
        else
        {
            state.TapKey(Key.Enter);
        }
    }

    private static void PressDrop(InputState state, bool pad)
    {
        if (pad)
        {
            state.TapPad(PadButton.A);
        }
        else
        {
            state.TapKey(Key.Space);
        }
    }

    /// <summary>Steers with the arrow keys, or the stick pushed most of the way.</summary>
    private static void HoldSteer(InputState state, int direction, bool pad)
    {
        if (pad)
        {
            state.SetPadAxis(PadAxis.LeftX, direction * 0.9f);
            return;
        }

        state.SetKey(Key.Right, direction > 0);
        state.SetKey(Key.Left, direction < 0);
    }

    /// <summary>On the start screen: whether, and when, the coming race is given up (no draw when never).</summary>
    private void PlanRestart(int frame)
    {
        if (RestartChance <= 0 || _restartPlanned)
        {
            return;
        }

        _restartPlanned = true;
        _restartFrame = _random.Range(0, 100) < RestartChance ? frame + _random.Range(120, 600) : -1;
    }

    private HouseAdDisplay? AdOnScreen() => _refs.AdDisplay.FullScreen.ActiveInHierarchy ? _refs.AdDisplay : null;

    private static bool Usable(Button? b) => b != null && b.IsActiveAndEnabled && b.Interactable;

    private void TapButton(InputState state, Button button, int frame)
    {
        _ = frame;
        var rect = button.Object.GetComponent<RectBox>();
        if (rect == null || !button.IsActiveAndEnabled)
        {
            Release(state);
            return;
        }

        _holding = false;
        state.TapPointer(rect.GetPictureCenter());
        ButtonTaps++;
        _cooldown = 20;
    }

    private void Release(InputState state)
    {
        if (_holding || state.PointerHeld)
        {
            state.SetPointer(new Vector2(_pointerX, 700), false);
        }

        _holding = false;
    }
}
