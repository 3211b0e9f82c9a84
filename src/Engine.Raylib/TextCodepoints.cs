namespace Engine.Raylib;

/// <summary>
/// The glyphs baked into every font atlas: Latin-1 (32..255) plus the symbols the game's texts use.
/// Anything outside this list would draw as '?'.
/// </summary>
public static class TextCodepoints
{
    private const string Symbols = "→←↑↓•★✓✗∞…–—‘’“”€";

    public static IReadOnlyList<int> All => _all;

    private static readonly int[] _all = Build();

    internal static int[] Array => _all;

    private static int[] Build()
    {
        var list = new List<int>(224 + Symbols.Length);
        for (var c = 32; c <= 126; c++) list.Add(c);
        // 127..159 are control codes with no glyph
        for (var c = 160; c <= 255; c++) list.Add(c);
        foreach (var rune in Symbols.EnumerateRunes())
            if (!list.Contains(rune.Value)) list.Add(rune.Value);
        return list.ToArray();
    }

    public static bool Contains(int codepoint) => System.Array.IndexOf(_all, codepoint) >= 0;
}
