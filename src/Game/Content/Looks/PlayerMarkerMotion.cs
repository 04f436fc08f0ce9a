using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;

namespace Game.Content.Looks;

/// <summary>Bobs and turns the player marker's arrow so that the eye catches it; keeps it upright over a leaning body.</summary>
public sealed class PlayerMarkerMotion : Behaviour
{
    private Vector3 _restPosition;
    private float _time;

    public SceneNode? Arrow { get; set; }

    /// <summary>Metres the arrow rises and falls.</summary>
    public float BobHeight { get; set; } = 0.08f;

    public float BobsPerSecond { get; set; } = 1.4f;

    public float TurnDegreesPerSecond { get; set; } = 90f;

    protected override void Start()
    {
        if (Arrow is not null)
            _restPosition = Arrow.LocalPosition;
    }

    protected override void Update()
    {
        if (Arrow is null)
            return;
        _time += SceneObject.Scene.Host.Time.DeltaTime;
        Arrow.LocalPosition = _restPosition + new Vector3(0f, BobHeight * MathF.Sin(_time * BobsPerSecond * MathF.Tau), 0f);
        Arrow.Rotation = Rotations.Euler(0f, _time * TurnDegreesPerSecond, 0f);
    }
}
