/*
 * Checks how the static Resources class finds templates, both in JSON files under a content folder
 * and among those registered from code, and how it answers missing, bad or escaping paths. Each
 * test gets its own temporary folder and a "Marker" builder that turns a file's data into a
 * SceneObject. WriteTemplate puts files where Load looks for them: the resource path plus ".json"
 * under that folder. Because Resources outlives a test instance, it is reset both before and after
 * each test.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Logging;
using Engine.Scenes;
using Engine.Templates;

namespace Engine.Tests.Templates;

[Collection(StaticStateCollection.Name)]
public sealed class ResourcesTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly string _root = Directory.CreateTempSubdirectory("content-").FullName;

    public ResourcesTests()
    {
        Resources.ResetForTests();
        Resources.ContentRoot = _root;
        // The object's name comes from the template and its tag from the file's JSON. GetProperty
        // throws if a file has no "tag", so each Marker file meant to be built must carry one.
        Resources.RegisterBuilder("Marker", t =>
        {
            var built = new SceneObject(t.Name);
            built.Tag = t.Data.GetProperty("tag").GetString()!;
            return built;
        });
    }

    public void Dispose()
    {
        Resources.ResetForTests();
        _host.Dispose();
        Directory.Delete(_root, true);
    }

    /// <summary>
    /// The path may contain folders, as in "Levels/Level_A", so the parent folder is created first;
    /// WriteAllText would fail without it.
    /// </summary>
    private void WriteTemplate(string path, string json)
    {
        var file = Path.Combine(_root, path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    /// <summary>
    /// The template's name is the last part of its path. Instantiating twice must run the builder
    /// twice and give separate objects, while loading the same path again must give back the same
    /// template instance.
    /// </summary>
    [Fact]
    public void Load_BuildsDataTemplatesThroughTheirBuilder()
    {
        WriteTemplate("Levels/Level_A", """{ "kind": "Marker", "tag": "level" }""");

        var template = Resources.Load("Levels/Level_A");
        var first = SceneObject.Instantiate(template!, new Vector3(0, 1, 0), Quaternion.Identity);
        var second = SceneObject.Instantiate(template!, Vector3.Zero, Quaternion.Identity);

        Assert.Equal("Level_A", first.Name);
        Assert.Equal("level", first.Tag);
        Assert.NotSame(first, second);
        Assert.Same(template, Resources.Load("Levels/Level_A"));
    }

    /// <summary>
    /// The registered "a_code" sorts ahead of the file "b_file", so the two sources are merged
    /// before ordering. "Balls/Nested/deep" lies one folder too low and "Other/c" in another
    /// folder, so neither is listed.
    /// </summary>
    [Fact]
    public void LoadAll_MergesFilesAndRegisteredTemplates_InPathOrder_WithoutSubfolders()
    {
        WriteTemplate("Balls/b_file", """{ "kind": "Marker", "tag": "f" }""");
        WriteTemplate("Balls/Nested/deep", """{ "kind": "Marker", "tag": "d" }""");
        Resources.Register("Balls/a_code", new BuilderTemplate("a_code", () => new SceneObject("a")));
        Resources.Register("Other/c", new BuilderTemplate("c", () => new SceneObject("c")));

        Assert.Equal(new[] { "a_code", "b_file" }, Resources.LoadAll("Balls").Select(t => t.Name));
    }

    /// <summary>
    /// A null json means that no file is written. In each case the caller gets null and a logged
    /// error, not an exception.
    /// </summary>
    [Theory]
    [InlineData("Levels/Missing", null)]
    [InlineData("Levels/NoKind", """{ "tag": "x" }""")]
    [InlineData("Levels/Broken", """{ "kind": """)]
    public void Load_OfAMissingOrBadTemplate_LogsAnErrorAndGivesNull(string path, string? json)
    {
        if (json is not null)
            WriteTemplate(path, json);
        using var log = new LogCapture();

        Assert.Null(Resources.Load(path));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// The second path goes down one folder and up two, ending outside the root, so checking only
    /// the start of a path would not catch it. Unlike a missing template, this throws.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("Levels/../../x")]
    public void Load_RefusesPathsThatLeaveTheContentFolder(string path) =>
        Assert.Throws<ArgumentException>(() => Resources.Load(path));
}
