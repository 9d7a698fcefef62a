/*
 * Runs two engines on two threads and checks that neither sees the other's managers, log lines or
 * material colours. Each test starts both threads on Run or Recolour, which builds its own
 * SchemesFixture and meets the other thread at a shared Barrier, so that the engines really
 * overlap in time. A helper returns null for success or a text saying what went wrong, stored in
 * the thread's own slot of the failures array. The test reads that array only after joining both
 * threads.
 */
using Corvale.Quenchway.AppManagers;
using Corvale.Quenchway.Configs;
using Corvale.Quenchway.Content.Character;
using Corvale.Quenchway.Content.Pieces;
using Corvale.Quenchway.DataContainers;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Rendering;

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
            // The lambda needs its own copy: the loop has a single t, which a late-starting thread
            // could read after it has moved on, even as 2, past the end of both arrays.
            var index = t;
            threads[t] = new Thread(() => failures[index] = Run(schemes[index], index, inStep));
            threads[t].Start();
        }

        foreach (var thread in threads)
        {
            // The time limit turns a deadlock at the barrier into a failed test instead of a run
            // that hangs.
            Assert.True(thread.Join(TimeSpan.FromMinutes(1)), "an engine's thread did not finish");
        }

        Assert.All(failures, Assert.Null);
    }

    [Theory]
    [InlineData(ToiletTemplates.Toilet, "ToiletDoorBlue")]
    [InlineData(CharacterTemplates.CharacterName, "CharacterShirt")]
    public void ASchemeRecolouringAPieceMaterial_InOneEngine_LeavesTheOtherEnginesPieceUntouched(string template, string material)
    {
        using var inStep = new Barrier(2);
        var colours = new[] { Color.FromHex("#123456"), Color.FromHex("#654321") };
        var failures = new string?[2];
        var threads = new Thread[2];
        for (var t = 0; t < 2; t++)
        {
            var index = t;
            threads[t] = new Thread(() => failures[index] = Recolour(template, material, colours, index, inStep));
            threads[t].Start();
        }

        foreach (var thread in threads)
        {
            Assert.True(thread.Join(TimeSpan.FromMinutes(1)), "an engine's thread did not finish");
        }

        Assert.All(failures, Assert.Null);
    }

    // Builds a level holding the piece, lets the engine's scheme (its stored level picks the scheme) recolour the
    // piece's material, waits until the other engine has done the same, then reads its own piece's colour.
    private static string? Recolour(string template, string material, Color[] colours, int index, Barrier inStep)
    {
        try
        {
            var config = new ColorSchemesConfig { ChangeLogic = ColorSchemeChangeLogic.ChangeWithLevelProgression, Interval = 1 };
            foreach (var scheme in Enum.GetValues<ColorSchemes>())
            {
                // Colours alternate by scheme number: schemes 0 and 2 get colours[0], scheme 1
                // gets colours[1]. With interval 1, engine 0 is at level 0 and takes colours[0],
                // and engine 1 is at level 1 and takes colours[1].
                var colour = colours[(int)scheme % 2];
                config.MaterialsSchemes.Set(scheme, new ColorScheme { ColoredMaterialsList = [material], SchemeColors = [SchemesFixture.Entry(material, colour)] });
            }

            using var fixture = new SchemesFixture(config, storedLevel: index);
            var level = new SceneObject("Level").AddComponent<LevelData>();
            var piece = Content.ContentCatalog.HasTemplate(template) ? Content.ContentCatalog.FindTemplate(template)! : ToiletTemplates.Find(template);
            piece.Instantiate(level.Transform);
            fixture.World.CurrentLevel.Value = level;
            fixture.Step();
            // Both engines have recoloured their piece once this returns. If they shared the
            // material, the later write would have replaced the earlier one, and one engine would
            // now read the wrong colour.
            inStep.SignalAndWait();

            var drawn = level.GetComponentsInChildren<MeshRenderer>().Where(r => r.SharedMaterial?.Name == material).ToList();
            // Without this check an empty list would hold no wrong colour and would pass as a
            // success.
            if (drawn.Count == 0)
            {
                return $"engine {index}: nothing of {template} is drawn with {material}";
            }

            var wrong = drawn.FirstOrDefault(r => r.SharedMaterial!.Color != colours[index]);
            return wrong is null ? null : $"engine {index}'s {wrong.SceneObject.Name} is {wrong.SharedMaterial!.Color}, not its scheme's {colours[index]}";
        }
        catch (Exception e)
        {
            // Leaves the barrier so that the other thread does not wait for a signal this one can
            // no longer give. The exception is returned as text, because one escaping a plain
            // thread would end the process.
            inStep.RemoveParticipant();
            return $"engine {index}: {e}";
        }
    }

    // Plays one engine frame by frame in step with the other; returns what went wrong, or null.
    private static string? Run(ColorSchemes scheme, int index, Barrier inStep)
    {
        try
        {
            // Forcing the scheme makes the expected look constant through every reload, so a
            // different scheme or road colour points to the other engine.
            using var fixture = new SchemesFixture(SchemesFixture.Config(ColorSchemeChangeLogic.RandomEveryLevel, forced: scheme));
            var own = Managers.Resolve<MColorSchemes>();
            var expected = SchemesFixture.SchemeColors[(int)scheme].Road;
            for (var frame = 0; frame < 20; frame++)
            {
                // The threads meet before each frame, so their reloads run at about the same time;
                // otherwise one engine could finish before the other starts.
                inStep.SignalAndWait();
                EngineLog.Info($"engine {index} frame {frame}");
                fixture.ReloadLevel();
                fixture.Step();
                // Resolve is a static call, so it has to find the manager of the engine running on
                // this thread. It is compared with the one found at the start and with the
                // fixture's own.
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
            // One line per frame makes 20, each carrying this engine's index. A shared log would
            // add the other engine's lines, and a misrouted line would lower the count or show the
            // wrong index.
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
