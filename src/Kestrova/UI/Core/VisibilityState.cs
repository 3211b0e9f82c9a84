/// <summary>Where a screen view is in its show and hide cycle. The numbers are fixed.</summary>
public enum VisibilityState
{
    Visible = 0,
    NotVisible = 1,
    Hiding = 2,
    Showing = 3,
}

/// <summary>Which of a view's behaviours a notification is about.</summary>
public enum UIViewBehaviorType
{
    Unknown = 0,
    Show = 1,
    Hide = 2,
    Loop = 3,
}
