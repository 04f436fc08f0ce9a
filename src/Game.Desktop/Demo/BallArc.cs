/*
 * Runs an endless exchange of throws by moving its own node along a parabola computed from elapsed
 * time. NextThrow picks a thrower and a random target, resets the clock and redraws the path and
 * markers. Update then advances the ball until it lands, plays the explosion, scores, swaps the
 * teams and calls NextThrow again.
 */
using System.Numerics;
using Engine.Effects;
using Engine.Mathematics;
using Engine.Randomness;
using Engine.Rendering;
using Engine.Scenes;

namespace Game.Desktop.Demo;

/// <summary>Throws the ball back and forth between the teams on a parabola, showing its path and where it will land.</summary>
/// <remarks>Each landing sets off the explosion and counts a point for the throwing team.</remarks>
internal sealed class BallArc : Behaviour
{
    private const int PathPoints = 28;

    private readonly Vector3[] _path = new Vector3[PathPoints];
    private Vector3 _from;
    private Vector3 _to;
    private float _elapsed;
    private float _duration = 1.6f;
    private bool _redThrowing = true;

    public IReadOnlyList<FigureMotion> Red { get; set; } = [];

    public IReadOnlyList<FigureMotion> Blue { get; set; } = [];

    public LineRenderer? PathLine { get; set; }

    public SceneNode? LandingMarker { get; set; }

    public SceneNode? StartMarker { get; set; }

    public ParticleEffect? Explosion { get; set; }

    /// <summary>
    /// Rise above the straight line between the ends at half way: 4 × 3.2 × 0.5 × 0.5 = 3.2. Update
    /// reads it each frame, while the drawn path takes it up at the next throw.
    /// </summary>
    public float ArcHeight { get; set; } = 3.2f;

    public int RedScore { get; private set; }

    public int BlueScore { get; private set; }

    public int Throws { get; private set; }

    /// <summary>The point of the arc a fraction <paramref name="s"/> of the way along it.</summary>
    public static Vector3 Along(Vector3 from, Vector3 to, float height, float s) =>
        Vector3.Lerp(from, to, s) + Vector3.UnitY * (4f * height * s * (1f - s));

    /// <summary>
    /// Must come before the first Update, which needs the end points this sets.
    /// </summary>
    protected override void Start() => NextThrow();

    protected override void Update()
    {
        _elapsed += SceneObject.Scene.Host.Time.DeltaTime;
        // Capped at 1 so that a long frame puts the ball exactly on the target instead of past it.
        var s = MathF.Min(1f, _elapsed / _duration);
        Node.Position = Along(_from, _to, ArcHeight, s);
        Node.Rotation = Rotations.Euler(_elapsed * 540f, _elapsed * 120f, 0f);
        if (s < 1f)
            return;
        if (Explosion is not null)
        {
            Explosion.Node.Position = _to;
            Explosion.Play();
        }
        if (_redThrowing)
            RedScore++;
        else
            BlueScore++;
        Throws++;
        // Swapped before NextThrow, which reads it to choose the team and the direction.
        _redThrowing = !_redThrowing;
        NextThrow();
    }

    private void NextThrow()
    {
        var throwers = _redThrowing ? Red : Blue;
        var thrower = throwers.Count == 0 ? null : throwers[GameRandom.Range(0, throwers.Count)];
        thrower?.Throw();
        // A team without figures still throws, from a fixed point on its own side: z -5 for red, 5
        // for blue. Otherwise the ball leaves 1.7 above the thrower's node.
        _from = thrower is null ? new Vector3(0f, 1.6f, _redThrowing ? -5f : 5f) : thrower.Node.Position + new Vector3(0f, 1.7f, 0f);
        // Red throws towards positive z and blue towards negative z, so the target lies 3 to 7.5
        // into the other side.
        var side = _redThrowing ? 1f : -1f;
        _to = new Vector3(GameRandom.Range(-3.5f, 3.5f), 0.18f, side * GameRandom.Range(3f, 7.5f));
        _duration = GameRandom.Range(1.3f, 1.9f);
        _elapsed = 0f;
        // Dividing by one less than the count makes the last point, 27 / 27 = 1, fall on the
        // target.
        for (var i = 0; i < PathPoints; i++)
            _path[i] = Along(_from, _to, ArcHeight, i / (PathPoints - 1f));
        PathLine?.SetPositions(_path);
        if (LandingMarker is not null)
            LandingMarker.Position = new Vector3(_to.X, 0.01f, _to.Z);
        if (StartMarker is not null)
            StartMarker.Position = new Vector3(_from.X, 0.01f, _from.Z);
    }
}
