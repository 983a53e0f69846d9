using Relay.Platform.Core;
using Relay.Platform.Rendering;

namespace QuorvelGames;

/// <summary>
/// Turns its object about its local up axis like <see cref="Spinner"/>, but only in frames that are drawn:
/// for looks with no collider under them (a jelly, windmill sails), so a level's many items cost nothing
/// in a run that draws nothing, and nothing the race reads depends on their turn. While the drawer drew none
/// of its looks in the last frame it stands still too, so the drawer holds them as still things instead of
/// looking at each of a level's jellies every frame; its turn has no start anyone could see.
/// </summary>
public sealed class LookSpinner : Component
{
    /// <summary>Degrees per second of game time.</summary>
    public float degreesPerSecond = 90f;

    [NotCopied]
    private SpinTurn _turn;

    protected override void OnBeforeDraw()
    {
        if (InSight())
        {
            _turn.Apply(Transform, degreesPerSecond, Time.DeltaTime);
        }
    }

    /// <summary>True when one of the looks it turns (on it or its children) was drawn lately, or it turns none.</summary>
    private bool InSight()
    {
        var cells = Scene.Rendering.Cells;
        var any = false;
        if (Object.GetComponent<Renderer>() is { } own)
        {
            if (cells.DrawnLately(own))
            {
                return true;
            }

            any = true;
        }

        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i).Object.GetComponent<Renderer>() is { } look)
            {
                if (cells.DrawnLately(look))
                {
                    return true;
                }

                any = true;
            }
        }

        return !any;
    }
}
