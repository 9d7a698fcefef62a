/*
 * Starts the main scene in a test engine and checks that the app reports itself initialised only
 * when both scheme picture systems are ready, with the materials already in the current scheme's
 * colours. The SDK service and the scene are registered before LoadScene, and frames then run
 * until AppInitialized turns true. A subscription samples both systems at that very moment, since
 * a check after the loop could not tell which came first.
 */
using Corvale.Quenchway.AppManagers;
using Corvale.Quenchway.Content;
using Corvale.Quenchway.Systems;
using R3;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.Sdk;
using AppCoreBehaviour = Corvale.Quenchway.AppCore.AppCore;

namespace Corvale.Quenchway.Tests.Schemes;

public sealed class SchemesStartUpTests
{
    [Fact]
    public void TheMainScene_OpensTheMenuOnlyOnceBothPictureSystemsAreInitialised_AndShowsTheFirstScheme()
    {
        using var test = new TestEngine(new EngineOptions { DevelopmentBuild = true });
        var engine = test.Engine;
        // Held from before the scene loads, so the later colour check shows that this same
        // material object was recoloured and not replaced.
        var road = SchemeMaterials.Get(SchemeMaterials.RoadTop);
        engine.SetService<IPublisherSdk>(new RecordingPublisherSdk());
        engine.Scenes.Register(MainScene.Definition);
        engine.Scenes.LoadScene(MainScene.Name);
        var colours = engine.World.FindFirst<CSColorSchemePictureColor>()!;
        var sprites = engine.World.FindFirst<CSColorSchemePictureSprite>()!;
        var systemsReadyAtStart = new List<bool>();
        using var watch = AppCoreBehaviour.AppInitialized.Subscribe(on =>
        {
            if (on)
            {
                systemsReadyAtStart.Add(colours.Initialized.Value && sprites.Initialized.Value);
            }
        });

        // Gives start-up at most 30 frames, half a second of game time.
        for (var i = 0; i < 30 && !AppCoreBehaviour.AppInitialized.Value; i++)
        {
            engine.RunFrame(1 / 60.0);
        }

        // Exactly one true is expected: an empty list means the app never initialised, false means
        // a system was late, and two entries mean it was announced twice.
        Assert.Equal([true], systemsReadyAtStart);
        var scheme = Managers.Resolve<MColorSchemes>()!.CurrentColorScheme.Value;
        var config = Configs.ConfigFiles.Load<Configs.ColorSchemesConfig>()!;
        Assert.True(config.MaterialsSchemes.TryGetValue(scheme, out var colors));
        Color Expected(string material) =>
            colors.SchemeColors.Single(entry => entry!.TargetMaterial == material)!.SchemeColorValue.Value;
        Assert.Equal(Expected(SchemeMaterials.RoadTop), road.Color);

        // The gate frames' shared material was recoloured with the rest.
        Assert.True(SchemeMaterials.TryGet(SchemeMaterials.GateFrame, out var gate));
        Assert.Equal(Expected(SchemeMaterials.GateFrame), gate.Color);
        // The render settings hold a sky colour of their own, which has to match the recoloured
        // sky material.
        Assert.Equal(SchemeMaterials.Get(SchemeMaterials.SkyTop).Color, RenderWorld.For(engine).Settings.SkyTopColor);
        Assert.Empty(test.Log.Errors);
    }
}
