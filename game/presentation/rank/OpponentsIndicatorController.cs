using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.Logging;
using Relay.Platform.Rendering;
using Relay.Platform.Tweening;
using Relay.Platform.Ui;

namespace QuorvelGames;

/// <summary>
/// Shows the player where they stand against the two rivals: a place badge at the top of the screen
/// (with a crown on the runner while it leads) and, for a rival out of sight, an arrow at its side of
/// the screen that climbs and turns upright the further ahead that rival is. Which of the two shows is
/// a tunable ("top", "left_right" or "both"; anything else shows nothing).
/// </summary>
public sealed class OpponentsIndicatorController : Component
{
    public const string INDICATOR_TOP_POSITION = "top";
    public const string INDICATOR_LEFTRIGHT_POSITION = "left_right";
    public const string INDICATOR_BOTH = "both";

    /// <summary>Index of the material whose main colour a rival's arrow takes.</summary>
    public const int ArrowColourMaterial = 5;

    public SceneObject? FirstRankObject;
    public SceneObject? SecondRankObject;
    public SceneObject? ThirdRankObject;
    public RectBox? IndicatorAIO;
    public RectBox? IndicatorAI1;

    /// <summary>Runners closer than this along the track count as level: the badge shown stays.</summary>
    public const float LevelMargin = 0.05f;

    private const float PopScale = 1.5f;
    private const float PopSeconds = 0.25f;

    [NotCopied]
    private Camera? _mainCamera;
    [NotCopied]
    private PlayerController? _activePlayer;
    [NotCopied]
    private Transform? _activePlayerTransform;
    [NotCopied]
    private Transform? _activeAI0;
    [NotCopied]
    private Transform? _activeAI1;
    [NotCopied]
    private Image? _indicator0Image;
    [NotCopied]
    private Image? _indicator1Image;
    [NotCopied]
    private int _screenHeight;
    [NotCopied]
    private float _indicatorStartPosition = -300f;
    [NotCopied]
    private float _blankScapeHeight = 300f;
    [NotCopied]
    private string _indicatorPositionRemoteText = "";

    // Every image of an arrow (its own first): an arrow shows or hides as a whole.
    [NotCopied]
    private Image[] _indicator0Parts = Array.Empty<Image>();
    [NotCopied]
    private Image[] _indicator1Parts = Array.Empty<Image>();
    [NotCopied]
    private bool _started;

    /// <summary>The display mode read at start.</summary>
    public string Mode => _indicatorPositionRemoteText;

    internal Transform? ActiveAI0 => _activeAI0;

    internal Transform? ActiveAI1 => _activeAI1;

    internal PlayerController? ActivePlayer => _activePlayer;

    private bool ShowsTop => _indicatorPositionRemoteText == INDICATOR_TOP_POSITION || _indicatorPositionRemoteText == INDICATOR_BOTH;

    private bool ShowsArrows => _indicatorPositionRemoteText == INDICATOR_LEFTRIGHT_POSITION || _indicatorPositionRemoteText == INDICATOR_BOTH;

    /// <summary>Takes the level's runner and rivals, shows the current place and colours the arrows.</summary>
    public void Initialize()
    {
        StartOnce();
        var levels = LevelManager.Instance;
        if (levels.mainPlayer != null)
        {
            SetPlayerTransform(levels.mainPlayer);
        }

        _activeAI0 = levels.mainAi1 == null ? null : levels.mainAi1.Transform;
        _activeAI1 = levels.mainAi2 == null ? null : levels.mainAi2.Transform;
        if (ShowsTop)
        {
            SetCurrentRank();
        }

        if (ShowsArrows)
        {
            ColourArrow(_indicator0Image, levels.mainAi1);
            ColourArrow(_indicator1Image, levels.mainAi2);

            // The arrow shows as a whole (disc and its white pointer) until the next frame places or hides it;
            // after a hidden display only the disc would come back otherwise, a blank circle.
            SetAlpha(_indicator0Parts, 1f);
            SetAlpha(_indicator1Parts, 1f);
        }
    }

    /// <summary>Hides the crown of the runner tracked so far and tracks <paramref name="player"/> from now on.</summary>
    /// <summary>
    /// The same race goes on after a second chance: the display shows again, following the runners raced
    /// now (a rival may have handed over to a waiting one since the start).
    /// </summary>
    public void Resume(PlayerController? raced)
    {
        var ai0 = _activeAI0;
        var ai1 = _activeAI1;
        Initialize();
        _activeAI0 = ai0 ?? _activeAI0;
        _activeAI1 = ai1 ?? _activeAI1;
        if (raced != null)
        {
            SetPlayerTransform(raced);
        }

        if (ShowsTop)
        {
            SetCurrentRank();
        }
    }

    public void SetPlayerTransform(PlayerController player)
    {
        ShowCrown(false);
        _activePlayer = player;
        _activePlayerTransform = player == null ? null : player.Transform;
    }

    public void SetAI0Transform(AiController ai) => _activeAI0 = ai == null ? null : ai.Transform;

    public void SetAI1Transform(AiController ai) => _activeAI1 = ai == null ? null : ai.Transform;

    /// <summary>Hides arrows, badges and crown.</summary>
    public void HideIndicator()
    {
        StartOnce();
        SetAlpha(_indicator0Parts, 0f);
        SetAlpha(_indicator1Parts, 0f);
        CloseAllRanks();
        ShowCrown(false);
    }

    /// <summary>Shows the player's place (a new badge pops) and the crown while the player leads.</summary>
    public void SetCurrentRank()
    {
        if (_activePlayerTransform == null || _activeAI0 == null || _activeAI1 == null)
        {
            return;
        }

        var p = _activePlayerTransform.Position.Z;
        var a0 = _activeAI0.Position.Z;
        var a1 = _activeAI1.Position.Z;
        var badge = RankRules.Place(p, a0, a1, LevelMargin) switch
        {
            1 => FirstRankObject,
            2 => SecondRankObject,
            3 => ThirdRankObject,
            _ => null,
        };

        if (badge != null && !badge.ActiveSelf)
        {
            CloseAllRanks();
            badge.SetActive(true);
            Pop(badge.Transform);
        }

        ShowCrown(p > a0 + LevelMargin && p > a1 + LevelMargin);
    }

    public void SetIndicatorAI0()
    {
        if (IndicatorAIO != null && _activeAI0 != null && PlaceArrow(IndicatorAIO, _indicator0Parts, _activeAI0, out var d))
        {
            Tilt(IndicatorAIO, IndicatorMath.Tilt0(d));
        }
    }

    public void SetIndicatorAI1()
    {
        if (IndicatorAI1 != null && _activeAI1 != null && PlaceArrow(IndicatorAI1, _indicator1Parts, _activeAI1, out var d))
        {
            Tilt(IndicatorAI1, IndicatorMath.Tilt1(d));
        }
    }

    public void CloseAllRanks()
    {
        FirstRankObject?.SetActive(false);
        SecondRankObject?.SetActive(false);
        ThirdRankObject?.SetActive(false);
    }

    protected override void OnStart() => StartOnce();

    protected override void OnFrame()
    {
        if (!GameManager.Instance.IsGameRunning)
        {
            return;
        }

        if (ShowsTop)
        {
            SetCurrentRank();
        }

        if (ShowsArrows)
        {
            SetIndicatorAI0();
            SetIndicatorAI1();
        }
    }

    /// <summary>
    /// The start-up reads. The start tap switches the gameplay screen on and initialises the display in
    /// the same frame, before the engine's start step, so the first caller does them.
    /// </summary>
    private void StartOnce()
    {
        if (_started)
        {
            return;
        }

        _started = true;
        _mainCamera = Scene.Rendering.MainCamera;
        _screenHeight = IndicatorAIO?.Canvas is { } canvas ? (int)canvas.Size.Y : (int)Ui.MinimumCanvas.Y;
        _indicatorStartPosition = -300f;
        _blankScapeHeight = 300f;
        _indicatorPositionRemoteText = RemoteConfig.GetInstance().Get("opponent_indicator", INDICATOR_TOP_POSITION);
        _indicator0Image = IndicatorAIO?.Object.GetComponent<Image>();
        _indicator1Image = IndicatorAI1?.Object.GetComponent<Image>();
        _indicator0Parts = IndicatorAIO == null ? Array.Empty<Image>() : IndicatorAIO.Object.GetComponentsInChildren<Image>(true).ToArray();
        _indicator1Parts = IndicatorAI1 == null ? Array.Empty<Image>() : IndicatorAI1.Object.GetComponentsInChildren<Image>(true).ToArray();
    }

    /// <summary>Hides the arrow of a rival on screen; otherwise shows it at the height for the gap and gives that gap.</summary>
    private bool PlaceArrow(RectBox arrow, Image[] parts, Transform rival, out float d)
    {
        d = 0f;
        if (_activePlayerTransform == null)
        {
            return false;
        }

        if (_mainCamera == null || _mainCamera.IsDestroyed)
        {
            _mainCamera = Scene.Rendering.MainCamera;
            if (_mainCamera == null)
            {
                return false;
            }
        }

        var rivalPosition = rival.Position;
        var v = _mainCamera.WorldToViewportPoint(rivalPosition);
        if (v.X > 0f && v.X < 1f && v.Y > 0f && v.Y < 1f && v.Z > 0f)
        {
            SetAlpha(parts, 0f);
            return false;
        }

        SetAlpha(parts, 1f);
        d = _activePlayerTransform.Position.Z - rivalPosition.Z;
        // The arrow moves in canvas units, so the limits are the canvas's height in those units (window pixels
        // would pin every arrow to one place on a small window).
        var canvas = arrow.Canvas;
        if (canvas != null)
        {
            _screenHeight = (int)canvas.Size.Y;
        }

        var y = IndicatorMath.Height(d, _indicatorStartPosition, _blankScapeHeight, _screenHeight);
        arrow.AnchoredPosition = new Vector2(arrow.AnchoredPosition.X, y);
        return true;
    }

    private static void Tilt(RectBox arrow, float t)
    {
        var e = arrow.Transform.EulerAngles;
        arrow.Transform.EulerAngles = new Vector3(e.X, e.Y, t);
    }

    private void ColourArrow(Image? image, AiController? rival)
    {
        if (image == null || rival == null)
        {
            return;
        }

        var mesh = rival.bodyMesh ?? rival.GetComponentInChildren<SkinnedMeshRenderer>(true);
        var materials = mesh?.SharedMaterials;
        if (materials == null || materials.Length <= ArrowColourMaterial || materials[ArrowColourMaterial] == null)
        {
            Log.Error($"Rival '{rival.Name}' has no material {ArrowColourMaterial} for its arrow's colour; the arrow keeps its colour.");
            return;
        }

        image.Color = materials[ArrowColourMaterial].Color.WithAlpha(1f);
    }

    private void ShowCrown(bool show)
    {
        if (_activePlayer == null || _activePlayer.IsDestroyed)
        {
            return;
        }

        var crown = _activePlayer.CrownObject;
        if (crown != null && crown.ActiveSelf != show)
        {
            crown.SetActive(show);
        }
    }

    private void Pop(Transform badge)
    {
        badge.StopTweens();
        badge.LocalScale = Vector3.One;
        Scene.Tweens.Sequence()
            .Then(badge.TweenScale(PopScale, PopSeconds))
            .Then(badge.TweenScale(1f, PopSeconds));
    }

    private static void SetAlpha(Image[] parts, float alpha)
    {
        for (var i = 0; i < parts.Length; i++)
        {
            if (parts[i].Alpha != alpha)
            {
                parts[i].Alpha = alpha;
            }
        }
    }
}
