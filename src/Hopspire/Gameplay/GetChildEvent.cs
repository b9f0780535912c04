using Hopspire.Engine;

namespace Hopspire.Gameplay;

/// <summary>Receives the end of an animation played by one of its children.</summary>
public interface IGetChildEvent
{
    void Execute();
}

/// <summary>Relays the end event of the animation on its object to <see cref="Parent"/> (a floor).</summary>
public sealed class GetChildEvent : Component
{
    /// <summary>The object whose <see cref="IGetChildEvent"/> hears the event; set on the template.</summary>
    public GameObject? Parent { get; set; }

    public bool IsExecute { get; set; } = true;

    /// <summary>Called by the animation's end event.</summary>
    public void FinishAnimation()
    {
        if (IsExecute && Parent?.GetComponent<IGetChildEvent>() is { } receiver)
        {
            receiver.Execute();
        }
    }
}
