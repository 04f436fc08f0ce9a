namespace Game.Ui;

/// <summary>A text element whose text can be written.</summary>
public interface ITextTarget
{
    /// <summary>The shown text.</summary>
    string Text { set; }
}
