/*
 * Checks the player record and the stat store beneath it: defaults, bounds, change events, dirty
 * flags, the periodic save and how several kinds of value are kept in the preferences. The stats
 * and their store are static, so they are reset before and after each test, and each test gets its
 * own database and host. The usual path is to call Start, change a value through Player, let the
 * host run or save directly, and read the result back from Prefs.
 */
using Engine.Hosting;
using Engine.Logging;
using Engine.Preferences;
using Game.Flow;
using Kestrel.Runtime;
using Kestrel.Stats;

namespace Game.Tests.Flow;

[Collection(StaticStateCollection.Name)]
public sealed class PlayerDataTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("player-data-").FullName;
    private readonly EngineHost _host = new();

    public PlayerDataTests()
    {
        ResetStatics();
        Prefs.Open(Path.Combine(_folder, "prefs.db"));
    }

    public void Dispose()
    {
        ResetStatics();
        Prefs.Close();
        _host.Dispose();
        Directory.Delete(_folder, true);
    }

    private static void ResetStatics()
    {
        CoroutineController.ResetForTests();
        PlayerStats.ResetForTests();
        PlayerData.ResetForTests();
        // This flag is static as well, and some tests here switch it on.
        KesLog.IsDebugModeOn = false;
    }

    private static PlayerData Player => PlayerData.Instance;

    /// <summary>Loads the record and runs two frames, so that the periodic save has made its first pass.</summary>
    private void Start()
    {
        PlayerStats.Initialize(PlayerData.Stats);
        _host.RunFrames(2);
    }

    [Fact]
    public void FirstStart_SeedsEveryKeyWithItsDefault()
    {
        Start();

        // The fallbacks passed here and for FirstLevelCompleted differ from the expected defaults,
        // so a key that was never written fails instead of passing by chance.
        Assert.Equal(0, Prefs.GetInt("CurrencyAmount", -7));
        Assert.Equal(1, Prefs.GetInt("PlayerLevel"));
        Assert.False(Prefs.GetBool("FirstLevelCompleted", true));
        Assert.True(Prefs.GetBool("Vibration"));
        Assert.Equal(-1, Prefs.GetInt("LeaderboardLeagueTypeIndex"));
        Assert.Equal(1, Prefs.GetInt("LeaderboardPosition"));
        Assert.Equal(1, Player.PlayerLevel);
        Assert.True(PlayerStats.HasStat("LeaderboardLeagueTypeIndex"));
        Assert.False(PlayerStats.HasStat("Coins"));
    }

    [Fact]
    public void Start_LoadsStoredValuesUnclamped_AndLeavesThemClean()
    {
        // Written before Start, these stand for values of an earlier session. -25 is below the
        // minimum of 0 and must still load as it is, because the bounds apply when a value is set,
        // not when it is read in.
        Prefs.SetInt("CurrencyAmount", -25);
        Prefs.SetInt("PlayerLevel", 7);
        Prefs.SetBool("Vibration", false);
        Start();

        Assert.Equal(-25, Player.CurrencyAmount);
        Assert.Equal(7, Player.PlayerLevel);
        Assert.False(Player.Vibration);
        Assert.All(PlayerData.Stats.Values, s => Assert.False(s.IsDirty));
    }

    [Fact]
    public void Setting_ClampsToTheBounds_AndOnlyEffectiveChangesRaiseChanged()
    {
        Start();
        var coins = PlayerData.Stats["CurrencyAmount"];
        var raised = 0;
        coins.Changed += () => raised++;

        Player.CurrencyAmount = 0;
        Assert.Equal(0, raised);
        Assert.False(coins.IsDirty);

        // -50 is clamped to 0, which equals the current value, so no event follows: a change is
        // judged after clamping, not by the value passed in.
        Player.CurrencyAmount = -50;
        Assert.Equal(0, Player.CurrencyAmount);
        Assert.Equal(0, raised);

        Player.CurrencyAmount = 120;
        Assert.Equal(1, raised);
        Assert.True(coins.IsDirty);
    }

    [Fact]
    public void ChangedLevel_ReachesThePreferences_AtTheNextFifteenSecondTick_NotBefore()
    {
        Start();
        Player.PlayerLevel = 3;
        // Stores 3 and clears the dirty flag, so the change to 4 starts from a clean stat and the
        // preferences can show which of the two values they hold.
        PlayerStats.SaveDirtyStats();
        var raised = 0;
        PlayerData.Stats["PlayerLevel"].Changed += () => raised++;

        Player.PlayerLevel = 4;
        Assert.Equal(1, raised);
        // 14.5 seconds is just short of the 15-second period that began in Start; the further 0.6
        // brings the total to 15.1, just past it.
        _host.RunFor(14.5);
        Assert.Equal(3, Prefs.GetInt("PlayerLevel"));
        _host.RunFor(0.6);
        Assert.Equal(4, Prefs.GetInt("PlayerLevel"));
        Assert.False(PlayerData.Stats["PlayerLevel"].IsDirty);
    }

    [Fact]
    public void PeriodicSave_RunsInRealTime_EvenWhenTheGameIsFrozen()
    {
        Start();
        // A time scale of 0 stops game time, so a save timed by the game clock would not come
        // within the 15.1 seconds run below.
        _host.Time.TimeScale = 0f;
        Player.CurrencyAmount = 10;
        _host.RunFor(15.1);
        Assert.Equal(10, Prefs.GetInt("CurrencyAmount"));
    }

    [Fact]
    public void WrongTypeOrKey_Fails_AndChangesNothing()
    {
        Start();
        Player.CurrencyAmount = 5;

        // A value must be read and written with its own type: the int stat is not converted to or
        // from float. The last check shows that the refused Set left the 5 in place.
        Assert.Throws<InvalidCastException>(() => PlayerStats.Get<float>("CurrencyAmount"));
        Assert.Throws<InvalidCastException>(() => PlayerStats.Set("CurrencyAmount", 9f));
        Assert.Throws<KeyNotFoundException>(() => PlayerStats.Get<int>("Missing"));
        Assert.Equal(5, Player.CurrencyAmount);
    }

    [Theory]
    [InlineData("CurrencyAmount", 0, int.MaxValue)]
    [InlineData("LeaderboardLeagueTypeIndex", -1, int.MaxValue)]
    public void Bounds_AreReadAsNumbers(string key, long min, long max)
    {
        Start();
        // Unlike values, bounds are converted to the numeric type asked for, here from int to
        // long. A type that is not a number is refused, with its name in the message.
        Assert.Equal(min, PlayerStats.GetMin<long>(key));
        Assert.Equal(max, PlayerStats.GetMax<long>(key));
        var error = Assert.Throws<CustomStatException>(() => PlayerStats.GetMin<string>(key));
        Assert.Equal("Given Type: String is NOT numerical", error.Message);
    }

    [Fact]
    public void DebugLines_FollowTheLoggerThreshold()
    {
        using var log = new LogCapture();
        // With the global flag on, it cannot be what hides the lines. The load, the change and the
        // save that follow give the store occasions to log.
        KesLog.IsDebugModeOn = true;
        Prefs.SetInt("PlayerLevel", 2);
        Start();
        Player.PlayerLevel = 5;
        PlayerStats.SaveDirtyStats();

        // The store's logger sits at the information threshold, so its debug lines never appear.
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("[PlayerStats]"));
    }

    [Fact]
    public void OtherKinds_RoundTripThroughThePreferences()
    {
        var when = new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc);
        var list = new ListStat<int>();
        // The long value is above int.MaxValue (2,147,483,647), so storing it as an int would lose
        // it. 0.25 is exact in binary and can be compared without a tolerance.
        var stats = new Dictionary<string, BaseStat>
        {
            ["f"] = new FloatStat(0.25f, 0f, 1f),
            ["l"] = new LongStat(5_000_000_000L, 0, long.MaxValue),
            ["d"] = new DateStat(when, DateTime.MinValue, DateTime.MaxValue),
            ["s"] = new StringStat("hello"),
            ["list"] = list,
        };
        PlayerStats.Initialize(stats);
        // The items are added in place, without assigning Value, and the stat must still count as
        // dirty or the save would skip it.
        list.Value.Add(3);
        list.Value.Add(4);
        Assert.True(list.IsDirty);
        PlayerStats.SaveDirtyStats();
        Assert.Equal("""{"_list":[3,4]}""", Prefs.GetString("list"));

        // The second set is built without the values saved above, so the results below have to
        // come from the preferences.
        var reloaded = new ListStat<int>();
        var again = new Dictionary<string, BaseStat>
        {
            ["f"] = new FloatStat(0f, 1f), ["l"] = new LongStat(0, long.MaxValue),
            ["d"] = new DateStat(DateTime.MinValue, DateTime.MaxValue), ["s"] = new StringStat(), ["list"] = reloaded,
        };
        PlayerStats.Initialize(again);
        Assert.Equal(0.25f, PlayerStats.Get<float>("f"));
        Assert.Equal(5_000_000_000L, PlayerStats.Get<long>("l"));
        Assert.Equal(when.Ticks, PlayerStats.Get<DateTime>("d").Ticks);
        Assert.Equal("hello", PlayerStats.Get<string>("s"));
        Assert.Equal(new[] { 3, 4 }, reloaded.Value);
    }

    [Fact]
    public void StoredDateTicksOutOfRange_KeepTheDefault_WithAWarning()
    {
        using var log = new LogCapture();
        KesLog.IsDebugModeOn = true;
        // long.MaxValue is greater than DateTime.MaxValue.Ticks, so no date can be made from it
        // and the default of DateTime.MinValue has to stay.
        Prefs.SetLong("d", long.MaxValue);
        var stats = new Dictionary<string, BaseStat> { ["d"] = new DateStat(DateTime.MinValue, DateTime.MaxValue) };
        PlayerStats.Initialize(stats);
        Assert.Equal(DateTime.MinValue, PlayerStats.Get<DateTime>("d"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("d can not be represented as string"));
    }
}
