/*
 * Holds the shared colours as read-only values that the screen builders pass to UiKit, which uses
 * them to tint white card sprites and to colour text. Changing one recolours every element that
 * uses it.
 */
using Engine.Mathematics;

namespace Game.Ui.Scene;

/// <summary>The colours of the game's screens.</summary>
public static class UiPalette
{
    public static readonly Color Home = Color.FromBytes(0x2F, 0x7C, 0xF6);
    public static readonly Color HomeDark = Color.FromBytes(0x1C, 0x55, 0xB8);
    public static readonly Color Away = Color.FromBytes(0xFF, 0x8A, 0x2A);
    public static readonly Color AwayDark = Color.FromBytes(0xC8, 0x5E, 0x10);
    public static readonly Color Gold = Color.FromBytes(0xFF, 0xC8, 0x3D);
    public static readonly Color GoldDark = Color.FromBytes(0xB9, 0x82, 0x12);
    public static readonly Color Ink = Color.FromBytes(0x1E, 0x23, 0x3A);
    public static readonly Color InkSoft = Color.FromBytes(0x5B, 0x63, 0x80);
    public static readonly Color Night = Color.FromBytes(0x14, 0x1B, 0x33);
    public static readonly Color NightLight = Color.FromBytes(0x24, 0x31, 0x5C);
    public static readonly Color Card = Color.FromBytes(0xF7, 0xF8, 0xFC);
    public static readonly Color CardLine = Color.FromBytes(0xDD, 0xE2, 0xF0);
    /// <summary>
    /// Has the same bytes as Home but is a separate entry, so action buttons and the home colour
    /// can be changed independently.
    /// </summary>
    public static readonly Color Primary = Color.FromBytes(0x2F, 0x7C, 0xF6);
    public static readonly Color PrimaryDark = Color.FromBytes(0x1F, 0x5B, 0xC4);
    public static readonly Color Positive = Color.FromBytes(0x1F, 0xB8, 0x6B);
    public static readonly Color Danger = Color.FromBytes(0xF0, 0x4E, 0x4E);
    /// <summary>
    /// The fourth number is opacity: at 0.72 the screen behind still shows through.
    /// </summary>
    public static readonly Color Shade = new(0.04f, 0.06f, 0.14f, 0.72f);
    public static readonly Color Glass = new(0.07f, 0.1f, 0.22f, 0.78f);
    /// <summary>
    /// UiKit.Card applies this to the white sprite it places behind a card.
    /// </summary>
    public static readonly Color Shadow = new(0f, 0f, 0.05f, 0.45f);
    public static readonly Color White = Color.White;
}
