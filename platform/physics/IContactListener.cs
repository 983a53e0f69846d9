namespace Relay.Platform.Physics;

/// <summary>
/// A component told about the contacts of the colliders on its object (or of its body's colliders): triggers
/// entered and left, solid contacts started and ended. What it does not implement does nothing.
/// </summary>
public interface IContactListener
{
    /// <summary>A collider on this object entered the trigger <paramref name="other"/>, or <paramref name="other"/> entered this object's trigger.</summary>
    void OnTriggerEntered(Collider other)
    {
    }

    /// <summary>The pair reported by <see cref="OnTriggerEntered"/> no longer overlaps.</summary>
    void OnTriggerLeft(Collider other)
    {
    }

    /// <summary>A solid contact with <paramref name="contact"/>'s collider started.</summary>
    void OnCollisionStarted(Collision contact)
    {
    }

    /// <summary>A solid contact ended.</summary>
    void OnCollisionEnded(Collider other)
    {
    }
}
