using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Mathematics;
using Engine.Scenes;

namespace Game.Balls;

/// <summary>Draws one character's predicted throw: the path line, the landing marker and a marker at each bounce.</summary>
/// <remarks>
/// Once a frame from <see cref="Initialize"/> to <see cref="Dispose"/>: the line takes every point of every predicted
/// segment in order; the landing marker moves to the target's point just above the ground; bounce marker i moves to
/// the hit of segment i unless that hit is on the target's object. The markers are placed while hidden too; only
/// their visibility follows the show and hide calls. The last segment's end is the landing point, so the markers from
/// the last segment's index on are switched off.
/// </remarks>
public sealed class TrajectoryVisualizer : Behaviour
{
    /// <summary>Width of the path line.</summary>
    public const float LineWidth = 0.2f;

    /// <summary>Height of the landing marker above the ground.</summary>
    public const float TargetIndicatorHeight = 0.1f;

    /// <summary>How far a bounce marker stands off the surface it marks.</summary>
    public const float HitIndicatorOffset = 0.4f;

    private readonly List<Vector3> _linePoints = new();
    private ColorGradient _lineGradient = new(Color.White, Color.White);
    private LineBehaviour? _line;
    private TargetIndicatorElement? _targetIndicatorElement;
    private TargetIndicatorElement[] _hitIndicators = [];
    private MarkerPlacement _targetPlacement;
    private MarkerPlacement[] _hitPlacements = [];
    private ShootingController? _shootingController;
    private bool _isInitialized;
    private bool _isHitPointsHidden;
    // The controller's path version the line was last filled from; -1 when the line must be filled again.
    private long _drawnPathVersion = -1;

    /// <summary>The owner's predicted segments (empty before <see cref="Initialize"/>).</summary>
    public List<Trajectory> Trajectories => _shootingController?.Trajectories ?? [];

    public LineBehaviour? Line => _line;

    public TargetIndicatorElement? TargetIndicator => _targetIndicatorElement;

    public IReadOnlyList<TargetIndicatorElement> HitIndicators => _hitIndicators;

    public bool IsHitPointsHidden => _isHitPointsHidden;

    /// <summary>Sets the template's parts: the line's colours, the line, the landing marker and at least 10 bounce markers.</summary>
    public void Configure(ColorGradient lineGradient, LineBehaviour line, TargetIndicatorElement targetIndicator,
        TargetIndicatorElement[] hitIndicators)
    {
        ArgumentNullException.ThrowIfNull(lineGradient);
        ArgumentNullException.ThrowIfNull(line);
        ArgumentNullException.ThrowIfNull(targetIndicator);
        ArgumentNullException.ThrowIfNull(hitIndicators);
        if (hitIndicators.Length < TrajectoryBuilder.MaxTrajectories)
            throw new ArgumentException($"A visualizer needs at least {TrajectoryBuilder.MaxTrajectories} bounce markers.", nameof(hitIndicators));
        _lineGradient = lineGradient;
        _line = line;
        _drawnPathVersion = -1;
        _targetIndicatorElement = targetIndicator;
        _hitIndicators = hitIndicators;
        _targetPlacement = default;
        _hitPlacements = new MarkerPlacement[hitIndicators.Length];
    }

    public void Initialize(ShootingController shootingController)
    {
        ArgumentNullException.ThrowIfNull(shootingController);
        _shootingController = shootingController;
        _drawnPathVersion = -1;
        _line?.Initialize(_lineGradient, LineWidth);
        // Room for the longest chain now, so that drawing a longer path than before allocates nothing mid-match.
        _linePoints.Capacity = Math.Max(_linePoints.Capacity, TrajectoryBuilder.MaxChainPoints);
        _line?.Reserve(TrajectoryBuilder.MaxChainPoints);
        _isInitialized = true;
        HidePath();
        HideTargetIndicator();
        HideHitIndicators();
    }

    public void Dispose()
    {
        _isInitialized = false;
        _drawnPathVersion = -1;
        HidePath();
        HideTargetIndicator();
        HideHitIndicators();
        _line?.Dispose();
    }

    public void ShowPath() => _line?.SceneObject.SetActive(true);

    public void HidePath() => _line?.SceneObject.SetActive(false);

    public void ShowTargetIndicator()
    {
        _targetIndicatorElement?.Toggle(true);
        ShowHitIndicators();
    }

    public void HideTargetIndicator()
    {
        _targetIndicatorElement?.Toggle(false);
        HideHitIndicators();
    }

    public void ShowHitIndicators()
    {
        _isHitPointsHidden = false;
        foreach (var marker in _hitIndicators)
            marker.Toggle(true);
    }

    public void HideHitIndicators()
    {
        _isHitPointsHidden = true;
        foreach (var marker in _hitIndicators)
            marker.Toggle(false);
    }

    protected override void LateUpdate()
    {
        if (!_isInitialized || _shootingController is not { } controller)
            return;
        var trajectories = controller.Trajectories;
        // The paths change only when the controller predicts (once a physics step, while it aims) and the line holds
        // world positions: between two predictions it would be filled with the same points again. The markers are
        // placed every frame, as they hang under the moving character.
        if (controller.PathVersion != _drawnPathVersion)
        {
            DrawLine(trajectories);
            _drawnPathVersion = controller.PathVersion;
        }
        var target = controller.ShootingTarget;
        PlaceTargetIndicator(in target);
        PlaceHitIndicators(trajectories, in target);
    }

    private void DrawLine(List<Trajectory> trajectories)
    {
        if (_line is null)
            return;
        _linePoints.Clear();
        foreach (ref readonly var trajectory in CollectionsMarshal.AsSpan(trajectories))
        {
            if (trajectory.Path is { } path)
                _linePoints.AddRange(path);
        }
        _line.SetPoints(CollectionsMarshal.AsSpan(_linePoints));
    }

    private void PlaceTargetIndicator(in TrajectoryHit target)
    {
        if (_targetIndicatorElement is null)
            return;
        _targetPlacement.Place(_targetIndicatorElement.Node, new Vector3(target.point.X, TargetIndicatorHeight, target.point.Z),
            target.rayHit.Normal);
    }

    private void PlaceHitIndicators(List<Trajectory> trajectories, in TrajectoryHit target)
    {
        var segments = CollectionsMarshal.AsSpan(trajectories);
        var count = Math.Min(segments.Length, _hitIndicators.Length);
        for (var i = 0; i < count; i++)
        {
            // By reference: a segment and its hit are large structs.
            ref readonly var hit = ref Trajectory.HitOf(in segments[i]);
            if (ReferenceEquals(hit.transform, target.transform))
                continue;
            var marker = _hitIndicators[i];
            if (!_isHitPointsHidden)
                marker.Toggle(true);
            var normal = hit.rayHit.Normal;
            _hitPlacements[i].Place(marker.Node, hit.point + HitIndicatorOffset * normal, normal);
        }
        for (var i = Math.Max(trajectories.Count - 1, 0); i < _hitIndicators.Length; i++)
            _hitIndicators[i].Toggle(false);
    }
}
