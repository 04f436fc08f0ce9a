/*
 * Checks the static Application: language names, quitting, pause and focus events, opening URLs
 * and the data path. Where a host is needed, the test creates one and checks that requests and
 * notifications pass between it and Application. Handlers, the URL opener and the quit state are
 * static, so they are reset before and after each test.
 */
using System.Globalization;
using Engine.Hosting;
using Engine.Platform;

namespace Engine.Tests.Platform;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which keeps them from
/// disturbing the shared static state.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class ApplicationTests : IDisposable
{
    public ApplicationTests() => Application.ResetForTests();

    public void Dispose() => Application.ResetForTests();

    [Theory]
    [InlineData("en-US", "English")]
    [InlineData("de-DE", "German")]
    [InlineData("tr-TR", "Turkish")]
    [InlineData("fr", "French")]
    [InlineData("", "English")]
    public void LanguageName_IsTheEnglishNameOfTheLanguageAlone(string culture, string expected) =>
        Assert.Equal(expected, Application.LanguageName(CultureInfo.GetCultureInfo(culture)));

    [Fact]
    public void Quit_RaisesTheQuitNotificationOnce_AndAsksTheHostToStop()
    {
        using var host = new EngineHost();
        var quitting = 0;
        Application.Quitting += () => quitting++;

        Application.Quit();
        // The second call must not raise the event again.
        Application.Quit();

        Assert.Equal(1, quitting);
        Assert.True(host.QuitRequested);
    }

    [Fact]
    public void PauseAndFocus_AreRaisedThroughTheHost()
    {
        using var host = new EngineHost();
        var seen = new List<string>();
        Application.PauseChanged += p => seen.Add($"pause:{p}");
        Application.FocusChanged += f => seen.Add($"focus:{f}");

        host.NotifyPause(true);
        host.NotifyPause(false);
        host.NotifyFocus(false);

        // The events arrive during the Notify calls, in call order, without a tick.
        Assert.Equal(new[] { "pause:True", "pause:False", "focus:False" }, seen);
    }

    [Fact]
    public void OpenUrl_GoesToTheInstalledOpener()
    {
        var opened = new List<string>();
        // Collects the address in a list, so no browser is started.
        Application.UrlOpener = opened.Add;
        Application.OpenUrl("https://example.invalid/app");
        Assert.Equal(new[] { "https://example.invalid/app" }, opened);
        Assert.Equal("https://example.invalid/app", Application.LastOpenedUrl);
    }

    [Fact]
    public void PersistentDataPath_FollowsXdgDataHome()
    {
        var previous = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/tmp/xdg-test");
            Assert.Equal(Path.Combine("/tmp/xdg-test", Application.DefaultIdentifier), Application.PersistentDataPath);
        }
        finally
        {
            // The variable belongs to the whole process, so it is restored even if the assertion
            // fails; a null previous value removes it again.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", previous);
        }
    }
}
