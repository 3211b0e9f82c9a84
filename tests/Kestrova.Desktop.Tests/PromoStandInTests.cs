/*
 * Runs a real desktop session on the shipped content, without a promo service configured, and
 * checks that the client ends up with usable settings and a saved id. The session steps at a fixed
 * 1/60 s until the lobby shows, and the host's log must then hold no error.
 */
using Engine;
using Kestrova.Content;

namespace Kestrova.Desktop.Tests;

/// <summary>The desktop's own promo service: opened beside the logos, in place before the game registers its client.</summary>
public sealed class PromoStandInTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "kestrova-standin-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The facades are static and shared between tests, so they are reset both before and after.
    /// </summary>
    public PromoStandInTests() => Facades.ResetAll();

    public void Dispose()
    {
        Facades.ResetAll();
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void Without_a_promo_service_the_client_is_pointed_at_the_stand_in_before_the_bootstrapper_registers_it()
    {
        Assert.True(DesktopOptions.TryParse(["--frames", "900"], out var options, out var error), error);
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        using var host = new EngineHost(new EngineHostOptions { ContentRoot = content, DataPath = _data });
        using (var session = new DesktopSession(host, options, new DesktopRun { DataPath = _data, ContentRoot = content, Version = "0", Out = new StringWriter(), Error = new StringWriter() }))
        {
            session.Start();
            // Still unusable right after Start, so the settings checked below must have been put
            // in place while the loop ran.
            Assert.False(PromoCodeService.HasUsableSettings());
            session.Loop(() => KestrovaGame.IsLobbyShowing, _ => 1f / 60f);

            Assert.True(KestrovaGame.IsLobbyShowing);
            Assert.True(PromoCodeService.HasUsableSettings());
            // the registration of the bootstrapper's start ran: its login made the client's id
            Assert.True(PromoCodeService.HasSave());
        }
        // The host outlives the session's block, so its log also covers the session's shutdown.
        Assert.DoesNotContain(host.Log.Entries, e => e.type is LogType.Error or LogType.Exception);
    }
}
