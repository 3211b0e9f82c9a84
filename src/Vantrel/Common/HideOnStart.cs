using Engine;

namespace Vantrel;

/// <summary>Deactivates its object as soon as it is created.</summary>
public sealed class HideOnStart : Component
{
    protected override void Awake() => gameObject.SetActive(false);
}
