/*
 * Holds HttpUrl.IsHttp to the answer System.Uri gives, over a table of ordinary, odd and malformed
 * addresses. The expected value is computed and not written beside each case, so a new case needs
 * only its text.
 */
using Engine.Core.Platform;

namespace Engine.Core.Tests;

public sealed class HttpUrlTests
{
    private static bool UriSays(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    [Theory]
    [InlineData("http://127.0.0.1:48111")]
    [InlineData("https://cdn.example.com/game/v2/")]
    [InlineData("http://localhost")]
    [InlineData("http://a-b.c-d.example:65535/x_y~z.json")]
    [InlineData("http://999.1.1.1")]
    [InlineData("http://1.2.3")]
    [InlineData("http://host:0")]
    [InlineData("http://host:65536")]
    [InlineData("http://host:")]
    [InlineData("http://-host")]
    [InlineData("http://host-")]
    [InlineData("http://a..b")]
    [InlineData("http://")]
    [InlineData("https:///path")]
    [InlineData("HTTP://Example.com")]
    [InlineData("http://[::1]:8080/")]
    [InlineData("http://user@host/")]
    [InlineData("http://host/a b")]
    [InlineData("http://exa mple.com")]
    [InlineData("http://host/?q=1#f")]
    [InlineData("http://host/%41")]
    [InlineData("http://例子.测试/")]
    [InlineData("ftp://host/")]
    [InlineData("ws://host/ws")]
    [InlineData("file:///etc/passwd")]
    [InlineData("host:8080")]
    [InlineData("/relative/path")]
    [InlineData("")]
    public void Urls_are_judged_as_uri_judges_them(string url)
    {
        // The first four take the shortcut past Uri; the rest are near misses of its shape.
        Assert.Equal(UriSays(url), HttpUrl.IsHttp(url));
    }
}
