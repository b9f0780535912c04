/*
 * Relays enter, stay and exit contacts through three separate one-method interfaces, so a parent
 * component implements only those it needs; the parent is cached at start, while the receiver is
 * looked up again on every contact.
 */
using Hopspire.Engine;

namespace Hopspire;

public interface IChildTriggerEnter
{
    void triggerEnter(Collider collider);
}

public interface IChildTriggerStay
{
    void triggerStay(Collider collider);
}

public interface IChildTriggerExit
{
    void triggerExit(Collider collider);
}

/// <summary>Forwards the trigger contacts of the collider on its object to the parent object (the avatar's "caught" sensor).</summary>
public sealed class ChildColliderTrigger : Component
{
    public GameObject? parent { get; set; }

    /// <summary>
    /// Overwrites a parent assigned before start, and later reparenting is not followed unless the
    /// property is set again.
    /// </summary>
    protected override void OnStart() => parent = Transform.Parent?.GameObject;

    protected override void OnTriggerEnter(Collider other)
    {
        // A null parent, or one without this interface, fails the pattern, so the contact is
        // dropped silently.
        if (parent?.GetComponent<IChildTriggerEnter>() is { } receiver)
        {
            receiver.triggerEnter(other);
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (parent?.GetComponent<IChildTriggerStay>() is { } receiver)
        {
            receiver.triggerStay(other);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (parent?.GetComponent<IChildTriggerExit>() is { } receiver)
        {
            receiver.triggerExit(other);
        }
    }
}
