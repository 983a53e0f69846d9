/// <summary>The pieces the runner's body mesh is cut into, one per bone that carries geometry.</summary>
public enum RunnerPart
{
    /// <summary>Chest and shoulders, turning about the waist.</summary>
    Chest,

    /// <summary>The hips, the part that grows.</summary>
    Hips,
    Head,
    ArmL,
    ArmR,
    LegL,
    LegR,

    /// <summary>Hands are not cut from the body: small spheres at the ends of the arms, swelling with them.</summary>
    HandL,
    HandR,
    Count,
}
