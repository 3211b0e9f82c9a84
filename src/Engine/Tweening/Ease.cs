namespace Engine.Tweening;

/// <summary>Easing kinds. The numbers are stored in data and must not change.</summary>
public enum Ease
{
    /// <summary>Not set: a tween then uses <see cref="OutQuad"/>, a sequence <see cref="Linear"/>.</summary>
    Unset = 0,
    Linear = 1,
    InSine = 2,
    OutSine = 3,
    InOutSine = 4,
    InQuad = 5,
    OutQuad = 6,
    InOutQuad = 7,
    InCubic = 8,
    OutCubic = 9,
    InOutCubic = 10,
    InQuart = 11,
    OutQuart = 12,
    InOutQuart = 13,
    InQuint = 14,
    OutQuint = 15,
    InOutQuint = 16,
    InExpo = 17,
    OutExpo = 18,
    InOutExpo = 19,
    InCirc = 20,
    OutCirc = 21,
    InOutCirc = 22,
    InElastic = 23,
    OutElastic = 24,
    InOutElastic = 25,
    InBack = 26,
    OutBack = 27,
    InOutBack = 28,
    InBounce = 29,
    OutBounce = 30,
    InOutBounce = 31,
    /// <summary>Flashes between start and end several times, ending on the end value.</summary>
    Flash = 32,
    /// <summary>Flashes that grow stronger towards the end.</summary>
    InFlash = 33,
    /// <summary>Flashes that fade out as the value settles on the end.</summary>
    OutFlash = 34,
    /// <summary>Growing flashes in the first half, fading ones in the second.</summary>
    InOutFlash = 35,
}
