using System.ComponentModel;
using System.Globalization;
using System.Runtime.CompilerServices;
using Engine.Console;
using Kestrel.Backend;

namespace Game.Flow;

/// <summary>The game's options in the debug console: backend facts, the stored level and league standing, the A/B
/// test assignment, test analytics events and the wipe of the stored preferences.</summary>
/// <remarks>
/// <para>One shared instance, <see cref="Current"/>, registered with the console by <see cref="OnStartup"/> once the
/// first scene stands. Values are read live from their owners (the backend facade, the player record, the league
/// table), so the console always shows what the game holds; writes go straight to the owner, so the next level load
/// and the next game-over use them.</para>
/// <para>The wipe quits the application: it is meant for testers who want a fresh install. Main thread only.</para>
/// </remarks>
public sealed partial class SROptions : INotifyPropertyChanged
{
    public const string GamePlayCategory = "GamePlay";
    public const string AbTestCategory = "AbTest";
    public const string AnalyticsTestCategory = "AnalyticsTest";
    public const string LeaderboardCategory = "Leaderboard";
    public const string DeviceOptionsCategory = "Device Options";

    /// <summary>What "PlayerId" shows until the backend handshake has given the install a player id.</summary>
    public const string NotInitializedText = "Not Initialized yet.";

    private SROptions()
    {
    }

    /// <summary>The one instance the console shows, made when the class is first used.</summary>
    public static SROptions Current { get; } = new();

    /// <summary>Raised with the property's name when an option is changed through this object.</summary>
    public event PropertyChangedEventHandler? PropertyChanged;

    /// <summary>Registers <see cref="Current"/> with the console's option registry; a second call changes nothing.</summary>
    public static void OnStartup() => DebugOptions.Register(Current);

    /// <summary>The backend's player id, or <see cref="NotInitializedText"/> before the handshake.</summary>
    [DebugOption("PlayerId", Category = GamePlayCategory, ReadOnly = true)]
    public string PlayerId => KesGm.PlayerId == 0 ? NotInitializedText : KesGm.PlayerId.ToString(CultureInfo.InvariantCulture);

    /// <summary>The backend base address the client reports to.</summary>
    [DebugOption("ConnectedServer", Category = GamePlayCategory, ReadOnly = true)]
    public string ConnectedServer => "GM" + " : " + KesGm.KesGmTrackerUrl;

    /// <summary>The stored player level, which picks the template of the next level load.</summary>
    [DebugOption("Level", Category = GamePlayCategory)]
    public int Level
    {
        get => PlayerData.Instance.PlayerLevel;
        set => Change(PlayerData.Instance.PlayerLevel, value, v => PlayerData.Instance.PlayerLevel = v);
    }

    /// <summary>Drops the property-changed subscribers (test isolation).</summary>
    public static void ResetForTests() => Current.PropertyChanged = null;

    private void Change(int current, int value, Action<int> write, [CallerMemberName] string propertyName = "")
    {
        if (current == value)
            return;
        write(value);
        PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(propertyName));
    }
}
