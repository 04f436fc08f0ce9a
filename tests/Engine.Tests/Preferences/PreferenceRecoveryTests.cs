/*
 * Checks what opening a preference store does when its file is damaged or its location can't be
 * used. The tests plant bad bytes at the store path, open the store with a fixed clock, and then
 * compare the moved-aside copy, the log and the behaviour of the replacement store. Damaged files
 * must survive byte for byte under a new name, while an unusable location gives a store that works
 * in memory. Each test has its own temporary directory and log capture.
 */
using Engine.Logging;
using Engine.Preferences;

namespace Engine.Tests.Preferences;

public sealed class PreferenceRecoveryTests : IDisposable
{
    /// <summary>
    /// A fixed clock makes the moved-aside name predictable: this moment gives the suffix
    /// .corrupt-20250102T030405Z.
    /// </summary>
    private static readonly DateTime Now = new(2025, 1, 2, 3, 4, 5, DateTimeKind.Utc);

    private readonly TempDirectory _dir = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    private string StorePath => _dir.File("prefs.db");

    [Fact]
    public void GarbageFile_IsMovedAsideWithItsWalAndShm_ReportedWithBothPaths_AndAFreshStoreWorks()
    {
        // Different seeds and lengths make the three files distinct, so a mix-up between them
        // during the move would show.
        byte[] garbage = Bytes(50_000, seed: 1);
        byte[] wal = Bytes(9_000, seed: 2);
        byte[] shm = Bytes(32_768, seed: 3);
        File.WriteAllBytes(StorePath, garbage);
        File.WriteAllBytes(StorePath + "-wal", wal);
        File.WriteAllBytes(StorePath + "-shm", shm);
        string aside = StorePath + ".corrupt-20250102T030405Z";

        using (var store = PreferenceStore.Open(StorePath, () => Now))
        {
            Assert.Equal(aside, store.MovedAsidePath);
            Assert.True(store.IsFresh);
            Assert.True(store.IsPersistent);
            store.SetString("after", "recovery");
        }

        Assert.Equal(garbage, File.ReadAllBytes(aside));
        Assert.Equal(wal, File.ReadAllBytes(aside + "-wal"));
        // The -shm file is only SQLite's rebuilt index of the WAL; it moves along but its bytes are not data.
        Assert.Equal(shm.Length, new FileInfo(aside + "-shm").Length);
        // Exactly one log line may mention the store, so reporting the same recovery twice fails
        // as well.
        var line = Assert.Single(_log.Lines, l => l.Message.Contains(StorePath, StringComparison.Ordinal));
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains($"'{aside}'", line.Message);

        // The second open shows that the replacement is a sound store on disk and isn't moved
        // aside again.
        using var reopened = PreferenceStore.Open(StorePath, () => Now);
        Assert.Null(reopened.MovedAsidePath);
        Assert.Equal("recovery", reopened.GetString("after"));
    }

    [Fact]
    public void DamagedPagesInAValidFile_FailTheCheck_AndTheFileIsMovedAsideUnchanged()
    {
        using (var store = PreferenceStore.Open(StorePath))
        {
            // 400 values of 200 characters come to about 80,000 bytes, well above the 16,384
            // checked below, so there are plenty of bytes to damage behind the start of the file.
            for (int i = 0; i < 400; i++)
            {
                store.SetString("key" + i, new string((char)('a' + i % 26), 200));
            }
        }

        // Keep the header page, so the file still looks like a database, and scramble the b-tree pages behind it.
        byte[] damaged = File.ReadAllBytes(StorePath);
        Assert.True(damaged.Length > 16_384, "the store should span several pages");
        byte[] noise = Bytes(damaged.Length, seed: 4);
        // From offset 8,192 on, two neighbouring bytes in every 97 are replaced, which spreads the
        // damage over the rest of the file.
        for (int i = 8_192; i < damaged.Length; i += 97)
        {
            damaged[i] = noise[i];
            // At the last index there is no next byte, so the same one is written again instead of
            // running past the end.
            damaged[i + 1 < damaged.Length ? i + 1 : i] = noise[i];
        }

        File.WriteAllBytes(StorePath, damaged);

        using var recovered = PreferenceStore.Open(StorePath, () => Now);

        Assert.NotNull(recovered.MovedAsidePath);
        // Comparing with the damaged bytes shows that opening did not repair or rewrite the file
        // before moving it.
        Assert.Equal(damaged, File.ReadAllBytes(recovered.MovedAsidePath));
        Assert.True(_log.Contains(LogLevel.Error, recovered.MovedAsidePath));
        // The old entries are not salvaged; the replacement starts empty.
        Assert.False(recovered.HasKey("key1"));
        recovered.SetInt("fresh", 1);
        Assert.Equal(1, recovered.GetInt("fresh"));
    }

    [Fact]
    public void SecondDamageInTheSameSecond_DoesNotOverwriteTheFirstMovedAsideCopy()
    {
        File.WriteAllBytes(StorePath, Bytes(5_000, seed: 5));
        using (var first = PreferenceStore.Open(StorePath, () => Now))
        {
            Assert.EndsWith(".corrupt-20250102T030405Z", first.MovedAsidePath);
        }

        // The first open left a fresh store at this path, so it is overwritten with new garbage to
        // force a second recovery.
        File.WriteAllBytes(StorePath, Bytes(5_000, seed: 6));
        using var second = PreferenceStore.Open(StorePath, () => Now);

        // The clock hasn't moved, so the plain name is taken and the second copy gets -1 appended.
        Assert.EndsWith(".corrupt-20250102T030405Z-1", second.MovedAsidePath);
        Assert.Equal(Bytes(5_000, seed: 5), File.ReadAllBytes(StorePath + ".corrupt-20250102T030405Z"));
        Assert.Equal(Bytes(5_000, seed: 6), File.ReadAllBytes(second.MovedAsidePath!));
    }

    [Fact]
    public void UnusableLocation_FallsBackToMemory_WithAnErrorLine_AndStillWorks()
    {
        // A regular file stands where the path needs a directory, so prefs.db can't be created
        // beneath it.
        File.WriteAllText(_dir.File("not-a-directory"), "a file where the store's directory should be");
        string path = Path.Combine(_dir.File("not-a-directory"), "prefs.db");

        using var store = PreferenceStore.Open(path);

        Assert.False(store.IsPersistent);
        Assert.True(_log.Contains(LogLevel.Error, path));
        store.SetLong("k", 7);
        Assert.Equal(7, store.GetLong("k"));
    }

    /// <summary>
    /// The same length and seed give the same bytes, so a test can call this again to get the
    /// expected content instead of keeping the array.
    /// </summary>
    private static byte[] Bytes(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }
}
