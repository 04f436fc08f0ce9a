namespace Engine.Animation;

/// <summary>A float parameter of a controller: its name, hashed id and starting value.</summary>
public sealed record AnimatorParameter(string Name, int Id, float DefaultValue);
