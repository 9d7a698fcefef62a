using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Devices;

namespace Stoneleaf.Platform.Tests.Devices;

public class HapticsTests
{
    [Theory]
    [InlineData(200, 180, 200, 180)]
    [InlineData(10, 0, 10, 1)]
    [InlineData(10, -40, 10, 1)]
    [InlineData(10, 255, 10, 255)]
    [InlineData(10, 256, 10, 255)]
    [InlineData(-5, 10, 0, 10)]
    public void Requests_AreClampedIntoTheMotorsRange(int ms, int amplitude, int expectedMs, int expectedAmplitude)
    {
        var haptics = new RecordingHaptics();

        haptics.Vibrate(ms, amplitude);

        Assert.Equal(new HapticRequest(expectedMs, expectedAmplitude), Assert.Single(haptics.Requests));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void DefaultService_LogsRequestsOnlyInADevelopmentRun(bool development, int expectedLines)
    {
        using var test = new TestEngine(new EngineOptions { DevelopmentBuild = development });
        var engine = test.Engine;
        var log = test.Log;

        Haptics.For(engine).Vibrate(10, 10);

        Assert.Equal(expectedLines, log.Infos.Count());
        Assert.Single(((RecordingHaptics)Haptics.For(engine)).Requests);
    }
}
