using Relay.Platform.MathX;
using Relay.Platform.Rendering;

/// <summary>
/// The colours a runner wears, as shared materials: every runner built with the same outfit uses the
/// same materials, so the drawer can batch them.
/// </summary>
public sealed class RunnerOutfit
{
    /// <summary>The player's runners: a hot-pink top, violet shorts and white sneakers, easy to pick out on any track.</summary>
    public static readonly RunnerOutfit Player = new(
        "Player",
        top: Color.FromHex("#FF4F9A"),
        shorts: Color.FromHex("#6C4DFF"),
        skin: Color.FromHex("#FFD2B3"),
        hair: Color.FromHex("#5B3426"),
        shoes: Color.FromHex("#FFFFFF"),
        cap: Color.FromHex("#FFC83D"));

    public RunnerOutfit(string name, Color top, Color shorts, Color skin, Color hair, Color shoes, Color cap)
    {
        Top = new Material(name + " Top", top);
        Shorts = new Material(name + " Shorts", shorts);
        Skin = new Material(name + " Skin", skin);
        Hair = new Material(name + " Hair", hair);
        Shoes = new Material(name + " Shoes", shoes);
        Cap = new Material(name + " Cap", cap);
        Plain = new Material(name + " Plain", Color.White);
    }

    public Material Top { get; }

    public Material Shorts { get; }

    public Material Skin { get; }

    public Material Hair { get; }

    public Material Shoes { get; }

    public Material Cap { get; }

    /// <summary>White: for pieces coloured by their own vertex colours (face, crown).</summary>
    public Material Plain { get; }
}
