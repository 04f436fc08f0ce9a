/*
 * Sets up the demo by filling the current scene with objects; nothing here runs per frame. Build
 * first sets sky and light, then the camera and field, then three figures a side. The effects come
 * next because BuildBall takes the explosion and both team lists, and the user interface comes
 * last because it takes the ball and the confetti. HalfWidth and HalfLength are the shared
 * measures from which the field, centre line, walls and corner posts are all derived.
 */
using System.Numerics;
using Engine.Console;
using Engine.Desktop.Rendering;
using Engine.Effects;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;

namespace Game.Desktop.Demo;

/// <summary>A walled field with two teams of figures, a ball thrown between them, effects, and a user interface over it.</summary>
internal static class DemoScene
{
    /// <summary>
    /// Half extents of the field, centred on the origin: it runs from -5 to 5 in X and from -9 to 9
    /// in Z, and the inner faces of the walls stand exactly on those limits.
    /// </summary>
    public const float HalfWidth = 5f;
    public const float HalfLength = 9f;

    public static void Build(EngineHost host, DesktopRenderer renderer)
    {
        var settings = host.GetOrAddSystem<RenderSettings>();
        settings.Sky = new SkySettings
        {
            Top = new Color(0.2f, 0.42f, 0.82f),
            Horizon = new Color(0.74f, 0.85f, 0.96f),
            Ground = new Color(0.42f, 0.47f, 0.41f),
            GradientDegrees = 18f,
        };
        settings.LightDirection = new Vector3(0.45f, -1f, 0.35f);

        BuildCamera();
        BuildField();

        var red = new List<FigureMotion>();
        var blue = new List<FigureMotion>();
        for (var i = 0; i < 3; i++)
        {
            // For i = 0, 1, 2 this gives x = -3, 0, 3, while i % 2 sets only the middle figure 1.5
            // further back: red stands at z = -5.5, -7, -5.5. Blue takes the negated x and z and a
            // half turn, so the teams face each other as mirror images through the centre.
            var x = (i - 1) * 3f;
            // The null-forgiving operator holds because FigureBuilder.Build adds a FigureMotion to
            // the root it returns.
            red.Add(FigureBuilder.Build($"Red {i + 1}", new Vector3(x, 0f, -5.5f - (i % 2) * 1.5f), Quaternion.Identity, Palette.RedTeam)
                .GetComponent<FigureMotion>()!);
            blue.Add(FigureBuilder.Build($"Blue {i + 1}", new Vector3(-x, 0f, 5.5f + (i % 2) * 1.5f), Rotations.Euler(0f, 180f, 0f), Palette.BlueTeam)
                .GetComponent<FigureMotion>()!);
        }

        var explosion = DemoEffects.Explosion();
        var confetti = DemoEffects.Confetti(new Vector3(0f, 0.5f, 0f));
        // Both lists are full by now, and the ball gets the lists themselves along with the
        // explosion effect.
        var ball = BuildBall(red, blue, explosion);

        var hud = new SceneObject("HUD").AddComponent<DemoHud>();
        // The ball and the confetti are assigned before DemoHudLayout.Build receives the
        // component, so they are already in place while the layout is made.
        hud.Ball = ball;
        hud.Confetti = confetti;
        DemoHudLayout.Build(hud, renderer.Ui);
        DebugOptions.Register(new DemoOptions(hud, ball, explosion, confetti));
        confetti.Play();
    }

    private static void BuildCamera()
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = 200f;
        cameraObject.AddComponent<CameraRig>().DefaultBlend = CameraBlend.EaseInOut(1.5f);

        // The view at (0, 9.5, -23) aims at a point a little beyond the centre: 9.5 down over 25.5
        // forward, a downward tilt of about 20 degrees from behind the red side.
        var target = new SceneObject("Camera target");
        target.Node.Position = new Vector3(0f, 0f, 2.5f);
        var view = new SceneObject("Stand view");
        view.Node.Position = new Vector3(0f, 9.5f, -23f);
        var virtualCamera = view.AddComponent<VirtualCamera>();
        virtualCamera.FieldOfView = 55f;
        virtualCamera.LookAt = target.Node;
    }

    private static void BuildField()
    {
        // Lies 0.02 below the field, because two planes at the same height would flicker where
        // they overlap.
        Parts.Mesh("Surround", null, new Vector3(0f, -0.02f, 0f), PrimitiveShape.Plane, new Vector3(8f, 1f, 8f), Palette.Surround, castShadows: false);
        // The factor 0.2 fits a plane primitive ten units across at scale 1: the scales come out
        // as 1 and 1.8, for a field of 10 by 18.
        Parts.Mesh("Field", null, Vector3.Zero, PrimitiveShape.Plane, new Vector3(HalfWidth * 0.2f, 1f, HalfLength * 0.2f), Palette.Field, castShadows: false);
        Parts.Mesh("Centre line", null, new Vector3(0f, 0.01f, 0f), PrimitiveShape.Box, new Vector3(HalfWidth * 2f, 0.01f, 0.12f), Palette.Line, castShadows: false);
        const float thickness = 0.3f;
        const float height = 0.8f;
        var walls = new SceneObject("Walls");
        // Each wall's centre is pushed out by half its thickness, which keeps the inner face on
        // the field's edge, and raised by half its height to stand on the ground. The side walls
        // are 18 + 0.6 = 18.6 long and so fill the corners; the near and far walls are only 10
        // wide and fit between them without overlapping.
        Parts.Mesh("Left wall", walls.Node, new Vector3(-HalfWidth - thickness * 0.5f, height * 0.5f, 0f), PrimitiveShape.Box,
            new Vector3(thickness, height, HalfLength * 2f + thickness * 2f), Palette.Wall);
        Parts.Mesh("Right wall", walls.Node, new Vector3(HalfWidth + thickness * 0.5f, height * 0.5f, 0f), PrimitiveShape.Box,
            new Vector3(thickness, height, HalfLength * 2f + thickness * 2f), Palette.Wall);
        Parts.Mesh("Near wall", walls.Node, new Vector3(0f, height * 0.5f, -HalfLength - thickness * 0.5f), PrimitiveShape.Box,
            new Vector3(HalfWidth * 2f, height, thickness), Palette.Wall);
        Parts.Mesh("Far wall", walls.Node, new Vector3(0f, height * 0.5f, HalfLength + thickness * 0.5f), PrimitiveShape.Box,
            new Vector3(HalfWidth * 2f, height, thickness), Palette.Wall);
        // Each vector holds only the signs of a corner, so the posts land at x = ±5.15 and z =
        // ±9.15, the middle of the wall thickness.
        foreach (var corner in new[] { new Vector2(-1f, -1f), new Vector2(1f, -1f), new Vector2(-1f, 1f), new Vector2(1f, 1f) })
        {
            Parts.Mesh("Post", walls.Node, new Vector3(corner.X * (HalfWidth + thickness * 0.5f), 0.6f, corner.Y * (HalfLength + thickness * 0.5f)),
                PrimitiveShape.Cylinder, new Vector3(0.42f, 0.6f, 0.42f), Palette.Shoe);
        }
    }

    private static BallArc BuildBall(List<FigureMotion> red, List<FigureMotion> blue, ParticleEffect explosion)
    {
        var pathObject = new SceneObject("Ball path");
        var path = pathObject.AddComponent<LineRenderer>();
        path.WidthMultiplier = 0.09f;
        path.StartWidth = 1f;
        path.EndWidth = 0.4f;
        path.ColorGradient = new ColorGradient(new Color(1f, 1f, 1f, 0.9f), new Color(1f, 0.85f, 0.2f, 0.35f));

        // Both markers start at the origin without a parent, and BallArc is handed their nodes
        // rather than their renderers.
        var landing = Parts.Mesh("Landing marker", null, Vector3.Zero, PrimitiveShape.Cylinder, new Vector3(0.9f, 0.005f, 0.9f), Palette.Marker, castShadows: false);
        var start = Parts.Mesh("Start marker", null, Vector3.Zero, PrimitiveShape.Cylinder, new Vector3(0.5f, 0.005f, 0.5f), Palette.StartMarker, castShadows: false);

        // Mesh returns the renderer, so SceneObject leads back to the object; BallArc is added
        // there and shares a node with the sphere.
        var ballObject = Parts.Mesh("Ball", null, new Vector3(0f, 1f, 0f), PrimitiveShape.Sphere, new Vector3(0.36f), Palette.Ball).SceneObject;
        var ball = ballObject.AddComponent<BallArc>();
        ball.Red = red;
        ball.Blue = blue;
        ball.PathLine = path;
        ball.LandingMarker = landing.Node;
        ball.StartMarker = start.Node;
        ball.Explosion = explosion;
        return ball;
    }
}
