/*
 * Clears the static state one game leaves behind, so that another can start in the same process.
 * Reset runs straight through the backend, analytics, navigation, engine and game facades, calling
 * each one's own ResetForTests. HeadlessGame calls it before building its host and scene, and
 * again on disposal, after the recorder and host are disposed and before the preferences are
 * closed.
 */
using Engine.Net;
using Engine.Platform;
using Engine.Templates;
using Game.Balls;
using Game.Characters;
using Game.Ui.Prompts;
using Game.Flow;
using Game.Match;
using Kestrel.Analytics;
using Kestrel.Analytics.Services;
using Kestrel.Backend;
using Kestrel.Navigation;
using Kestrel.Runtime;
using Kestrel.Stats;

namespace Game.Content;

/// <summary>Puts every process-wide facade the game scene uses back to its start state, as in a fresh process.</summary>
/// <remarks>For a second game in one process (tests, repeated headless runs). The preferences store is left open:
/// its owner closes it.</remarks>
public static class GameStatics
{
    /// <summary>
    /// Call this before setting a game up: HeadlessGame assigns its machine id path, journal folder
    /// and reachability source only after it returns. Another facade with static state needs its
    /// own call here, or that state carries over into the next game.
    /// </summary>
    public static void Reset()
    {
        KesGmIDFAController.ResetForTests();
        KesGm.ResetForTests();
        KesGmControllerBase.ResetForTests();
        InternetConnectionController.ResetForTests();
        CoroutineController.ResetForTests();
        KesGmConfig.ResetForTests();
        KesGmHelper.ResetForTests();
        DeviceUtility.ResetForTests();
        KesGmRequest.ResetForTests();
        KesGmRemoteSettings.ResetForTests();
        KesAnalyticsController.ResetForTests();
        KesFacebookController.ResetForTests();
        GameAnalyticsSdk.ResetForTests();
        EngineAnalyticsService.ResetForTests();
        FacebookSdk.ResetForTests();
        ServiceJournal.ResetForTests();
        HttpTransport.ResetForTests();
        KesLog.ResetForTests();
        Nav.ResetForTests();
        GameHelper.ResetForTests();
        PlayerStats.ResetForTests();
        PlayerData.ResetForTests();
        GameController.ResetForTests();
        InGameController.ResetForTests();
        LevelBehaviour.ResetForTests();
        TutorialController.ResetForTests();
        CrossfadeBehaviour.ResetForTests();
        PauseMenu.ResetForTests();
        InputController.ResetForTests();
        ConfettiBehaviour.ResetForTests();
        ShootingController.ResetForTests();
        Application.ResetForTests();
        Resources.ResetForTests();
        MatchController.ResetForTests();
        TeamController.ResetForTests();
        PlayerController.ResetForTests();
        RagdollHelper.ResetForTests();
        CommonUiController.ResetForTests();
        SROptions.ResetForTests();
    }
}
