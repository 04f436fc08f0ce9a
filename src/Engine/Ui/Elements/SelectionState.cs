namespace Engine.Ui.Elements;

/// <summary>The visual state of a button.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}
