using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;

namespace Game.Content.Looks;

/// <summary>Bobs and gently rocks the player marker's arrow so that the eye catches it, keeping it facing the game
/// camera (toward −Z and up) whichever way the character turns.</summary>
public sealed class PlayerMarkerMotion : Behaviour
{
    private Vector3 _restPosition;
    private float _time;

    public SceneNode? Arrow { get; set; }

    /// <summary>Metres the arrow rises and falls.</summary>
    public float BobHeight { get; set; } = 0.08f;

    public float BobsPerSecond { get; set; } = 1.4f;

    /// <summary>Degrees the arrow rocks to each side about the vertical.</summary>
    public float RockDegrees { get; set; } = 10f;

    /// <summary>Degrees the arrow's face leans back from upright, toward a camera above.</summary>
    public float LeanDegrees { get; set; } = 45f;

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
        var rock = RockDegrees * MathF.Sin(_time * BobsPerSecond * 0.5f * MathF.Tau);
        Arrow.Rotation = Rotations.Euler(0f, rock, 0f) * Rotations.Euler(LeanDegrees, 0f, 0f);
    }
}
