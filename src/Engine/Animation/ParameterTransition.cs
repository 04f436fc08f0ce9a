namespace Engine.Animation;

/// <summary>
/// A cross-fade from any state that a parameter write starts: when <see cref="Parameter"/> has been set to a value
/// above <see cref="Threshold"/> since the animator's last pass, the next pass cross-fades to <see cref="TargetState"/>
/// (unless it is already playing or heading there).
/// </summary>
/// <remarks>It reacts to the write, not to the value staying high, so a value left at 1 does not start it again.</remarks>
public sealed record ParameterTransition(string Parameter, float Threshold, string TargetState, float NormalizedDuration)
{
    public int ParameterId { get; } = Animator.StringToHash(Parameter);

    public int TargetStateId { get; } = Animator.StringToHash(TargetState);
}
