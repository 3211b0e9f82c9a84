using System.Diagnostics;

namespace Engine;

/// <summary>
/// One frame's time in three parts, in <see cref="Stopwatch"/> ticks: the update (input, scripts, physics,
/// tweens, destroys), the draw (the draw passes handing their calls to the renderer) and the present (the
/// renderer's end of frame: the batch flushed, rasterised and swapped to the screen).
/// </summary>
public readonly record struct FrameTimes(long UpdateTicks, long DrawTicks, long PresentTicks)
{
    public double UpdateMs => UpdateTicks * 1000.0 / Stopwatch.Frequency;
    public double DrawMs => DrawTicks * 1000.0 / Stopwatch.Frequency;
    public double PresentMs => PresentTicks * 1000.0 / Stopwatch.Frequency;
    public double TotalMs => (UpdateTicks + DrawTicks + PresentTicks) * 1000.0 / Stopwatch.Frequency;
}
