using Relay.Platform.Core;
using Relay.Platform.Physics;
using Relay.Platform.Rendering;

namespace LevelEditor;

/// <summary>
/// A lane's balloon station: sets the grade of its balloon pad and, when the lane starts, keeps either
/// the player's simulated balloon and waiting runner (middle lane) or the rival's fake balloon and
/// waiting rival (side lanes).
/// </summary>
public sealed class LevelUtility : Component
{
    /// <summary>Beyond this world x a station's rival stands in a side lane.</summary>
    private const float SideLaneX = 4f;

    public AiController? aiController;
    public bool isAiLane;
    public SceneObject? balloonSolver;
    public SceneObject? fakeBaloon;
    public SceneObject? AI;
    public SceneObject? player;

    /// <summary>Material set of a rival on the right (x above 0).</summary>
    public Material[] AIMaterials = Array.Empty<Material>();

    /// <summary>Material set of a rival on the left.</summary>
    public Material[] AIMaterials2 = Array.Empty<Material>();

    private BaloonHardness baloonHardness;

    public BaloonHardness BaloonGrade => baloonHardness;

    /// <summary>
    /// What the lane's layout found in its walk, for the grading that follows it (the lane unchanged between);
    /// null otherwise, and grading searches the lane itself.
    /// </summary>
    [NotCopied]
    internal StationParts? FoundParts;

    internal void ForgetFoundParts() => FoundParts = null;

    public void SetBaloonHardness(BaloonHardness hardness)
    {
        baloonHardness = hardness;
        var lane = Object;
        var parts = FoundParts ?? StationParts.Find(lane, null, null, null);
        FoundParts = null;
        var easy = parts.EasyMarker;
        var medium = parts.MediumMarker;
        var hard = parts.HardMarker;
        var jumping = parts.Jumping;
        easy?.SetActive(false);
        medium?.SetActive(false);
        hard?.SetActive(false);

        var solver = parts.Solver;
        var balloon = solver == null ? null : LevelEditorUtils.FirstSwitchedOnSkinnedMesh(solver.Object);
        var look = jumping?.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true);
        var catalogue = LevelDataManager.Instance;
        switch (hardness)
        {
            case BaloonHardness.Easy:
                Grade(easy, balloon, look, catalogue?.baloonEasyMaterial);
                break;
            case BaloonHardness.Medium:
                Grade(medium, balloon, look, catalogue?.baloonMediumMaterial);
                break;
            case BaloonHardness.Hard:
                Grade(hard, balloon, look, catalogue?.baloonHardMaterial);
                break;
        }
    }

    private static void Grade(SceneObject? marker, Renderer? balloon, Renderer? look, Material? material)
    {
        marker?.SetActive(true);
        if (balloon != null)
        {
            balloon.SharedMaterial = material;
        }

        if (look != null)
        {
            look.SharedMaterial = material;
        }
    }

    protected override void OnStart()
    {
        if (isAiLane)
        {
            if (balloonSolver != null)
            {
                balloonSolver.SetActive(false);
                var solver = balloonSolver.GetComponent<SoftBodySolver>();
                if (solver != null)
                {
                    solver.Enabled = false;
                }
            }

            fakeBaloon?.SetActive(true);
            player?.SetActive(false);
            aiController = AI?.GetComponent<AiController>();
            return;
        }

        AI?.SetActive(false);
        balloonSolver?.SetActive(true);
        fakeBaloon?.SetActive(false);
        var waiting = player?.GetComponent<PlayerController>();
        if (waiting != null)
        {
            waiting.stopped = true;
            waiting.mainPlayer = false;
        }
    }

    protected override void OnEnable()
    {
        if (aiController == null)
        {
            return;
        }

        var x = aiController.Transform.Position.X;
        if (MathF.Abs(x) > SideLaneX)
        {
            isAiLane = true;
        }
        else if (!isAiLane)
        {
            return;
        }

        var body = aiController.bodyMesh;
        if (body != null)
        {
            body.SharedMaterials = x > 0f ? AIMaterials : AIMaterials2;
        }
    }
}
