/*
 * Sets up a headless 1080 by 1920 host in which tutorial hints can be played and touched by
 * scripted input. The constructor clears the static controllers, wires input and UI events, builds
 * the canvas with the hints and runs one frame. Tests then start hints through Controller and
 * advance time with Frames, RunFor or Drag, all in steps of one sixtieth of a second.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Logging;
using Engine.Scenes;
using Engine.Templates;
using Engine.Ui;
using Engine.Ui.Elements;
using Engine.Ui.Events;
using Game.Content;
using Game.Flow;
using Game.Match;
using Kestrel.Runtime;

namespace Game.Tests.Flow;

/// <summary>A headless host with the touch surface, the input controller and the tutorial hints as the game builds them.</summary>
internal sealed class TutorialScene : IDisposable
{
    public const double Frame = 1.0 / 60;

    public TutorialScene(bool withInput = true)
    {
        ResetStatics();
        Host = new EngineHost();
        Host.Screen.SetSize(1080, 1920);
        Host.Input.Source = Input;
        Host.AddSystem(new UiEventSystem());
        Log = new LogCapture();
        SceneObject.Instantiate(new BuilderTemplate("Scene", () =>
        {
            var canvas = UiObjects.CreateCanvas("Game", 5);
            if (withInput)
            {
                var surface = UiObjects.Create<TouchSurface>("TouchSurface", canvas.RectTransform);
                surface.RectTransform.StretchToParent();
                var input = surface.SceneObject.AddComponent<InputController>();
                input.SetTouchSurface(surface);
            }
            Controller = TutorialHints.Build(canvas.RectTransform);
            return canvas.SceneObject;
        }));
        Host.RunFrames(1, Frame);
    }

    public EngineHost Host { get; }

    public ScriptedInput Input { get; } = new();

    public LogCapture Log { get; }

    /// <summary>
    /// Assigned inside the template's build callback, so it is null until Instantiate has run that
    /// callback in the constructor.
    /// </summary>
    public TutorialController Controller { get; private set; } = null!;

    public TutorialBase Hint(TutorialType type) => Controller.Tutorials[type];

    public void Frames(int count) => Host.RunFrames(count, Frame);

    public void RunFor(double seconds) => Host.RunFor(seconds, Frame);

    /// <summary>A finger goes down at the screen centre, travels <paramref name="distance"/> pixels to the right and stays down.</summary>
    public void Drag(float distance)
    {
        var start = new Vector2(540, 700);
        Input.Press(start);
        Frames(1);
        // Moves in four equal steps with a frame after each, so a distance of 60 is seen as
        // offsets of 15, 30, 45 and 60.
        for (var step = 1; step <= 4; step++)
        {
            Input.MoveTo(start + new Vector2(distance * step / 4f, 0f));
            Frames(1);
        }
    }

    public void Dispose()
    {
        // The statics are reset last, so whatever the host's shutdown still writes to them is
        // cleared as well.
        Log.Dispose();
        Host.Dispose();
        ResetStatics();
    }

    private static void ResetStatics()
    {
        CoroutineController.ResetForTests();
        InputController.ResetForTests();
        TutorialController.ResetForTests();
        KesLog.ResetForTests();
    }
}
