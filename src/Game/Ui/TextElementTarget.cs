using Engine.Ui.Elements;

namespace Game.Ui;

/// <summary>Writes into a user-interface text element.</summary>
public sealed class TextElementTarget(Text text) : ITextTarget
{
    public Text Element { get; } = text;

    public string Text
    {
        set => Element.Value = value;
    }
}
