/*
 * Checks how an event name and its parameters become one colon-separated id, and when a warning is
 * logged. Debug mode is switched on before a case runs and the static log state is reset after it.
 */
using Engine.Logging;
using Kestrel.Analytics;
using Kestrel.Runtime;

namespace Kestrel.Tests.Analytics;

[Collection(StaticStateCollection.Name)]
public sealed class DesignEventIdTests : IDisposable
{
    private readonly LogCapture _log = new();

    public DesignEventIdTests() => KesLog.IsDebugModeOn = true;

    public void Dispose()
    {
        KesLog.ResetForTests();
        _log.Dispose();
    }

    /// <summary>
    /// Six pairs end after d: the fifth and sixth are dropped, and a null value leaves its key with
    /// a bare underscore.
    /// </summary>
    public static TheoryData<Dictionary<string, object?>?, string> Cases => new()
    {
        { new() { ["TestKey1"] = "TestValue1", ["TestKey2"] = 33 }, "Test Event 1:TestKey1_TestValue1:TestKey2_33" },
        { new() { ["TestKey1"] = "TestValue1", ["TestKey2"] = "TestValue2" }, "Test Event 1:TestKey1_TestValue1:TestKey2_TestValue2" },
        { new() { ["a"] = 1, ["b"] = 2.5, ["c"] = true, ["d"] = null, ["e"] = 5, ["f"] = 6 }, "Test Event 1:a_1:b_2.5:c_True:d_" },
        { new(), "Test Event 1" },
        { null, "Test Event 1" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Id_IsTheNameWithUpToFourPairsInTheOrderAdded(Dictionary<string, object?>? parameters, string expected)
    {
        Assert.Equal(expected, KesGameAnalyticsConnector.MapDictionaryToHierarchyString("Test Event 1", parameters));
        // Null and empty give the same id, but the warning is expected for the empty dictionary
        // alone.
        Assert.Equal(parameters is { Count: 0 }, _log.Contains("You have tried to send an event with empty parameters dictionary in Test Event 1 event."));
    }
}
