/*
 * Feeds a scene random input that depends on its seed and on how the scene and input state evolve.
 * Each sampled frame draws one number from 0 to 99, and the band it falls in picks at most one
 * action, which may draw further numbers. Adding, removing or reordering a draw therefore changes
 * everything that follows for the same seed.
 */
using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.Input;
using Relay.Platform.Random;
using Relay.Platform.Rendering;

namespace QuorvelGames;

/// <summary>
/// Random input for robustness runs: taps, drags, keys and mouse buttons, picture resizes and time-scale
/// changes at random frames, all drawn from its own seed.
/// </summary>
public sealed class FuzzInput : IInputSource
{
    private static readonly Key[] Keys = { Key.Space, Key.Left, Key.Right, Key.A, Key.D, Key.K, Key.Enter, Key.Escape, Key.Z, Key.P, Key.Delete, Key.Backspace };

    private readonly Scene _scene;
    private readonly RandomSource _random;
    private Vector2 _pointer;
    private bool _held;

    public FuzzInput(Scene scene, ulong seed)
    {
        _scene = scene;
        _random = new RandomSource(seed);
        _pointer = new Vector2(270, 480);
    }

    /// <summary>Frames after which no more input is given (the pointer and keys are let go).</summary>
    public int StopAfter { get; set; } = int.MaxValue;

    public void Sample(InputState state, int frame)
    {
        if (frame > StopAfter)
        {
            // Keys can be down while the pointer is up, so the first frame past the limit releases
            // everything whatever _held says.
            if (_held || frame == StopAfter + 1)
            {
                state.ReleaseAll();
                _held = false;
            }

            return;
        }

        var screen = _scene.Rendering.Screen;
        // A roll of 14 to 59 drags while the pointer is held but otherwise falls through to the
        // keys, so keys get 52 rolls in 100 with the pointer up and 6 with it down. Rolls from 70
        // do nothing.
        var roll = _random.Range(0, 100);
        if (roll < 8)
        {
            state.TapPointer(RandomPoint(screen));
        }
        else if (roll < 14)
        {
            _held = !_held;
            _pointer = RandomPoint(screen);
            state.SetPointer(_pointer, _held);
        }
        else if (_held && roll < 60)
        {
            _pointer += new Vector2(_random.Range(-40f, 40f), _random.Range(-10f, 10f));
            state.SetPointer(_pointer, true);
        }
        else if (roll < 66)
        {
            var key = Keys[_random.Range(0, Keys.Length)];
            if (_random.Range(0, 2) == 0)
            {
                state.TapKey(key);
            }
            else
            {
                state.SetKey(key, !state.KeyHeld(key));
            }
        }
        else if (roll < 68)
        {
            var button = (MouseKey)_random.Range(0, (int)MouseKey.Count);
            state.SetMouse(button, !state.MouseHeld(button));
        }
        else if (roll == 68)
        {
            // A window resize between portrait, square and landscape shapes.
            screen.SetSize(_random.Range(200, 1400), _random.Range(200, 1400));
        }
        else if (roll == 69)
        {
            // Draws 3 and 4 both give normal speed, so two changes in five end a pause or
            // slowdown.
            _scene.Clock.TimeScale = _random.Range(0, 5) switch
            {
                0 => 0f,
                1 => 0.5f,
                2 => 2f,
                _ => 1f,
            };
        }
    }

    private Vector2 RandomPoint(ScreenInfo screen) => new(_random.Range(0f, screen.Width), _random.Range(0f, screen.Height));
}
