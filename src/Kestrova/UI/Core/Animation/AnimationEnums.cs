namespace Kestrova.UI.Animation;

/// <summary>The kind of a view animation; its name is part of every tween id.</summary>
public enum AnimationType
{
    Undefined = 0,
    Show = 1,
    Hide = 2,
    Loop = 3,
    Punch = 4,
    State = 5,
}

/// <summary>The property an animation part moves; its name is part of every tween id.</summary>
public enum AnimationAction
{
    Move = 0,
    Rotate = 1,
    Scale = 2,
    Fade = 3,
}

/// <summary>Where a move comes from or goes to when it has no custom positions.</summary>
public enum Direction
{
    Left = 0,
    Right = 1,
    Top = 2,
    Bottom = 3,
    TopLeft = 4,
    TopCenter = 5,
    TopRight = 6,
    MiddleLeft = 7,
    MiddleCenter = 8,
    MiddleRight = 9,
    BottomLeft = 10,
    BottomCenter = 11,
    BottomRight = 12,
    CustomPosition = 13,
}

/// <summary>Whether a part eases with a named ease or along its curve.</summary>
public enum EaseType
{
    Ease = 0,
    AnimationCurve = 1,
}
