/*
 * Checks the preference store that lives only in memory: typed values, deletion, and a count of
 * Save calls that other tests can read.
 */
using Engine.Storage;

namespace Engine.Tests.Storage;

public class MemoryPreferenceStoreTests
{
    [Fact]
    public void Keeps_typed_values_and_counts_saves()
    {
        var s = new MemoryPreferenceStore();
        s.SetInt("i", 1);
        s.SetFloat("f", 1.5f);
        s.SetString("s", "x");
        s.Save();
        s.Save();

        Assert.Equal(1, s.GetInt("i"));
        Assert.Equal(1.5f, s.GetFloat("f"));
        Assert.Equal("x", s.GetString("s"));
        Assert.Equal(2, s.SaveCount);
        s.DeleteKey("i");
        Assert.False(s.HasKey("i"));
        s.DeleteAll();
        Assert.Equal(0, s.Count);
    }

    [Fact]
    public void Null_keys_and_values_are_refused()
    {
        var s = new MemoryPreferenceStore();
        // Both refusals come as exceptions from the call itself. The last check shows that the
        // refused text leaves no entry behind under its key.
        Assert.Throws<ArgumentNullException>(() => s.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => s.SetString("k", null!));
        Assert.False(s.HasKey("k"));
    }
}
