/*
 * Covers who sees a change to a material, and which renderers and passes a RenderWorld works with.
 * A material can be copied outright, shared by several renderers, or split off for one renderer by
 * reading its Material property. The last test uses the small RecordingPass to log the order in
 * which passes are drawn.
 */
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Rendering;

namespace Stoneleaf.Platform.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void Copy_IsIndependentOfItsSource()
    {
        var source = new Material("Blur", MaterialShader.Blur, Color.Red);
        source.SetFloat("_Size", 3f);

        var copy = new Material(source);
        copy.SetFloat("_Size", 0f);
        copy.Color = Color.Blue;

        Assert.Equal(3f, source.GetFloat("_Size"));
        Assert.Equal(Color.Red, source.Color);
        Assert.Equal("Blur", copy.Name);
        Assert.Equal(MaterialShader.Blur, copy.Shader);
        Assert.True(copy.HasProperty("_Size"));
        Assert.False(copy.HasProperty("_Other"));
        // A property that was not set reads as 0, just like _Size here, so only HasProperty tells
        // the two apart.
        Assert.Equal(0f, copy.GetFloat("_Other"));
    }

    [Fact]
    public void SharedMaterial_RecoloursEveryUser_WhileAnInstanceRecoloursOnlyItsRenderer()
    {
        using var engine = new Engine();
        var shared = new Material("Road", MaterialShader.Lit, Color.White);
        var a = new SceneObject("A").AddComponent<MeshRenderer>();
        var b = new SceneObject("B").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        shared.SetColor(Material.ColorProperty, Color.Green);
        Assert.Equal(Color.Green, a.SharedMaterial!.Color);
        Assert.Equal(Color.Green, b.SharedMaterial!.Color);

        // Reading Material gives this renderer its own instance and also puts it in
        // SharedMaterial, so later reads return the same object and b keeps the shared one.
        var own = a.Material!;
        own.Color = Color.Red;
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Equal(Color.Green, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
    }

    [Fact]
    public void RenderWorld_ListsOnlyEnabledRenderersAndRunsPassesInOrder()
    {
        using var engine = new Engine();
        var world = RenderWorld.For(engine);
        var r = new SceneObject("A").AddComponent<MeshRenderer>();
        new SceneObject("B").AddComponent<MeshRenderer>();
        Assert.Equal(2, world.Renderers.Count);

        // Switching off the owning object is enough to take its renderer off the list.
        r.SceneObject.SetActive(false);
        Assert.Single(world.Renderers);

        var order = new List<string>();
        // Added out of order on purpose: the result must follow Order, not the order of adding.
        world.Backend.AddPass(new RecordingPass(DrawPassOrder.ScreenCanvas, "screen", order));
        world.Backend.AddPass(new RecordingPass(DrawPassOrder.Scene, "scene", order));
        world.Backend.AddPass(new RecordingPass(DrawPassOrder.WorldCanvases, "world", order));
        engine.RunFrame(1 / 60.0);

        Assert.Equal(["scene", "world", "screen"], order);
        Assert.Equal(1, ((NullRenderBackend)world.Backend).FramesRendered);
    }

    private sealed class RecordingPass(int order, string name, List<string> log) : IDrawPass
    {
        public int Order => order;

        public void Draw(RenderWorld world) => log.Add(name);
    }
}
