using Engine.Scenes;

namespace Engine.Templates;

/// <summary>A template whose tree is built by code.</summary>
public sealed class BuilderTemplate : Template
{
    private readonly Func<SceneObject> _build;

    public BuilderTemplate(string name, Func<SceneObject> build) : base(name) => _build = build;

    protected internal override SceneObject Build() => _build();
}
