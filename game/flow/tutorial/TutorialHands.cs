using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.MathX;
using Relay.Platform.Ui;

namespace QuorvelGames;

/// <summary>
/// The seven tutorial hands, drawn from rounded shapes (palm, fingers, cuff) and animated by endless
/// tweens that start whenever a hand is shown.
/// </summary>
public static class TutorialHands
{
    private static readonly Color Skin = Color.FromHex("#FFD7B5");
    private static readonly Color SkinShade = Color.FromHex("#F2B48C");
    private static readonly Color Cuff = Color.FromHex("#4D9DFF");

    /// <summary>
    /// Builds the hands under <paramref name="parent"/> in <see cref="TutorialAnims"/> order, all hidden. The
    /// swipe-to-run hand replaces the tap-to-start button, so a tap or swipe anywhere on it starts the race.
    /// </summary>
    public static List<SceneObject> Build(Transform parent, TutorialManager tutorial, Button startArea)
    {
        var hands = new List<SceneObject>
        {
            Hand(parent, "Hold", HandMotion.Press, "HOLD TO RUN", new Vector2(0, -420)),
            Hand(parent, "Swipe", HandMotion.SwipeSideways, "SWIPE TO STEER", new Vector2(0, -420)),
            Hand(parent, "Rotate", HandMotion.Circle, "ROTATE", new Vector2(0, -420)),
            Hand(parent, "SwipeDown", HandMotion.SwipeDown, "SWIPE DOWN", new Vector2(0, -300)),
            Hand(parent, "Infinity", HandMotion.Infinity, "DRAG", new Vector2(0, -420)),
            Hand(parent, "SwipeToRun", HandMotion.SwipeSideways, "SWIPE TO RUN", new Vector2(0, -480)),
            Hand(parent, "ClickToLaunch", HandMotion.Tap, "TAP TO DROP!", new Vector2(0, -200)),
        };
        // The tap area lives on the start screen itself (under any panel opened there) and shows with the hand.
        var hand = hands[(int)TutorialAnims.SWIPE_TO_RUN].GetComponent<TutorialHandMotion>()!;
        hand.HideWithStartScreen = true;
        hand.Companion = startArea.Object;
        startArea.OnClick.AddListener(() =>
        {
            hand.Object.SetActive(false);
            tutorial.TapToStart_ClickIt();
        });
        return hands;
    }

    private static SceneObject Hand(Transform parent, string name, HandMotion motion, string caption, Vector2 place)
    {
        var group = Ui.Group(parent, name + " Hand", active: false);
        var anim = group.Object.AddComponent<TutorialHandMotion>();
        anim.Motion = motion;

        Ui.Text(group.Transform, "Caption", caption, Ui.Center, place + new Vector2(0, 300), new Vector2(900, 140), 84f, Color.White);

        // The hand: a cuff, a palm, three folded fingers and a pointing index finger.
        var hand = Ui.Box(group.Transform, "Pointer", Ui.Center, place, new Vector2(200, 260));
        anim.Hand = hand;
        if (motion == HandMotion.Tap)
        {
            var ring = Ui.Panel(group.Transform, "Ring", Ui.Center, place + new Vector2(0, 120), new Vector2(170, 170), Skin.WithAlpha(0.6f), ImageShape.Circle);
            anim.Ring = ring;
        }

        Ui.Panel(hand.Transform, "Cuff", Ui.Center, new Vector2(0, -150), new Vector2(150, 70), Cuff, cornerRadius: 22f);
        Ui.Panel(hand.Transform, "Palm", Ui.Center, new Vector2(0, -50), new Vector2(170, 160), Skin, cornerRadius: 60f);
        for (var i = 0; i < 3; i++)
        {
            Ui.Panel(hand.Transform, "Knuckle" + i, Ui.Center, new Vector2(-10 + (i * 40), 20), new Vector2(42, 70), SkinShade, cornerRadius: 21f);
        }

        Ui.Panel(hand.Transform, "Index", Ui.Center, new Vector2(-62, 70), new Vector2(50, 150), Skin, cornerRadius: 25f);
        var thumb = Ui.Panel(hand.Transform, "Thumb", Ui.Center, new Vector2(-95, -40), new Vector2(48, 110), SkinShade, cornerRadius: 24f);
        thumb.Transform.LocalEulerAngles = new Vector3(0, 0, 35);
        return group.Object;
    }
}

/// <summary>How a tutorial hand moves while it is shown.</summary>
public enum HandMotion
{
    Press,
    Tap,
    SwipeSideways,
    SwipeDown,
    Circle,
    Infinity,
}

/// <summary>Moves a tutorial hand in real time (the launch hand is shown while the game is frozen).</summary>
public sealed class TutorialHandMotion : Component
{
    public HandMotion Motion;
    public RectBox? Hand;

    /// <summary>The start hand belongs to the start screen: it goes when the start screen goes.</summary>
    public bool HideWithStartScreen;

    /// <summary>Shown exactly while this hand is (the start hand's tap area on the start screen).</summary>
    public SceneObject? Companion;

    protected override void OnDisable() => Companion?.SetActive(false);
    public Image? Ring;

    private Vector3 _home;
    private bool _homeTaken;
    private float _t;

    protected override void OnEnable()
    {
        Companion?.SetActive(true);
        if (Hand == null)
        {
            return;
        }

        if (!_homeTaken)
        {
            _home = Hand.Transform.LocalPosition;
            _homeTaken = true;
        }

        _t = 0f;
        Hand.Transform.LocalPosition = _home;
    }

    protected override void OnFrame()
    {
        if (HideWithStartScreen && StartUI.Instance != null && !StartUI.Instance.Object.ActiveInHierarchy)
        {
            Object.SetActive(false);
            return;
        }

        if (Hand == null)
        {
            return;
        }

        _t += Time.UnscaledDeltaTime;
        var phase = _t % 1.6f / 1.6f;
        var wave = MathF.Sin(phase * MathF.Tau);
        var offset = Motion switch
        {
            HandMotion.SwipeSideways => new Vector3(wave * 260f, 0, 0),
            HandMotion.SwipeDown => new Vector3(0, -MathF.Abs(wave) * 260f, 0),
            HandMotion.Circle => new Vector3(MathF.Cos(phase * MathF.Tau) * 140f, wave * 140f, 0),
            HandMotion.Infinity => new Vector3(wave * 240f, MathF.Sin(phase * MathF.Tau * 2f) * 90f, 0),
            _ => new Vector3(0, -MathF.Max(0f, wave) * 40f, 0),
        };
        Hand.Transform.LocalPosition = _home + offset;
        var press = Motion is HandMotion.Press or HandMotion.Tap ? 1f - (MathF.Max(0f, wave) * 0.12f) : 1f;
        Hand.Transform.LocalScale = new Vector3(press, press, 1f);
        if (Ring != null)
        {
            var grow = 0.6f + (phase * 0.9f);
            Ring.Transform.LocalScale = new Vector3(grow, grow, 1f);
            Ring.Color = Ring.Color.WithAlpha(0.7f * (1f - phase));
        }
    }
}
