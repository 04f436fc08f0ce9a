namespace Engine.Animation;

/// <summary>A named call that a clip makes when its playback passes <see cref="NormalizedTime"/>.</summary>
/// <param name="NormalizedTime">Where in the clip, 0 (start) to 1 (end).</param>
/// <param name="FunctionName">The parameterless method called on the animator object's behaviours.</param>
public readonly record struct AnimationEvent(float NormalizedTime, string FunctionName);
