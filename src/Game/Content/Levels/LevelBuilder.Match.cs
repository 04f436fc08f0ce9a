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

        Frame(start, start.Node.Position, FieldCorners(level));
        // The centre view shows the sides of the field where the player stands and the whole far end; the near wall
        // behind the player may leave the picture.
        var spawnZ = level.HomeSpawns.Count > 0 ? level.HomeSpawns[0][1] : -level.Length / 2f + 2.5f;
        var followed = new System.Numerics.Vector3(0f, CameraTargetHeight, spawnZ);
        Frame(center, followed + offset, FieldCorners(level, spawnZ - 3f)).KeepToTheMiddle = true;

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

    // The followed point of a character stands this high over its feet (the character template's camera target).
    private const float CameraTargetHeight = 1f;

    // Heads of the far side's characters, over the far wall when seen from behind the near end.
    private const float HeadHeight = 2.2f;

    private static FieldFraming Frame(VirtualCamera view, System.Numerics.Vector3 referencePosition, System.Numerics.Vector3[] points)
    {
        var framing = view.SceneObject.AddComponent<FieldFraming>();
        framing.View = view;
        framing.ReferencePosition = referencePosition;
        framing.Points = points;
        return framing;
    }

    /// <summary>The outer corners of the field's walls, at the ground and at the wall tops, and the far side's heads,
    /// from <paramref name="nearZ"/> (the near wall's outer face when left out) to the far wall.</summary>
    private static System.Numerics.Vector3[] FieldCorners(LevelData level, float? nearZ = null)
    {
        var x = level.Width / 2f + level.WallThickness;
        var far = level.Length / 2f + level.WallThickness;
        var near = nearZ ?? -far;
        var points = new List<System.Numerics.Vector3>();
        foreach (var side in new[] { -1f, 1f })
        {
            points.Add(new(side * x, 0f, near));
            points.Add(new(side * x, level.WallHeight, near));
            points.Add(new(side * x, 0f, far));
            points.Add(new(side * x, level.WallHeight, far));
            points.Add(new(side * (x - 1f), HeadHeight, far - 1f));
        }
        return points.ToArray();
    }

    private static Quaternion Look(System.Numerics.Vector3 direction) => Rotations.LookRotation(System.Numerics.Vector3.Normalize(direction));
}
