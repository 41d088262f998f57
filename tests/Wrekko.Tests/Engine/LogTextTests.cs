using Wrekko.Engine.Core;

namespace Wrekko.Tests.Engine;

public class LogTextTests
{
    [Theory]
    [InlineData("plain words", 60, "plain words")]
    [InlineData("\u001b[31mred\u001b[0m", 60, @"\e[31mred\e[0m")]
    [InlineData("tab\tnew\nline\r", 60, @"tab\tnew\nline\r")]
    [InlineData("bell\u0007 nul\0 del\u007f", 60, @"bell\x07 nul\x00 del\x7f")]
    [InlineData("bidi \u202Eevil", 60, @"bidi \u202Eevil")]
    [InlineData("bad \uFFFD byte", 60, @"bad \uFFFD byte")]
    [InlineData("quote \" and \\", 60, @"quote \"" and \\")]
    [InlineData("abcdefghij", 4, "abcd…")]
    [InlineData("ünïcødé 🚗 stays", 60, "ünïcødé 🚗 stays")]
    public void An_excerpt_is_short_and_printable(string text, int max, string expected)
    {
        Assert.Equal(expected, LogText.Excerpt(text, max));
    }

    [Theory]
    [InlineData("https://user:pa55@config.example/x?y=1", "https://***@config.example/x?y=1")]
    [InlineData("http://only-user@localhost:5080/", "http://***@localhost:5080/")]
    [InlineData("https://a:b@c@host.example/p", "https://***@host.example/p")]      // the last '@' before the path ends the user part
    [InlineData("https://host.example/path@not-a-user", "https://host.example/path@not-a-user")]
    [InlineData("user:secret@host.example", "***@host.example")]
    [InlineData("https://host.example/", "https://host.example/")]
    [InlineData("", "")]
    public void An_address_is_logged_without_its_user_and_password(string address, string expected)
    {
        Assert.Equal(expected, LogText.Address(address));
    }
}
