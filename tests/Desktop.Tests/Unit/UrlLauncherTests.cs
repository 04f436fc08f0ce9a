/*
 * Checks which addresses may be opened: http, https and mailto pass, other schemes do not.
 */
using Engine.Desktop.Platform;

namespace Desktop.Tests.Unit;

public sealed class UrlLauncherTests
{
    /// <summary>
    /// A bare host name has no scheme and so is not absolute; empty and null must give false, not
    /// throw.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/leaderboard?id=4", true)]
    [InlineData("http://127.0.0.1:5000/", true)]
    [InlineData("mailto:support@example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("example.com", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void IsAllowed_OpensOnlyAbsoluteWebAndMailAddresses(string? address, bool allowed) =>
        Assert.Equal(allowed, UrlLauncher.IsAllowed(address));
}
