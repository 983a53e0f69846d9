using Relay.Platform.Core;
using Relay.Platform.Rendering;

/// <summary>
/// Dresses a rival in its side's colours: right of the track middle one set, left of it the other,
/// decided where the rival stands when it comes to life (a waiting rival: at its station).
/// </summary>
public sealed class RivalLook : Component
{
    /// <summary>Every renderer of the figure; each takes the whole material set (their meshes pick their slots).</summary>
    public Renderer[] renderers = System.Array.Empty<Renderer>();

    protected override void OnEnable() => Dress();

    protected override void OnStart() => Dress();

    private void Dress()
    {
        var set = RivalMaterials.ForSide(Transform.Position.X);
        for (var i = 0; i < renderers.Length; i++)
        {
            if (renderers[i] != null)
            {
                renderers[i].SharedMaterials = set;
            }
        }
    }
}
