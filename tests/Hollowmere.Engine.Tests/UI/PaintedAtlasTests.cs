/*
 * Checks the way from images packed at run time to sprites found by name or index, and the offset
 * that the joystick knob material gives a picture. Packed builds a small three-image atlas, which
 * SpriteAtlas.FromImage wraps and SpriteAtlasLibrary makes available to rich text. The runner has
 * to exist before a test registers an atlas or sets a shader value, since both are kept on its
 * world, and it is disposed after each test.
 */
using Hollowmere.Engine.Headless;
using System.Numerics;
using Hollowmere.Engine.Imaging;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.UI;

namespace Hollowmere.Engine.Tests.UI;

/// <summary>Atlases painted at start become sprite atlases the UI and rich text find by name.</summary>
public sealed class PaintedAtlasTests : IDisposable
{
    // Atlases and shader values live on the world.
    private readonly HeadlessRunner _runner = new();

    public void Dispose() => _runner.Dispose();

    /// <summary>
    /// Three different shapes in an order that is not sorted by name or height, so a packer that
    /// rearranges them cannot hide a lost order or a swapped region.
    /// </summary>
    private static ImageAtlas Packed()
    {
        var wide = new Image(40, 20);
        wide.SetPixel(0, 0, Color.White);
        var square = new Image(16, 16);
        var tall = new Image(10, 30);
        return ImageAtlas.Pack("Icons", [("Wide", wide), ("Square", square), ("Tall", tall)], width: 64);
    }

    [Fact]
    public void SpritesKeepTheRegionsTheirOrderAndThePicture()
    {
        var packed = Packed();
        var atlas = SpriteAtlas.FromImage(packed);

        Assert.Equal("Icons", atlas.Name);
        Assert.Equal(["Wide", "Square", "Tall"], atlas.Names);
        // The same image object, not a copy with equal pixels.
        Assert.Same(packed.Image, atlas.Image);
        Assert.Equal((packed.Image.Width, packed.Image.Height), (atlas.TextureWidth, atlas.TextureHeight));
        foreach (var region in packed.Regions)
        {
            var s = atlas.Get(region.Name)!;
            Assert.Equal((region.X, region.Y, region.Width, region.Height), (s.X, s.Y, s.Width, s.Height));
        }
        Assert.Equal(2f, atlas.Get("Wide")!.Aspect);
    }

    [Fact]
    public void ARegisteredPaintedAtlasResolvesRichTextSpritesByNameAndIndex()
    {
        SpriteAtlasLibrary.Register(SpriteAtlas.FromImage(Packed()));
        // Index 1 counts in the order of packing, which makes it Square. The unknown name resolves
        // to null and becomes "(none)".
        var text = new RichText("5<sprite=\"Icons\" name=\"Tall\"> and <sprite=\"Icons\" index=1> <sprite=\"Icons\" name=\"Nope\">");
        var sprites = text.Runs.Where(r => r.Kind == TextRunKind.Sprite).Select(r => SpriteAtlasLibrary.Resolve(r)?.Name ?? "(none)").ToArray();
        Assert.Equal(["Tall", "Square", "(none)"], sprites);
    }

    [Fact]
    public void AnAtlasWithoutAPictureIsRefused() =>
        Assert.Throws<ArgumentNullException>(() => SpriteAtlas.FromImage(null!));

    [Theory]
    [InlineData(UiMaterial.Default, 0.5f, 0.25f, 0f, 0f)]
    [InlineData(UiMaterial.JoystickKnob, 0.5f, 0.25f, 75f, 37.5f)]
    [InlineData(UiMaterial.JoystickKnob, -0.5f, 0f, -75f, 0f)]
    public void TheKnobMaterialMovesThePictureByHandlePosTimesItsSize(UiMaterial material, float hx, float hy, float ox, float oy)
    {
        // The knob's offset is the handle position times the size, 0.5 * 150 = 75 and 0.25 * 150 =
        // 37.5; the default material ignores the same value.
        ShaderGlobals.SetVector(ShaderGlobals.HANDLE_POS, new Vector4(hx, hy, 0f, 0f));
        var image = new UiImage { Material = material };
        Assert.Equal(new Vector2(ox, oy), image.MaterialOffset(new Vector2(150f, 150f)));
    }
}
