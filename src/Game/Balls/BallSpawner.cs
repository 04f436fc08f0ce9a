using Engine.Logging;
using Engine.Scenes;
using Engine.Templates;
using Game.Flow;
using Kestrel.Runtime;

namespace Game.Balls;

/// <summary>The ball supply: one pool of ready-made balls per kind, loaded from the resource folder "Balls" at start.</summary>
/// <remarks>
/// <para>Balls are never made during play nor destroyed: each pool starts with 5 waiting balls and grows by one
/// whenever its kind is asked for while all its balls are in use. A ball goes back to its pool when it is disposed;
/// when the level is completed every ball still in play is disposed.</para>
/// <para>Each template is built once, inactive, under a hidden child of the spawner: that copy is the kind's
/// template record (<see cref="BallTemplates"/>); the pools build their balls from the same template.</para>
/// <para>Main thread only.</para>
/// </remarks>
public sealed partial class BallSpawner : SingletonBehaviour<BallSpawner>
{
    /// <summary>The resource folder of the ball templates.</summary>
    public const string BallsFolder = "Balls";

    /// <summary>Balls each pool starts with.</summary>
    public const int InitialPoolSize = 5;

    /// <summary>Refused draws of <see cref="GetRandomBall"/> before it takes any kind.</summary>
    public const int MaxRefusedDraws = 20;

    private readonly HashSet<BallType> _spawnedBallTypes = new();
    private readonly List<BallType> _ballTypesInUse = new();
    private readonly List<BallPoolData> _ballPools = new();
    private BallBaseBehaviour[] _ballTemplates = [];
    private Template[] _templateSources = [];
    private bool _initialized;

    /// <summary>Each template's kind once, in order of first appearance.</summary>
    public List<BallType> BallTypesInUse => _ballTypesInUse;

    /// <summary>The template record of every ball template found, in the loader's order.</summary>
    public IReadOnlyList<BallBaseBehaviour> BallTemplates => _ballTemplates;

    /// <summary>One pool per template (normally one per kind).</summary>
    public IReadOnlyList<BallPoolData> BallPools => _ballPools;

    protected override void OnAwake() => Initialize();

    public void Initialize()
    {
        if (_initialized)
            return;
        _initialized = true;
        LoadBalls();
        InitializePooling();
        RegisterEvents();
    }

    /// <summary>A ball of <paramref name="ballType"/> from its pool, or null when no pool has that kind.</summary>
    public BallBaseBehaviour? GetBall(BallType ballType)
    {
        foreach (var pool in _ballPools)
        {
            if (pool.BallType == ballType)
                return pool.Pool.Get();
        }
        return null;
    }

    /// <summary>A ball of a random kind; kinds not handed out before come first, until each has appeared once.</summary>
    /// <remarks>Fails like a random pick from an empty list when the folder held no ball template.</remarks>
    public BallBaseBehaviour? GetRandomBall()
    {
        var kind = _ballTypesInUse.GetRandomElement();
        var refused = 0;
        while (!_spawnedBallTypes.Add(kind))
        {
            refused++;
            kind = _ballTypesInUse.GetRandomElement();
            if (refused == MaxRefusedDraws)
                break;
        }
        return GetBall(kind);
    }

    /// <summary>Takes a ball back into the pool of its kind; nothing when there is no such pool.</summary>
    public void RecycleBall(BallBaseBehaviour ball)
    {
        ArgumentNullException.ThrowIfNull(ball);
        foreach (var pool in _ballPools)
        {
            if (pool.BallType == ball.BallType)
            {
                pool.Pool.Release(ball);
                return;
            }
        }
    }

    /// <summary>The level ended (won or lost): every ball still in play goes back to its pool.</summary>
    public void OnLevelCompleted(bool isSuccess) => ReleaseBalls();

    /// <summary>Stops listening to the level's completion.</summary>
    public void Dispose() => UnregisterEvents();

    protected override void OnDestroy() => UnregisterEvents();

    private void RegisterEvents()
    {
        LevelBehaviour.Completed -= OnLevelCompleted;
        LevelBehaviour.Completed += OnLevelCompleted;
    }

    private void UnregisterEvents() => LevelBehaviour.Completed -= OnLevelCompleted;

    private void LoadBalls()
    {
        var holder = new SceneObject("BallTemplates");
        holder.SetActive(false);
        holder.Node.SetParent(Node, worldPositionStays: false);
        var records = new List<BallBaseBehaviour>();
        var sources = new List<Template>();
        foreach (var template in Resources.LoadAll(BallsFolder))
        {
            SceneObject built;
            try
            {
                built = SceneObject.Instantiate(template, holder.Node);
            }
            catch (Exception e) when (e is InvalidDataException or InvalidOperationException)
            {
                PlatformLog.Error($"Ball template '{template.Name}' cannot be built; it is left out: {e.Message}");
                continue;
            }
            if (built.GetComponent<BallBaseBehaviour>() is { } ball)
            {
                records.Add(ball);
                sources.Add(template);
            }
            else
            {
                PlatformLog.Error($"Template '{template.Name}' in '{BallsFolder}' builds no ball; it is left out.");
                SceneObject.Destroy(built);
            }
        }
        _ballTemplates = records.ToArray();
        _templateSources = sources.ToArray();
    }

    private void InitializePooling()
    {
        for (var i = 0; i < _ballTemplates.Length; i++)
        {
            var kind = _ballTemplates[i].BallType;
            if (!_ballTypesInUse.Contains(kind))
                _ballTypesInUse.Add(kind);
            // Template i is of its own kind, so the first template of that kind is found at i at the latest.
            var first = Array.FindIndex(_ballTemplates, t => t.BallType == kind);
            _ballPools.Add(new BallPoolData(_ballTemplates[first], _templateSources[first], Node));
        }
    }

    private void ReleaseBalls()
    {
        foreach (var pool in _ballPools)
        {
            var active = pool.Pool.ActiveObjects;
            var count = active.Count;
            for (var i = 0; i < count && active.Count > 0; i++)
                active[0].Dispose();
        }
    }
}
