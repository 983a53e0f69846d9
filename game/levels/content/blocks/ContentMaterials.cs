using Relay.Platform.MathX;
using Relay.Platform.Rendering;

namespace QuorvelGames;

/// <summary>
/// The shared materials of the game's building blocks and backgrounds, made once per scene. Those that a
/// palette recolours are shared by every copy of their kind, so one colouring repaints the whole track.
/// </summary>
internal sealed class ContentMaterials
{
    // Recoloured by the palette (the comment names the palette entry).
    public readonly Material TrackTop = Make("Track Top", "#6FC3F0", 0.04f); // 5
    public readonly Material TrackSide = Make("Track Side", "#3F7BFF", 0.1f); // 5
    public readonly Material PadFrame = Make("Pad Frame", "#FF8AD8", 0.15f); // 1
    public readonly Material ObstacleA = Make("Obstacle", "#FF6B6B", 0.12f); // 0
    public readonly Material ObstacleB = Make("Obstacle Pair", "#FFFFFF", 0.1f); // 0
    public readonly Material ObstacleMain = Make("Obstacle Main", "#FFB23F", 0.12f); // 0
    public readonly Material ObstacleLine = Make("Obstacle Line", "#FF6B6B", 0.12f); // 0
    public readonly Material Jelly = Make("Jelly", "#FF5FA2", 0.35f); // 4
    public readonly Material Statue = Make("Statue", "#FFE066", 0.08f); // 2
    public readonly Material Fog = new("Fog", new Color(1f, 1f, 1f, 0.35f)) { Unlit = true }; // 3

    // Fixed colours.
    public readonly Material StartFloor = Make("Start Floor", "#E6E8F5", 0.08f);
    public readonly Material StartStripe = Make("Start Stripe", "#2B2D42", 0f);
    public readonly Material Gate = Make("Start Gate", "#FFFFFF", 0.1f);
    public readonly Material GateGlow = Make("Start Gate Glow", "#FF7AD9", 0.6f);
    public readonly Material Perch = Make("Perch", "#F7C8E0", 0.05f);
    public readonly Material JumpArrow = new("Jump Arrow", Color.FromHex("#FFFFFF"), Color.FromHex("#9AA8FF"));
    public readonly Material BalloonEasy = Make("Balloon Easy", "#5BE7A9", 0.2f);
    public readonly Material BalloonMedium = Make("Balloon Medium", "#FFC83D", 0.2f);
    public readonly Material BalloonHard = Make("Balloon Hard", "#FF5E7E", 0.2f);
    public readonly Material FakeBalloon = Make("Rival Balloon", "#C9B6FF", 0.15f);
    public readonly Material SignPost = Make("Sign Post", "#FFFFFF", 0f);
    public readonly Material FinishPost = Make("Finish Post", "#FFFFFF", 0.1f);
    public readonly Material FinishDark = Make("Finish Dark", "#2B2D42", 0f);
    public readonly Material FinishLight = Make("Finish Light", "#FFFFFF", 0.2f);
    public readonly Material FinishGlow = Make("Finish Glow", "#FFD23F", 0.7f);
    public readonly Material Star = new("Star", Color.FromHex("#FFF6B0"), Color.FromHex("#FFD23F")) { Unlit = true };
    public readonly Material StatueTrim = Make("Statue Trim", "#FFFFFF", 0.05f);
    public readonly Material Beak = Make("Beak", "#FF9F1C", 0.1f);
    public readonly Material Eye = Make("Eye", "#1E2350", 0f);
    public readonly Material Frosting = Make("Frosting", "#FF8AD8", 0.1f);
    public readonly Material String = Make("String", "#FFFFFF", 0f);

    /// <summary>Colour sets the balloon-bunch statues draw from, one per copy each time it is handed out.</summary>
    public readonly Material[][] BunchSets =
    {
        new[] { Make("Bunch Red", "#FF5E7E", 0.2f) },
        new[] { Make("Bunch Sky", "#4D9DFF", 0.2f) },
        new[] { Make("Bunch Sun", "#FFC83D", 0.2f) },
        new[] { Make("Bunch Mint", "#3DDC97", 0.2f) },
        new[] { Make("Bunch Grape", "#A98BFF", 0.2f) },
    };

    public Material[] TrackPair => new[] { TrackTop, TrackSide };

    public Material[] ObstaclePair => new[] { ObstacleA, ObstacleB };

    /// <summary>A lit material whose emission is its own colour at <paramref name="glow"/> strength (the toy-like sheen).</summary>
    public static Material Make(string name, string hex, float glow)
    {
        var color = Color.FromHex(hex);
        return new Material(name, color, new Color(color.R * glow, color.G * glow, color.B * glow, 1f));
    }
}
