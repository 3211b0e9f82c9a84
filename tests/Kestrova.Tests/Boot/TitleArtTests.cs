/*
 * Checks that an emblem painted ahead on a worker has the same pixels as one painted on demand,
 * and that later calls still get a correct emblem.
 */
using Kestrova.Content;

namespace Kestrova.Tests.Boot;

public sealed class TitleArtTests
{
    [Fact]
    public async Task The_emblem_painted_ahead_is_the_emblem_painted_in_place_and_is_taken_once()
    {
        var inPlace = TitleSceneArt.Emblem().pixels;

        TitleSceneArt.PaintAhead();
        // the worker's paint is what the next emblem takes once it is done
        await Task.Run(() => SpinWait.SpinUntil(() => TitleSceneArt.IsPaintedAhead, TimeSpan.FromSeconds(30)));
        var ahead = TitleSceneArt.Emblem();
        var again = TitleSceneArt.Emblem();

        Assert.Equal(inPlace, ahead.pixels);
        Assert.Equal(inPlace, again.pixels);
        // Separate arrays show that the second call was not handed the same paint again.
        Assert.NotSame(ahead.pixels, again.pixels);
        Assert.Equal((192, 192), (ahead.width, ahead.height));
    }
}
