using System.Numerics;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;
using Game.Balls;
using Game.Match;
using Kestrel.Runtime;

namespace Game.Flow;

/// <summary>The root of one loaded level: its sky, its match and its win confetti.</summary>
/// <remarks>
/// <para><see cref="Initialize"/> plays the opening drag hint ("Drag to Move"); the match starts on
/// <see cref="Started"/>, raised when the player first drags. Two seconds of real time after the match ends the level
/// raises <see cref="Completed"/> with the result; a win launches the confetti at once.</para>
/// <para>One level at a time; the static events are shared by whatever level is loaded. Main thread only.</para>
/// </remarks>
public sealed class LevelBehaviour : Behaviour
{
    /// <summary>Seconds of real time between the match's end and <see cref="Completed"/>.</summary>
    public const float CompleteDelay = 2f;

    /// <summary>The environment sky of this level.</summary>
    public SkySettings Skybox { get; set; } = SkySettings.Default;

    /// <summary>The level's match.</summary>
    public MatchController? MatchController { get; set; }

    /// <summary>Light from all around in this level.</summary>
    public Color Ambient { get; set; } = new(0.38f, 0.4f, 0.46f);

    /// <summary>The direction this level's sunlight travels.</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f));

    /// <summary>Raised when the level's opening hint completes; the match starts on it.</summary>
    public static event Action? Started;

    /// <summary>Raised with the result two seconds after the match ended.</summary>
    public static event Action<bool>? Completed;

    /// <summary>Drops the subscribers (test isolation).</summary>
    public static void ResetForTests()
    {
        Started = null;
        Completed = null;
    }

    /// <summary>Plays the opening hint, applies the sky, reports set-up done through <paramref name="onInitialized"/>,
    /// then initializes the match.</summary>
    public void Initialize(Action? onInitialized = null)
    {
        TutorialController.Instance?.Play(TutorialType.Drag, () => Started?.Invoke(), "Drag to Move", 1.0f);
        var render = EngineHost.Current.GetOrAddSystem<RenderSettings>();
        render.Sky = Skybox;
        render.AmbientColor = Ambient;
        render.LightDirection = LightDirection;
        onInitialized?.Invoke();
        MatchController?.Initialize();
        MatchController.MatchEnded += OnMatchEnded;
        // The match starts with the level: matchmaking begins when the opening hint is done.
        Started += OnStarted;
    }

    /// <summary>Stops listening to the match and disposes it.</summary>
    public void Dispose()
    {
        Started -= OnStarted;
        MatchController.MatchEnded -= OnMatchEnded;
        MatchController?.Dispose();
    }

    /// <summary>Ends the level: launches the confetti on a win, then raises <see cref="Completed"/> after <paramref name="delayTime"/> seconds of real time.</summary>
    public void Complete(bool isSuccess, float delayTime = 0f)
    {
        if (isSuccess)
            ConfettiBehaviour.Launch();
        CoroutineController.DoAfterGivenTime(delayTime, () => Completed?.Invoke(isSuccess));
    }

    private void OnStarted() => MatchController?.StartMatchmaking();

    private void OnMatchEnded(TeamController winnerTeam) => Complete(winnerTeam.HasPlayerInTeam, CompleteDelay);
}
