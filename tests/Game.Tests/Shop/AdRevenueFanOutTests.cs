/*
 * Sends one paid impression through the tracker's ad reporting on a headless host, then searches
 * the captured log to check that each partner's line is there and that the lines follow the
 * expected order.
 */
using Engine.Hosting;
using Engine.Platform;
using Game.Services.Ads;
using Game.Services.Sdk.StandIns;
using TestSupport;

namespace Game.Tests.Shop;

/// <summary>A paid advert reaches every revenue partner, in the order the reports run.</summary>
public sealed class AdRevenueFanOutTests
{
    [Fact]
    public void A_paid_impression_goes_to_the_logger_social_attribution_plugin_and_app_analytics_in_order()
    {
        using var platform = new FakePlatform();
        var host = HeadlessHost.CreateWithFakeClock();
        host.Runtime.Services.Set<IPlatform>(platform);
        host.Runtime.MakeCurrent();
        using var log = new LogCapture();

        TrackerAdReporting.Instance.AdRevenuePaid(new AdInfo("video-unit", "REWARDED", "DesktopNet", "place-1", 0.012));

        var lines = log.Lines.Select(l => l.Message).ToList();
        // Gives the index of the first captured line holding the fragment, or -1 when no line
        // does.
        int At(string fragment) => lines.FindIndex(l => l.Contains(fragment, StringComparison.Ordinal));
        var order = new[]
        {
            At("social AdImpression 0.012 USD"),
            At("attribution ad revenue 0.012 USD DesktopNet video-unit place-1"),
            At("revenue plugin " + DesktopSdks.AttributionPlatformName),
            At("app analytics ad_impression ad_platform=" + DesktopSdks.MediationPlatformName
                + " ad_source=DesktopNet ad_unit_name=video-unit ad_format=REWARDED value=0.012 currency=USD"),
        };
        // Presence is checked before order because a missing report gives -1, and a -1 in first
        // place would still count as sorted. The failure message prints the whole log.
        Assert.All(order, i => Assert.True(i >= 0, string.Join("\n", lines)));
        Assert.Equal(order.OrderBy(i => i), order);

        // The attribution device id is made once per install and kept.
        var id = Game.Services.Sdk.SdkHelper.Sdks.AttributionDeviceId;
        // The id returned by the property must equal the one in this runtime's settings store.
        Assert.Equal(id, FrameworkRuntime.PreferencesSettingHelper.StoreOf(host.Runtime)!.GetString(DesktopSdks.AttributionDeviceIdKey));
    }
}
