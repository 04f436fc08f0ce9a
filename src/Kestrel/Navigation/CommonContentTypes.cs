/*
 * Holds the string keys under which content managers can look up views; a changed value no longer
 * matches views registered under the old text.
 */
namespace Kestrel.Navigation;

/// <summary>Content types shared by the maker's games.</summary>
public static class CommonContentTypes
{
    public const string MainMenuPanel = "MainMenuPanel";
    public const string UpdateRequiredPopup = "UpdateRequiredPopup";
    public const string LoadingOverlay = "LoadingOverlay";
    public const string NoInternetOverlay = "NoInternetOverlay";
    public const string IDFAAuthorizationOverlay = "IDFAAuthorizationOverlay";
}
