/*
 * Changes the map in a running game and looks for the loading view, its one backdrop and its
 * spinners before, right after and half a second after LoadLevel.
 */
using Shredline.Engine.Looks;
using Shredline.Game.Camera;
using Shredline.Game.Core;
using Shredline.Game.UI;
using Shredline.Tests.Game;

namespace Shredline.Tests.Camera;

public sealed class LoadingBackdropTests
{
    [Fact]
    public void A_map_change_puts_up_the_blurred_backdrop_until_the_new_map_has_loaded()
    {
        using var g = new GameFixture();
        var looks = new List<LoadingBackdropLook>();
        g.Seconds(1);
        Look.Collect(looks);
        Assert.Empty(looks);
        Assert.False(GameViews.IsShown(GameViews.Loading));

        Levels.Instance!.LoadLevel(2);
        // No frame has run since LoadLevel, so the call itself must put the backdrop up.
        Look.Collect(looks);
        Assert.Single(looks);
        Assert.True(GameViews.IsShown(GameViews.Loading));
        var spinners = new List<SpinnerLook>();
        Look.Collect(spinners);
        Assert.NotEmpty(spinners);

        g.Seconds(0.5);
        Look.Collect(looks);
        Assert.Empty(looks);
        Assert.False(GameViews.IsShown(GameViews.Loading));
    }
}
