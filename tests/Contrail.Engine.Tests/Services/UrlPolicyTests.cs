/*
 * Pins down which strings UrlPolicy.IsAllowedWebLink lets through as web links. A link needs an
 * http or https scheme in any letter case, the two slashes and a host; ports, IP addresses and
 * non-ASCII host names are accepted.
 */
using Contrail.Engine.Services;

namespace Contrail.Engine.Tests.Services;

public class UrlPolicyTests
{
    /// <summary>
    /// Spaces and control characters are refused wherever they stand and not trimmed away, so a
    /// link with one trailing space fails. Backslashes do not count as slashes, and a leading dash
    /// fails even when a good link follows it.
    /// </summary>
    [Theory]
    [InlineData("https://example.com", true)]
    [InlineData("http://example.com/path?q=1&r=2#frag", true)]
    [InlineData("HTTPS://Example.COM/", true)]
    [InlineData("https://example.com:8443/a%20b", true)]
    [InlineData("https://127.0.0.1/", true)]
    [InlineData("https://[::1]/", true)]
    [InlineData("https://bücher.example/", true)]
    [InlineData("", false)]
    [InlineData("example.com", false)]
    [InlineData("/relative/path", false)]
    [InlineData("//example.com/no-scheme", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData("ftp://example.com/", false)]
    [InlineData("data:text/html,hi", false)]
    [InlineData("http:example.com", false)]
    [InlineData("http:/example.com", false)]
    [InlineData("https://", false)]
    [InlineData("https:///path-only", false)]
    [InlineData("http:\\\\example.com\\", false)]
    [InlineData("-https://example.com", false)]
    [InlineData("--help", false)]
    [InlineData(" https://example.com", false)]
    [InlineData("https://example.com ", false)]
    [InlineData("https://exa mple.com", false)]
    [InlineData("https://example.com/\n--option", false)]
    [InlineData("https://example.com/\t", false)]
    [InlineData("https://example.com/\u0000", false)]
    [InlineData("https://example.com/\u001b[31m", false)]
    [InlineData("https://example.com/\u2028", false)]
    public void Only_full_http_and_https_links_with_a_host_pass(string url, bool allowed)
    {
        Assert.Equal(allowed, UrlPolicy.IsAllowedWebLink(url));
    }

    [Fact]
    public void Null_and_overlong_links_are_refused()
    {
        Assert.False(UrlPolicy.IsAllowedWebLink(null));
        // The link is well formed and 5020 characters long, so only its length can be the reason
        // for refusal.
        Assert.False(UrlPolicy.IsAllowedWebLink("https://example.com/" + new string('a', 5000)));
    }
}
