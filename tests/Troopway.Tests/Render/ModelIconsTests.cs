/*
 * Checks how engine.Icons hands out model pictures and how the built game content uses them. The
 * first test asks for icons directly and looks at sprite identity, size and the Asked list; the
 * second builds the whole default content and matches its hero and skin icons against that same
 * list. Both rely on Asked keeping requests in the order they were first made.
 */
using System.Numerics;
using Strider;
using Troopway.Content;
using Troopway.Platform;
using Troopway.Platform.Render;

namespace Troopway.Tests.Render;

/// <summary>Model pictures asked of the engine: one sprite per model and view, of the view's size, left for the window's renderer to draw.</summary>
public sealed class ModelIconsTests
{
    [Fact]
    public void AModelAndViewGiveOneSpriteOnceAskedAndAnotherViewAnother()
    {
        using var engine = new Engine();
        var a = GameObject.CreateTemplate("a");
        var b = GameObject.CreateTemplate("b");
        var front = new IconView(128, new Vector3(0f, 0f, 1f));
        var side = new IconView(128, new Vector3(1f, 0f, 0f));

        var first = engine.Icons.Icon(a, front);
        Assert.Same(first, engine.Icons.Icon(a, front));
        // A separately built view with equal values must find the same sprite, so lookup goes by
        // the view's value and not by its instance.
        Assert.Same(first, engine.Icons.Icon(a, new IconView(128, new Vector3(0f, 0f, 1f))));
        var other = engine.Icons.Icon(a, side);
        var third = engine.Icons.Icon(b, front);
        Assert.NotSame(first, other);
        Assert.NotSame(first, third);

        // Five requests leave three entries: repeats add nothing, and the order is that of first
        // asking.
        Assert.Equal(new[] { (a, front), (a, side), (b, front) }, engine.Icons.Asked.Select(i => (i.Model, i.View)));
        Assert.Equal((128, 128), (first.Width, first.Height));
        Assert.True(first.Texture.DrawnByRenderer);
        // No pixels exist on the CPU side; the texture is only marked for the renderer to fill.
        Assert.Null(first.Texture.Pixels);
        Assert.Same(first.Texture, engine.Icons.Asked[0].Picture);
    }

    [Fact]
    public void EveryHeroLevelHasAPictureOfItsOwnAndEachSkinShowsTheLevelItDressesTheCrowdAs()
    {
        using var engine = new Engine();
        var config = GameContent.Build(ContentReader.ReadDefault());
        var heroes = config.iconCharacters;
        Assert.Equal(GameConfigBuilder.HeroLevels, heroes.Count);
        Assert.All(heroes, s => Assert.NotNull(s));
        Assert.Equal(heroes.Count, heroes.Distinct().Count());
        // Skin i shares the very sprite of hero level i, so skins add no requests of their own and
        // the count below stays at one per level.
        for (int i = 0; i < config.mainCharacters.Count; i++) Assert.Same(heroes[i], config.mainCharacters[i].icon);
        Assert.Equal(heroes.Count, engine.Icons.Asked.Count);
        // Each picture is of a still figure of its own level, in that level's size and gear.
        var figures = engine.Icons.Asked.Select(i => i.Model).ToList();
        // Index i serves as both place in Asked and hero level, which holds only while the content
        // build asks for hero icons in level order and for nothing else.
        for (int i = 0; i < figures.Count; i++)
        {
            Assert.True(figures[i].IsTemplate);
            var poser = figures[i].GetComponent<HumanoidPoser>()!;
            Assert.Equal(UnitTemplates.HeroLook(i).Scale, poser.Body!.LocalScale.X, 4);
            Assert.Equal(UnitTemplates.HeroLook(i).Weapon, poser.WeaponKind);
        }
    }
}
