using Engine.Logging;
using Engine.Preferences;
using Game.Ui.Preview;

namespace Game.Desktop;

/// <summary>Runs a user-interface preview on a throw-away preference store, so the sample data never touches the player's own.</summary>
internal static class UiPreviewSession
{
    public static void Build(string name)
    {
        var folder = Directory.CreateTempSubdirectory("dodgeball-ui-preview-").FullName;
        Prefs.Open(Path.Combine(folder, "preview.db"));
        PlatformLog.Info($"UI preview '{name}'.");
        UiPreview.Build(name);
    }
}
