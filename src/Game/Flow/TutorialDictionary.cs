using Kestrel.Runtime;

namespace Game.Flow;

/// <summary>The hints of a scene by kind.</summary>
public sealed class TutorialDictionary : SerializableDictionary<TutorialType, TutorialBase>;
