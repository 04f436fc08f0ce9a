using System.Numerics;
using Engine.Randomness;
using Engine.Rendering;
using Engine.Scenes;

namespace Game.Match;

/// <summary>The field of a match: each team's spawn and target points, the two halves and the field's look.</summary>
/// <remarks>
/// The home half is the side with z &lt; 0, the away half the side with z ≥ 0. Member i of a team spawns at that
/// team's spawn point i; target points are where that team's bots stand and move, and where the other team aims.
/// When the field starts it wears a random material set. Main thread only.
/// </remarks>
public sealed class GameFieldBehaviour : Behaviour
{
    private readonly List<SceneNode> _homeSpawnPoints = new();
    private readonly List<SceneNode> _awaySpawnPoints = new();
    private readonly List<SceneNode> _homeTeamTargetPoints = new();
    private readonly List<SceneNode> _awayTeamTargetPoints = new();
    private readonly List<MeshRenderer> _wallRenderers = new();
    private readonly List<MeshRenderer> _groundRenderers = new();
    private readonly List<MaterialPair> _materialPairs = new();

    /// <summary>The points on the home half (z &lt; 0) where home bots stand and that away throws aim at.</summary>
    public IList<SceneNode> homeTeamTargetPoints => _homeTeamTargetPoints;

    /// <summary>The points on the away half (z ≥ 0) where away bots stand and that home throws aim at.</summary>
    public IList<SceneNode> awayTeamTargetPoints => _awayTeamTargetPoints;

    public IList<SceneNode> HomeSpawnPoints => _homeSpawnPoints;

    public IList<SceneNode> AwaySpawnPoints => _awaySpawnPoints;

    public IList<MeshRenderer> WallRenderers => _wallRenderers;

    public IList<MeshRenderer> GroundRenderers => _groundRenderers;

    public IList<MaterialPair> MaterialPairs => _materialPairs;

    /// <summary>The material set last applied; −1 until one is.</summary>
    public int CurrentMaterialSetIndex { get; private set; } = -1;

    public static Team GetTeamByPosition(Vector3 position) => position.Z < 0f ? Team.Home : Team.Away;

    public IList<SceneNode> GetTeamSpawnPoints(Team team) => team == Team.Home ? _homeSpawnPoints : _awaySpawnPoints;

    /// <summary>The target points of <paramref name="team"/>'s own half.</summary>
    public IList<SceneNode> GetFieldPoints(Team team) => team == Team.Home ? _homeTeamTargetPoints : _awayTeamTargetPoints;

    /// <summary><paramref name="team"/>'s target points ordered by distance from <paramref name="position"/>, farthest first.</summary>
    public List<SceneNode> GetFarthestTargetPoints(Vector3 position, Team team) =>
        GetFieldPoints(team).OrderByDescending(point => Vector3.DistanceSquared(point.Position, position)).ToList();

    public void Initialize()
    {
    }

    public void Dispose()
    {
    }

    /// <summary>Dresses walls and ground in material pair <paramref name="index"/> (taken modulo the number of pairs).</summary>
    public void ChangeMaterialSet(int index)
    {
        if (_materialPairs.Count == 0)
            return;
        var pair = _materialPairs[((index % _materialPairs.Count) + _materialPairs.Count) % _materialPairs.Count];
        foreach (var wall in _wallRenderers)
            wall.Material = pair.Wall;
        foreach (var ground in _groundRenderers)
            ground.Material = pair.Ground;
        CurrentMaterialSetIndex = index;
    }

    public void SetRandomMaterialSet()
    {
        if (_materialPairs.Count > 0)
            ChangeMaterialSet(GameRandom.Range(0, _materialPairs.Count));
    }

    protected override void Start() => SetRandomMaterialSet();
}
