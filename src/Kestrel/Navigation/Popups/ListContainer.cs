namespace Kestrel.Navigation.Popups;

/// <summary>A list of content types, as a map value in scene data.</summary>
public sealed class ListContainer
{
    public List<string> List;

    public ListContainer(params string[] list) => List = new List<string>(list);
}
