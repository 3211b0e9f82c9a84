namespace Engine;

/// <summary>
/// The handlers of an event whose handlers come and go all the time (parts of pooled objects, states entered on
/// every attack), kept in an array that adding and removing reuse: a multicast delegate makes a new delegate on
/// every add, and a new list too on every remove. Calls go as a multicast delegate's do: in the order the handlers
/// were added, a remove takes out the last equal handler (or run of handlers), and a call reaches the handlers
/// there were when it started, however they change meanwhile (a change during a call copies the array).
/// </summary>
public sealed class HandlerList<T> where T : Delegate
{
    private T[] _items;
    private int _count;
    // calls running over the current array; a change while any runs copies it first
    private int _calls;
    // the array calls still run over after such a copy, and once they ended, the array the next copy reuses (a
    // part leaving during the call that deactivates it is the common case)
    private T[]? _retired;
    private int _retiredCalls;
    private T[]? _spare;

    public HandlerList() => _items = [];

    /// <summary>
    /// Room for <paramref name="capacity"/> handlers made now, so that the first ones added allocate nothing; with
    /// <paramref name="changedWhileCalled"/>, the array a change during a call copies to is made now too.
    /// </summary>
    public HandlerList(int capacity, bool changedWhileCalled = false)
    {
        _items = capacity > 0 ? new T[capacity] : [];
        if (changedWhileCalled) _spare = new T[_items.Length];
    }

    public int Count => _count;

    /// <summary>Makes room for <paramref name="capacity"/> handlers now, so that adding up to them allocates nothing.</summary>
    public void EnsureCapacity(int capacity)
    {
        if (capacity <= _items.Length) return;
        Unshare();
        Array.Resize(ref _items, capacity);
    }

    public void Add(T? handler)
    {
        if (handler is null) return;
        if (handler.HasSingleTarget)
        {
            Insert(handler);
            return;
        }
        foreach (var d in handler.GetInvocationList()) Insert((T)d);
    }

    public void Remove(T? handler)
    {
        if (handler is null || _count == 0) return;
        Delegate[]? run = handler.HasSingleTarget ? null : handler.GetInvocationList();
        int length = run?.Length ?? 1;
        for (int i = _count - length; i >= 0; i--)
        {
            bool same = true;
            for (int j = 0; j < length && same; j++) same = _items[i + j].Equals(run is null ? handler : run[j]);
            if (!same) continue;
            Unshare();
            Array.Copy(_items, i + length, _items, i, _count - i - length);
            _count -= length;
            Array.Clear(_items, _count, length);
            return;
        }
    }

    private void Insert(T handler)
    {
        Unshare();
        if (_count == _items.Length) Array.Resize(ref _items, Math.Max(4, _count * 2));
        _items[_count++] = handler;
    }

    private void Unshare()
    {
        if (_calls == 0) return;
        var fresh = _spare is { } spare && spare.Length >= _items.Length ? spare : new T[_items.Length];
        _spare = null;
        Array.Copy(_items, fresh, _count);
        // an array retired before and still in use is left to the collector
        _retired = _items;
        _retiredCalls = _calls;
        _items = fresh;
        _calls = 0;
    }

    internal T[] BeginCall(out int count)
    {
        _calls++;
        count = _count;
        return _items;
    }

    internal void EndCall(T[] items)
    {
        if (ReferenceEquals(items, _items)) _calls--;
        else if (ReferenceEquals(items, _retired) && --_retiredCalls == 0)
        {
            Array.Clear(items);
            _spare = items;
            _retired = null;
        }
    }
}

/// <summary>Calls the handlers of a <see cref="HandlerList{T}"/>; a handler that throws stops the call, as in a multicast delegate.</summary>
public static class HandlerListCalls
{
    public static void Invoke(this HandlerList<Action> list)
    {
        var items = list.BeginCall(out int count);
        try
        {
            for (int i = 0; i < count; i++) items[i]();
        }
        finally { list.EndCall(items); }
    }

    public static void Invoke<T1>(this HandlerList<Action<T1>> list, T1 arg)
    {
        var items = list.BeginCall(out int count);
        try
        {
            for (int i = 0; i < count; i++) items[i](arg);
        }
        finally { list.EndCall(items); }
    }

    public static void Invoke<T1, T2>(this HandlerList<Action<T1, T2>> list, T1 arg1, T2 arg2)
    {
        var items = list.BeginCall(out int count);
        try
        {
            for (int i = 0; i < count; i++) items[i](arg1, arg2);
        }
        finally { list.EndCall(items); }
    }

    public static void Invoke<T1, T2, T3>(this HandlerList<Action<T1, T2, T3>> list, T1 arg1, T2 arg2, T3 arg3)
    {
        var items = list.BeginCall(out int count);
        try
        {
            for (int i = 0; i < count; i++) items[i](arg1, arg2, arg3);
        }
        finally { list.EndCall(items); }
    }
}
