using System.Collections;
using System.Text;

namespace Engine.Services;

/// <summary>
/// The latest lines of an event log, kept as their UTF-8 bytes in one buffer made at the first line: adding a
/// line allocates nothing, and the oldest lines make room once the buffer is full. A line is turned into text
/// only when it is read.
/// </summary>
public sealed class KeptLines : IReadOnlyList<string>
{
    public const int Capacity = 64 * 1024;

    private byte[] _bytes = [];
    private int _used;
    // where each kept line ends in _bytes
    private readonly List<int> _ends = new();

    public int Count => _ends.Count;

    public string this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_ends.Count) throw new ArgumentOutOfRangeException(nameof(index));
            int start = index == 0 ? 0 : _ends[index - 1];
            return Encoding.UTF8.GetString(_bytes, start, _ends[index] - start);
        }
    }

    public void Add(ReadOnlySpan<byte> line)
    {
        if (_bytes.Length == 0)
        {
            _bytes = new byte[Math.Max(Capacity, line.Length)];
            _ends.Capacity = 1024;
        }
        if (_used + line.Length > _bytes.Length) MakeRoom(line.Length);
        line.CopyTo(_bytes.AsSpan(_used));
        _used += line.Length;
        _ends.Add(_used);
    }

    private void MakeRoom(int needed)
    {
        if (needed > _bytes.Length) Array.Resize(ref _bytes, needed);
        int drop = 0, dropBytes = 0;
        while (_used - dropBytes + needed > _bytes.Length) dropBytes = _ends[drop++];
        _bytes.AsSpan(dropBytes, _used - dropBytes).CopyTo(_bytes);
        _used -= dropBytes;
        _ends.RemoveRange(0, drop);
        for (int i = 0; i < _ends.Count; i++) _ends[i] -= dropBytes;
    }

    public IEnumerator<string> GetEnumerator()
    {
        for (int i = 0; i < _ends.Count; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
