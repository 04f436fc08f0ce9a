using Engine.Preferences;

namespace PrefsCrashChild;

/// <summary>The entries the writer child stores, one per step, cycling through every preference type.</summary>
/// <remarks>Shared by the child (which writes) and the tests (which check what survived a kill).</remarks>
public static class CrashEntries
{
    /// <summary>Holds the number of the last step whose entry was stored, as a long.</summary>
    public const string LastKey = "last";

    public static string KeyOf(long step) => "step" + step;

    public static void Write(PreferenceStore store, long step)
    {
        string key = KeyOf(step);
        switch (step % 5)
        {
            case 0: store.SetInt(key, unchecked((int)(step * 7919))); break;
            case 1: store.SetFloat(key, FloatOf(step)); break;
            case 2: store.SetString(key, TextOf(step)); break;
            case 3: store.SetBool(key, step % 2 == 1); break;
            default: store.SetLong(key, step * 1_000_000_007L); break;
        }

        store.SetLong(LastKey, step);
    }

    /// <summary>Null when the entry of <paramref name="step"/> reads back as written, else what is wrong.</summary>
    public static string? Check(PreferenceStore store, long step)
    {
        string key = KeyOf(step);
        bool ok = (step % 5) switch
        {
            0 => store.HasKey(key) && store.GetInt(key, -1) == unchecked((int)(step * 7919)),
            1 => BitConverter.SingleToInt32Bits(store.GetFloat(key, -1f)) == BitConverter.SingleToInt32Bits(FloatOf(step)),
            2 => store.GetString(key, "<missing>") == TextOf(step),
            3 => store.HasKey(key) && store.GetBool(key, step % 2 == 0) == (step % 2 == 1),
            _ => store.GetLong(key, -1) == step * 1_000_000_007L,
        };
        return ok ? null : $"entry '{key}' is missing or wrong";
    }

    // Spreads the bits so that NaN payloads, negative zeros and subnormals turn up among the values.
    private static float FloatOf(long step) => BitConverter.Int32BitsToSingle(unchecked((int)((ulong)step * 2654435761UL)));

    private static string TextOf(long step) => "value " + step + " ünï '\"; --";
}
