/*
 * Runs the game in a GameScope and checks that a scheme change reaches the HUD pill, the finish
 * flags and the gate frame material before the frame of the level load is drawn. After start-up
 * the test subscribes to LevelReloading to learn that frame's number, and DrawnColours, hooked
 * into the render phase, copies the colours when that frame is drawn. The assertions use these
 * copies, because looking after several frames would also accept a recolour that came one frame
 * late.
 */
using Corvale.Quenchway.AppManagers;
using Corvale.Quenchway.Configs;
using Corvale.Quenchway.Content;
using Corvale.Quenchway.Tests.Menu;
using Corvale.Quenchway.UI;
using R3;
using Stoneleaf.Platform.Async;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.UI;
using AppCoreBehaviour = Corvale.Quenchway.AppCore.AppCore;

namespace Corvale.Quenchway.Tests.Schemes;

public sealed class SchemePicturesInGameTests
{
    [Fact]
    public void ALevelLoad_RecoloursTheHudPill_TheNewFinishFlags_AndTheGateFrames_BeforeThatFrameIsDrawn()
    {
        using var game = new GameScope();
        Assert.True(game.RunUntil(() => AppCoreBehaviour.AppInitialized.Value && game.Manager<MWorld>().LevelLoaded.Value));
        var world = game.Manager<MWorld>();
        var schemes = game.Manager<MColorSchemes>();
        var pill = GameScope.Find(game.Entity<UIPLevelIndicator>(), "Pill").GetComponent<Image>()!;

        // The shipped configuration moves one scheme per level: the first level is drawn in the first scheme.
        Assert.Equal(ColorSchemes.ColorScheme1, schemes.CurrentColorScheme.Value);
        Assert.Equal(SchemeTints.HudPlate[ColorSchemes.ColorScheme1], pill.Color);
        var oldFlags = Flags(world);
        Assert.NotEmpty(oldFlags);
        Assert.All(oldFlags, flag => Assert.Equal(SchemeTints.Pennant[ColorSchemes.ColorScheme1], flag.Color));

        // The value -1 keeps the probe idle until the reload event stores the real frame number.
        // The probe gets a function rather than the number, since the number is not known when it
        // is created.
        var reloadFrame = -1L;
        using var watch = world.LevelReloading.Subscribe(_ => reloadFrame = game.Engine.Time.FrameCount);
        var drawn = new DrawnColours(game.Engine, () => reloadFrame, pill, world);
        // The probe and the new level number must both be in place before LoadLevel, or the frame
        // to be examined could pass unseen or use the old scheme.
        game.Engine.AddPhaseHandler(FramePhase.Render, drawn);
        game.Manager<MData>().Level.Value = 1;
        world.LoadLevel().Forget();
        game.Frames(3);

        var scheme = ColorSchemes.ColorScheme2;
        Assert.Equal(scheme, schemes.CurrentColorScheme.Value);
        Assert.True(drawn.Seen, "the frame of the level load was never drawn");
        Assert.Equal(SchemeTints.HudPlate[scheme], drawn.Pill);
        Assert.NotEmpty(drawn.Flags);
        // None of the captured flags may come from the first level, which proves that the probe
        // looked at newly built ones.
        Assert.DoesNotContain(drawn.Flags, oldFlags.Contains);
        Assert.All(drawn.FlagColours, colour => Assert.Equal(SchemeTints.Pennant[scheme], colour));
        var config = ConfigFiles.Load<ColorSchemesConfig>()!;
        var frame = (config.MaterialsSchemes.TryGetValue(scheme, out var colours) ? colours : throw new InvalidOperationException("no colours for " + scheme)).SchemeColors.Single(entry => entry!.TargetMaterial == SchemeMaterials.GateFrame)!;
        Assert.Equal(frame.SchemeColorValue.Value, drawn.GateFrame);

        // Once registered, the level's flags follow a change together with the pill, inside the change itself.
        game.Manager<MData>().Level.Value = 2;
        // Only the event is fired, without loading a level, so the captured flags stay the current
        // ones. The checks follow with no frame in between, so the recolour has to happen during
        // Fire.
        world.LevelReloading.Fire();
        scheme = ColorSchemes.ColorScheme3;
        Assert.Equal(SchemeTints.HudPlate[scheme], pill.Color);
        Assert.All(drawn.Flags, flag => Assert.Equal(SchemeTints.Pennant[scheme], flag.Color));
        Assert.Empty(game.Log.Errors);
    }

    /// <summary>
    /// Finds flags by the exact object name "Flag" in the current level, and throws if there is no
    /// level.
    /// </summary>
    private static List<SpriteRenderer> Flags(MWorld world) =>
        [.. world.CurrentLevel.Value!.SceneObject.GetComponentsInChildren<SpriteRenderer>().Where(s => s.SceneObject.Name == "Flag")];

    /// <summary>What the render pass of the level load's frame is given to draw.</summary>
    private sealed class DrawnColours(Engine engine, Func<long> reloadFrame, Image pill, MWorld world) : IFramePhaseHandler
    {
        public bool Seen { get; private set; }

        public Color Pill { get; private set; }

        public Color GateFrame { get; private set; }

        public List<SpriteRenderer> Flags { get; } = [];

        public List<Color> FlagColours { get; } = [];

        public void RunPhase(FramePhase phase)
        {
            // Records once, and only in the reload's frame; later frames leave the copies
            // unchanged.
            if (Seen || engine.Time.FrameCount != reloadFrame())
            {
                return;
            }

            Seen = true;
            Pill = pill.Color;
            GateFrame = SchemeMaterials.Get(SchemeMaterials.GateFrame).Color;
            Flags.AddRange(SchemePicturesInGameTests.Flags(world));
            // The colours are stored apart from the renderers, because the renderers stay live and
            // take another colour when the scheme changes again.
            FlagColours.AddRange(Flags.Select(flag => flag.Color));
        }
    }
}
