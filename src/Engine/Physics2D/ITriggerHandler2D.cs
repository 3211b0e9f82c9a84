namespace Engine.Physics2D;

/// <summary>
/// Receives the trigger contacts of the colliders on its own object. Every enabled component of the object
/// that implements it is called, for both objects of a contact.
/// </summary>
public interface ITriggerHandler2D
{
    void OnTriggerEnter2D(Collider2D other);

    /// <summary>Also raised when a touching collider is disabled or destroyed, or its object deactivated.</summary>
    void OnTriggerExit2D(Collider2D other) { }
}
