using Engine;
using Engine.Storage;

namespace Vantrel.Audio;

/// <summary>
/// One audio setting kept in the preference store under a fixed key, as the Base64 text of a small binary
/// record. T is bool or float. The stored value is read on the first read of <see cref="value"/>.
/// </summary>
public class SavableValue<T> where T : struct
{
    private readonly string _prefsPath;
    private T _value;
    private bool _loaded;

    /// <summary>Raised after every assignment, also of the value already held.</summary>
    public event Action OnChanged = delegate { };

    /// <summary>The value held before the last assignment.</summary>
    public T prevValue { get; set; }

    public SavableValue(string prefsPath, T defaultValue = default)
    {
        if (string.IsNullOrEmpty(prefsPath)) throw new ArgumentException("empty prefsPath in saveableValue", nameof(prefsPath));
        if (typeof(T) != typeof(bool) && typeof(T) != typeof(float))
            throw new NotSupportedException($"SavableValue stores bool or float, not {typeof(T).Name}");
        _prefsPath = prefsPath;
        _value = defaultValue;
        prevValue = defaultValue;
    }

    public T value
    {
        get
        {
            if (!_loaded)
            {
                LoadFromPrefs();
                _loaded = true;
            }
            return _value;
        }
        set
        {
            prevValue = _value;
            _value = value;
            SaveToPrefs();
            OnChanged();
        }
    }

    public void LoadFromPrefs()
    {
        if (!PlayerPrefs.HasKey(_prefsPath))
        {
            SaveToPrefs();
            return;
        }
        var text = PlayerPrefs.GetString(_prefsPath, "");
        var buffer = new byte[(text.Length * 3 + 3) / 4];
        if (!Convert.TryFromBase64String(text, buffer, out var length))
        {
            Reject("is not Base64 text");
            return;
        }
        var bytes = buffer.AsSpan(0, length);
        if (bytes.IsEmpty)
        {
            _value = default;
            return;
        }
        if (typeof(T) == typeof(bool))
        {
            if (SavedAudioRecord.TryDecode(bytes, out bool b)) _value = (T)(object)b;
            else Reject("is not a saved bool record");
        }
        else
        {
            if (SavedAudioRecord.TryDecode(bytes, out float f) && float.IsFinite(f)) _value = (T)(object)f;
            else Reject("is not a saved float record");
        }
    }

    public void SaveToPrefs()
    {
        var bytes = _value is bool b ? SavedAudioRecord.Encode(b) : SavedAudioRecord.Encode((float)(object)_value);
        PlayerPrefs.SetString(_prefsPath, Convert.ToBase64String(bytes));
    }

    // Anything unexpected counts as no stored value: the default is written and used.
    private void Reject(string why)
    {
        Debug.LogWarning($"The stored value of {_prefsPath} {why}; using the default {_value}");
        SaveToPrefs();
    }
}
