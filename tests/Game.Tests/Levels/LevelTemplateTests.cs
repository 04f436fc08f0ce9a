/*
 * Checks the game's level list in two ways: by building each level from its template and
 * inspecting the field, and by reading the level files directly through LevelBuilder.Read. The
 * built levels must have spawn points, cameras, walls and targets that a match can use, with each
 * team's points on its own half. Templates are registered in static state, so the constructor
 * resets Resources before registering and Dispose clears it again.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Hosting;
using Engine.Navigation;
using Engine.Physics;
using Engine.Scenes;
using Engine.Templates;
using Game.Balls;
using Game.Content.Characters;
using Game.Content.Levels;
using Game.Flow;
using Game.Match;

namespace Game.Tests.Levels;

[Collection(StaticStateCollection.Name)]
public sealed class LevelTemplateTests : IDisposable
{
    private readonly EngineHost _host = new();

    public LevelTemplateTests()
    {
        Resources.ResetForTests();
        // Level and character templates are both registered, as a built level is expected to refer
        // to a character template.
        LevelBuilder.Register();
        CharacterTemplates.Register();
    }

    public void Dispose()
    {
        _host.Dispose();
        Resources.ResetForTests();
        ConfettiBehaviour.ResetForTests();
    }

    /// <summary>
    /// Makes one case per listed level, so a level added to the list is checked without changes
    /// here.
    /// </summary>
    public static TheoryData<string> Names() => new(LevelList.Names);

    [Fact]
    public void TheList_HoldsAtLeastEightDistinctLevels_AllWithTemplates()
    {
        Assert.True(LevelList.Names.Count >= 8);
        Assert.Equal(LevelList.Names.Count, LevelList.Names.Distinct().Count());
        foreach (var name in LevelList.Names)
            Assert.True(File.Exists(Path.Combine(Resources.ContentRoot, "Levels", "Level_" + name + ".json")), name);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void EachLevel_BuildsAPlayableField(string name)
    {
        // Load finds the template by prefix and name, so a listed level that was not registered
        // fails at this point.
        var root = SceneObject.Instantiate(Resources.Load(InGameController.LevelPathPrefix + name)!);
        _host.RunFrames(1);

        var level = root.GetComponent<LevelBehaviour>()!;
        var match = level.MatchController!;
        var field = match.GameField;
        Assert.NotNull(match.CharacterTemplate);
        Assert.NotNull(match.CameraController!.GetCamera(CameraController.CameraType.LevelStart));
        Assert.NotNull(match.CameraController.GetCamera(CameraController.CameraType.Center));
        Assert.True(field.HomeSpawnPoints.Count >= 3 && field.AwaySpawnPoints.Count >= 3);
        Assert.True(field.WallRenderers.Count >= 4);
        Assert.True(field.MaterialPairs.Count >= 1);
        Assert.True(ConfettiBehaviour.SceneHasConfetti);

        var area = field.SceneObject.GetComponent<NavSurface>()!.Area!;
        // Spawn and target points follow the same two rules: they lie on the walkable area, and
        // GetTeamByPosition gives them to their own side.
        foreach (var point in field.HomeSpawnPoints.Concat(field.homeTeamTargetPoints))
        {
            Assert.True(area.Contains(point.Position), $"{name}: home point {point.Position} is off the walkable area");
            Assert.Equal(Team.Home, GameFieldBehaviour.GetTeamByPosition(point.Position));
        }
        foreach (var point in field.AwaySpawnPoints.Concat(field.awayTeamTargetPoints))
        {
            Assert.True(area.Contains(point.Position), $"{name}: away point {point.Position} is off the walkable area");
            Assert.Equal(Team.Away, GameFieldBehaviour.GetTeamByPosition(point.Position));
        }
        // A ball dropped on any target point meets the ground there, not a wall or block.
        foreach (var point in field.homeTeamTargetPoints.Concat(field.awayTeamTargetPoints))
        {
            // The ray starts 5 above the point and is 10 long, so it reaches 5 below it. A wall or
            // block over the point would be hit first and report another layer.
            Assert.True(PhysicsQueries.Raycast(point.Position + new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit, 10f));
            Assert.Equal(PhysicsLayers.Ground, hit.Layer);
        }
    }

    [Fact]
    public void Levels_DifferInSizeLookAndWalls()
    {
        var levels = LevelList.Names.Select(Read).ToList();

        // Sizes may repeat between levels as long as four different pairs occur, while the sky's
        // top colour must be unique to each level.
        Assert.True(levels.Select(l => (l.Width, l.Length)).Distinct().Count() >= 4);
        Assert.Equal(levels.Count, levels.Select(l => l.Sky.Top).Distinct().Count());
        Assert.True(levels.Count(l => l.Blocks.Count > 0) >= 6, "most levels have walls to bank shots off");
    }

    /// <summary>
    /// Each row reaches a different refusal. The third has three spawns a side to get past the
    /// spawn check, then puts a home target at 3, on the away half, where the home spawns are at
    /// -5. The last has text for a number, which must also surface as InvalidDataException.
    /// </summary>
    [Theory]
    [InlineData("""{"kind":"Level","width":2}""", "at least 4 m wide")]
    [InlineData("""{"kind":"Level","homeSpawns":[[0,-5]],"awaySpawns":[[0,5]]}""", "spawn points")]
    [InlineData("""{"kind":"Level","homeSpawns":[[0,-5],[1,-5],[2,-5]],"awaySpawns":[[0,5],[1,5],[2,5]],"homeTargets":[[0,3]],"awayTargets":[[0,3]],"materials":[{}]}""", "not inside its half")]
    [InlineData("""{"kind":"Level","width":"wide"}""", "could not be read")]
    public void BadLevelData_IsRefusedWithTheReason(string json, string reason)
    {
        using var document = JsonDocument.Parse(json);

        var error = Assert.Throws<InvalidDataException>(() => LevelBuilder.Read(document.RootElement));
        Assert.Contains(reason, error.Message);
    }

    /// <summary>
    /// The JSON document is disposed on return, so the LevelData must not hold on to any of its
    /// elements.
    /// </summary>
    private static LevelData Read(string name)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(Path.Combine(Resources.ContentRoot, "Levels", "Level_" + name + ".json")));
        return LevelBuilder.Read(document.RootElement);
    }
}
