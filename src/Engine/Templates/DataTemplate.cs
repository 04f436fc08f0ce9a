using System.Text.Json;
using Engine.Scenes;

namespace Engine.Templates;

/// <summary>A template described by JSON data and built by the builder registered for its "kind".</summary>
public sealed class DataTemplate : Template
{
    public DataTemplate(string name, string kind, JsonElement data) : base(name)
    {
        Kind = kind;
        Data = data.Clone();
    }

    /// <summary>The builder that makes this template's tree.</summary>
    public string Kind { get; }

    /// <summary>The whole JSON object of the template.</summary>
    public JsonElement Data { get; }

    protected internal override SceneObject Build() => Resources.GetBuilder(Kind)(this);
}
