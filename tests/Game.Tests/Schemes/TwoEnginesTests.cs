using Corvale.Quenchway.AppManagers;
using Corvale.Quenchway.Configs;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Platform.Diagnostics;

namespace Corvale.Quenchway.Tests.Schemes;

public sealed class TwoEnginesTests
{
    [Fact]
    public void TwoEnginesOnTwoThreads_RunFramesSideBySide_EachWithItsOwnManagers_Log_AndColourScheme()
    {
        using var inStep = new Barrier(2);
        var schemes = new[] { ColorSchemes.ColorScheme2, ColorSchemes.ColorScheme3 };
        var failures = new string?[2];
        var threads = new Thread[2];
        for (var t = 0; t < 2; t++)
        {
            var index = t;
            threads[t] = new Thread(() => failures[index] = Run(schemes[index], index, inStep));
            threads[t].Start();
        }

        foreach (var thread in threads)
        {
            Assert.True(thread.Join(TimeSpan.FromMinutes(1)), "an engine's thread did not finish");
        }

        Assert.All(failures, Assert.Null);
    }

    // Plays one engine frame by frame in step with the other; returns what went wrong, or null.
    private static string? Run(ColorSchemes scheme, int index, Barrier inStep)
    {
        try
        {
            using var fixture = new SchemesFixture(SchemesFixture.Config(ColorSchemeChangeLogic.RandomEveryLevel, forced: scheme));
            var own = Managers.Resolve<MColorSchemes>();
            var expected = SchemesFixture.SchemeColors[(int)scheme].Road;
            for (var frame = 0; frame < 20; frame++)
            {
                inStep.SignalAndWait();
                EngineLog.Info($"engine {index} frame {frame}");
                fixture.ReloadLevel();
                fixture.Step();
                if (!ReferenceEquals(own, Managers.Resolve<MColorSchemes>()) || !ReferenceEquals(own, fixture.Schemes))
                {
                    return $"engine {index} saw another engine's scheme manager";
                }

                if (fixture.Current != scheme || SchemesFixture.Road.Color != expected)
                {
                    return $"engine {index} is drawn in {fixture.Current} with the road {SchemesFixture.Road.Color}, not {scheme}";
                }
            }

            var lines = fixture.Log.Infos.Where(l => l.StartsWith("engine ", StringComparison.Ordinal)).ToList();
            return lines.Count == 20 && lines.All(l => l.StartsWith($"engine {index} ", StringComparison.Ordinal))
                ? null
                : $"engine {index}'s log has {lines.Count} frame lines, some another engine's";
        }
        catch (Exception e)
        {
            inStep.RemoveParticipant();
            return $"engine {index}: {e}";
        }
    }
}
