using System.Numerics;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;

namespace Game.Characters;

/// <summary>The animated body of a character: named cross-fades, the animator's parameters, the team material and the ragdoll switch.</summary>
/// <remarks>
/// Sits on the character's root beside its animator. <see cref="Initialize"/> finds the animator and the ragdoll helper
/// below the root. A cross-fade to the state already playing is skipped, parameters included. Main thread only.
/// </remarks>
public sealed class CharacterBodyBehaviour : Behaviour
{
    private const string HasBallParameter = "HasBall";

    private static readonly Lazy<int> _hasBallParamId = new(() => Animator.StringToHash(HasBallParameter));

    private HumanoidBody? _skinnedMeshRenderer;
    private Animator? _animator;
    private RagdollHelper? _ragdollHelper;
    private string _currentState = AnimationData.Idle;
    private readonly string _parentLayer = "Base Layer.";
    private Material? _teamMaterial;

    /// <summary>The animator's id of the "HasBall" parameter.</summary>
    public static int HasBallParamId => _hasBallParamId.Value;

    public Animator? Animator => _animator;

    /// <summary>The state last cross-faded to; "Idle" when made.</summary>
    public string CurrentState => _currentState;

    /// <summary>The team material the model wears.</summary>
    public Material? TeamMaterial => _teamMaterial;

    /// <summary>The ragdoll switch found at <see cref="Initialize"/>.</summary>
    public RagdollHelper? RagdollHelper => _ragdollHelper;

    /// <summary>Sets the model that wears the team material (set when the character is built).</summary>
    public void SetModel(HumanoidBody model) => _skinnedMeshRenderer = model;

    /// <summary>Finds the animator and ragdoll, plays <paramref name="state"/> and dresses the model in <paramref name="teamMat"/>.</summary>
    public void Initialize(Material? teamMat, string state, Animator? syncAnim)
    {
        _animator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
        _ragdollHelper = GetComponentInChildren<RagdollHelper>();
        ChangeAnimationState(state, syncAnim is not null && syncAnim.IsAlive);
        _teamMaterial = teamMat;
        if (teamMat is not null)
            _skinnedMeshRenderer?.SetMaterial(teamMat);
    }

    /// <summary>Takes the character off the field: its node is deactivated.</summary>
    public void Dispose() => SceneObject.SetActive(false);

    /// <summary>Cross-fades to <paramref name="newState"/> on the base layer and sets "HasBall"; nothing when it is the current state.</summary>
    public void ChangeAnimationState(string newState, bool hasBall, Animator? syncAnim = null)
    {
        if (newState == _currentState)
            return;
        if (_animator is { } animator)
        {
            animator.CrossFade(_parentLayer + newState, 0.1f);
            animator.SetFloat(HasBallParamId, hasBall ? 1f : 0f);
        }
        _currentState = newState;
    }

    public void SetRunDir(float dirX, float dirZ)
    {
        _animator?.SetFloat(HumanoidAnimations.DirX, dirX);
        _animator?.SetFloat(HumanoidAnimations.DirZ, dirZ);
    }

    public void SetJumpDir(float dirX) => _animator?.SetFloat(HumanoidAnimations.JumpDir, dirX);

    /// <summary>Switches the ragdoll on and gives its force body an instant velocity change of <paramref name="hitDir"/> × <paramref name="force"/>.</summary>
    public void ActivateRagdoll(Vector3 hitDir, float force)
    {
        if (_ragdollHelper is null)
            return;
        _ragdollHelper.RagdollEnabled = true;
        _ragdollHelper.ForceRigidbody?.AddForce(hitDir * force, ForceMode.VelocityChange);
    }

    public void ToggleRagdoll(bool toggle)
    {
        if (_ragdollHelper is not null)
            _ragdollHelper.RagdollEnabled = toggle;
    }
}
