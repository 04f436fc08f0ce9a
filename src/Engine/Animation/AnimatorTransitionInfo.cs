namespace Engine.Animation;

/// <summary>The cross-fade under way: how far it is (0 to 1, also the target's weight) and how long it lasts in seconds.</summary>
public readonly record struct AnimatorTransitionInfo(float NormalizedTime, float Duration);
