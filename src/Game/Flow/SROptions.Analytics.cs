using Engine.Console;
using Kestrel.Analytics;

namespace Game.Flow;

public sealed partial class SROptions
{
    public const string TestEvent1 = "Test Event 1";
    public const string TestEvent2 = "Test Event 2";

    /// <summary>Reports "Test Event 1" with a text and a number parameter to every analytics service.</summary>
    [DebugOption("SendStringAndIntParameter", Category = AnalyticsTestCategory)]
    public void SendStringAndIntParameter() =>
        KesAnalyticsController.Report(TestEvent1, null, new Dictionary<string, object?> { ["TestKey1"] = "TestValue1", ["TestKey2"] = 33 });

    /// <summary>Reports "Test Event 2" with two text parameters to every analytics service.</summary>
    [DebugOption("SendOnlyStringParameter", Category = AnalyticsTestCategory)]
    public void SendOnlyStringParameter() =>
        KesAnalyticsController.Report(TestEvent2, null, new Dictionary<string, object?> { ["TestKey1"] = "TestValue1", ["TestKey2"] = "TestValue2" });
}
