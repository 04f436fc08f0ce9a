using Engine.Scenes;

namespace Engine.Templates;

/// <summary>Knows how to build a fresh object tree; instantiating a template builds a new one each time.</summary>
/// <remarks>
/// <see cref="Build"/> runs inside the scene's build scope: behaviours added while building awake only once the
/// whole tree stands, so their <c>Awake</c> sees every field and child the builder set.
/// </remarks>
public abstract class Template
{
    protected Template(string name) => Name = name;

    /// <summary>The template's name, which the built root object carries.</summary>
    public string Name { get; }

    /// <summary>Builds the tree and returns its root (a new root object of the current scene).</summary>
    protected internal abstract SceneObject Build();

    public override string ToString() => $"{GetType().Name} '{Name}'";
}
