/*
 * Lets table-driven tests call the typed setters and getters of a preference store through one
 * enum value and a boxed object. Set and Get pick the typed method for the kind, Sentinel supplies
 * a default to pass to Get, and SameValue compares the result. Floats are compared by bits, so -0f
 * differs from 0f and a NaN equals a NaN with the same payload.
 */
using Engine.Preferences;

namespace Engine.Tests.Preferences;

/// <summary>The five entry types, so that one table can drive every typed setter and getter.</summary>
public enum PreferenceKind
{
    Int,
    Float,
    String,
    Bool,
    Long,
}

public static class PreferenceKindAccess
{
    /// <summary>
    /// The boxed value must have exactly the type of the kind: unboxing does not convert, so an int
    /// passed with Long throws InvalidCastException.
    /// </summary>
    public static void Set(this PreferenceStore store, PreferenceKind kind, string key, object value)
    {
        switch (kind)
        {
            case PreferenceKind.Int: store.SetInt(key, (int)value); break;
            case PreferenceKind.Float: store.SetFloat(key, (float)value); break;
            case PreferenceKind.String: store.SetString(key, (string)value); break;
            case PreferenceKind.Bool: store.SetBool(key, (bool)value); break;
            // Long is handled by the default branch, so a new enum member would be treated as a
            // long here and in Get until it gets its own case.
            default: store.SetLong(key, (long)value); break;
        }
    }

    public static object Get(this PreferenceStore store, PreferenceKind kind, string key, object defaultValue) => kind switch
    {
        PreferenceKind.Int => store.GetInt(key, (int)defaultValue),
        PreferenceKind.Float => store.GetFloat(key, (float)defaultValue),
        PreferenceKind.String => store.GetString(key, (string)defaultValue),
        PreferenceKind.Bool => store.GetBool(key, (bool)defaultValue),
        _ => store.GetLong(key, (long)defaultValue),
    };

    /// <summary>A value of the kind that differs from every value the tests store.</summary>
    public static object Sentinel(this PreferenceKind kind) => kind switch
    {
        PreferenceKind.Int => -424242,
        PreferenceKind.Float => -4242.5f,
        PreferenceKind.String => "<default>",
        PreferenceKind.Bool => true,
        _ => -4242424242L,
    };

    /// <summary>Equality that compares floats by their bits.</summary>
    public static bool SameValue(object expected, object actual) => expected is float f && actual is float g
        ? BitConverter.SingleToInt32Bits(f) == BitConverter.SingleToInt32Bits(g)
        : Equals(expected, actual);
}
