using System.Numerics;
using Engine.Scenes;
using Engine.Templates;
using Engine.Ui;
using Engine.Ui.Elements;

namespace Game.Ui;

public sealed partial class FakeCursor
{
    /// <summary>Drawing order of the cursor's canvas: above the cover and every other canvas of the game.</summary>
    public const int CanvasOrder = 1000;

    /// <summary>Size of a picture on the 1080 × 1920 reference canvas.</summary>
    public const float PictureExtent = 88f;

    /// <summary>Builds the cursor on its own canvas with the pictures of <see cref="FakeCursorPictures.All"/>, enabled.</summary>
    /// <param name="systemPointerVisibility">Shows or hides the system pointer; null where there is none.</param>
    public static FakeCursor Create(Action<bool>? systemPointerVisibility = null)
    {
        FakeCursor? cursor = null;
        SceneObject.Instantiate(new BuilderTemplate("FakeCursor", () =>
        {
            var canvas = UiObjects.CreateCanvas("FakeCursor", CanvasOrder);
            cursor = UiObjects.Create<FakeCursor>("Cursor", canvas.RectTransform);
            cursor.RectTransform.SizeDelta = Vector2.Zero;
            cursor.SystemPointerVisibility = systemPointerVisibility;
            cursor.CursorPictures = FakeCursorPictures.All.Select((picture, i) =>
            {
                var image = UiObjects.Create<Image>("Cursor " + picture.Sprite.Name, cursor.RectTransform);
                image.Sprite = picture.Sprite;
                image.RaycastTarget = false;
                image.RectTransform.Pivot = picture.HotSpot;
                image.RectTransform.SizeDelta = new Vector2(PictureExtent);
                return image.RectTransform;
            }).ToArray();
            return canvas.SceneObject;
        }));
        return cursor!;
    }
}
