using Vantrel;
using Vantrel.UI;

namespace Kestrova.Tests.Store;

/// <summary>The lobby's offer carousel when offers end while it turns.</summary>
public sealed class CarouselTests : StoreGameFixture
{
    private OfferBox Box => Screen<OfferBoxController>().view.offerBox!;

    /// <summary>Moves the wall clock past the offer's one-shot countdown, without a state update, so only the carousel finds out.</summary>
    private void EndGemRush()
    {
        var rush = Store.GetProductById("gold_rush_offer")!;
        Assert.True(rush.IsTimerActive(), "the gem rush's countdown did not start when it was listed");
        var later = DateTime.Now.AddHours(3);
        SaveableTimer.instance!.localNow = () => later;
        Assert.True(RunUntil(() => !rush.IsTimerActive(), 2f), "the gem rush's countdown did not end");
        Assert.True(rush.IsOfferActive(), "the offer was updated before the carousel came to it");
    }

    [Fact]
    public void When_the_first_offer_has_ended_the_next_one_shows_after_the_interval()
    {
        Boot();
        // two offers in the box, the first of which has ended
        Store.RemoveFromStore(Store.GetProductById("welcome_offer")!);
        Screen<OfferBoxController>().UpdateOfferBox();
        Run(0.2f);
        Assert.Equal(["gold_rush_offer", "ad_offer"], Box.activeOffers.Select(o => o.storeProductId));
        EndGemRush();

        // the lobby starts the rotation again (as when it is shown again)
        Screen<OfferBoxController>().ShowOfferBox(false);
        Screen<OfferBoxController>().ShowOfferBox(true);
        Run(1f);
        Assert.Null(Box.activeOffer);
        Assert.True(RunUntil(() => Box.activeOffer is not null, Box.changeInterval + 0.5f), "the box stayed empty after the ended offer");
        Assert.Equal("ad_offer", Box.activeOffer!.itemId);
        Assert.Equal(["ad_offer"], Box.activeOffers.Select(o => o.storeProductId));
        // the one offer left stays
        Run(Box.changeInterval * 2f);
        Assert.Equal("ad_offer", Box.activeOffer!.itemId);
        Assert.True(Box.activeOffer.gameObject.activeInHierarchy);
        Assert.True(!Errors.Any(), string.Join("\n----\n", Errors));
    }

    [Fact]
    public void An_offer_that_ends_while_others_turn_is_skipped_and_the_next_follows_one_interval_later()
    {
        Boot();
        Assert.Equal(["welcome_offer", "gold_rush_offer", "ad_offer"], Box.activeOffers.Select(o => o.storeProductId));
        Assert.True(RunUntil(() => Box.activeOffer?.itemId == "welcome_offer", 2f));
        EndGemRush();
        var seen = new List<(string id, float at)>();
        float t = 0f;
        while (t < 3f * Box.changeInterval + 1f)
        {
            Host.Step(Frame);
            t += Frame;
            var id = Box.activeOffer?.itemId ?? "";
            if (seen.Count == 0 || seen[^1].id != id) seen.Add((id, t));
        }
        Assert.Equal(["welcome_offer", "ad_offer", "welcome_offer"], seen.Select(s => s.id));
        // the ended offer's turn is spent empty-handed: the next offer comes one interval after it
        Assert.InRange(seen[1].at, 2f * Box.changeInterval - 1.5f, 2f * Box.changeInterval + 0.5f);
    }
}
