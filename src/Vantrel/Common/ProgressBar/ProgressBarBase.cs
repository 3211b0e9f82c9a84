using Engine;

namespace Vantrel;

/// <summary>The shared fill bar of the screens; every operation but <see cref="KillTweens"/> returns the bar.</summary>
public abstract class ProgressBarBase : Component
{
    /// <summary>Fades the bar out while both fills are full.</summary>
    public bool hideWhenFull { get; set; }

    public abstract ProgressBarBase Show();
    public abstract ProgressBarBase Hide();
    public abstract ProgressBarBase ResetBar();
    public abstract ProgressBarBase ShowProgressText(bool value);
    public abstract ProgressBarBase SetName(string text);
    /// <summary>Sets the fill fraction, 0 empty to 1 full.</summary>
    public abstract ProgressBarBase SetValue(float value, bool instant);
    /// <summary>Writes the value text, then sets the fraction current / max.</summary>
    public abstract ProgressBarBase SetValue(int current, int max, bool instant);
    public abstract ProgressBarBase SetColor(Color color);
    public abstract void KillTweens();
}
