using System.Numerics;
using Engine.Scenes;

namespace Game.Ui.Scene;

/// <summary>Turns its node about the screen axis at a steady speed in real time (loading indicators).</summary>
public sealed class Spinner : Behaviour
{
    private float _degrees;

    /// <summary>Degrees per second; negative turns clockwise.</summary>
    public float Speed { get; set; } = -240f;

    protected override void Update()
    {
        _degrees = (_degrees + Speed * SceneObject.Scene.Host.Time.UnscaledDeltaTime) % 360f;
        Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _degrees * MathF.PI / 180f);
    }
}
