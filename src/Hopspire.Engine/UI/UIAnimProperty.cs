namespace Hopspire.Engine.UI;

/// <summary>Names of the UI values an animator can drive (besides the transform's own, which every object has).</summary>
public static class UIAnimProperty
{
    public const string AnchoredPositionX = "anchoredPosition.x";
    public const string AnchoredPositionY = "anchoredPosition.y";
    public const string SizeDeltaX = "sizeDelta.x";
    public const string SizeDeltaY = "sizeDelta.y";

    /// <summary>Colour of a <see cref="Graphic"/>.</summary>
    public const string ColorR = "color.r";
    public const string ColorG = "color.g";
    public const string ColorB = "color.b";
    public const string ColorA = "color.a";

    /// <summary>Alpha of a <see cref="CanvasGroup"/>.</summary>
    public const string GroupAlpha = "alpha";

    /// <summary>Fill amount of an <see cref="Image"/>.</summary>
    public const string FillAmount = "fillAmount";
}
