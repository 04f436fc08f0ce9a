using Engine.Mathematics;
using Engine.Scenes;

namespace Game.Content.Looks;

/// <summary>Swings its node to and fro about the vertical, with a slight tilt, so that a model's sides show while its
/// front keeps facing the viewer most of the time.</summary>
internal sealed class LookSpin : Behaviour
{
    private float _time;

    /// <summary>Degrees to each side of the rest direction.</summary>
    public float SwingDegrees { get; set; } = 35f;

    public float SwingsPerSecond { get; set; } = 0.15f;

    public float TiltDegrees { get; set; } = 10f;

    protected override void Update()
    {
        _time += SceneObject.Scene.Host.Time.DeltaTime;
        var angle = SwingDegrees * MathF.Sin(_time * SwingsPerSecond * MathF.Tau);
        Node.LocalRotation = Rotations.Euler(TiltDegrees, angle, 0f);
    }
}
