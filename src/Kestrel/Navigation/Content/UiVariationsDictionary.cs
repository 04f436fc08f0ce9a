using Kestrel.Runtime;

namespace Kestrel.Navigation.Content;

/// <summary>The definition tables of a manager by UI variation name.</summary>
public sealed class UiVariationsDictionary : SerializableDictionary<string, ContentDefinitionDictionary>
{
}
