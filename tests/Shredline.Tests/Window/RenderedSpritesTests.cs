/*
 * Follows pictures in RenderedSprites from offer to use: a failed TryGet on an offered name makes
 * it wanted, TryTakeWanted hands that name out, and Register makes the picture available to
 * TryGet. The texture is a plain struct filled in by hand, so no window is needed.
 */
using Raylib_cs;
using Shredline.Host;

namespace Shredline.Tests.Window;

public class RenderedSpritesTests
{
    [Fact]
    public void An_offered_picture_is_asked_for_once_when_an_image_first_wants_it_and_drawn_once_rendered()
    {
        var pictures = new RenderedSprites();
        pictures.Offer("map_preview:Dunes");
        pictures.Offer("map_preview:Town");

        Assert.False(pictures.TryGet("map_preview:Dunes", out _));
        // The second miss must not queue the name again, which the second TryTakeWanted below
        // proves.
        Assert.False(pictures.TryGet("map_preview:Dunes", out _));
        Assert.False(pictures.TryGet("panel_card", out _));
        Assert.False(pictures.TryGet(null, out _));
        Assert.True(pictures.IsOffered("map_preview:Dunes"));
        Assert.False(pictures.IsOffered("panel_card"));

        Assert.True(pictures.TryTakeWanted(out string first));
        Assert.Equal("map_preview:Dunes", first);
        Assert.False(pictures.TryTakeWanted(out _), "each name is asked for once, and only offered names are");

        var texture = new Texture2D { Id = 7, Width = 512, Height = 384 };
        pictures.Register("map_preview:Dunes", texture, flipped: true);
        Assert.True(pictures.TryGet("map_preview:Dunes", out var picture));
        Assert.Equal(7u, picture.Texture.Id);
        // A render texture is upside down: its picture is read from the bottom row up.
        Assert.Equal(new Rectangle(0, 384, 512, -384), picture.Source);
        // The aspect stays positive, 512 / 384 = 1.3333, although the source height is negative.
        Assert.Equal(512f / 384f, picture.Aspect, 4);

        // This miss makes Town wanted, so Remove must withdraw both the offer and the waiting
        // request.
        pictures.TryGet("map_preview:Town", out _);
        pictures.Remove("map_preview:Town");
        Assert.False(pictures.TryTakeWanted(out _));
        Assert.False(pictures.IsOffered("map_preview:Town"));
    }
}
