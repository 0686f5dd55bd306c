using Tiptoe.Desktop.Window;
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Rendering;

namespace Tiptoe.Content.Tests.Window;

/// <summary>Sprites rasterised ahead of their first draw: the same pixels as a draw-time rasterisation, handed out once.</summary>
public sealed class SpritePixelsTests
{
    [Fact]
    public void LoadedShapeSprites_AreRasterisedAhead_AsTheyWouldBeAtTheirFirstDraw_AndHandedOutOnce()
    {
        var content = new ContentDatabase(ContentDatabase.FindContentRoot(AppContext.BaseDirectory)!);
        var ad = content.Load<Sprite>("sprites/ad");
        var coin = content.Load<Sprite>("sprites/coin");
        Assert.Contains(coin.shapes, s => s.kind == SpriteShapeKind.Text);

        SpritePixels.PrepareLoaded(content);
        var prepared = SpritePixels.Take(ad);

        Assert.NotNull(prepared);
        var scale = SpriteTextures.ScaleOf(ad);
        Assert.Equal(scale, prepared.Scale);
        Assert.Equal(SpriteRasterizer.Rasterize(ad, scale, out var width, out var height), prepared.Pixels);
        Assert.Equal((width, height), (prepared.Width, prepared.Height));
        Assert.Null(SpritePixels.Take(ad));

        // Its text is drawn with the window's fonts, so that sprite waits for its first draw.
        Assert.Null(SpritePixels.Take(coin));
    }

    [Fact]
    public void AnEditedSprite_IsForgotten_SoItsFirstDrawRasterisesItAsItIsThen()
    {
        var content = new ContentDatabase(ContentDatabase.FindContentRoot(AppContext.BaseDirectory)!);
        var arrow = content.Load<Sprite>("sprites/arrow");
        SpritePixels.PrepareLoaded(content);

        SpritePixels.Forget(arrow);

        Assert.Null(SpritePixels.Take(arrow));
    }
}
