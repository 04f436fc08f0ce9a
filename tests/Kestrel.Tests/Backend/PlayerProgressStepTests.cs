/*
 * Checks the part of the progress tracker that needs no network: how a level number becomes a step
 * name, which stop calls are refused, and how records become JSON. The tests call a tracker built
 * directly, without starting the controller, and read the outcome from the harness's log, the
 * tracker's state or the returned text. xUnit makes a new instance of the class for each test
 * case, so a step left open by one case does not reach the next.
 */
using Engine.Serialization;
using Kestrel.Backend;
using Kestrel.Backend.Models;
using Kestrel.Tests.Backend.Testing;

namespace Kestrel.Tests.Backend;

/// <summary>Step names, argument checks and the post body, without a backend.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class PlayerProgressStepTests : IDisposable
{
    private readonly BackendHarness _harness = new(NetworkReachability.NotReachable);
    private readonly KesGmPlayerProgress _progress = new(persistentProgressEnabled: false);

    public void Dispose()
    {
        _progress.Dispose();
        _harness.Dispose();
    }

    [Theory]
    [InlineData(1, "L001")]
    [InlineData(7, "L007")]
    [InlineData(42, "L042")]
    [InlineData(1000, "L1000")]
    [InlineData(12345, "L12345")]
    public void LevelSteps_AreNamedWithAtLeastThreeDigits(int level, string name) =>
        Assert.Equal(name, KesGmPlayerProgress.StepName(level));

    /// <summary>
    /// The row with level 0 and status -1 is wrong in both arguments and expects the status
    /// message, so a bad level must not hide a bad status.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "Level can NOT be lower than 1!")]
    [InlineData(-3, 0, "Level can NOT be lower than 1!")]
    [InlineData(1, 3, "Stop progress could not be initiated.")]
    [InlineData(0, -1, "Stop progress could not be initiated.")]
    public void StopWithABadLevelOrStatus_WritesItsErrorAndChangesNothing(int level, int status, string error)
    {
        _progress.StartProgress(1);

        _progress.StopProgress(level, status);

        Assert.True(_harness.Log.Contains(error));
        Assert.Contains("L001", _progress.OpenStepNames);
        Assert.Equal(1, _progress.StoredLevel);
    }

    /// <summary>
    /// The lookup and the stop each write a line of their own, so one call for level 4 gives two
    /// lines with key L004.
    /// </summary>
    [Fact]
    public void StoppingAStepThatIsNotOpen_WritesBothLines()
    {
        _progress.StopProgress(4, 1);

        Assert.True(_harness.Log.Contains("[KesGm] [GetNonFinalizedProgress]: Player progress with key L004 does NOT exist!"));
        Assert.True(_harness.Log.Contains("[KesGm] [StopProgress]: Player progress with key L004 does NOT exist!"));
    }

    [Fact]
    public void StartingAnOpenStepAgain_WithoutPersistence_IsRefused()
    {
        _progress.StartProgress(2);
        _progress.StartProgress(2);
        Assert.True(_harness.Log.Contains("Same progress with key: L002is ALREADY being tracked!"));
    }

    [Fact]
    public void PostBody_IsTheBareArrayOfRecords()
    {
        var collection = new PlayerProgressCollection
        {
            ProgressList =
            [
                new PlayerProgress { stepName = "L003", stepCount = 2, stepDuration = 95, status = 0 },
                new PlayerProgress { stepName = "L003", stepCount = 1, stepDuration = 40, status = 1 },
            ],
        };

        // The array comes without its ProgressList wrapper, and comparing whole strings fixes the
        // field order too.
        var body = KesGmPlayerProgress.ProgressArrayJson(collection);

        Assert.Equal(
            "[{\"stepName\":\"L003\",\"stepCount\":2,\"stepDuration\":95,\"status\":0},{\"stepName\":\"L003\",\"stepCount\":1,\"stepDuration\":40,\"status\":1}]",
            body);
        // The constructor takes its argument whole as the step name: the last 1 of L0011 is not
        // split off as a status.
        Assert.Equal("{\"stepName\":\"L0011\",\"stepCount\":0,\"stepDuration\":0,\"status\":0}",
            JsonUtility.ToJson(new PlayerProgress("L0011")));
    }
}
