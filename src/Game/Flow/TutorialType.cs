namespace Game.Flow;

/// <summary>The gestures a hint can teach.</summary>
public enum TutorialType
{
    Tap = 0,
    Drag = 1,
    Hold = 2,
}
