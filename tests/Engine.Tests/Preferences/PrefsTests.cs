/*
 * Checks the static Prefs facade, which forwards calls to one current store, and the rules for
 * where the default store file goes. Tests open a store through the facade, use the static calls,
 * then close or replace it and look at Prefs.Current. That current store is shared by the whole
 * process, so it is reset before and after each test.
 */
using Engine.Preferences;

namespace Engine.Tests.Preferences;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which keeps other tests in it from
/// swapping the current store midway.
/// </summary>
[Collection("Static state")]
public sealed class PrefsTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public PrefsTests() => Prefs.ResetForTests();

    public void Dispose()
    {
        // The facade is reset before the directory is removed, since its current store may still
        // have a file open there.
        Prefs.ResetForTests();
        _dir.Dispose();
    }

    /// <summary>
    /// The name labels the row and becomes the failure message, because a delegate alone wouldn't
    /// tell which call failed.
    /// </summary>
    public static TheoryData<string, Action> Calls => new()
    {
        { "SetInt", () => Prefs.SetInt("k", 1) },
        { "GetString", () => Prefs.GetString("k") },
        { "HasKey", () => Prefs.HasKey("k") },
        { "DeleteAll", Prefs.DeleteAll },
        { "Save", Prefs.Save },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void WithNoStoreOpen_EveryCallThrowsAClearError(string name, Action call)
    {
        var error = Assert.Throws<InvalidOperationException>(call);

        Assert.Contains("Prefs.Open", error.Message);
        // A refused call must not open a store on its own.
        Assert.True(Prefs.Current is null, name);
    }

    [Fact]
    public void OpenedStore_ServesTheFacade_UntilClosed_AndKeepsItsEntries()
    {
        string path = _dir.File("prefs.db");
        var store = Prefs.Open(path);
        Assert.Same(store, Prefs.Current);
        Prefs.SetInt("PlayerLevel", 4);
        Prefs.SetFloat("volume", 0.25f);
        Prefs.SetString("name", "ünï");
        Prefs.SetBool("Vibration", true);
        // 1L << 40 is 1,099,511,627,776, too large for an int, so a value cut to 32 bits would be
        // noticed.
        Prefs.SetLong("time", 1L << 40);
        Prefs.Save();

        Prefs.Close();

        Assert.Null(Prefs.Current);
        Assert.Throws<InvalidOperationException>(() => Prefs.GetInt("PlayerLevel"));
        // Opening the file again makes the values below come from disk, not from the closed store.
        Prefs.Open(path);
        Assert.Equal((4, 0.25f, "ünï", true, 1L << 40), (Prefs.GetInt("PlayerLevel"), Prefs.GetFloat("volume"), Prefs.GetString("name"), Prefs.GetBool("Vibration"), Prefs.GetLong("time")));
        Prefs.DeleteKey("name");
        Assert.False(Prefs.HasKey("name"));
        Prefs.DeleteAll();
        Assert.False(Prefs.HasKey("PlayerLevel"));
    }

    [Fact]
    public void OpeningTheSameFileAgain_ReplacesTheCurrentStore_WithoutCollidingWithItself()
    {
        string path = _dir.File("prefs.db");
        var first = Prefs.Open(path);
        Prefs.SetInt("a", 1);

        // The facade has to close the first store before opening the second, as the same file
        // can't be open twice. The ObjectDisposedException below confirms it.
        var second = Prefs.Open(path);

        Assert.NotSame(first, second);
        Assert.Throws<ObjectDisposedException>(() => first.GetInt("a"));
        Assert.Equal(1, Prefs.GetInt("a"));
    }

    [Fact]
    public void OpenDefault_PlacesTheStoreUnderXdgDataHome()
    {
        // Environment variables belong to the whole process, so the old value is kept and put back
        // in the finally block. If it was null, restoring it removes the variable.
        string? saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _dir.Path);
        try
        {
            var store = Prefs.OpenDefault("com.example.dodgeball");
            Prefs.SetInt("k", 1);

            string expected = Path.Combine(_dir.Path, "com.example.dodgeball", "prefs.db");
            Assert.Equal(expected, store.Path);
            Assert.True(File.Exists(expected));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }

    [Theory]
    [InlineData("/data", "/home/u", "/data/game/prefs.db")]
    [InlineData("relative/data", "/home/u", "/home/u/.local/share/game/prefs.db")]
    [InlineData("", "/home/u", "/home/u/.local/share/game/prefs.db")]
    [InlineData(null, "/home/u", "/home/u/.local/share/game/prefs.db")]
    public void DefaultStorePath_FollowsTheXdgRules(string? xdgDataHome, string home, string expected)
    {
        // The expected paths follow Unix conventions, so on Windows the test returns without
        // checking anything.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        // The variables come from this function instead of the real environment. An absolute
        // XDG_DATA_HOME is used as it is; a relative, empty or missing one falls back to
        // .local/share under HOME.
        string path = PreferencePaths.DefaultStorePath("game", name => name switch
        {
            "XDG_DATA_HOME" => xdgDataHome,
            "HOME" => home,
            _ => null,
        });

        Assert.Equal(expected, path);
    }

    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("../other")]
    [InlineData("a/b")]
    [InlineData("/etc")]
    [InlineData("a\\b")]
    public void UnsafePackageIdentifier_IsRefused(string packageIdentifier)
    {
        // The identifier becomes a directory name below the data home, so separators, "." and ".."
        // could lead elsewhere, and blank names are refused too.
        Assert.Throws<ArgumentException>(() => Prefs.OpenDefault(packageIdentifier));
        // The refusal comes before any store becomes current.
        Assert.Null(Prefs.Current);
    }
}
