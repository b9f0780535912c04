using Hopspire.Engine;

namespace Hopspire.Assets;

/// <summary>A component whose code depends on named parts of the template it comes with.</summary>
public interface IRequiresParts
{
    /// <summary>Resolves every part the code requires; the first one missing is logged with its whole path and thrown.</summary>
    void RequireParts();
}

/// <summary>References a template sets on its components, checked where the code depends on them.</summary>
public static class RequiredReference
{
    /// <summary><paramref name="value"/>, which the template of <paramref name="owner"/> must have set; throws naming the owner's whole path when it did not.</summary>
    public static T Of<T>(Component owner, T? value, string name) where T : class =>
        value ?? throw RequiredLookupException.Logged(owner.World, $"the {owner.GetType().Name} on \"{owner.Transform.HierarchyPath}\" has no {name}");
}
