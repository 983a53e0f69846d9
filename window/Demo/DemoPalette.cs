/*
 * Holds the materials that the demo scene hands to its renderers. Each is made once per palette,
 * so renderers given the same property share one material object, and changing it changes them
 * all.
 */
using Relay.Platform.MathX;
using Relay.Platform.Rendering;

namespace Relay.Window.Demo;

/// <summary>Bright, saturated toy colours for the demo scenes, with a little glow on pickups and obstacles.</summary>
internal sealed class DemoPalette
{
    public Material Ground { get; } = new("Ground", Color.FromHex("#8FE3C8"));

    public Material GroundSide { get; } = new("GroundSide", Color.FromHex("#B8C7FF"));

    /// <summary>
    /// The second colour is the dark glow added to the base colour; materials without one are given
    /// only a base.
    /// </summary>
    public Material Player { get; } = new("PlayerSuit", Color.FromHex("#FF6FA3"), Color.FromHex("#2A0A14"));

    public Material Skin { get; } = new("Skin", Color.FromHex("#FFE0C7"));

    public Material Jelly { get; } = new("Jelly", Color.FromHex("#C77DFF"), Color.FromHex("#4A1A7A"));

    public Material Obstacle { get; } = new("Obstacle", Color.FromHex("#FF8A3D"), Color.FromHex("#3A1400"));

    public Material ObstaclePair { get; } = new("ObstaclePair", Color.FromHex("#FFD93D"), Color.FromHex("#3A3000"));

    public Material Statue { get; } = new("Statue", Color.FromHex("#FFB5D6"));

    /// <summary>
    /// The only see-through material here: alpha 99 is 153 of 255, or 0.6.
    /// </summary>
    public Material Glass { get; } = new("Glass", Color.FromHex("#FFFFFF99"));
}
