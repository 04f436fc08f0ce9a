/*
 * Tags the platform held in Application.Platform; Desktop is the zero default.
 */
namespace Engine.Platform;

public enum RuntimePlatform
{
    Desktop,
    Android,
    IPhonePlayer,
}
