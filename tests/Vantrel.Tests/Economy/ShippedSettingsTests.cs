using Engine;
using Kestrova;

namespace Vantrel.Tests.Economy;

/// <summary>The settings resources shipped in content/ load, and hold safe defaults.</summary>
public class ShippedSettingsTests : IDisposable
{
    public ShippedSettingsTests()
    {
        Engine.Assets.Reset();
        Engine.Assets.ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");
    }

    public void Dispose() => Engine.Assets.Reset();

    [Fact]
    public void The_ad_analytics_and_promo_settings_load()
    {
        var ads = Resources.Load<AdSettings>(AdSettings.ResourcePath);
        Assert.False(string.IsNullOrEmpty(ads.android.interstitial));
        Assert.False(string.IsNullOrEmpty(ads.android.rewarded));
        Assert.NotEqual(ads.android.interstitial, ads.android.rewarded);
        Assert.True(Guid.TryParseExact(Resources.Load<StatsSettings>(StatsSettings.ResourcePath).apiKey, "D", out _));
        var promo = Resources.Load<PromoServiceSettings>(PromoServiceSettings.ResourcePath);
        Assert.NotNull(promo.Problem()); // no host or token is built in: the client stays idle until one is configured
    }
}
