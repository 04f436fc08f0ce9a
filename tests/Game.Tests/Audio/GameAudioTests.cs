/*
 * Starts GameAudio on silent and offline outputs and checks playback, the console options and what
 * a preference store carries over to a later start. The tests change settings through the static
 * DebugOptions, which is reset before and after each test, or through audio.Options, and read the
 * effect back from the mixer. The store lives in a temporary folder that Dispose deletes.
 */
using Engine.Audio;
using Engine.Console;
using Engine.Preferences;
using Game.Audio;

namespace Game.Tests.Audio;

[Collection(StaticStateCollection.Name)]
public sealed class GameAudioTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("game-audio").FullName;

    public GameAudioTests() => DebugOptions.ResetForTests();

    public void Dispose()
    {
        DebugOptions.ResetForTests();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void WithNoDevice_NothingIsSynthesised_AndEveryPlayIsANoOp()
    {
        using var audio = GameAudio.Start(new SilentAudioOutput(), store: null, muteForSession: false);

        Assert.Equal(0, audio.Mixer.Bank.Count);
        Assert.False(audio.Mixer.Play(SoundNames.Throw));
        Assert.Equal("none", DebugOptions.Find("Audio", "Device")!.FormatValue());
    }

    [Fact]
    public void WithAnOutput_TheTuneLoopsQuietly_UnderTheEffects()
    {
        var output = new OfflineAudioOutput();
        using var audio = GameAudio.Start(output, store: null, muteForSession: false);

        // Pulled before the explosion starts, so this second holds the tune alone and serves as
        // the baseline for the peak comparison.
        var tuneOnly = output.Pull(1.0);
        audio.Mixer.Play(SoundNames.ExplosionLarge);
        var withBoom = output.Pull(0.3);

        Assert.Equal(2, audio.Mixer.ActiveVoiceCount);
        Assert.InRange(tuneOnly.Peak(), 0.02f, 0.2f);
        Assert.True(withBoom.Peak() > tuneOnly.Peak() * 3);
    }

    [Fact]
    public void VolumeAndMute_SetInTheConsole_AreKeptForTheNextRun_ButMuteForOneSessionIsNot()
    {
        var path = Path.Combine(_folder, "prefs.db");
        // Audio is disposed before the store, and the store before the same path is opened again
        // below, so the values read there come from what was saved.
        using (var store = PreferenceStore.Open(path))
        using (var audio = GameAudio.Start(new OfflineAudioOutput(), store, muteForSession: false))
        {
            DebugOptions.Find("Audio", "Volume")!.SetFloat(0.35f);
            DebugOptions.Find("Audio", "Mute")!.SetBool(true);
            Assert.Equal(0.35f, audio.Mixer.MasterVolume);
            Assert.True(audio.Mixer.Muted);
        }

        using (var store = PreferenceStore.Open(path))
        {
            using (var audio = GameAudio.Start(new OfflineAudioOutput(), store, muteForSession: false))
            {
                Assert.Equal(0.35f, audio.Mixer.MasterVolume);
                Assert.True(audio.Mixer.Muted);
                audio.Options.Mute = false;
            }
            // Mute was just set to false; the session mute overrides it here, and the next start
            // shows that the stored false survived.
            using (var audio = GameAudio.Start(new OfflineAudioOutput(), store, muteForSession: true))
                Assert.True(audio.Mixer.Muted);
            using (var audio = GameAudio.Start(new OfflineAudioOutput(), store, muteForSession: false))
                Assert.False(audio.Mixer.Muted);
        }
    }

    /// <summary>
    /// NaN needs its own case because it compares false with both bounds; it must end as 0.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void TheConsoleVolume_IsClamped(float asked, float expected)
    {
        using var audio = GameAudio.Start(new OfflineAudioOutput(), store: null, muteForSession: false);

        audio.Options.Volume = asked;

        Assert.Equal(expected, audio.Mixer.MasterVolume);
    }
}
