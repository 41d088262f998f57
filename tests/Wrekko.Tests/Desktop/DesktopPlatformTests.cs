/*
 * Checks two platform rules: which addresses UrlLauncher.Accept lets through, and when
 * PauseTracker reports a change between paused and running.
 */
using Wrekko.Desktop;
using Wrekko.Desktop.Platform;

namespace Wrekko.Tests.Desktop;

public sealed class DesktopPlatformTests
{
    /// <summary>
    /// An accepted address comes back as a normalised absolute URI: outer spaces go, an inner one
    /// becomes %20 and a bare host gains a slash. Anything else gives null.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/app?id=1", "https://example.com/app?id=1")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("  https://example.com/a b ", "https://example.com/a%20b")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("--help", null)]
    [InlineData("example.com", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void Only_http_and_https_addresses_are_opened(string? url, string? expected) =>
        Assert.Equal(expected, UrlLauncher.Accept(url));

    [Fact]
    public void Focus_and_minimise_pause_and_resume_once_each()
    {
        var p = new PauseTracker();
        // (focused, minimised) per frame → (changed, paused)
        var frames = new (bool Focused, bool Minimised, bool Changed, bool Paused)[]
        {
            (false, false, false, false), // a display that never gave focus does not start the game paused
            (true, false, false, false),
            (false, false, true, true),
            (false, false, false, true),
            (true, false, true, false),
            (true, true, true, true),
            (true, false, true, false),
        };
        // One tracker takes the rows in order, since each answer depends on the frames before: the
        // fourth row repeats the third's input, so it stays paused but reports no change.
        foreach (var f in frames)
        {
            bool changed = p.Update(f.Focused, f.Minimised, out bool paused);
            Assert.Equal((f.Changed, f.Paused), (changed, paused));
        }
    }
}
