using Engine.Storage;

namespace Kestrova.Tests.Save;

/// <summary>A first launch writes the preferences a few times, not once per saved field.</summary>
public sealed class SaveCountTests : IDisposable
{
    private readonly GameDriver _game = new(seed: 21);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_first_ten_seconds_of_a_first_launch_write_the_preferences_a_few_times_only()
    {
        _game.Boot();
        _game.RunSeconds(10f);
        var saves = ((MemoryPreferenceStore)_game.Prefs!).SaveCount;
        Console.WriteLine($"preference saves in the first 10 s: {saves}");
        Assert.InRange(saves, 1, 8);
    }
}
