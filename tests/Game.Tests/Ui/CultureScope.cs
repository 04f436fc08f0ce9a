using System.Globalization;

namespace Game.Tests.Ui;

/// <summary>Sets the current culture for the duration of a test and restores the previous one.</summary>
internal sealed class CultureScope : IDisposable
{
    private readonly CultureInfo _previousCulture = CultureInfo.CurrentCulture;
    private readonly CultureInfo _previousUiCulture = CultureInfo.CurrentUICulture;

    public CultureScope(string name)
    {
        CultureInfo culture = CultureInfo.GetCultureInfo(name);
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = culture;
    }

    /// <summary>Runs <paramref name="action"/> under the culture <paramref name="name"/> on the calling thread.</summary>
    public static void Run(string name, Action action)
    {
        using var scope = new CultureScope(name);
        Assert.Equal(name, CultureInfo.CurrentCulture.Name);
        action();
    }

    /// <summary>Computes <paramref name="func"/> under the culture <paramref name="name"/> on the calling thread.</summary>
    public static T Run<T>(string name, Func<T> func)
    {
        using var scope = new CultureScope(name);
        return func();
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _previousCulture;
        CultureInfo.CurrentUICulture = _previousUiCulture;
    }
}
