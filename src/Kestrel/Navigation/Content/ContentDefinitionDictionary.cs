using Kestrel.Runtime;

namespace Kestrel.Navigation.Content;

/// <summary>One definition table: content type → the view registered for it.</summary>
public sealed class ContentDefinitionDictionary : SerializableDictionary<string, ContentBase?>
{
}
