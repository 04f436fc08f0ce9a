namespace Engine.Ui.Sprites;

/// <summary>The faces <see cref="SpriteKit.EmojiFace"/> draws.</summary>
public enum EmojiMood
{
    Happy,
    Sad,
    Angry,
    Surprised,
    Laughing,
    Cool,
}
