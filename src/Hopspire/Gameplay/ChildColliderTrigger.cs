/*
 * Passes trigger callbacks from a child's collider to components on the parent object. The parent
 * is looked up once at start, and the receiver is searched for on each contact, so a parent may
 * implement only the interfaces it needs; contacts without a receiver are dropped.
 */
using Hopspire.Engine;

namespace Hopspire.Gameplay;

public interface IChildTriggerEnter
{
    void TriggerEnter(Collider collider);
}

public interface IChildTriggerStay
{
    void TriggerStay(Collider collider);
}

public interface IChildTriggerExit
{
    void TriggerExit(Collider collider);
}

/// <summary>Forwards the trigger contacts of the collider on its object to the parent object (the avatar's "caught" sensor).</summary>
public sealed class ChildColliderTrigger : Component
{
    public GameObject? Parent { get; set; }

    /// <summary>
    /// Stays null for a root object, and a later change of parent is not followed.
    /// </summary>
    protected override void OnStart() => Parent = Transform.Parent?.GameObject;

    protected override void OnTriggerEnter(Collider other)
    {
        if (Parent?.GetComponent<IChildTriggerEnter>() is { } receiver)
        {
            receiver.TriggerEnter(other);
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (Parent?.GetComponent<IChildTriggerStay>() is { } receiver)
        {
            receiver.TriggerStay(other);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (Parent?.GetComponent<IChildTriggerExit>() is { } receiver)
        {
            receiver.TriggerExit(other);
        }
    }
}
