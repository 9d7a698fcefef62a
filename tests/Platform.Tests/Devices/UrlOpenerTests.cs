using System.Diagnostics;
using Stoneleaf.Platform.Devices;
using Stoneleaf.Platform.Diagnostics;

namespace Stoneleaf.Platform.Tests.Devices;

public class UrlOpenerTests
{
    [Theory]
    [InlineData("http://example.org/page")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("market://details?id=app")]
    [InlineData("https://user:secret@example.org/")]
    [InlineData("example.org; rm -rf ~")]
    [InlineData("")]
    public void AnythingButHttps_IsRefusedWithOneError_AndNothingStarts(string address)
    {
        var log = new RecordingLogSink();
        using var _ = EngineLog.AddSink(log);
        var started = new List<ProcessStartInfo>();
        var opener = new DesktopUrlOpener(info =>
        {
            started.Add(info);
            return true;
        });

        Assert.False(opener.Open(address));

        Assert.Empty(started);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void HttpsAddress_IsPassedAsOneArgument_NeverThroughAShellLine()
    {
        var started = new List<ProcessStartInfo>();
        var opener = new DesktopUrlOpener(info =>
        {
            started.Add(info);
            return true;
        });
        const string address = "https://example.org/app?id=a b&x=\"$(id)\"";

        Assert.True(opener.Open(address));

        var info = Assert.Single(started);
        var expected = new Uri(address).AbsoluteUri;
        if (OperatingSystem.IsWindows())
        {
            Assert.Equal(expected, info.FileName);
        }
        else
        {
            Assert.False(info.UseShellExecute);
            Assert.Empty(info.Arguments);
            Assert.Equal([expected], info.ArgumentList);
        }
    }

    [Fact]
    public void RecordingOpener_KeepsOnlyAcceptedAddresses()
    {
        var log = new RecordingLogSink();
        using var _ = EngineLog.AddSink(log);
        var opener = new RecordingUrlOpener();

        opener.Open("https://example.org/terms");
        opener.Open("http://example.org/privacy");

        Assert.Equal(["https://example.org/terms"], opener.Opened.Select(u => u.AbsoluteUri));
        Assert.Single(log.Errors);
    }
}
