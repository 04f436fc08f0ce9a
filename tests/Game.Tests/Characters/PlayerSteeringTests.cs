/*
 * Checks how mouse and keyboard input moves the player, and when it must not. Steerable supplies a
 * populated match in which the player may run, the scene's script feeds in presses, drags and
 * keys, and Record advances the host while noting the player's position after every frame. The
 * tests then compare whole paths or their end points with the limits of the player's half. Each
 * test owns the scene it gets and disposes it.
 */
using System.Numerics;
using Engine.Input;
using Game.Characters;
using Game.Match;
using Game.Tests.Match;

namespace Game.Tests.Characters;

[Collection(StaticStateCollection.Name)]
public sealed class PlayerSteeringTests
{
    /// <summary>
    /// The middle of a 1080 × 1920 screen, the same size that scales the drag offset below.
    /// </summary>
    private static readonly Vector2 Centre = new(540, 960);

    /// <summary>A populated field whose player may run (the opponents' turn, as far as the player knows).</summary>
    private static (MatchScene Scene, PlayerController Player) Steerable()
    {
        // The fixed seed lets two scenes start alike, which the comparison of drag and keys relies
        // on.
        var scene = new MatchScene(playerLevel: 1, seed: 3);
        scene.Populate();
        var player = scene.Match.HomeTeam!.Player!;
        player.OnTurnStarted(Team.Away);
        return (scene, player);
    }

    private static List<Vector3> Record(MatchScene scene, PlayerController player, int frames)
    {
        var path = new List<Vector3>();
        for (var i = 0; i < frames; i++)
        {
            // The tick comes first, so entry 0 is the position after one frame and not the
            // starting point.
            scene.Host.Tick(MatchScene.Frame);
            path.Add(player.Node.Position);
        }
        return path;
    }

    [Theory]
    [InlineData(Key.D, 1f, 0f)]
    [InlineData(Key.A, -1f, 0f)]
    [InlineData(Key.S, 0f, -1f)]
    public void KeyboardSteering_MovesThePlayerExactlyAsTheEquivalentMouseDrag(Key key, float x, float y)
    {
        // Turns a key's direction into pixels: D gives 1080 × VirtualDragReach to the right, S
        // gives 1920 × VirtualDragReach along negative y.
        var offset = new Vector2(x * 1080, y * 1920) * InputController.VirtualDragReach;
        List<Vector3> dragged;
        var (dragScene, dragPlayer) = Steerable();
        using (dragScene)
        {
            dragScene.Script.Press(Centre);
            // The press needs a frame of its own before the pointer moves, so that the drag is
            // measured from the centre.
            dragScene.Host.Tick(MatchScene.Frame);
            dragScene.Script.MoveTo(Centre + offset);
            dragged = Record(dragScene, dragPlayer, 90);
            dragScene.Script.Release();
            // Recording goes on after the release so that slowing down is compared too.
            dragged.AddRange(Record(dragScene, dragPlayer, 30));
        }

        List<Vector3> steered;
        var (keyScene, keyPlayer) = Steerable();
        using (keyScene)
        {
            keyScene.Script.PressKey(key);
            // One frame before recording, as in the drag run; otherwise entry i of the two lists
            // would stand for different moments.
            keyScene.Host.Tick(MatchScene.Frame);
            steered = Record(keyScene, keyPlayer, 90);
            keyScene.Script.ReleaseKey(key);
            steered.AddRange(Record(keyScene, keyPlayer, 30));
        }

        // Two players that both stand still would also match, so the drag has to have moved this
        // one.
        Assert.True(Vector3.Distance(dragged[0], dragged[^1]) > 2f, "the drag hardly moved the player");
        for (var i = 0; i < dragged.Count; i++)
            Assert.True(Vector3.Distance(dragged[i], steered[i]) < 1e-4f, $"frame {i}: drag {dragged[i]}, keys {steered[i]}");
    }

    [Fact]
    public void DragToTheRight_RunsAlongX_AndStopsAtTheSideOfTheStrip()
    {
        var (scene, player) = Steerable();
        using (scene)
        {
            scene.Script.Press(Centre);
            scene.Host.Tick(MatchScene.Frame);
            scene.Script.MoveTo(Centre + new Vector2(200, 0));
            var path = Record(scene, player, 240);

            Assert.All(path, p => Assert.True(p.X <= PlayerController.FieldHalfWidth + 0.05f, $"left the strip at {p}"));
            // The run lasts long enough to reach the side, and there the player stays instead of
            // turning back or sliding along: z is still about −5.
            Assert.Equal(PlayerController.FieldHalfWidth, path[^1].X, 0.1f);
            Assert.Equal(-5f, path[^1].Z, 0.3f);
            // The body keeps facing the opponents while it runs sideways.
            Assert.Equal(1f, player.Node.Forward.Z, 3);
        }
    }

    [Fact]
    public void PressWithoutDrag_RunsStraightAtTheOpponents_UpToTheMiddleLine()
    {
        var (scene, player) = Steerable();
        using (scene)
        {
            scene.Script.Press(Centre);
            var path = Record(scene, player, 180);

            // The home half has negative z, so the middle line is z = 0; a hundredth is allowed
            // for rounding.
            Assert.All(path, p => Assert.True(p.Z <= 0.01f, $"crossed the middle at {p}"));
            Assert.True(path[^1].Z > -0.2f, $"stopped at {path[^1]}");
            Assert.Equal(0f, path[^1].X, 0.05f);

            scene.Script.Release();
            Record(scene, player, 20);
            // Compared exactly: after the release the wanted direction is zero, not merely small.
            Assert.Equal(Vector3.Zero, player.TargetMoveDirection);
        }
    }

    [Fact]
    public void OnTheOwnTurn_TheInputIsOff_AndTheDragMovesNothing()
    {
        var (scene, player) = Steerable();
        using (scene)
        {
            // Replaces the away turn set by Steerable, which is what had allowed the player to
            // run.
            player.OnTurnStarted(Team.Home);
            var start = player.Node.Position;
            scene.Script.Press(Centre);
            scene.Host.Tick(MatchScene.Frame);
            scene.Script.MoveTo(Centre + new Vector2(200, 0));
            Record(scene, player, 60);

            Assert.False(player.CanMove);
            Assert.True(Vector3.Distance(start, player.Node.Position) < 0.01f);
        }
    }

    [Fact]
    public void DamageDuringTheOpponentsTurn_IsForwarded_ButNotTheKillingBlow()
    {
        var (scene, player) = Steerable();
        using (scene)
        {
            var forwarded = new List<int>();
            PlayerController.PlayerTakenDamage += forwarded.Add;

            // The first blow leaves the player alive and is passed on. The second kills, and as
            // the character raises Died before TakenDamage, the controller can stop listening
            // before that damage is announced.
            player.Character.TakeDamage(50);
            player.Character.TakeDamage(50);

            Assert.Equal([50], forwarded);
            Assert.Equal(CharState.Dead, player.State);
        }
    }
}
