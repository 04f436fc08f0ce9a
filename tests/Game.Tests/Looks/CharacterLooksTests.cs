/*
 * Checks the colours that tell the teams apart and the marker that hangs on the player's
 * character. The material tests compare plain colour values, while the marker test builds a
 * character, adds the marker and ticks the host so that the arrow moves. Arrow heights and facing
 * are read from the node after a tick, since the motion is applied as frames run.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Game.Content.Looks;
using Game.Match;

namespace Game.Tests.Looks;

[Collection(StaticStateCollection.Name)]
public sealed class CharacterLooksTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(Team.Home, "2F7CF6FF")]
    [InlineData(Team.Away, "FF8A2AFF")]
    public void TeamMaterial_IsANewMaterialInTheTeamsColourEachTime(Team team, string hex)
    {
        var first = CharacterLooks.TeamMaterial(team);
        var second = CharacterLooks.TeamMaterial(team);
        // Separate instances matter because a change to one character's material must not recolour
        // another's.
        Assert.NotSame(first, second);
        Assert.Equal(hex, first.Color.ToHex());
        var shade = CharacterLooks.TeamShadeMaterial(team).Color;
        // Darker is judged by the sum of the three channels, and alpha is checked apart so that
        // the shade is not merely more transparent.
        Assert.True(shade.R + shade.G + shade.B < first.Color.R + first.Color.G + first.Color.B);
        Assert.Equal(1f, shade.A);
    }

    [Fact]
    public void PlayerMarker_PutsARingAtTheFeetAndABobbingArrowOverTheHead_Once()
    {
        var character = new SceneObject("Player");
        character.Node.Position = new Vector3(2f, 0f, -3f);
        var marker = CharacterLooks.AddPlayerMarker(character);
        // A second call hands back the existing marker, and the child count of one shows that
        // nothing was stacked on top.
        Assert.Same(marker, CharacterLooks.AddPlayerMarker(character));
        Assert.Equal(1, character.Node.ChildCount);

        var ring = marker.GetComponentsInChildren<MeshRenderer>().Single(r => r.Name == "Ring");
        Assert.InRange(ring.Node.Position.Y, 0f, 0.1f);
        Assert.True(ring.Material!.Unlit);
        Assert.False(ring.CastShadows);

        var arrow = marker.Node.GetChild(1);
        Assert.Equal("Arrow", arrow.Name);
        var heights = new List<float>();
        // Sixty ticks of 1/60 s sample one second of the bobbing, enough to compare its lowest and
        // highest points.
        for (var i = 0; i < 60; i++)
        {
            _host.Tick(1 / 60.0);
            heights.Add(arrow.Position.Y);
        }
        // The bar floats about 0.35 m either side of its point as the game camera sees it; the arrow's tip stays clear.
        var barHeight = new SceneObject("Bar").AddComponent<Game.Ui.HealthBar>()._followOffset.Y;
        Assert.True(heights.Min() > barHeight + 0.4f, $"the arrow floats over the health bar, lowest at {heights.Min()}");
        Assert.True(heights.Max() - heights.Min() > 0.05f, "the arrow bobs");

        // Turning the character leaves the arrow facing the camera side.
        character.Node.Rotation = Engine.Mathematics.Rotations.Euler(0f, 180f, 0f);
        _host.Tick(1 / 60.0);
        // The arrow's face is its local -Z side. Had it inherited the character's half turn,
        // face.Z would change sign and come out positive; the Y part shows that it also tilts
        // upwards.
        var face = Vector3.Transform(-Vector3.UnitZ, arrow.Rotation);
        Assert.True(face.Z < -0.4f && face.Y > 0.3f, $"face {face}");
    }
}
