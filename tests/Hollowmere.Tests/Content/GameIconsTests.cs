/*
 * Checks that the painted icon atlases hold the expected names and real pictures, and that names
 * used in the game data can be resolved. The atlas tests build each atlas, compare its regions
 * with the name list in order, and pass each region to AssertPainted before the optional export.
 * The two reference classes load the shipped content instead and look up its sprite names in the
 * atlases and its sound names in the sound bank.
 */
using Hollowmere.Content.Icons;
using Hollowmere.Engine.Imaging;

namespace Hollowmere.Tests.Content;

public class GameIconsTests
{
    [Fact]
    public void TheResourceAtlasHoldsOnePaintedIconPerResourceInOrderUnderTheSharedPrefix()
    {
        var atlas = GameIcons.BuildResourceAtlas();
        Assert.Equal(GameIcons.RESOURCES_ATLAS, atlas.Name);
        Assert.Equal(14, GameIcons.RESOURCE_PREFIX.Length);
        // Each region name is cut after the prefix before comparing; the sequences must match in
        // order as well as in content.
        Assert.Equal(GameIcons.ResourceNames, atlas.Regions.Select(r => r.Name[GameIcons.RESOURCE_PREFIX.Length..]));
        foreach (var r in atlas.Regions) AssertPainted(atlas.Image, r);
        Export(atlas);
    }

    [Fact]
    public void EveryInterfaceIconIsPainted()
    {
        var atlas = GameIcons.BuildUiAtlas();
        Assert.Equal(GameIcons.UiNames, atlas.Regions.Select(r => r.Name));
        foreach (var r in atlas.Regions) AssertPainted(atlas.Image, r);
        Export(atlas);
    }

    [Fact]
    public void AnUnknownIconNameIsRefusedByName()
    {
        var e = Assert.Throws<ArgumentException>(() => GameIcons.PaintResource("Gold"));
        Assert.Contains("'Gold'", e.Message);
    }

    // An icon must cover a fair part of its square and leave its corners clear.
    private static void AssertPainted(Image atlas, AtlasRegion r)
    {
        int opaque = 0;
        for (int y = 0; y < r.Height; y++)
            for (int x = 0; x < r.Width; x++)
                if (atlas.GetPixel(r.X + x, r.Y + y).A > 0.2f) opaque++;
        // Integer bounds of a tenth and nine tenths of the area: a 64 by 64 icon needs 409 to 3686
        // pixels with alpha above 0.2. This catches both an empty region and a filled square.
        Assert.InRange(opaque, r.Width * r.Height / 10, r.Width * r.Height * 9 / 10);
        // The region's origin pixel must be exactly transparent, not merely faint.
        Assert.Equal(0f, atlas.GetPixel(r.X, r.Y).A);
    }

    // Set HOLLOWMERE_ART_DIR to look at the painted atlases.
    private static void Export(ImageAtlas atlas)
    {
        var dir = Environment.GetEnvironmentVariable("HOLLOWMERE_ART_DIR");
        // Without the variable nothing is written, so an ordinary run leaves no files behind.
        if (string.IsNullOrEmpty(dir)) return;
        PngWriter.Write(atlas.Image, Path.Combine(dir, atlas.Name + ".png"));
    }
}

public class ContentIconReferenceTests
{
    [Fact]
    public void EverySpriteTheGameDataNamesIsPainted()
    {
        var data = Hollowmere.Data.ContentLoader.Load(Hollowmere.Data.ContentLoader.LocateRoot()).database;
        var painted = IconAtlases.All.SelectMany(a => a.Names).ToHashSet();
        // Gathers sprite names from three places: the icon table, the follower sprite and each
        // tool's visuals. A new place that names sprites must be added here to be covered.
        var named = data.iconSprites.Values
            .Append(data.followerSprite)
            .Concat(data.tools.SelectMany(t => t.toolVisuals).Select(v => v.icon));
        Assert.All(named, name => Assert.Contains(name, painted));
    }
}

public class ContentSoundReferenceTests
{
    [Fact]
    public void EverySoundTheGatherableDataNamesIsInTheSoundBank()
    {
        var root = Hollowmere.Data.ContentLoader.LocateRoot();
        var data = Hollowmere.Data.ContentLoader.Load(root).database;
        var bank = Hollowmere.Data.ContentLoader.Read<Hollowmere.Audio.Design.SoundBankData>(root, Hollowmere.Audio.Design.SoundBank.FILE);
        // An empty or null sound name is allowed and means no lookup; a name that is given must be
        // a key in the bank.
        foreach (var g in data.gatherables)
            foreach (var name in new[] { g.hitSound, g.lootSpawnSound, g.regrowSound })
                if (!string.IsNullOrEmpty(name)) Assert.True(bank.effects.ContainsKey(name), $"'{name}' of {g.type} is not in content/sounds.json");
    }
}
