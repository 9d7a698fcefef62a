/*
 * Checks how a UI manager turns configured entries into live, registered entities, and what
 * happens to entries it can't use. The tests open a fresh UIScope, which supplies the template
 * catalog, the engine and the error log. Entries go to the manager directly or as a UIConfig, and
 * ui.Frames then moves time forward so that later entities and timeouts come due. Results are read
 * back by resolving an entity by its class and by comparing the logged errors with an exact list.
 * Two tests go through ContentLoader instead, and the last follows button clicks to the manager's
 * UiButtonClicked stream.
 */
using R3;
using Stoneleaf.Core.UI;
using Stoneleaf.Platform.Content;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Reactive;
using Stoneleaf.Platform.UI;

namespace Stoneleaf.Framework.Tests.UI;

public sealed class UIManagerEntitiesTests
{
    [Fact]
    public void StartUpEntities_ComeFirst_AndTheOthersOnePerFrameInListOrder()
    {
        using var ui = new UIScope();
        var manager = ui.Manager(
        [
            ui.Entry<SelfPanel>(loadAtStartUp: false),
            ui.Entry<WindowA>(),
            ui.Entry<LatePanel>(loadAtStartUp: false),
        ]);

        // The start-up window is registered already; resolving the last one by class waits for it.
        Assert.NotNull(manager.ResolveUIEntity<WindowA>());
        // Asked for before the entity exists, so the task stays pending until LatePanel registers.
        var late = manager.ResolveUIEntityAsync<LatePanel>();
        var display = manager.DisplayPanel<LatePanel>();
        // The first frame brings SelfPanel, the first entry in the list not marked for start-up.
        // LatePanel needs the second frame, so its task must still be open here.
        ui.Frames(1);
        Assert.NotNull(manager.ResolveUIEntity<SelfPanel>());
        Assert.False(late.IsCompleted);
        ui.Frames(1);

        Assert.True(late.IsCompletedSuccessfully);
        Assert.Same(manager.ResolveUIEntity<LatePanel>(), late.Result);
        // The display request was also made before the panel existed. It waited for the
        // registration and finished within the same frame.
        Assert.True(display.IsCompletedSuccessfully);
        Assert.Contains(late.Result!, manager.ShowedPanels);
        Assert.Empty(ui.Log.Errors);
    }

    /// <summary>
    /// WindowA and PlainPanel are registered, yet a request for UIWindow, UIPanel or UIEntity finds
    /// neither, because lookup goes by the exact class. LatePanel covers a class with no entry at
    /// all.
    /// </summary>
    [Theory]
    [InlineData(typeof(UIWindow))]
    [InlineData(typeof(UIPanel))]
    [InlineData(typeof(UIEntity))]
    [InlineData(typeof(LatePanel))]
    public void AResolveByABaseClassOrAnAbsentClass_TimesOut(Type entityType)
    {
        using var ui = new UIScope();
        var manager = ui.Manager([ui.Entry<WindowA>(), ui.Entry<PlainPanel>(loadAtStartUp: false)]);
        var resolve = manager.ResolveUIEntityAsync(entityType, 0.5f);
        // The limit of 0.5 s must run out after frame 29 and no later than frame 31, which leaves
        // room for rounding in the summed frame times.
        ui.Frames(29);
        Assert.False(resolve.IsCompleted);
        ui.Frames(2);

        // A timeout is not a fault: the task completes normally with null, and the only trace is
        // the logged error.
        Assert.True(resolve.IsCompletedSuccessfully);
        Assert.Null(resolve.Result);
        Assert.Equal([$"[UIManager]: Awaiting for UI Entity ({entityType.FullName}) registration timed out!"], ui.Log.Errors);
    }

    [Fact]
    public void ASecondEntityOfTheSameClass_IsDestroyed_AndTheFirstStays()
    {
        using var ui = new UIScope();
        // The first entry loads at start-up and the second in a later frame, so "First" holds the
        // registration when "Second" arrives.
        var manager = ui.Manager([ui.Entry<WindowA>(name: "First"), ui.Entry<WindowA>(loadAtStartUp: false, name: "Second")]);
        var first = manager.ResolveUIEntity<WindowA>()!;
        ui.Frames(3);

        Assert.Same(first, manager.ResolveUIEntity<WindowA>());
        Assert.Equal("First", first.Name);
        Assert.Equal(
            ["[UIManager]: Couldn't register ui entity Stoneleaf.Framework.Tests.UI.WindowA -> Another instance of this entity is already registered."],
            ui.Log.Errors);
        // Inactive objects are searched too, because a closed window is inactive and a leftover
        // duplicate would otherwise go unnoticed.
        Assert.DoesNotContain(ui.Engine.World.FindAll<WindowA>(includeInactive: true), window => window.Name == "Second");
    }

    [Fact]
    public void ATemplateWithoutAnEntity_IsClearedFromTheConfiguration()
    {
        using var ui = new UIScope();
        ui.Catalog.Add(new ObjectTemplate("NoEntity", root => root.AddComponent<Button>(), typeof(Button)));
        // Three ways to have no usable prefab: a known template whose root has only a Button, a
        // name the catalog lacks, and an entry with no name.
        var config = new UIConfig { UIEntities = [new UIEntityData { Prefab = "NoEntity" }, new UIEntityData { Prefab = "Unknown" }, new UIEntityData()] };

        ui.Manager(config);

        Assert.All(config.UIEntities, entry => Assert.Null(entry.Prefab));
        // Two errors for three entries: the entry with no name is passed over silently.
        Assert.Equal(
            ["[UIConfig]: NoEntity should contain attached UIWindow script.", "[UIConfig]: Unknown is not a registered UI template."],
            ui.Log.Errors);
        // Rejecting the template must leave no instance of it behind in the world, active or not.
        Assert.Empty(ui.Engine.World.FindAll<Button>(includeInactive: true));
    }

    [Fact]
    public void AConfigurationFile_KeepsItsGoodEntries_AndClearsTheUnknownOnes()
    {
        using var ui = new UIScope();
        // Called for its effect on the catalog: it makes "WindowA" a known template name, which
        // the parse below depends on.
        ui.Entry<WindowA>();
        var errors = new ContentErrors();
        var config = ContentLoader.Parse<UIConfig>(
            """{ "UIEntities": [ { "Prefab": "WindowA", "LoadAtStartUp": true }, { "Prefab": "Missing" } ] }""",
            "content/config/UIConfig.json",
            errors);

        // An unknown template name is not a content error. It is reported to the log, and the
        // configuration is still returned.
        Assert.Empty(errors);
        // The bad entry keeps its place with a null Prefab, so the positions of the others don't
        // shift.
        Assert.Equal(["WindowA", null], config!.UIEntities.Select(entry => entry.Prefab));
        Assert.True(config.UIEntities[0].LoadAtStartUp);
        Assert.Equal(["[UIConfig]: Missing is not a registered UI template."], ui.Log.Errors);
    }

    [Fact]
    public void AConfigurationFileWithANullEntityList_IsRejected_WithOneLine()
    {
        using var ui = new UIScope();
        var errors = new ContentErrors();

        var config = ContentLoader.Parse<UIConfig>("""{ "UIEntities": null }""", "content/config/UIConfig.json", errors);

        Assert.Null(config);
        // The position is line and column counted from 1: the null value starts at the 17th
        // character of the text.
        Assert.Equal(["content/config/UIConfig.json:1:17: UIEntities: expected a list, got null"], errors.Select(e => e.ToString()));
        Assert.Empty(ui.Log.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AClickOnACollectedButton_FiresUiButtonClicked_Once(bool loadAtStartUp)
    {
        using var ui = new UIScope();
        var manager = ui.Manager([ui.Entry<WindowA>(loadAtStartUp, build: root =>
        {
            UIObject.Create<Button>("Play", root.Transform);
            UIObject.Create("Hidden", root.Transform).SetActive(false);
        })]);
        // Gives the entity that doesn't load at start-up time to register, so both cases can
        // resolve the window below.
        ui.Frames(2);
        var clicks = 0;
        using var watch = manager.UiButtonClicked.Subscribe(_ => clicks++);
        var window = manager.ResolveUIEntity<WindowA>()!;
        manager.OpenWindow(window).Forget();
        var button = window.GetComponentInChildren<Button>()!;
        var ownReactions = 0;
        // This binding lives in the window's own bag, which is emptied when the window hides.
        button.OnClick.Subscribe(_ => ownReactions++).AddTo(window.ButtonsBindingsDisposables);

        button.Click();
        Assert.Equal((1, 1), (clicks, ownReactions));

        // Hiding ends the window's own binding but not the report to the manager.
        manager.CloseWindow(window).Forget();
        manager.OpenWindow(window).Forget();
        button.Click();
        // Reopening doesn't bring the ended binding back, so ownReactions stays at 1 while clicks
        // reaches 2. A window has to bind its buttons again each time it is shown.
        Assert.Equal((2, 1), (clicks, ownReactions));
    }
}
