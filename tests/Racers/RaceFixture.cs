using System.Numerics;
using QuorvelGames;
using Relay.Platform.Core;
using Relay.Platform.Input;
using Relay.Platform.Physics;
using Relay.Platform.Rendering;
using Relay.Platform.Time;
using Relay.Tests.Flow;

namespace Relay.Tests.Racers;

/// <summary>
/// The whole game scene with a long flat ground under the start, so the main runner can race headless
/// without a built track. Contacts are either met for real (volumes placed on the track) or handed to the
/// runner directly with <see cref="Touch"/>.
/// </summary>
internal sealed class RaceFixture : IDisposable
{
    public readonly GameHarness H;

    public RaceFixture(Dictionary<string, string?>? tunables = null, Action<Scene>? prepare = null)
    {
        // The swipe hand of the first level would take the place of the start button.
        H = new GameHarness(tunables, s =>
        {
            s.Settings.SetInt("tutorial1", 1);
            prepare?.Invoke(s);
        });
        Ground = Box("Test Ground", "Ground", new Vector3(0f, -0.5f, 200f), new Vector3(40f, 1f, 500f), trigger: false);
    }

    public Scene Scene => H.Scene;

    public PlayerController Runner => H.Refs.LevelManager.mainPlayer;

    public LevelManager Levels => H.Refs.LevelManager;

    public GameManager Game => H.Refs.GameManager;

    public CameraManager Camera => H.Refs.CameraManager;

    public CameraEffectManager Party => H.Refs.CameraEffectManager;

    public BoxCollider Ground { get; }

    public int Width => Scene.Rendering.Screen.Width;

    public ScriptedInput Input => H.Input;

    /// <summary>The number the next frame will have.</summary>
    public int NextFrame => H.Host.Frame + 1;

    /// <summary>Frames of one physics step each, so a pointer edge is seen by exactly one step.</summary>
    public void OneStepPerFrame() => H.Host.FrameTime = Clock.FixedStep;

    /// <summary>Taps the start screen: the race begins.</summary>
    public void Start() => H.Tap();

    public void Step(int frames = 1) => H.Host.Step(frames);

    public void RunSeconds(float seconds) => H.Host.RunSeconds(seconds);

    /// <summary>Presses the pointer at <paramref name="fromX"/> in one frame and moves it to <paramref name="toX"/> in the next.</summary>
    public void Drag(float fromX, float toX)
    {
        Input.PointerDown(NextFrame, new Vector2(fromX, 800f));
        Step();
        Input.PointerMove(NextFrame, new Vector2(toX, 800f));
        Step();
    }

    /// <summary>A pointer press in the next frame (held afterwards until released).</summary>
    public void Press()
    {
        Input.PointerDown(NextFrame, new Vector2(270f, 800f));
        Step();
        Input.PointerUp(NextFrame, new Vector2(270f, 800f));
        Step();
    }

    /// <summary>A second player runner, as a balloon station would hold one: seated, its body kinematic.</summary>
    public PlayerController Waiting(Vector3 at)
    {
        var runner = PlayerRunnerBuilder.Build(Scene, null, "Waiting Runner");
        runner.Transform.Position = at;
        runner.rigidbody.IsKinematic = true;
        return runner;
    }

    /// <summary>A box volume (trigger or solid) with a tag, placed in the world.</summary>
    public BoxCollider Box(string name, string tag, Vector3 at, Vector3 size, bool trigger = true)
    {
        var obj = Scene.Create(name);
        obj.Tag = tag;
        obj.Transform.Position = at;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>Hands the runner a contact with a fresh volume of <paramref name="tag"/>, as the physics would.</summary>
    public BoxCollider Touch(string tag, PlayerController? runner = null)
    {
        var volume = Box("Touched " + tag, tag, new Vector3(0f, -50f, -50f), Vector3.One);
        ((IContactListener)(runner ?? Runner)).OnTriggerEntered(volume);
        return volume;
    }

    /// <summary>Sets the body weight and evaluates it, as a pickup or a hit would.</summary>
    public void Weigh(float w, PlayerController? runner = null)
    {
        var r = runner ?? Runner;
        r.BodyWeight = w;
        r.CheckButtstate();
    }

    /// <summary>Popup copies riding on the runner (the templates are switched off, so they are not counted).</summary>
    public List<T> Captions<T>(PlayerController? runner = null) where T : PopupTextAnimation
    {
        var list = new List<T>();
        (runner ?? Runner).Object.GetComponentsInChildren(list);
        return list;
    }

    /// <summary>Dropped items flying in the scene.</summary>
    public int FlyingItems() => Scene.FindAll<DroppedItem>().Count;

    public void Dispose() => H.Dispose();
}
