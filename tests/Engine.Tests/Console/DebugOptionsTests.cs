/*
 * Checks the DebugOptions registry, which turns the members of a registered container object into
 * options, groups them into sorted categories and lets callers read, write or invoke them. Tests
 * usually register a container, pick an option by member name, act on it and compare the result
 * with the container's own property. The registry is static, so it is reset before and after each
 * test, and the shared collection keeps other classes in it from running at the same time.
 */
using Engine.Console;

namespace Engine.Tests.Console;

[Collection(StaticStateCollection.Name)]
public sealed class DebugOptionsTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so this runs before each one and Dispose
    /// after it.
    /// </summary>
    public DebugOptionsTests() => DebugOptions.ResetForTests();

    public void Dispose() => DebugOptions.ResetForTests();

    [Fact]
    public void Categories_SortBySmallestSortOrderThenName_OptionsBySortOrderThenDeclaration()
    {
        DebugOptions.Register(new PhysicsOptions());
        DebugOptions.Register(new AudioOptions());
        // Registered third but expected first below, so the order of registration doesn't decide
        // the order of categories.
        DebugOptions.Register(new UncategorisedThing());
        DebugOptions.Register(new MorePhysicsOptions());

        var categories = DebugOptions.Categories;

        Assert.Equal(["UncategorisedThing", "Physics", "Audio"], categories.Select(c => c.Name));
        Assert.Equal(3, categories[1].SortOrder);
        // A category can draw on several containers: Muffled belongs to AudioOptions, as the Find
        // test shows, yet it is listed under Physics.
        Assert.Equal(
            ["Reset World", "Solver Iterations", "Show contacts", "Damping", "Body Count", "Last Impact", "Fail", "Sleep", "Muffled", "Gravity"],
            categories[1].Options.Select(o => o.Name));
        Assert.Equal(["Volume", "Track"], categories[2].Options.Select(o => o.Name));
        Assert.Equal("Show FPS Counter", categories[0].Options.Single().Name);
    }

    [Fact]
    public void Options_ReportKindsAndReadOnlyFlags()
    {
        // Keys are member names such as SolverIterations, not display names such as "Solver
        // Iterations".
        var options = DebugOptions.Register(new PhysicsOptions()).ToDictionary(o => o.MemberName);

        Assert.Equal(DebugOptionKind.Float, options["Gravity"].Kind);
        Assert.Equal(DebugOptionKind.Integer, options["SolverIterations"].Kind);
        Assert.Equal(DebugOptionKind.Boolean, options["ShowContacts"].Kind);
        Assert.Equal(DebugOptionKind.Float, options["Damping"].Kind);
        Assert.Equal(DebugOptionKind.Value, options["LastImpact"].Kind);
        Assert.Equal(DebugOptionKind.Action, options["ResetWorld"].Kind);
        Assert.True(options["BodyCount"].IsReadOnly);
        // The vector option can only be shown. A container with a writable vector is refused at
        // registration, as a later test checks.
        Assert.True(options["LastImpact"].IsReadOnly);
        Assert.False(options["Gravity"].IsReadOnly);
        // Read-only describes values, so an action reports false.
        Assert.False(options["ResetWorld"].IsReadOnly);
        Assert.True(options["SolverIterations"].HasRange);
        Assert.False(options["Gravity"].HasRange);
        Assert.DoesNotContain("NotAnOption", options.Keys);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(5, 5)]
    [InlineData(99, 8)]
    [InlineData(int.MinValue, 1)]
    public void SetInt_ClampsIntoRange(int value, int expected)
    {
        var container = new PhysicsOptions();
        var option = DebugOptions.Register(container).Single(o => o.MemberName == "SolverIterations");

        // The range is 1 to 8: 0 and int.MinValue rise to 1, 99 drops to 8 and 5 passes unchanged.
        option.SetInt(value);

        // Checked on the container as well as through the option, so the clamped number must
        // really have been stored.
        Assert.Equal(expected, container.SolverIterations);
        Assert.Equal(expected, option.GetInt());
    }

    [Theory]
    [InlineData("Damping", -3f, 0f)]
    [InlineData("Damping", 0.25f, 0.25f)]
    [InlineData("Damping", 7f, 1f)]
    [InlineData("Gravity", -1000f, -1000f)]
    public void SetFloat_ClampsIntoRange_ForFloatAndDoubleProperties(string member, float value, float expected)
    {
        var option = DebugOptions.Register(new PhysicsOptions()).Single(o => o.MemberName == member);

        // Damping is held between 0 and 1, so -3 becomes 0 and 7 becomes 1. Gravity has no range
        // and takes -1000 as it is.
        option.SetFloat(value);

        Assert.Equal(expected, option.GetFloat(), 5);
    }

    [Fact]
    public void SetFloat_Nan_IsRejectedAndTheValueKept()
    {
        var container = new PhysicsOptions();
        var option = DebugOptions.Register(container).Single(o => o.MemberName == "Gravity");

        // Comparisons with NaN are false, so a plain range check would let it through; it has to
        // be rejected explicitly, before the property is written.
        Assert.Throws<ArgumentException>(() => option.SetFloat(float.NaN));
        Assert.Equal(-9.81f, container.Gravity);
    }

    [Fact]
    public void ReadOnlyOption_RefusesWrites_AndKeepsItsValue()
    {
        var container = new PhysicsOptions();
        var option = DebugOptions.Register(container).Single(o => o.MemberName == "BodyCount");

        var error = Assert.Throws<InvalidOperationException>(() => option.SetInt(3));

        // The wording shows that the write was refused for being read-only and not for some other
        // reason.
        Assert.Contains("read-only", error.Message);
        Assert.Equal(12, container.BodyCount);
    }

    [Fact]
    public void WrongKind_IsRefusedWithTheOptionsName()
    {
        var option = DebugOptions.Register(new PhysicsOptions()).Single(o => o.MemberName == "Gravity");

        // Gravity is a float option, and an integer is refused instead of being converted.
        var error = Assert.Throws<InvalidOperationException>(() => option.SetInt(1));

        // The message identifies the option as category/name, which tells apart equal names in
        // different categories.
        Assert.Contains("Physics/Gravity", error.Message);
    }

    [Fact]
    public void ValuesAndText_AreReadLiveAndFormattedInvariantly()
    {
        var physics = new PhysicsOptions { ShowContacts = true };
        var audio = new AudioOptions();
        // ToDictionary throws on a repeated key, so member names must be unique across the two
        // containers.
        var options = DebugOptions.Register(physics).Concat(DebugOptions.Register(audio)).ToDictionary(o => o.MemberName);

        // Null text is stored as an empty string, so the property never ends up null this way.
        options["Track"].SetText(null);
        // Changed directly on the container after registration: the option must read the current
        // value, not one captured earlier.
        physics.Gravity = -1.5f;

        Assert.Equal(string.Empty, audio.Track);
        // The decimal point must stay a point even where the current culture writes a comma.
        Assert.Equal("-1.5", options["Gravity"].FormatValue());
        Assert.Equal("on", options["ShowContacts"].FormatValue());
        Assert.Equal("<1, 2, 3>", options["LastImpact"].FormatValue());
    }

    [Fact]
    public void Action_RunsTheMethod_AndItsExceptionArrivesUnwrapped()
    {
        var container = new PhysicsOptions();
        var options = DebugOptions.Register(container).ToDictionary(o => o.MemberName);

        options["ResetWorld"].Invoke();
        options["ResetWorld"].Invoke();
        // Assert.Throws wants the exact type, so a TargetInvocationException wrapped around the
        // method's own error would fail here.
        var error = Assert.Throws<InvalidOperationException>(() => options["Fail"].Invoke());

        Assert.Equal(2, container.Resets);
        Assert.Equal("world is locked", error.Message);
        // Invoking an option that isn't an action is refused as well.
        Assert.Throws<InvalidOperationException>(() => options["Gravity"].Invoke());
    }

    [Theory]
    [InlineData(typeof(WritableVector), "WritableVector.Offset")]
    [InlineData(typeof(ActionWithParameter), "ActionWithParameter.Spawn")]
    [InlineData(typeof(RangeOnBoolean), "RangeOnBoolean.Enabled")]
    [InlineData(typeof(InvertedRange), "InvertedRange.Level")]
    [InlineData(typeof(ReadOnlyAction), "ReadOnlyAction.Go")]
    [InlineData(typeof(NoOptions), "NoOptions")]
    public void Register_FaultyContainer_ThrowsNamingTheMember_AndRegistersNothing(Type type, string named)
    {
        // With nonPublic set, a container whose parameterless constructor isn't public can be
        // created too.
        var container = Activator.CreateInstance(type, nonPublic: true)!;

        var error = Assert.Throws<ArgumentException>(() => DebugOptions.Register(container));

        Assert.Contains(named, error.Message);
        // Registration is all or nothing: after a failure neither the container nor any category
        // may remain.
        Assert.False(DebugOptions.IsRegistered(container));
        Assert.Empty(DebugOptions.Categories);
    }

    [Fact]
    public void RegisterTwice_KeepsOneEntry_UnregisterRemovesIt_AndBothAnnounceTheChange()
    {
        var container = new AudioOptions();
        var changes = 0;
        DebugOptions.Changed += () => changes++;
        // The version is compared with this starting value, so the test doesn't depend on where
        // the counter begins.
        var before = DebugOptions.Version;

        var first = DebugOptions.Register(container);
        var second = DebugOptions.Register(container);
        // The sum runs over all categories because this container's options are spread over two:
        // Volume and Track under Audio, Muffled under Physics. A double registration would show
        // six.
        var shown = DebugOptions.Categories.Sum(c => c.Options.Count);
        var removed = DebugOptions.Unregister(container);
        var removedAgain = DebugOptions.Unregister(container);

        // A repeated Register returns the same list object instead of building a new one.
        Assert.Same(first, second);
        Assert.Equal(3, shown);
        Assert.True(removed);
        Assert.False(removedAgain);
        Assert.Empty(DebugOptions.Categories);
        // Only the first Register and the first Unregister change anything, so four calls raise
        // the event twice and advance the version by two.
        Assert.Equal(2, changes);
        Assert.Equal(before + 2, DebugOptions.Version);
    }

    [Fact]
    public void Find_LooksUpByCategoryAndDisplayName()
    {
        var audio = new AudioOptions();
        DebugOptions.Register(new PhysicsOptions());
        DebugOptions.Register(audio);

        // The lookup goes by the category an option is shown in, not by its container, so the same
        // name under Audio finds nothing and returns null.
        var muffled = DebugOptions.Find("Physics", "Muffled");

        Assert.NotNull(muffled);
        Assert.Same(audio, muffled.Container);
        Assert.Null(DebugOptions.Find("Audio", "Muffled"));
    }
}
