using Kestrel.Runtime;

namespace Kestrel.Navigation.Popups;

/// <summary>Panel content type → the popups that panel bars.</summary>
public sealed class PanelBlackListDictionary : SerializableDictionary<string, ListContainer>
{
}
