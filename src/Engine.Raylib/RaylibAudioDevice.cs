using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The sound output. With no sound card raylib only warns; the device then reports not ready
/// and every play call must be skipped.
/// </summary>
public sealed class RaylibAudioDevice : IDisposable
{
    private bool _opened;

    public bool IsAudioReady { get; private set; }

    public void Open()
    {
        if (_opened) return;
        _opened = true;
        // the sound library's own errors go to the log file, not the console
        AlsaErrors.Install();
        RL.InitAudioDevice();
        IsAudioReady = RL.IsAudioDeviceReady();
        NativeLog.Flush();
        if (IsAudioReady) Debug.Log("audio: sound device ready");
        else Debug.LogWarning("audio: no sound device could be opened; the game runs silent");
    }

    public void Dispose()
    {
        if (!_opened) return;
        _opened = false;
        if (IsAudioReady) RL.CloseAudioDevice();
        IsAudioReady = false;
    }
}
