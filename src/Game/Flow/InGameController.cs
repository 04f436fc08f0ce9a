using System.Collections;
using Engine.Logging;
using Engine.Randomness;
using Engine.Routines;
using Engine.Scenes;
using Engine.Templates;
using Game.Ui;
using Kestrel.Navigation;
using Kestrel.Runtime;

namespace Game.Flow;

/// <summary>Owns the level being played: makes it from its template, starts play, and opens the game-over panel when
/// the level reports its end.</summary>
/// <remarks>
/// <para>The level for a player level is <c>Levels[(playerLevel − 1) mod Levels.Count]</c>, loaded from
/// "Levels/Level_" + name. A stored level below 1 (only possible when the preferences were edited by hand) plays the
/// first level.</para>
/// <para>Timing: <see cref="GameStarted"/> is raised when the new level is set up and its in-game panel requested; one
/// second of scaled game time after the level's <see cref="LevelBehaviour.Completed"/> the game-over panel opens with
/// 100 to 199 coins, and <see cref="GameEnded"/> is raised when the player leaves it. Main thread only.</para>
/// </remarks>
public sealed class InGameController : SingletonBehaviour<InGameController>
{
    /// <summary>The folder and name prefix of level templates.</summary>
    public const string LevelPathPrefix = "Levels/Level_";

    /// <summary>Level names in play order; the template of each is at "Levels/Level_" + name.</summary>
    public List<string> Levels { get; set; } = new();

    /// <summary>The loaded level, or null between levels.</summary>
    public LevelBehaviour? CurrentLevel { get; private set; }

    /// <summary>The name of the loaded level's template, or null between levels.</summary>
    public string? CurrentLevelName { get; private set; }

    /// <summary>Raised when a level's set-up is done and play begins.</summary>
    public static event Action? GameStarted;

    /// <summary>Raised with the level's result when the player leaves the game-over panel.</summary>
    public static event Action<bool>? GameEnded;

    /// <summary>Forgets the instance and the subscribers (test isolation).</summary>
    public static new void ResetForTests()
    {
        SingletonBehaviour<InGameController>.ResetForTests();
        GameStarted = null;
        GameEnded = null;
    }

    /// <summary>The index into <see cref="Levels"/> that a player level plays.</summary>
    /// <exception cref="InvalidOperationException"><see cref="Levels"/> is empty.</exception>
    public int GetLevelIndex(int playerLevel)
    {
        if (Levels.Count == 0)
            throw new InvalidOperationException("The level list is empty; the game needs at least one level name.");
        if (playerLevel < 1)
        {
            PlatformLog.Warning($"Stored player level {playerLevel} is below 1; playing the first level.");
            playerLevel = 1;
        }
        return (playerLevel - 1) % Levels.Count;
    }

    /// <summary>The level template a player level plays, or null (with an error line) when it is missing.</summary>
    public Template? GetLevelToLoad(int playerLevel) => Resources.Load(LevelPathPrefix + LevelName(playerLevel));

    /// <summary>Makes and starts the level of the stored player level; <paramref name="callback"/> runs once it is set up.</summary>
    public void Initialize(Action? callback = null)
    {
        var playerLevel = PlayerData.Instance.PlayerLevel;
        var name = LevelName(playerLevel);
        var template = Resources.Load(LevelPathPrefix + name)
            ?? throw new InvalidOperationException($"No level template for player level {playerLevel}.");
        var levelObject = SceneObject.Instantiate(template);
        CurrentLevel = levelObject.GetComponent<LevelBehaviour>()
            ?? throw new InvalidOperationException($"The level template '{template.Name}' has no LevelBehaviour at its root.");
        CurrentLevelName = name;
        CurrentLevel.Initialize(() =>
        {
            Nav.Panel?.ChangePanel(GameContentTypes.InGamePanel);
            StartGame();
            callback?.Invoke();
        });
    }

    /// <summary>Disposes the current level and destroys its object.</summary>
    public void Dispose()
    {
        if (CurrentLevel is null)
            return;
        LevelBehaviour.Completed -= OnLevelCompleted;
        CurrentLevel.Dispose();
        SceneObject.Destroy(CurrentLevel.SceneObject);
        CurrentLevel = null;
        CurrentLevelName = null;
    }

    protected override void OnAwake()
    {
    }

    private string LevelName(int playerLevel) => Levels[GetLevelIndex(playerLevel)];

    private void StartGame()
    {
        LevelBehaviour.Completed += OnLevelCompleted;
        GameStarted?.Invoke();
    }

    private void OnLevelCompleted(bool isSuccess)
    {
        EndGame(isSuccess);
        TutorialController.Instance?.StopActiveTutorial();
    }

    private void EndGame(bool isSuccess)
    {
        LevelBehaviour.Completed -= OnLevelCompleted;
        CoroutineController.StartCoroutine(EndRoutine(isSuccess));
    }

    private static IEnumerator EndRoutine(bool isSuccess)
    {
        yield return new WaitForSeconds(1f);
        PlatformLog.Info("GameoverPanel");
        var earnedCoin = GameRandom.Range(100, 200);
        Nav.Panel?.ChangePanel(new GameOverPanelParams(isSuccess, earnedCoin, () => GameEnded?.Invoke(isSuccess)));
    }
}
