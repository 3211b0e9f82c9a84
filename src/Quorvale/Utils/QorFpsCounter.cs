/*
 * Smooths frame times, given in seconds, into a rate and a millisecond figure that change only
 * when Update is called.
 */
using System.Globalization;

namespace Quorvale.Utils;

/// <summary>A smoothed frame-rate counter.</summary>
public sealed class QorFpsCounter
{
    private float _deltaTime;
    private float _msec;
    private float _fps;

    public float Fps => _fps;
    public float Ms => _msec;
    public string FpsStr => _fps.ToString("0.0", CultureInfo.CurrentCulture);
    public string MsStr => _msec.ToString("0.0", CultureInfo.CurrentCulture);

    public void Update(float aFrameTime)
    {
        // Moves a tenth of the way to the new time, starting from 0: a first frame of 0.02 gives
        // 0.002, hence 500 fps, settling towards 50.
        _deltaTime += (aFrameTime - _deltaTime) * 0.1f;
        _msec = _deltaTime * 1000f;
        _fps = 1f / _deltaTime;
    }
}
