/*
 * Runs the game once with stage reporting switched on, collects the stage lines from its error
 * output after it exits, and checks that the expected stages are present, in order and with times
 * that never go back. Other stages may stand between the expected ones, since only relative
 * positions are compared.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Desktop.Tests.Support;

namespace Desktop.Tests.Windowed;

/// <summary>The order of start-up, read from the stage lines the game prints with DODGEBALL_STARTUP_TIMES set: the
/// loading panel is on screen before the console, the sound and the game scene are made.</summary>
[Collection(DisplayCollection.Name)]
public sealed partial class StartupOrderTests(VirtualDisplay display)
{
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(90);

    /// <summary>
    /// Group 1 is the stage name, which cannot contain spaces, and group 2 the seconds, which need
    /// a decimal point.
    /// </summary>
    [GeneratedRegex(@"^startup (\S+) (\d+\.\d+) s$")]
    private static partial Regex StageLine();

    [Fact]
    public void TheFirstFrameIsDrawnBeforeTheSceneIsBuilt_AndLevelOneStillStarts()
    {
        var environment = new Dictionary<string, string> { ["DODGEBALL_STARTUP_TIMES"] = "1" };
        using var game = GameProcess.Start(display.Name, environment, "--quit-after", "6", "--mute");

        Assert.True(game.WaitForExit(RunLimit) == 0, game.Transcript());
        Assert.DoesNotContain("[Error]", game.Errors);
        var stages = new List<(string Name, double Seconds)>();
        foreach (var line in game.Errors.Split('\n'))
        {
            // Lines that are not stage lines are passed over. The invariant culture keeps the
            // point a decimal separator on every machine.
            if (StageLine().Match(line) is { Success: true } match)
                stages.Add((match.Groups[1].Value, double.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture)));
        }
        var names = stages.Select(s => s.Name).ToList();
        string[] expected = ["main", "window-open", "renderer", "first-frame-drawn", "console", "game-scene-built", "End-TRANSITION"];
        // Has to come before the order check: a missing stage gives index -1, which for the first
        // stage would still sort correctly, and would then be an invalid index into the list of
        // stages.
        foreach (var stage in expected)
            Assert.True(names.Contains(stage), $"no stage line '{stage}':\n{game.Errors}");
        var order = expected.Select(stage => names.IndexOf(stage)).ToList();
        // Compares the positions with a sorted copy of themselves, so 0, 1, 3 passes and 0, 3, 1
        // fails. IndexOf finds the first occurrence, so a repeated stage counts where it first
        // appeared.
        Assert.True(order.SequenceEqual(order.Order()), $"the stages came in another order:\n{string.Join('\n', names)}");
        var times = expected.Select(stage => stages[names.IndexOf(stage)].Seconds).ToList();
        // Equal neighbouring times pass, as two quick stages can print the same rounded value.
        Assert.True(times.SequenceEqual(times.Order()), $"the stage times do not grow:\n{game.Errors}");
        Assert.Equal(1, names.Count(n => n == "first-frame-drawn"));
    }
}
