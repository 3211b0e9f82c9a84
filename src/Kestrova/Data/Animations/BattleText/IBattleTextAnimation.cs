using Engine.UI;

namespace Vantrel;

/// <summary>
/// The motion of one combat number: kills what still runs on the text, makes it opaque, plays its steps on game
/// time and runs <paramref name="callback"/> once when all of them complete (not when killed). Given the tweens
/// this preset laid out on the same text before, it plays them again rather than making new ones.
/// </summary>
public interface IBattleTextAnimation
{
    BattleTextTweens Show(Text item, BattleTextTweens? kept, Action callback);
}

public static class BattleTextAnimationExtensions
{
    /// <summary>The motion with tweens of its own, for a text that keeps none.</summary>
    public static BattleTextTweens Show(this IBattleTextAnimation animation, Text item, Action callback) => animation.Show(item, null, callback);
}
