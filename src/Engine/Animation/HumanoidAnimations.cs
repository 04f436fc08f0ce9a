using System.Numerics;

namespace Engine.Animation;

/// <summary>The humanoid character's animator controller: its states, parameters and clip events.</summary>
/// <remarks>
/// <list type="bullet">
/// <item>"Idle" (breathing) and "Run" (a directional blend on "DirX"/"DirZ": forward, back, right, left runs) lay the
/// ball-carrying arms over the pose by "HasBall" (0 to 1).</item>
/// <item>"DirX"/"DirZ" are the world x and z of the running direction; the blend reads them as seen from the
/// animator's node, so the run matches where the character goes whichever way it faces.</item>
/// <item>"Throw" calls <see cref="ThrowReleaseEvent"/> at the release; "Catch" calls <see cref="CatchEndEvent"/> at its
/// end; both then hold their last pose until the character cross-fades elsewhere.</item>
/// <item>"JumpCatch" blends the leap to the left (−1) and to the right (+1) by "JumpDir".</item>
/// <item>"Celebrate" loops jumps with the arms up.</item>
/// <item>Setting "GetUpFromBack" or "GetUpFromBelly" above 0.5 (a ragdoll switching off does it) cuts on the next pass
/// to the state of the same name; when that ends the animator cross-fades to "Idle" by itself. Code may also
/// cross-fade to "Base Layer.GetUpFromBack" or "Base Layer.GetUpFromBelly" directly.</item>
/// </list>
/// </remarks>
public static class HumanoidAnimations
{
    public const string Idle = "Idle";
    public const string Run = "Run";
    public const string Throw = "Throw";
    public const string Catch = "Catch";
    public const string JumpCatch = "JumpCatch";
    public const string Celebrate = "Celebrate";
    public const string GetUpFromBack = "GetUpFromBack";
    public const string GetUpFromBelly = "GetUpFromBelly";

    public const string HasBall = "HasBall";
    public const string DirX = "DirX";
    public const string DirZ = "DirZ";
    public const string JumpDir = "JumpDir";
    public const string GetUpFromBackParameter = "GetUpFromBack";
    public const string GetUpFromBellyParameter = "GetUpFromBelly";

    public const string ThrowReleaseEvent = "OnThrowBallAnimComplete";
    public const string CatchEndEvent = "OnCatchAnimComplete";

    /// <summary>The normalized cross-fade from a finished get-up to "Idle".</summary>
    public const float GetUpExitDuration = 0.1f;

    private static readonly Lazy<AnimatorController> _shared = new(() =>
    {
        var controller = CreateController();
        controller.Freeze();
        return controller;
    });

    /// <summary>One frozen controller for every humanoid of the process (building one takes some milliseconds).</summary>
    /// <remarks>It holds no per-character state: each animator keeps its own parameters and playback.</remarks>
    public static AnimatorController Shared => _shared.Value;

    /// <summary>Builds a fresh controller with the humanoid clips; it may be shared by any number of animators.</summary>
    public static AnimatorController CreateController()
    {
        var controller = new AnimatorController("Humanoid");
        controller.AddFloat(HasBall);
        controller.AddFloat(DirX);
        controller.AddFloat(DirZ, 1f);
        controller.AddFloat(JumpDir, 1f);
        controller.AddFloat(GetUpFromBackParameter);
        controller.AddFloat(GetUpFromBellyParameter);

        var carry = HumanoidClips.CarryBall();
        controller.AddState(Idle, HumanoidClips.Idle()).SetOverlay(carry, HumanBones.Arms, HasBall);
        var run = new BlendTree2D(Run, DirX, DirZ, loop: true) { ParametersInWorldSpace = true }
            .Add(new Vector2(0f, 1f), HumanoidClips.RunForward())
            .Add(new Vector2(1f, 0f), HumanoidClips.RunRight())
            .Add(new Vector2(0f, -1f), HumanoidClips.RunBack())
            .Add(new Vector2(-1f, 0f), HumanoidClips.RunLeft());
        controller.AddState(Run, run).SetOverlay(carry, HumanBones.Arms, HasBall);
        controller.AddState(Throw, HumanoidClips.Throw(ThrowReleaseEvent));
        controller.AddState(Catch, HumanoidClips.Catch(CatchEndEvent));
        var jump = new BlendTree1D(JumpCatch, JumpDir, loop: false)
            .Add(-1f, HumanoidClips.JumpCatchLeft())
            .Add(1f, HumanoidClips.JumpCatchRight());
        controller.AddState(JumpCatch, jump);
        controller.AddState(Celebrate, HumanoidClips.Celebrate());
        controller.AddState(GetUpFromBack, HumanoidClips.GetUpFromBack()).SetExit(Idle, GetUpExitDuration);
        controller.AddState(GetUpFromBelly, HumanoidClips.GetUpFromBelly()).SetExit(Idle, GetUpExitDuration);
        controller.AddParameterTransition(GetUpFromBackParameter, 0.5f, GetUpFromBack, 0f);
        controller.AddParameterTransition(GetUpFromBellyParameter, 0.5f, GetUpFromBelly, 0f);
        return controller;
    }
}
