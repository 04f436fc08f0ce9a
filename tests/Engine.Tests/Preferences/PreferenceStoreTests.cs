/*
 * Checks the normal contract of a preference store: typed values that read back exactly, defaults,
 * deletion, durability, exclusive opening and argument checks. Tests of durability write inside
 * one using scope and then open the same path again, because a store that is still open refuses a
 * second open. The table-driven tests go through PreferenceKindAccess, so one test body covers the
 * five value types. Each test works on its own file in a temporary directory.
 */
using CsCheck;
using Engine.Preferences;

namespace Engine.Tests.Preferences;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    private string StorePath => _dir.File("prefs.db");

    /// <summary>
    /// Rows hold a kind, a key and a boxed value of exactly that kind's type. They cover range
    /// ends, float values that == can't tell apart or match, an empty key, non-ASCII text and SQL
    /// fragments that must be stored as plain text. The first row of each kind also supplies the
    /// value for the mismatch test.
    /// </summary>
    public static TheoryData<PreferenceKind, string, object> Entries => new()
    {
        { PreferenceKind.Int, "CurrencyAmount", 1250 },
        { PreferenceKind.Int, "min", int.MinValue },
        { PreferenceKind.Int, "max", int.MaxValue },
        { PreferenceKind.Float, "volume", 0.1f },
        { PreferenceKind.Float, "negative zero", -0f },
        { PreferenceKind.Float, "smallest", float.Epsilon },
        { PreferenceKind.Float, "infinite", float.NegativeInfinity },
        { PreferenceKind.Float, "nan payload", BitConverter.Int32BitsToSingle(unchecked((int)0xFFA5_0F0F)) },
        { PreferenceKind.String, "settings", "{\"ServerReturnCode\":0,\"name\":\"ünï ✓ 😀\"}" },
        { PreferenceKind.String, "empty", "" },
        { PreferenceKind.String, "long text", new string('x', 100_000) },
        { PreferenceKind.String, "'; DROP TABLE entries; --", "'); DELETE FROM entries; --" },
        { PreferenceKind.Bool, "Vibration", true },
        { PreferenceKind.Bool, "", false },
        { PreferenceKind.Long, "gmInstallTime", long.MaxValue },
        { PreferenceKind.Long, "ключ", long.MinValue },
    };

    /// <summary>
    /// Pairs each kind with the four others, giving 5 × 4 = 20 cases; a kind paired with itself
    /// would be a normal read.
    /// </summary>
    public static TheoryData<PreferenceKind, PreferenceKind> MismatchedKinds()
    {
        var data = new TheoryData<PreferenceKind, PreferenceKind>();
        foreach (var stored in Enum.GetValues<PreferenceKind>())
        {
            foreach (var read in Enum.GetValues<PreferenceKind>().Where(k => k != stored))
            {
                data.Add(stored, read);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Entries))]
    public void SetEntry_ReadsBackExactly_NowAndAfterReopen(PreferenceKind kind, string key, object value)
    {
        using (var store = PreferenceStore.Open(StorePath))
        {
            store.Set(kind, key, value);
            // The sentinel is passed as the default, so a lost Int entry would come back as
            // -424242, which no row stores.
            Assert.True(PreferenceKindAccess.SameValue(value, store.Get(kind, key, kind.Sentinel())));
        }

        using var reopened = PreferenceStore.Open(StorePath);
        // HasKey also catches a lost entry whose stored value equals the default, such as true for
        // Bool.
        Assert.True(reopened.HasKey(key));
        Assert.True(PreferenceKindAccess.SameValue(value, reopened.Get(kind, key, kind.Sentinel())));
    }

    [Fact]
    public void Floats_KeepEveryBitPattern()
    {
        using var store = PreferenceStore.Open(StorePath);

        // The samples share the key "f", so they run on one thread; parallel samples would
        // overwrite each other between set and get.
        Gen.Int.Sample(bits =>
        {
            store.SetFloat("f", BitConverter.Int32BitsToSingle(bits));
            // Compared as bits because a NaN is not equal to itself and -0f equals 0f.
            return BitConverter.SingleToInt32Bits(store.GetFloat("f")) == bits;
        }, threads: 1, iter: 300);
    }

    [Theory]
    [MemberData(nameof(MismatchedKinds))]
    public void ReadingWithAnotherType_ReturnsTheDefault_AndKeepsTheEntry(PreferenceKind stored, PreferenceKind read)
    {
        using var store = PreferenceStore.Open(StorePath);
        var value = Entries.First(row => (PreferenceKind)row[0] == stored)[2];
        store.Set(stored, "key", value);

        // No conversion takes place: 1250 stored as Int and read as Float gives the default
        // -4242.5, not 1250.
        Assert.Equal(read.Sentinel(), store.Get(read, "key", read.Sentinel()));
        // Reading again with the right type shows that the mismatched read neither removed nor
        // changed the entry.
        Assert.True(PreferenceKindAccess.SameValue(value, store.Get(stored, "key", stored.Sentinel())));
    }

    [Fact]
    public void MissingKey_ReturnsTheGivenDefault_OrTheTypeDefault()
    {
        using var store = PreferenceStore.Open(StorePath);

        Assert.False(store.HasKey("absent"));
        foreach (var kind in Enum.GetValues<PreferenceKind>())
        {
            Assert.Equal(kind.Sentinel(), store.Get(kind, "absent", kind.Sentinel()));
        }

        // With no default given, a missing string reads as an empty string, not null.
        Assert.Equal((0, 0f, "", false, 0L), (store.GetInt("absent"), store.GetFloat("absent"), store.GetString("absent"), store.GetBool("absent"), store.GetLong("absent")));
    }

    [Fact]
    public void SettingAKeyWithAnotherType_ReplacesTheValue()
    {
        using var store = PreferenceStore.Open(StorePath);
        store.SetInt("key", 5);

        store.SetString("key", "five");

        // A key holds one entry whatever its type, so storing the string replaces the int and the
        // int read falls back to -1.
        Assert.Equal(-1, store.GetInt("key", -1));
        Assert.Equal("five", store.GetString("key"));
    }

    [Fact]
    public void DeleteKey_RemovesOnlyThatKey_Durably()
    {
        using (var store = PreferenceStore.Open(StorePath))
        {
            store.SetInt("gone", 1);
            store.SetInt("kept", 2);
            store.DeleteKey("gone");
            // Deleting a key that isn't there must pass without an exception.
            store.DeleteKey("never existed");
        }

        using var reopened = PreferenceStore.Open(StorePath);
        Assert.False(reopened.HasKey("gone"));
        Assert.Equal(2, reopened.GetInt("kept"));
    }

    [Fact]
    public void DeleteAll_EmptiesTheStore_WhichIsThenTold_ApartFromAFreshOne()
    {
        using (var store = PreferenceStore.Open(StorePath))
        {
            Assert.True(store.IsFresh);
            store.SetInt("a", 1);
            store.SetString("b", "2");
            store.DeleteAll();
            Assert.False(store.HasKey("a") || store.HasKey("b"));
        }

        using var reopened = PreferenceStore.Open(StorePath);
        // IsFresh tells a newly made store from one that exists but has no entries, so it stays
        // false after DeleteAll.
        Assert.False(reopened.IsFresh);
        Assert.False(reopened.HasKey("a") || reopened.HasKey("b"));
        Assert.True(reopened.IsPersistent);
        Assert.Null(reopened.MovedAsidePath);
    }

    [Fact]
    public void Store_RunsInWalModeWithFullSync()
    {
        using var store = PreferenceStore.Open(StorePath);

        Assert.Equal("wal", store.ReadPragma("journal_mode"));
        // SQLite reports this setting as a number, and 2 stands for FULL.
        Assert.Equal("2", store.ReadPragma("synchronous"));
    }

    [Fact]
    public void SecondOpenOfAnOpenStore_IsRefused_AndTheFirstKeepsWorking()
    {
        using var first = PreferenceStore.Open(StorePath);
        first.SetInt("a", 1);

        // The refusal also applies within one process, not just between processes.
        var error = Assert.Throws<PreferenceStoreInUseException>(() => PreferenceStore.Open(StorePath));

        Assert.Contains(StorePath, error.Message);
        first.SetInt("b", 2);
        Assert.Equal((1, 2), (first.GetInt("a"), first.GetInt("b")));
        // Closed early so that the reopen below succeeds. The using declaration disposes it again
        // at the end of the test, so Dispose has to accept a second call.
        first.Dispose();
        using var reopened = PreferenceStore.Open(StorePath);
        Assert.Equal((1, 2), (reopened.GetInt("a"), reopened.GetInt("b")));
    }

    [Fact]
    public void UseAfterDispose_Throws_AndNullKeysAreRefused()
    {
        var store = PreferenceStore.Open(StorePath);
        // The null checks run while the store is open, so the exception can't come from its being
        // disposed.
        Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => store.GetString(null!));
        // A null value is refused, whereas an empty string is a valid value and is stored.
        Assert.Throws<ArgumentNullException>(() => store.SetString("k", null!));

        store.Dispose();

        Assert.Throws<ObjectDisposedException>(() => store.SetInt("k", 1));
        Assert.Throws<ObjectDisposedException>(() => store.GetInt("k"));
        Assert.Throws<ObjectDisposedException>(() => store.Save());
    }
}
