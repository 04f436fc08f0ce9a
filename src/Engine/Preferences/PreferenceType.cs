namespace Engine.Preferences;

/// <summary>Type tag stored with each entry; the numbers are part of the file format.</summary>
internal enum PreferenceType
{
    Int = 1,
    Float = 2,
    String = 3,
    Bool = 4,
    Long = 5,
}
