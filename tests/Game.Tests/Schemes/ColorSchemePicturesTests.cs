/*
 * Tests how pictures follow the colour scheme of the current level, for UI images and world
 * sprites alike. A fixture whose configuration changes the scheme with level progression runs the
 * real systems; the tests set the level, reload it, and compare colour and sprite with the entry
 * for the new scheme. Picture builds the complete object, while the failure tests build objects
 * lacking an entry or a target and read the error log. An object must have lived through a frame
 * before a reload can reach it.
 */
using Corvale.Quenchway.Components;
using Corvale.Quenchway.Configs;
using Corvale.Quenchway.Systems;
using Stoneleaf.Core.ECS;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.UI;

namespace Corvale.Quenchway.Tests.Schemes;

public sealed class ColorSchemePicturesTests
{
    /// <summary>
    /// Indexed by the numeric value of the scheme, as are the sprites below, so the position in the
    /// array decides which scheme a value belongs to.
    /// </summary>
    private static readonly Color[] Tints = [Color.FromHex("#AA0000"), Color.FromHex("#00AA00"), Color.FromHex("#0000AA")];
    private static readonly Sprite[] Sprites = [.. Enumerable.Range(0, 3).Select(i => new Sprite(new Texture(4, 4), $"scheme{i}"))];

    [Fact]
    public void APicture_ShowsTheCurrentScheme_AndFollowsAChangeInTheSameFrame_OnBothTargets()
    {
        using var fixture = new SchemesFixture(SchemesFixture.Config(ColorSchemeChangeLogic.ChangeWithLevelProgression), storedLevel: 1, withSystems: true);
        var (image, sprite) = Picture(fixture);
        // Stored level 1 selects the second scheme, so a correct first look already differs from
        // entry 0.
        Assert.Equal(Tints[1], image.Color);
        Assert.Equal(Tints[1], sprite.Color);
        Assert.Same(Sprites[1], image.Sprite);
        Assert.Same(Sprites[1], sprite.Sprite);

        fixture.Data.Level.Value = 2;
        // No Step follows the reload, so the new look has to be applied during the reload itself.
        fixture.ReloadLevel();

        Assert.Equal(Tints[2], image.Color);
        Assert.Equal(Tints[2], sprite.Color);
        Assert.Same(Sprites[2], image.Sprite);
        Assert.Same(Sprites[2], sprite.Sprite);
        Assert.Empty(fixture.Log.Errors);
    }

    [Fact]
    public void PicturesKeepFollowing_WhenTheSystemsAreDisabled_ButNotWhenTheirComponentIs()
    {
        using var fixture = new SchemesFixture(SchemesFixture.Config(ColorSchemeChangeLogic.ChangeWithLevelProgression), withSystems: true);
        var (image, _) = Picture(fixture);

        // Switching the systems off does not stop the pictures from following, as the reload below
        // still brings entry 1.
        ESystems.DisableAllRegisteredSystems();
        fixture.Data.Level.Value = 1;
        fixture.ReloadLevel();
        Assert.Equal(Tints[1], image.Color);

        // Switching off the component does stop it: after the next reload the image still has
        // entry 1 instead of entry 2.
        image.GetComponent<CColorSchemePictureColor>()!.Enabled = false;
        fixture.Data.Level.Value = 2;
        fixture.ReloadLevel();
        Assert.Equal(Tints[1], image.Color);
    }

    [Theory]
    [InlineData(false, "[CSColorSchemePictureColor]: Badge doesn't have color entry for '{0}' color scheme.")]
    [InlineData(true, "[CSColorSchemePictureSprite]: Badge doesn't have sprite entry for '{0}' color scheme.")]
    public void AMissingEntry_IsReportedEachTimeItsSchemeComes_AndThePictureKeepsItsLook(bool sprite, string message)
    {
        using var fixture = new SchemesFixture(SchemesFixture.Config(ColorSchemeChangeLogic.ChangeWithLevelProgression), withSystems: true);
        var badge = new SceneObject("Badge", o => new RectTransform(o));
        var image = badge.AddComponent<Image>();
        if (sprite)
        {
            // One scheme gets an entry and the others stay empty, so the errors can be tied to the
            // schemes that come up.
            badge.AddComponent<CColorSchemePictureSprite>().SchemesSprites[ColorSchemes.ColorScheme1] = Sprites[0];
        }
        else
        {
            badge.AddComponent<CColorSchemePictureColor>().SchemesColors[ColorSchemes.ColorScheme1] = Tints[0];
        }

        // Lets the badge be matched while its one known scheme is current, so that it has a look
        // to keep.
        fixture.Step();
        for (var level = 1; level <= 4; level++)
        {
            fixture.Data.Level.Value = level;
            fixture.ReloadLevel();
        }

        // Levels 1 to 4 bring schemes 2, 3, 1 and 2; only the first has an entry.
        Assert.Equal(
            [string.Format(message, "ColorScheme2"), string.Format(message, "ColorScheme3"), string.Format(message, "ColorScheme2")],
            fixture.Log.Errors);
        // Level 4 has no entry, so the badge keeps what the first scheme gave it. The half without
        // a component stays at its default: a white tint in the sprite case, no sprite in the
        // colour case.
        Assert.Equal(sprite ? Color.White : Tints[0], image.Color);
        Assert.Same(sprite ? Sprites[0] : null, image.Sprite);
    }

    [Fact]
    public void AComponentWithoutATarget_IsReportedOnce_AndNeverEntersTheSystem()
    {
        using var fixture = new SchemesFixture(SchemesFixture.Config(ColorSchemeChangeLogic.ChangeWithLevelProgression), withSystems: true);
        // The object has neither an Image nor a SpriteRenderer, so there is nothing to colour.
        var bare = new SceneObject("Bare");
        bare.AddComponent<CColorSchemePictureColor>();

        fixture.Step(2);
        // The reload would bring up another error if the object had been matched after all, so a
        // single logged message also proves that it stayed out.
        fixture.ReloadLevel();

        Assert.Equal(["[CColorSchemePictureColor]: Bare doesn't contain either Image nor SpriteRenderer component!"], fixture.Log.Errors);
        // The component does not merely stay idle; it is gone from the object.
        Assert.Null(bare.GetComponent<CColorSchemePictureColor>());
        Assert.Empty(CColorSchemePictureColor.GetAllEntities());
    }

    /// <summary>A picture with a UI image and a world sprite, both pairs of components, and a value for every scheme.</summary>
    private static (Image Image, SpriteRenderer Sprite) Picture(SchemesFixture fixture)
    {
        // The same object carries both targets, so one scheme change has to reach the UI image and
        // the world sprite together.
        var picture = new SceneObject("Picture", o => new RectTransform(o));
        var image = picture.AddComponent<Image>();
        var sprite = picture.AddComponent<SpriteRenderer>();
        var colors = picture.AddComponent<CColorSchemePictureColor>();
        var sprites = picture.AddComponent<CColorSchemePictureSprite>();
        foreach (var scheme in Enum.GetValues<ColorSchemes>())
        {
            // Every scheme gets a value, so tests using this picture can also demand an empty
            // error log.
            colors.SchemesColors[scheme] = Tints[(int)scheme];
            sprites.SchemesSprites[scheme] = Sprites[(int)scheme];
        }

        // The entity is matched at the end of the component's first frame.
        fixture.Step();
        return (image, sprite);
    }
}
