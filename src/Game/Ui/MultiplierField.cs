using Engine.Ui.Elements;
using Engine.Ui.Layout;

namespace Game.Ui;

/// <summary>One field of the multiplier gauge.</summary>
public sealed record MultiplierField(RectTransform Field, Text FieldText, int MultiplierValue);
