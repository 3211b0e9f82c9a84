using Engine.Tweening;
using Engine.UI;

namespace Vantrel;

/// <summary>
/// The motion of one combat number: kills what still runs on the text, makes it opaque, builds one sequence
/// on game time and runs <paramref name="callback"/> once when the whole sequence completes (not when killed).
/// </summary>
public interface IBattleTextAnimation
{
    Sequence Show(Text item, Action callback);
}
