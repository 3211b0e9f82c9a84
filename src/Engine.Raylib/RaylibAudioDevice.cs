using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The sound output. With no sound card raylib only warns; the device then reports not ready
/// and every play call must be skipped.
/// </summary>
public sealed class RaylibAudioDevice : IDisposable
{
    private bool _opened;
    private Task? _opening;

    public bool IsAudioReady { get; private set; }

    /// <summary>
    /// Starts opening the device on a worker: it needs nothing of the window, and opening it (the sound system's
    /// probing) takes a while. <see cref="Open"/> waits for it and reports the result.
    /// </summary>
    public void OpenAhead()
    {
        if (_opened || _opening is not null) return;
        // the library's lines go to the log from its first one
        RaylibTraceLog.Install();
        _opening = Task.Run(OpenDevice);
    }

    public void Open()
    {
        if (_opened) return;
        _opened = true;
        FinishOpening();
        NativeLog.Flush();
        if (IsAudioReady) Debug.Log("audio: sound device ready");
        else Debug.LogWarning("audio: no sound device could be opened; the game runs silent");
    }

    private void FinishOpening()
    {
        if (_opening is { } opening)
        {
            _opening = null;
            opening.GetAwaiter().GetResult();
        }
        else OpenDevice();
    }

    private void OpenDevice()
    {
        // the sound library's own errors go to the log file, not the console
        AlsaErrors.Install();
        RL.InitAudioDevice();
        IsAudioReady = RL.IsAudioDeviceReady();
    }

    public void Dispose()
    {
        // an opening started ahead ends before the device closes
        if (_opening is not null)
        {
            _opened = true;
            FinishOpening();
        }
        if (!_opened) return;
        _opened = false;
        if (IsAudioReady) RL.CloseAudioDevice();
        IsAudioReady = false;
    }
}
