using System.Runtime.InteropServices;

namespace Engine.Ui.Typography;

/// <summary>Text with its markup taken out: the characters to show and the style of each.</summary>
/// <remarks>Built by <see cref="RichTextParser"/>; an instance can be parsed into again to reuse its buffers.</remarks>
public sealed class RichText
{
    private readonly List<char> _characters = new();
    private readonly List<int> _styleIndices = new();
    private readonly List<TextStyle> _styles = new();

    public int Length => _characters.Count;

    public ReadOnlySpan<char> Characters => CollectionsMarshal.AsSpan(_characters);

    /// <summary>The distinct styles in order of first use; <see cref="StyleIndexAt"/> points into it.</summary>
    public IReadOnlyList<TextStyle> Styles => _styles;

    /// <summary>The shown text without markup.</summary>
    public string PlainText => new(Characters);

    public int StyleIndexAt(int index) => _styleIndices[index];

    public TextStyle StyleAt(int index) => _styles[_styleIndices[index]];

    internal void Clear()
    {
        _characters.Clear();
        _styleIndices.Clear();
        _styles.Clear();
    }

    internal void Append(char character, in TextStyle style)
    {
        if (_styles.Count == 0 || _styles[^1] != style)
        {
            var existing = _styles.IndexOf(style);
            if (existing < 0)
            {
                _styles.Add(style);
                existing = _styles.Count - 1;
            }
            _styleIndices.Add(existing);
        }
        else
        {
            _styleIndices.Add(_styles.Count - 1);
        }
        _characters.Add(character);
    }
}
