using System.Numerics;
using Engine.Animation;
using Engine.Randomness;
using Engine.Scenes;

namespace Game.Desktop.Demo;

/// <summary>Moves a demo player from side to side and lets its animator play the run blend and the throw.</summary>
internal sealed class FigureMotion : Behaviour
{
    private const string BaseLayer = "Base Layer.";
    private static readonly int DirXId = Animator.StringToHash(HumanoidAnimations.DirX);
    private static readonly int DirZId = Animator.StringToHash(HumanoidAnimations.DirZ);

    private Animator? _animator;
    private Vector3 _home;
    private float _phase;

    /// <summary>Metres either side of the start position.</summary>
    public float Range { get; set; } = 1.4f;

    /// <summary>Shared speed factor the console can change.</summary>
    public static float SpeedFactor { get; set; } = 1f;

    /// <summary>Plays the throw; the figure runs on when it is over.</summary>
    public void Throw() => _animator?.CrossFade(BaseLayer + HumanoidAnimations.Throw, 0.1f);

    /// <summary>Times the throw clip has reached its release frame.</summary>
    public int Releases { get; private set; }

    protected override void Awake()
    {
        _home = Node.Position;
        _phase = GameRandom.Range(0f, MathF.Tau);
        _animator = GetComponent<Animator>();
    }

    protected override void Start() => _animator?.Play(BaseLayer + HumanoidAnimations.Run);

    protected override void Update()
    {
        var time = SceneObject.Scene.Host.Time;
        _phase += time.DeltaTime * SpeedFactor;
        var side = Node.Right;
        Node.Position = _home + side * (MathF.Sin(_phase * 0.9f) * Range);
        var velocity = side * (MathF.Cos(_phase * 0.9f) * 0.9f * Range * SpeedFactor);
        if (_animator is null)
            return;
        _animator.SetFloat(DirXId, Math.Clamp(velocity.X, -1f, 1f));
        _animator.SetFloat(DirZId, Math.Clamp(velocity.Z, -1f, 1f));
        if (_animator.GetCurrentStateInfo().IsName(HumanoidAnimations.Idle) && !_animator.IsInTransition())
            _animator.CrossFade(BaseLayer + HumanoidAnimations.Run, 0.2f);
    }

    /// <summary>The throw clip's release event; the demo's ball flies on its own arc, so the figure only counts it.</summary>
    private void OnThrowBallAnimComplete() => Releases++;
}
