/*
 * Checks which addresses UrlOpener accepts and in what form it passes them on. The tests read its
 * static Opened list, which stands for what would have been opened, and a log sink attached for
 * the length of one test.
 */
using Ironvale.Engine.Core;
using Ironvale.Engine.Device;

namespace Ironvale.Engine.Tests.Packages.Device;

public sealed class UrlOpenerTests : IDisposable
{
    private readonly MemoryLogSink _log = Log.AddSink(new MemoryLogSink());

    /// <summary>
    /// The field initialiser runs before this body, so the sink is already listening while the
    /// engine is created.
    /// </summary>
    public UrlOpenerTests() => TestEngine.Create();

    public void Dispose() => Log.RemoveSink(_log);

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/relative/page.html")]
    [InlineData("www.example.com")]
    [InlineData("ftp://example.com/file")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("https://")]
    [InlineData("")]
    [InlineData(null)]
    public void Anything_but_an_absolute_web_address_is_refused_with_one_line(string? url)
    {
        UrlOpener.RecordOnly = true;
        Assert.False(UrlOpener.Open(url!));
        Assert.Empty(UrlOpener.Opened);
        // A refusal must write exactly one line with this prefix, even for null or empty input.
        Assert.Single(_log.Lines, l => l.Message.StartsWith("URL opener: refused", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("https://example.com/store?id=1&ref=menu", "https://example.com/store?id=1&ref=menu")]
    [InlineData("http://example.com/a b", "http://example.com/a%20b")]
    [InlineData("https://example.com/\"; rm -rf ~ #", "https://example.com/%22;%20rm%20-rf%20~%20#")]
    [InlineData("  https://example.com/$(reboot)`id`  ", "https://example.com/$(reboot)%60id%60")]
    public void An_accepted_address_is_handed_on_as_one_escaped_argument(string url, string expected)
    {
        UrlOpener.RecordOnly = true;
        Assert.True(UrlOpener.Open(url));
        // Surrounding spaces are trimmed, while inner spaces, quotes and backticks become %20, %22
        // and %60, so the address stays one argument.
        Assert.Equal(expected, Assert.Single(UrlOpener.Opened));
    }

    [Fact]
    public void Runs_without_a_window_record_instead_of_opening()
    {
        // RecordOnly is off here, yet the address still lands in Opened.
        Assert.False(UrlOpener.RecordOnly);
        Assert.True(UrlOpener.Open("https://example.com/"));
        Assert.Equal("https://example.com/", Assert.Single(UrlOpener.Opened));
    }
}
