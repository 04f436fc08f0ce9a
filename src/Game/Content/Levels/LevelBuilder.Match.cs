using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;
using Game.Flow;
using Engine.Templates;
using Game.Content.Characters;
using Game.Content.Looks;
using Game.Match;

namespace Game.Content.Levels;

public static partial class LevelBuilder
{
    private static void BuildMatch(SceneObject root, LevelBehaviour behaviour, GameFieldBehaviour field, LevelData level)
    {
        var cameras = Child("Cameras", root.Node, System.Numerics.Vector3.Zero).Node;
        var start = View(cameras, "Level start view", level.LevelStartCamera);
        start.Node.Position = Vector3(level.LevelStartCamera.Position);
        start.Node.Rotation = Look(Vector3(level.LevelStartCamera.LookAt) - start.Node.Position);

        // The centre view keeps its offset from the player and the rotation it is given here.
        var center = View(cameras, "Center view", level.CenterCamera);
        var offset = Vector3(level.CenterCamera.Position);
        center.FollowOffset = offset;
        center.FollowDamping = 0.25f;
        center.Node.Position = new System.Numerics.Vector3(0f, 0f, -level.Length / 2f + 2.5f) + offset;
        center.Node.Rotation = Look(Vector3(level.CenterCamera.LookAt) - offset);

        var cameraController = cameras.SceneObject.AddComponent<CameraController>();
        cameraController.Cameras[CameraController.CameraType.LevelStart] = start;
        cameraController.Cameras[CameraController.CameraType.Center] = center;

        var match = root.AddComponent<MatchController>();
        match.GameField = field;
        match.CameraController = cameraController;
        match.CharacterTemplate = Resources.Load(CharacterTemplates.CharacterPath);
        match.HomeTeamMaterial = CharacterLooks.TeamMaterial(Team.Home);
        match.AwayTeamMaterial = CharacterLooks.TeamMaterial(Team.Away);
        behaviour.MatchController = match;
    }

    private static VirtualCamera View(SceneNode parent, string name, CameraData data)
    {
        var view = Child(name, parent, System.Numerics.Vector3.Zero).AddComponent<VirtualCamera>();
        view.FieldOfView = data.FieldOfView;
        return view;
    }

    private static Quaternion Look(System.Numerics.Vector3 direction) => Rotations.LookRotation(System.Numerics.Vector3.Normalize(direction));
}
