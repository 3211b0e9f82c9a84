using Engine;

namespace Kestrova.Harness;

/// <summary>
/// Every line a driven game logged, kept as characters: taking a line makes no text, so a warm battle's log lines
/// do not count as the game's garbage; a line's text is made when a test reads it.
/// </summary>
internal sealed class DriverLog : IReadOnlyList<LogEntry>
{
    private readonly List<(LogType type, int at, int length, int frame, bool detail)> _lines = new(4096);
    private char[] _chars = new char[64 * 1024];
    private int _used;

    public void Add(LogType type, ReadOnlySpan<char> message, int frame, bool detail)
    {
        if (_used + message.Length > _chars.Length) Array.Resize(ref _chars, Math.Max(_chars.Length * 2, _used + message.Length));
        message.CopyTo(_chars.AsSpan(_used));
        _lines.Add((type, _used, message.Length, frame, detail));
        _used += message.Length;
    }

    public void Clear()
    {
        _lines.Clear();
        _used = 0;
    }

    public int Count => _lines.Count;

    public LogEntry this[int index]
    {
        get
        {
            var (type, at, length, frame, detail) = _lines[index];
            return new LogEntry(type, new string(_chars, at, length), frame, detail);
        }
    }

    public IEnumerator<LogEntry> GetEnumerator()
    {
        for (int i = 0; i < _lines.Count; i++) yield return this[i];
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
