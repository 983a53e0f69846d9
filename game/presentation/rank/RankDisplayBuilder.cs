using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.MathX;
using Relay.Platform.Ui;

namespace QuorvelGames;

/// <summary>
/// Builds the rank display on the gameplay screen: the three place badges at the top (gold with a
/// crown, silver, bronze) and the two rival arrows at the left and right screen edges.
/// </summary>
public static class RankDisplayBuilder
{
    private static readonly Color Gold = Color.FromHex("#FFC83D");
    private static readonly Color GoldDeep = Color.FromHex("#C98A12");
    private static readonly Color Silver = Color.FromHex("#D5DEEA");
    private static readonly Color SilverDeep = Color.FromHex("#8C99AD");
    private static readonly Color Bronze = Color.FromHex("#E39A5B");
    private static readonly Color BronzeDeep = Color.FromHex("#9A5A2A");

    /// <summary>Height of the badges' centre below the top of the screen.</summary>
    private const float BadgeY = -255f;

    /// <summary>Distance of an arrow's centre from its screen edge.</summary>
    private const float ArrowInset = 90f;

    public static OpponentsIndicatorController Build(Transform gameplayScreen)
    {
        var group = Ui.Group(gameplayScreen, "Rank Display");
        var display = group.Object.AddComponent<OpponentsIndicatorController>();
        display.FirstRankObject = Badge(group.Transform, "FirstRank", "1st", Gold, GoldDeep, crown: true);
        display.SecondRankObject = Badge(group.Transform, "SecondRank", "2nd", Silver, SilverDeep, crown: false);
        display.ThirdRankObject = Badge(group.Transform, "ThirdRank", "3rd", Bronze, BronzeDeep, crown: false);
        display.IndicatorAIO = Arrow(group.Transform, "IndicatorAI0", Ui.Left, ArrowInset);
        display.IndicatorAI1 = Arrow(group.Transform, "IndicatorAI1", Ui.Right, -ArrowInset);
        return display;
    }

    /// <summary>A place badge: a metal plate with a darker rim and a shine, the place in white; switched off.</summary>
    private static SceneObject Badge(Transform parent, string name, string text, Color metal, Color deep, bool crown)
    {
        var badge = Ui.Box(parent, name, Ui.Top, new Vector2(0f, BadgeY), new Vector2(250f, 150f), active: false);
        var t = badge.Transform;
        Ui.Panel(t, "Shadow", Ui.Center, new Vector2(0f, -10f), new Vector2(250f, 140f), new Color(0.05f, 0.06f, 0.18f, 0.35f), cornerRadius: 48f);
        Ui.Panel(t, "Rim", Ui.Center, Vector2.Zero, new Vector2(250f, 140f), deep, cornerRadius: 48f);
        Ui.Panel(t, "Plate", Ui.Center, new Vector2(0f, 4f), new Vector2(230f, 120f), metal, cornerRadius: 40f);
        Ui.Panel(t, "Shine", Ui.Center, new Vector2(0f, 34f), new Vector2(190f, 34f), new Color(1f, 1f, 1f, 0.35f), cornerRadius: 17f);
        var label = Ui.Text(t, "Place", text, Ui.Center, new Vector2(0f, 2f), new Vector2(230f, 120f), 84f, Color.White);
        label.OutlineColor = deep;
        if (crown)
        {
            Crown(t, new Vector2(0f, 100f), metal, deep);
        }

        return badge.Object;
    }

    /// <summary>A crown glyph: three points (squares turned on their corners) standing on a band, jewels on the tips.</summary>
    private static void Crown(Transform parent, Vector2 at, Color metal, Color deep)
    {
        var crown = Ui.Box(parent, "Crown", Ui.Center, at, new Vector2(150f, 90f)).Transform;
        Point(crown, new Vector2(-44f, 4f), 46f, metal);
        Point(crown, new Vector2(44f, 4f), 46f, metal);
        Point(crown, new Vector2(0f, 12f), 56f, metal);
        Ui.Panel(crown, "Band", Ui.Center, new Vector2(0f, -22f), new Vector2(128f, 34f), metal, cornerRadius: 8f);
        Ui.Panel(crown, "Band Line", Ui.Center, new Vector2(0f, -30f), new Vector2(128f, 8f), deep, ImageShape.Rectangle);
        Jewel(crown, new Vector2(-44f, 38f), 18f, Color.FromHex("#FF5E7E"));
        Jewel(crown, new Vector2(44f, 38f), 18f, Color.FromHex("#4FB6FF"));
        Jewel(crown, new Vector2(0f, 54f), 22f, Color.FromHex("#3DDC97"));
        Jewel(crown, new Vector2(0f, -22f), 14f, Color.White);
    }

    private static void Point(Transform parent, Vector2 at, float size, Color color)
    {
        var point = Ui.Panel(parent, "Point", Ui.Center, at, new Vector2(size, size), color, ImageShape.Rectangle);
        point.Rect.LocalRotationZ = 45f;
    }

    private static void Jewel(Transform parent, Vector2 at, float size, Color color) =>
        Ui.Panel(parent, "Jewel", Ui.Center, at, new Vector2(size, size), color, ImageShape.Circle);

    /// <summary>
    /// A rival's arrow: a disc in the rival's colour (set when the race starts) with a white arrow pointing
    /// up in the arrow's own space; the display turns the whole arrow. Transparent until shown.
    /// </summary>
    private static RectBox Arrow(Transform parent, string name, Vector2 edge, float inset)
    {
        var disc = Ui.Panel(parent, name, edge, new Vector2(inset, -300f), new Vector2(124f, 124f), Color.White, ImageShape.Circle);
        var t = disc.Transform;
        Ui.Panel(t, "Shaft", Ui.Center, new Vector2(0f, -12f), new Vector2(18f, 56f), Color.White, ImageShape.RoundedRectangle, 9f);
        var left = Ui.Panel(t, "Head Left", Ui.Center, new Vector2(-15f, 10f), new Vector2(18f, 52f), Color.White, ImageShape.RoundedRectangle, 9f);
        left.Rect.LocalRotationZ = -45f;
        var right = Ui.Panel(t, "Head Right", Ui.Center, new Vector2(15f, 10f), new Vector2(18f, 52f), Color.White, ImageShape.RoundedRectangle, 9f);
        right.Rect.LocalRotationZ = 45f;
        foreach (var image in disc.Object.GetComponentsInChildren<Image>(true))
        {
            image.Alpha = 0f;
        }

        return disc.Rect;
    }
}
