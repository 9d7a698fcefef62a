/*
 * Follows the loading screen from its first frame to its removal. One test pairs the loading scene
 * with an empty main scene, so that the animated text can be sampled frame by frame. The other
 * starts the whole game at the loading scene and checks that the AppLoader object outlives the
 * scene change, matches the menu's title while it fades and is then gone.
 */
using Corvale.Quenchway.AppCore;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.UI;

namespace Corvale.Quenchway.Tests.Menu;

public sealed class LoadingScreenTests
{
    [Fact]
    public void LoadingText_HasChangedThreeTimesAfterOneSecond_WhileTheAppIsStillLoading()
    {
        // A main scene that never initialises keeps the screen up.
        using var engine = new Engine();
        engine.Scenes.Register(LoadingScene.Definition);
        engine.Scenes.Register(new SceneDefinition(AppLoader.MainSceneName, _ => { }));
        engine.Scenes.LoadScene(LoadingScene.Name);
        var text = engine.World.Find("LoadingText")!.GetComponent<Label>()!;
        Assert.Equal(LoadingScene.InitialText, text.Text);

        // A frame whose text equals the last entry adds nothing, so the list holds changes, not
        // frames. Sixty frames of 1/60 second make the one second in which four texts must appear.
        var seen = new List<string>();
        for (var i = 0; i < 60; i++)
        {
            engine.RunFrame(1 / 60.0);
            if (seen.Count == 0 || seen[^1] != text.Text)
            {
                seen.Add(text.Text);
            }
        }

        Assert.Equal(["Loading", "Loading.", "Loading..", "Loading..."], seen);
        Assert.Equal(AppLoader.MainSceneName, engine.World.ActiveSceneName);
        // The reference was taken before the main scene replaced the loading one, so a live label
        // proves that it was carried across.
        Assert.True(text.IsAlive);
    }

    [Fact]
    public void LoadingScreen_LoadsTheMainScene_SurvivesIt_AndLeavesOnceTheAppHasInitialised()
    {
        using var game = new GameScope(firstScene: QuenchwayGame.FirstScene);
        Assert.Equal(LoadingScene.Name, QuenchwayGame.FirstScene);
        Assert.True(game.RunUntil(() => AppCore.AppCore.AppInitialized.Value));
        Assert.NotNull(game.Engine.World.Find("AppLoader"));

        // Through the cross-fade both titles are up: they cover each other exactly, so one title shows.
        var loading = game.Engine.World.Find("AppLoader")!.Transform.Find("Title")!.SceneObject.GetComponent<Label>()!;
        // The loading title is a Label as well, so it is excluded by reference; otherwise it could
        // be compared with itself.
        Assert.True(game.RunUntil(() => game.Engine.World.FindAll<Label>().Any(l => l != loading && l.Text == LoadingScene.Title && l.IsActiveAndEnabled)));
        var menu = game.Engine.World.FindAll<Label>().First(l => l != loading && l.Text == LoadingScene.Title && l.IsActiveAndEnabled);
        Assert.Equal(loading.RectTransform.GetScreenRect(), menu.RectTransform.GetScreenRect());
        Assert.Equal((loading.FontSize, loading.OutlineWidth, loading.Color), (menu.FontSize, menu.OutlineWidth, menu.Color));

        game.Seconds(0.6);

        Assert.Null(game.Engine.World.Find("AppLoader"));
        Assert.Empty(game.Log.Errors);
    }
}
