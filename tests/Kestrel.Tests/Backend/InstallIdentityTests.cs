/*
 * Checks how KesGmConfig and DeviceUtility give an install its identity and keep it in Prefs.
 * Building a KesGmConfig is itself the step under test: on the first run it creates and stores the
 * device id, the first-session mark and the launch date, and later instances read them back. The
 * harness supplies a temporary machine-id file and a controlled clock, and Restart moves to a
 * later run. No server is needed.
 */
using System.Security.Cryptography;
using System.Text;
using Engine.Platform;
using Engine.Preferences;
using Kestrel.Backend;
using Kestrel.Tests.Backend.Testing;

namespace Kestrel.Tests.Backend;

[Collection(StaticStateCollection.Name)]
public sealed class InstallIdentityTests : IDisposable
{
    private readonly BackendHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void FirstRun_MakesTheDeviceIdFromTheMachineIdAndPackage_AndMarksTheInstall()
    {
        var config = new KesGmConfig(5, "key");

        // The id is the SHA-256 of the trimmed machine id followed directly by the package
        // identifier, as 64 lowercase hex digits. Without the trim, a line break at the end of the
        // file would change the hash.
        var machineId = File.ReadAllText(_harness.MachineIdPath).Trim();
        var expected = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(machineId + Application.Identifier)));
        Assert.Equal(expected, config.DeviceId);
        Assert.Equal(expected, Prefs.GetString(KesGmConfig.DeviceIdKey));
        Assert.True(config.IsFirstSession);
        // The stored mark is already 0 while this instance still reports a first session, so the
        // answer holds for the whole run. The default of -1 tells a missing key from a stored 0.
        Assert.Equal(0, Prefs.GetInt(KesGmConfig.IsFirstSessionKey, -1));
        Assert.Equal(KesGmConfig.FormatDate(_harness.UtcNow), Prefs.GetString(KesGmConfig.InitialLaunchTimeKey));
        Assert.Equal(0, config.UserAge);
        Assert.Equal("English", config.Language);
        Assert.False(string.IsNullOrWhiteSpace(config.DeviceModel));
        Assert.False(string.IsNullOrWhiteSpace(config.DeviceOs));
        Assert.Equal(0, config.PlatformId);
        Assert.Equal(3, config.Environment);
        Assert.Equal(1.0f, config.ClientVersion);
    }

    [Fact]
    public void LaterRuns_KeepTheDeviceIdAndFirstLaunchDate_AndCountWholeDays()
    {
        var first = new KesGmConfig(5, "key");
        // A new machine id would hash to another device id, so an equal id later proves that the
        // stored one wins.
        File.WriteAllText(_harness.MachineIdPath, "another-machine");

        // The span from midnight of the first day is about 3.9 days, so a count that rounded to
        // the nearest day would give 4.
        _harness.Restart(TimeSpan.FromDays(3.5));
        var later = new KesGmConfig(5, "key");

        Assert.Equal(first.DeviceId, later.DeviceId);
        Assert.False(later.IsFirstSession);
        Assert.Equal(first.InitialLaunchTime, later.InitialLaunchTime);
        Assert.Equal(new DateTime(2024, 5, 1), later.InitialLaunchTime);
        // From midnight of the first day (1 May) to 4 May 21:30: three whole days.
        Assert.Equal(3, later.UserAge);
    }

    [Fact]
    public void WithoutAMachineId_EachInstallGetsARandomIdOfTheSameForm()
    {
        // With no file to read, two calls give different ids, so DeviceUtility does not remember
        // the random one. An install keeps a stable id only because KesGmConfig stores it.
        DeviceUtility.MachineIdPath = Path.Combine(_harness.Directory, "no-such-file");

        var one = DeviceUtility.GetDeviceUniqueId();
        var two = DeviceUtility.GetDeviceUniqueId();

        Assert.Matches("^[0-9a-f]{64}$", one);
        Assert.NotEqual(one, two);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a date")]
    public void UnreadableFirstLaunchDate_ReadsAsNow(string stored)
    {
        var config = new KesGmConfig(5, "key");
        // The date is overwritten after the config was built, which shows that it is read from
        // Prefs on access and not held in the object.
        Prefs.SetString(KesGmConfig.InitialLaunchTimeKey, stored);

        Assert.Equal(_harness.UtcNow, config.InitialLaunchTime);
        Assert.Equal(0, config.UserAge);
    }

    [Fact]
    public void Dates_AreStoredAsTheBritishLongDate_WithoutTheTimeOfDay()
    {
        // Only the day survives storage: 22:15 on 7 March reads back as midnight.
        var config = new KesGmConfig(5, "key") { LastActiveAt = new DateTime(2021, 3, 7, 22, 15, 0, DateTimeKind.Utc) };

        Assert.Equal("07 March 2021", Prefs.GetString(KesGmConfig.LastActiveAtKey));
        Assert.Equal(new DateTime(2021, 3, 7), config.LastActiveAt);
    }

    [Fact]
    public void AllZeroAdvertisingId_StoresNothingAndRaisesNothing_WhileARealOneIsStoredAndAnnounced()
    {
        var announced = 0;
        KesGmConfig.AdvertisingIdReceived += () => announced++;
        var config = new KesGmConfig(5, "key");
        Assert.False(config.IsAdvertisingIdReceived);

        // The id arrives while the host runs, not in the constructor. IsAdvertisingIdReceived then
        // means that an answer came, not that an id is held, so callers must also check
        // AdvertisingId.
        _harness.Run(0.05);
        Assert.True(config.IsAdvertisingIdReceived);
        Assert.Equal(string.Empty, config.AdvertisingId);
        Assert.Equal(0, announced);

        config.OnAdvertisingIdReceived("6D92078A-8246-4BA4-AE5B-76104861E7DC", true, "");
        Assert.Equal("6D92078A-8246-4BA4-AE5B-76104861E7DC", config.AdvertisingId);
        Assert.Equal(1, announced);
    }

    [Theory]
    [InlineData(RuntimePlatform.IPhonePlayer, 0, 1)]
    [InlineData(RuntimePlatform.Android, 0, 2)]
    [InlineData(RuntimePlatform.Desktop, 9, 9)]
    public void PlatformId_FollowsThePlatform(RuntimePlatform platform, int simulated, int expected)
    {
        Application.Platform = platform;
        // SimulatePlatform decides the id on Desktop, where 9 gives 9; iOS and Android have their
        // own numbers, 1 and 2.
        KesGm.SimulatePlatform = simulated;
        Assert.Equal(expected, new KesGmConfig(5, "key").PlatformId);
    }

    [Fact]
    public void StoredFlags_ReadTrueOnlyForExactlyOne()
    {
        var config = new KesGmConfig(5, "key");
        // Flags are stored as integers and compared with 1, so a stray 2 reads as false. The
        // setter writes 1 for true.
        Prefs.SetInt(KesGmConfig.IsPushTokenSentKey, 2);
        Assert.False(config.IsPushTokenSent);
        config.IsAdvertisingIdUpdated = true;
        Assert.Equal(1, Prefs.GetInt(KesGmConfig.AdvertisingIdUpdatedKey));
        Assert.Equal("NotIntegrated", config.GetNonEmptyRefSource());
    }
}
