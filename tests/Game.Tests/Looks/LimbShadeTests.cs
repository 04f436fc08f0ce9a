/*
 * Builds a character from default template data, lets it join a team and compares the material
 * colour of its dressed renderers. LimbShade holds the list of limb renderers, and the expected
 * colour of a renderer depends on whether it is in that list. The tick after Initialize gives the
 * shade a frame to be applied before anything is read.
 */
using Engine.Animation;
using Engine.Hosting;
using Engine.Rendering;
using Game.Characters;
using Game.Content.Characters;
using Game.Content.Looks;
using Game.Match;

namespace Game.Tests.Looks;

[Collection(StaticStateCollection.Name)]
public sealed class LimbShadeTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void BuiltCharacter_WearsTheTeamOnItsTorso_AndADarkerShadeOnItsLimbs_AfterJoiningATeam()
    {
        var root = CharacterTemplates.Build("Shaded", new CharacterTemplateData());
        var body = root.GetComponentInChildren<HumanoidBody>()!;
        var shade = root.GetComponent<LimbShade>()!;
        Assert.Equal(8, shade.Limbs.Count);

        var team = CharacterLooks.TeamMaterial(Team.Away);
        root.GetComponent<CharacterBodyBehaviour>()!.Initialize(team, AnimationData.Idle, null);
        _host.Tick(1 / 60.0);

        var expected = CharacterLooks.TeamShadeMaterial(Team.Away).Color;
        foreach (var renderer in body.DressedRenderers)
        {
            var isLimb = shade.Limbs.Contains(renderer);
            // Ties the list to the renderer names in both directions: a torso piece listed as a
            // limb fails, and so does a limb left out.
            Assert.Equal(isLimb, !renderer.Name.Contains("Shoulder") && !renderer.Name.Contains("Hips") &&
                                 !renderer.Name.Contains("Spine") && !renderer.Name.Contains("Chest"));
            Assert.Equal(isLimb ? expected : team.Color, renderer.Material!.Color);
        }
        // The chest must carry the very material passed to Initialize, not merely one of equal
        // colour.
        Assert.Contains(body.Renderers, r => r.Name == "ChestMesh" && ReferenceEquals(r.Material, team));
    }
}
