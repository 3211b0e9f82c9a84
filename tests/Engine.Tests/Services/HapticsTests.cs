/*
 * Checks that the static Haptics class turns known texts and kinds into vibrations on the current
 * host's platform, which HeadlessPlatform counts, and that its switch silences them.
 */
namespace Engine.Tests.Services;

public class HapticsTests : IDisposable
{
    private readonly HeadlessPlatform _platform = new();
    private readonly EngineHost _host;

    public HapticsTests() => _host = new EngineHost(new EngineHostOptions { Platform = _platform });
    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("warning", HapticKind.Warning)]
    [InlineData("failure", HapticKind.Failure)]
    [InlineData("success", HapticKind.Success)]
    [InlineData("light", HapticKind.Light)]
    [InlineData("medium", HapticKind.Medium)]
    [InlineData("heavy", HapticKind.Heavy)]
    [InlineData("default", HapticKind.Default)]
    [InlineData("vibrate", HapticKind.Vibrate)]
    [InlineData("selection", HapticKind.Selection)]
    public void The_nine_kinds_reach_the_platform(string text, HapticKind kind)
    {
        Assert.True(Haptics.TryParse(text, out var parsed));
        Assert.Equal(kind, parsed);
        // The text and the enum overload must each cause one vibration, hence the count of 2.
        Haptics.Trigger(text);
        Haptics.Trigger(kind);
        Assert.Equal(2, _platform.Vibrations);
    }

    [Theory]
    [InlineData("none")]
    [InlineData("Light")]
    [InlineData("")]
    public void Other_texts_do_nothing(string text)
    {
        Haptics.Trigger(text);
        // Zero is none of the kinds; the texts above also show that matching is case sensitive, as
        // "Light" does nothing while "light" works.
        Haptics.Trigger((HapticKind)0);
        Assert.Equal(0, _platform.Vibrations);
    }

    [Fact]
    public void The_switch_turns_every_vibration_off_and_a_new_host_starts_switched_on()
    {
        Haptics.enabled = false;
        Haptics.Trigger(HapticKind.Heavy);
        Assert.Equal(0, _platform.Vibrations);
        // A trigger while switched off is not counted either.
        Assert.Equal(0, Haptics.TriggerCount);

        using (var other = new EngineHost())
            Assert.True(Haptics.enabled);
        // The second host had become the current one, so the first is put back before its platform
        // can receive vibrations again.
        _host.MakeCurrent();
        Haptics.Reset();
        Assert.True(Haptics.enabled);
        Haptics.Trigger(HapticKind.Heavy);
        Assert.Equal(1, _platform.Vibrations);
    }
}
