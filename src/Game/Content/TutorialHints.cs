using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Ui;
using Engine.Ui.Elements;
using Engine.Ui.Layout;
using Engine.Ui.Sprites;
using Engine.Ui.Typography;
using Game.Flow;

namespace Game.Content;

/// <summary>Builds the tutorial controller and its three gesture hints on a canvas: the hand, the caption plate, the
/// drag path and the hold marker, laid out on the 1080 × 1920 reference canvas.</summary>
public static class TutorialHints
{
    /// <summary>Centre of the hand's motion, from the canvas centre (lower third of the screen, clear of the field's middle).</summary>
    public static readonly Vector2 HintCenter = new(0f, -380f);

    private const int HandSize = 220;
    private static readonly Color CaptionColor = Color.White;
    private static readonly Color PlateColor = new(0.07f, 0.09f, 0.16f, 0.55f);

    /// <summary>Makes the controller on <paramref name="parent"/> with a drag, a tap and a hold hint, all hidden.</summary>
    public static TutorialController Build(RectTransform parent)
    {
        var root = UiObjects.CreateElement("Tutorials", parent);
        root.StretchToParent();
        var controller = root.SceneObject.AddComponent<TutorialController>();
        controller.Tutorials[TutorialType.Drag] = BuildDrag(root);
        controller.Tutorials[TutorialType.Tap] = BuildTap(root);
        controller.Tutorials[TutorialType.Hold] = BuildHold(root);
        return controller;
    }

    private static DragTutorial BuildDrag(RectTransform root)
    {
        var hint = Hint<DragTutorial>("DragTutorial", root, "Drag to Move");
        // An oval loop: the hand sweeps right over the top and back under it, like a thumb steering.
        Vector2[] path = [new(-240f, 0f), new(-120f, 50f), new(120f, 50f), new(240f, 0f), new(120f, -50f), new(-120f, -50f), new(-240f, 0f)];
        for (var i = 0; i < path.Length; i++)
        {
            var node = UiObjects.CreateElement("PathNode" + i, hint.RectTransform());
            node.AnchoredPosition = HintCenter + path[i];
            hint.PathNodes.Add(node.SceneObject.Node);
        }
        hint.HandImage = Hand(hint.RectTransform(), HintCenter + path[0]);
        return hint;
    }

    private static TapTutorial BuildTap(RectTransform root)
    {
        var hint = Hint<TapTutorial>("TapTutorial", root, "Tap");
        hint.HandImage = Hand(hint.RectTransform(), HintCenter);
        return hint;
    }

    private static HoldTutorial BuildHold(RectTransform root)
    {
        var hint = Hint<HoldTutorial>("HoldTutorial", root, "Hold");
        var marker = UiObjects.Create<Image>("HoldMarker", hint.RectTransform());
        marker.Sprite = SpriteKit.Ring(160, 14f, new Color(1f, 1f, 1f, 0.85f));
        marker.RectTransform.SizeDelta = new Vector2(160f, 160f);
        marker.RectTransform.AnchoredPosition = HintCenter;
        marker.RaycastTarget = false;
        hint.HoldImage = marker;
        hint.HandImage = Hand(hint.RectTransform(), HintCenter);
        return hint;
    }

    private static T Hint<T>(string name, RectTransform root, string caption) where T : TutorialBase, new()
    {
        var element = UiObjects.CreateElement(name, root);
        element.StretchToParent();
        var hint = element.SceneObject.AddComponent<T>();

        var plate = UiObjects.Create<Image>("CaptionPlate", element);
        plate.Sprite = SpriteKit.RoundedRectangle(96, 96, 40f, Color.White);
        plate.Type = ImageType.Sliced;
        plate.Color = PlateColor;
        plate.RaycastTarget = false;
        plate.RectTransform.SizeDelta = new Vector2(560f, 120f);
        plate.RectTransform.AnchoredPosition = HintCenter + new Vector2(0f, 250f);

        var text = UiObjects.Create<Text>("Caption", plate.RectTransform);
        text.RectTransform.StretchToParent();
        text.Value = caption;
        text.FontSize = 64f;
        text.FontStyle = FontStyle.Bold;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = CaptionColor;
        text.RaycastTarget = false;
        hint.Text = text;

        element.SceneObject.SetActive(false);
        return hint;
    }

    private static Image Hand(RectTransform parent, Vector2 fingertip)
    {
        var hand = UiObjects.Create<Image>("Hand", parent);
        hand.Sprite = SpriteKit.Hand(HandSize);
        hand.RaycastTarget = false;
        hand.RectTransform.SizeDelta = new Vector2(HandSize, HandSize);
        // The pivot sits on the tip of the index finger, so the finger touches the path.
        hand.RectTransform.Pivot = new Vector2(0.45f, 0.9f);
        hand.RectTransform.AnchoredPosition = fingertip;
        return hand;
    }

    private static RectTransform RectTransform(this Component component) => component.SceneObject.GetOrAddComponent<RectTransform>();
}
