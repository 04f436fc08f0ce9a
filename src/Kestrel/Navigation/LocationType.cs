namespace Kestrel.Navigation;

/// <summary>A side of the screen; offered to views, read by no operation of the framework.</summary>
public enum LocationType : byte
{
    Bottom = 0,
    Left = 1,
    Top = 2,
    Right = 3,
}
