using System.Numerics;
using Engine.Animation;
using Engine.Mathematics;
using Engine.Randomness;
using Engine.Scenes;

namespace Game.Desktop.Demo;

/// <summary>Code-driven motion for a demo figure: it shuffles from side to side, swinging legs and arms, bobbing a little.</summary>
internal sealed class FigureMotion : Behaviour
{
    private SceneNode? _hips;
    private SceneNode? _leftUpperLeg;
    private SceneNode? _rightUpperLeg;
    private SceneNode? _leftLowerLeg;
    private SceneNode? _rightLowerLeg;
    private SceneNode? _leftUpperArm;
    private SceneNode? _rightUpperArm;
    private SceneNode? _rightLowerArm;
    private Vector3 _home;
    private float _phase;
    private float _throwTime = -10f;

    /// <summary>Metres either side of the start position.</summary>
    public float Range { get; set; } = 1.4f;

    /// <summary>Shared speed factor the console can change.</summary>
    public static float SpeedFactor { get; set; } = 1f;

    /// <summary>Raises the throwing arm for a moment.</summary>
    public void Throw() => _throwTime = (float)SceneObject.Scene.Host.Time.Time;

    protected override void Awake()
    {
        _home = Node.Position;
        _phase = GameRandom.Range(0f, MathF.Tau);
        _hips = Find(HumanBodyBones.Hips);
        _leftUpperLeg = Find(HumanBodyBones.LeftUpperLeg);
        _rightUpperLeg = Find(HumanBodyBones.RightUpperLeg);
        _leftLowerLeg = Find(HumanBodyBones.LeftLowerLeg);
        _rightLowerLeg = Find(HumanBodyBones.RightLowerLeg);
        _leftUpperArm = Find(HumanBodyBones.LeftUpperArm);
        _rightUpperArm = Find(HumanBodyBones.RightUpperArm);
        _rightLowerArm = Find(HumanBodyBones.RightLowerArm);
    }

    protected override void Update()
    {
        var time = SceneObject.Scene.Host.Time;
        var t = (float)time.Time;
        _phase += time.DeltaTime * SpeedFactor;
        var sideways = MathF.Sin(_phase * 0.9f);
        var velocity = MathF.Cos(_phase * 0.9f);
        Node.Position = _home + Node.Right * (sideways * Range);
        var stride = _phase * 6f;
        var swing = 32f * velocity * MathF.Sin(stride);
        var (leftSwing, rightSwing) = (swing, -swing);
        SetPitch(_leftUpperLeg, leftSwing);
        SetPitch(_rightUpperLeg, rightSwing);
        SetPitch(_leftLowerLeg, -MathF.Max(0f, leftSwing) * 1.2f);
        SetPitch(_rightLowerLeg, -MathF.Max(0f, rightSwing) * 1.2f);
        if (_leftUpperArm is not null)
            _leftUpperArm.LocalRotation = Rotations.Euler(-leftSwing * 0.8f, 0f, -10f);
        var sinceThrow = t - _throwTime;
        var raise = sinceThrow is >= 0f and < 0.6f ? MathF.Sin(sinceThrow / 0.6f * MathF.PI) : 0f;
        if (_rightUpperArm is not null)
            _rightUpperArm.LocalRotation = Rotations.Euler(-rightSwing * 0.8f * (1f - raise) - 150f * raise, 0f, 10f);
        SetPitch(_rightLowerArm, -30f * raise);
        if (_hips is not null)
            _hips.LocalPosition = new Vector3(0f, FigureBuilder.HipHeight + 0.035f * MathF.Abs(MathF.Sin(stride)) * MathF.Abs(velocity), 0f);
    }

    private static void SetPitch(SceneNode? bone, float degrees)
    {
        if (bone is not null)
            bone.LocalRotation = Rotations.Euler(degrees, 0f, 0f);
    }

    private SceneNode? Find(HumanBodyBones bone)
    {
        foreach (var node in Node.SelfAndDescendants())
        {
            if (node.SceneObject.Name == bone.ToString())
                return node;
        }
        return null;
    }
}
