namespace Hopspire.Engine;

/// <summary>
/// A component that offers animatable values beyond the built-in <see cref="AnimProperty"/> names (UI positions,
/// colours, opacity). An animator resolves each property name once, when it binds, and then sets values by id.
/// </summary>
public interface IAnimatedProperties
{
    /// <summary>An id of 0 or more for the property <paramref name="name"/>, or −1 when this component does not animate it.</summary>
    int FindAnimatedProperty(string name);

    float GetAnimatedProperty(int id);

    void SetAnimatedProperty(int id, float value);
}
