namespace Hopspire.Engine.UI;

/// <summary>Clips the elements beneath it to its rectangle, for drawing and for the pointer.</summary>
public abstract class ClipperBase : Component
{
    internal override void AttachToSystems() => (Transform as RectTransform)?.Canvas?.SetDirty();

    internal override void DetachFromSystems() => (Transform as RectTransform)?.Canvas?.SetDirty();

    /// <summary>Whether the object's own graphic is drawn.</summary>
    internal virtual bool DrawsOwnGraphic => true;
}

/// <summary>Clips its children to its rectangle.</summary>
public sealed class RectMask2D : ClipperBase
{
}

/// <summary>Clips its children to its rectangle; the graphic on its object can be hidden while it still catches the pointer.</summary>
public sealed class Mask : ClipperBase
{
    private bool _showMaskGraphic = true;

    public bool ShowMaskGraphic
    {
        get => _showMaskGraphic;
        set
        {
            _showMaskGraphic = value;
            (Transform as RectTransform)?.Canvas?.SetDirty();
        }
    }

    internal override bool DrawsOwnGraphic => _showMaskGraphic;
}
