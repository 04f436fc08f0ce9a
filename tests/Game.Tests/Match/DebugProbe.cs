/*
 * Plays a seeded match to its end and writes throws, deaths, turns, final states and log lines to
 * the test output. It asserts nothing, so it serves for reading a match and fails only if
 * something throws.
 */
using Engine.Logging;
using Xunit.Abstractions;

namespace Game.Tests.Match;

[Collection(StaticStateCollection.Name)]
public sealed class DebugProbe(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        using var capture = new LogCapture();
        using var scene = new MatchScene(2, seed: 13);
        // The handlers are attached before Start so that the first events are not missed.
        Game.Balls.ShootingController.BallThrown += (b, h, d) => output.WriteLine($"{scene.Host.Time.Time:0.00} thrown valid={h.isValid} at {h.point} dur {d:0.00}");
        Game.Match.TeamController.MemberDied += t => output.WriteLine($"{scene.Host.Time.Time:0.00} died {t}");
        scene.Start();
        // Stops at the first winner or after 400 s of match time, whichever comes first.
        scene.RunUntil(() => scene.Winners.Count > 0, 400.0);
        foreach (var t in scene.Turns) output.WriteLine($"turn {t.Team} at {t.Time:0.00}");
        foreach (var t in scene.TurnEnds) output.WriteLine($"end {t.Team} at {t.Time:0.00}");
        output.WriteLine($"time {scene.Host.Time.Time} winners {scene.Winners.Count}");
        foreach (var m in scene.Match.HomeTeam!.MemberList.Concat(scene.Match.AwayTeam!.MemberList))
            output.WriteLine($"{m.Name} {m.Character.Team} hp {m.Character.Health} at {m.Node.Position} state {m.State}");
        // Limited to the first 60 lines to keep the output readable.
        foreach (var l in capture.Lines.Take(60)) output.WriteLine(l.ToString());
    }
}
