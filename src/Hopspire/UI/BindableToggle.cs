using Hopspire.Engine.UI;

namespace Hopspire.UI;

/// <summary>An on/off toggle with an extra change event for authoring data to bind.</summary>
public sealed class BindableToggle : Toggle
{
    /// <summary>For authoring data to bind and raise; the toggle itself does not raise it.</summary>
    public Action<bool, object>? OnChanged { get; set; }
}
