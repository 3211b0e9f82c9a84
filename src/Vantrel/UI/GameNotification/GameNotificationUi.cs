using Engine;

namespace Vantrel;

/// <summary>A red-dot badge on a button: lit when any of its conditions is active, refreshed only when asked.</summary>
public sealed class GameNotificationUi : Component
{
    /// <summary>The dot; active when lit.</summary>
    public GameObject? notificator;
    public NotificationCondition[] activateConditions = [];

    protected override void Awake() => PrepareNotifications();

    public void PrepareNotifications() => PrepareNotifications(null);

    public void PrepareNotifications(object? param)
    {
        foreach (var condition in activateConditions) condition.Prepare(param);
    }

    public void UpdateState() => Dot().SetActive(AnyConditionActive());

    /// <summary>Asks the conditions in order and stops at the first active one.</summary>
    public bool AnyConditionActive()
    {
        foreach (var condition in activateConditions)
            if (condition.IsActive()) return true;
        return false;
    }

    public void Hide() => Dot().SetActive(false);

    private GameObject Dot() => notificator ?? throw new InvalidOperationException($"GameNotificationUi on {gameObject.name}: notificator is not set");
}
