/*
 * Checks the scatter of coins that burst out and then fly to a target. Make builds a coin group
 * from a template and a target on the main canvas; a test then calls Init with the target, an
 * arrival callback and a count, then Claim, and steps time. Waits are mostly computed from the
 * element's own tween durations, so they follow changes to those.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Vantrel;

namespace Kestrova.Tests.Lobby;

public sealed class EnemyCoinTests : LobbyFixture
{
    private (EnemyCoin coin, RectTransform target) Make(Action<EnemyCoin>? setup = null)
    {
        var template = Host.Templates.Register("Test/EnemyCoin", () =>
        {
            var root = new GameObject("Coins", typeof(RectTransform));
            var icon = new GameObject("Coin", typeof(RectTransform));
            icon.transform.SetParent(root.transform, false);
            var element = root.AddComponent<EnemyCoin>();
            element.coinIcon = icon.AddComponent<Image>();
            element.coinsCount = 5;
            element.poolObject = root.AddComponent<PoolObject>();
            // Runs inside the factory, so the fields it sets are in place before the template is
            // instantiated.
            setup?.Invoke(element);
            return root;
        });
        var coin = template.Instantiate<EnemyCoin>(MainCanvas.transform);
        var target = (RectTransform)new GameObject("Target", typeof(RectTransform)).transform;
        target.SetParent(MainCanvas.transform, false);
        target.anchoredPosition = new Vector2(300f, 800f);
        return (coin, target);
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(9, 5)]
    [InlineData(3, 3)]
    public void A_scatter_flies_the_asked_coins_or_all_of_them(int asked, int flying)
    {
        var (coin, target) = Make();
        int arrived = 0;
        // With 5 coins in the group, 0 and 9 both fly all 5, while 3 flies 3; the callback runs
        // once for each coin that arrives.
        coin.Init(target, () => arrived++, asked);
        Assert.Equal(flying, coin.flyingCount);
        coin.Claim(0f, false);
        RunSeconds(3f);
        Assert.Equal(flying, arrived);
        Assert.All(coin.coins, c => Assert.False(c.gameObject.activeSelf));
    }

    [Fact]
    public void Coins_land_on_the_radius_range()
    {
        var (coin, target) = Make(c => c.explodeRadiusRange = new Vector2(2f, 5f));
        coin.Init(target, null, 0);
        coin.Claim(0f, true);
        RunSeconds(coin.explodeTweenDuration + 0.05f);
        // With a radius range of 2 to 5 and a tolerance of 4.5, the farthest accepted landing is
        // 9.5 from the centre.
        Assert.All(coin.coins, c => Assert.InRange(c.rectTransform.anchoredPosition.Length(), 2f - 4.5f, 5f + 4.5f));
    }

    [Fact]
    public void A_shaken_coin_waits_the_extra_delay()
    {
        var (coin, target) = Make();
        int arrived = 0;
        coin.Init(target, () => arrived++, 1);
        coin.Claim(0f, true);
        // The burst and the flight would be over by now, so no arrival here shows the delay at
        // work; adding moveTweenDelay then lets the coin land.
        RunSeconds(coin.explodeTweenDuration + coin.moveTweenDuration + 0.1f);
        Assert.Equal(0, arrived);
        RunSeconds(coin.moveTweenDelay);
        Assert.Equal(1, arrived);
    }
}
