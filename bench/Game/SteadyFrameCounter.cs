using System.Globalization;
using Game.Content;
using Game.Flow;
using Game.Match;

namespace Bench.Game;

/// <summary>Runs a headless game one frame at a time and counts the bytes each frame allocates, steady frames apart.</summary>
/// <remarks>
/// <para>A steady frame is one of a match that is running: the same level object is current before and after the
/// frame, its match has begun its first turn before the frame and has not ended at either end, no level report was
/// written in the frame, and no character was spawned in it (the member count of both teams is the same before and
/// after). Frames that build or tear down a level, play its opening (the tutorial, matchmaking: the characters
/// are spawned one by one and their behaviours start) or end a match are counted apart as other frames.</para>
/// <para>Bytes are <see cref="GC.GetAllocatedBytesForCurrentThread"/> around the frame: the game runs on this thread.</para>
/// </remarks>
public sealed class SteadyFrameCounter(HeadlessGame game)
{
    public long Frames { get; private set; }

    public long SteadyFrames { get; private set; }

    public long AllocatingSteadyFrames { get; private set; }

    public long SteadyBytes { get; private set; }

    public long LargestSteadyFrame { get; private set; }

    public long OtherFrames { get; private set; }

    public long OtherBytes { get; private set; }

    /// <summary>Runs one frame and counts it.</summary>
    public (bool Steady, long Bytes) Frame()
    {
        var before = Snapshot();
        var start = GC.GetAllocatedBytesForCurrentThread();
        game.Frames(1);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - start;
        var after = Snapshot();
        var steady = before.Match is { IsMatchEnded: false, CurrentTurnOwner: not null } && after.Match is { IsMatchEnded: false } &&
                     ReferenceEquals(before.Level, after.Level) && before.Reports == after.Reports &&
                     before.Members == after.Members;
        Frames++;
        if (steady)
        {
            SteadyFrames++;
            SteadyBytes += bytes;
            if (bytes > 0)
                AllocatingSteadyFrames++;
            LargestSteadyFrame = Math.Max(LargestSteadyFrame, bytes);
        }
        else
        {
            OtherFrames++;
            OtherBytes += bytes;
        }
        return (steady, bytes);
    }

    public string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"// steady frames {SteadyFrames}, allocating {AllocatingSteadyFrames}, bytes {SteadyBytes}, largest {LargestSteadyFrame}; " +
        $"other frames {OtherFrames}, bytes {OtherBytes}");

    private (LevelBehaviour? Level, MatchController? Match, int Reports, int Members) Snapshot()
    {
        var level = InGameController.Instance?.CurrentLevel;
        var match = level?.MatchController;
        var members = (match?.HomeTeam?.MemberList.Count ?? 0) + (match?.AwayTeam?.MemberList.Count ?? 0);
        return (level, match, game.Recorder.Reports.Count, members);
    }
}
