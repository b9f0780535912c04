using Microsoft.Extensions.Logging;

namespace Hopspire.Engine;

/// <summary>
/// A lookup the code depends on found nothing: a part of a tree, a component, an object of the loaded scenes, a
/// service of the world or a resource. The message names the whole path from the root and what was looked for; it is
/// logged before the exception is thrown.
/// </summary>
public sealed class RequiredLookupException : InvalidOperationException
{
    public RequiredLookupException()
    {
    }

    public RequiredLookupException(string message)
        : base(message)
    {
    }

    public RequiredLookupException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    /// <summary>Logs <paramref name="message"/> as a failed lookup in <paramref name="world"/> and returns the exception to throw.</summary>
    public static RequiredLookupException Logged(World world, string message)
    {
        world.Log.LogError("Required lookup failed: {Lookup}", message);
        return new RequiredLookupException(message);
    }
}
