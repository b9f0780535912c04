using System.Numerics;
using Hopspire.Assets;
using Hopspire.Engine;
using Hopspire.Engine.UI;

namespace Hopspire.UI;

/// <summary>
/// A star burst, "TapStar", wherever the screen is pressed, over the whole UI. The bursts come from a ring made up
/// front, so tapping allocates nothing; a burst is put away after <see cref="DestroyTime"/>, and when more taps come
/// within that time than the ring holds, the oldest burst is taken again.
/// </summary>
public sealed class TouchEffect : SceneSingleton
{
    public const string KeyName = "TapStar";
    public const float DestroyTime = 1f;
    public const int StarCount = 8;

    public GameObject? CommonCanvas { get; set; }
    public GameObject? Star { get; set; }
    public Vector2 StarPosition { get; set; }
    public Vector2 CanvasSize { get; set; }
    public Vector2 ScreenRatio { get; set; }
    public bool EnablePlay { get; set; }

    private int _measuredScreen = -1;
    private readonly GameObject?[] _stars = new GameObject?[StarCount];
    private readonly float[] _putAwayAt = new float[StarCount];
    private int _nextStar;

    protected override void OnStart()
    {
        EnablePlay = true;
        Measure();
        if (Star is null || CommonCanvas is null)
        {
            return;
        }

        for (var i = 0; i < StarCount; i++)
        {
            var star = World.Instantiate(Star, CommonCanvas.Transform);
            star.Name = KeyName;
            star.Transform.LocalScale = Vector3.One;
            star.SetActive(false);
            _stars[i] = star;
        }
    }

    protected override void OnUpdate()
    {
        var now = World.Time.Time;
        for (var i = 0; i < StarCount; i++)
        {
            if (_stars[i] is { ActiveSelf: true } star && now >= _putAwayAt[i])
            {
                star.SetActive(false);
            }
        }
    }

    /// <summary>Canvas units per screen pixel; measured again when the window changes size.</summary>
    private void Measure()
    {
        var screen = World.Screen;
        _measuredScreen = screen.Version;
        // Without the common canvas (a scene built without overlays) there is nothing to place the stars on.
        var size = World.Find(DrawStyle.CanvasName)?.RectTransform?.Rect.Size ?? Vector2.Zero;
        ScreenRatio = new Vector2(size.X / Math.Max(1, screen.Width), size.Y / Math.Max(1, screen.Height));
        CanvasSize = size / 2f;
    }

    public void PlayEffect()
    {
        if (!EnablePlay || Star is null || CommonCanvas is null)
        {
            return;
        }

        if (_measuredScreen != World.Screen.Version)
        {
            Measure();
        }

        var pointer = World.Input.PointerPosition;
        StarPosition = new Vector2((pointer.X * ScreenRatio.X) - CanvasSize.X, (pointer.Y * ScreenRatio.Y) - CanvasSize.Y);
        var index = _nextStar;
        _nextStar = (_nextStar + 1) % StarCount;
        if (_stars[index] is not { IsDestroyed: false } star)
        {
            return;
        }

        if (star.RectTransform is { } rt)
        {
            rt.AnchoredPosition = StarPosition;
        }

        star.SetActive(true);
        star.Transform.SetAsLastSibling();
        // A star taken again mid-burst starts afresh rather than dragging its old sparks to the new place.
        if (star.GetComponentInChildren<UIParticleSystem>() is { } sparks)
        {
            sparks.Clear();
            sparks.Play();
        }

        _putAwayAt[index] = World.Time.Time + DestroyTime;
    }

    public void SetEnable(bool isEnable) => EnablePlay = isEnable;

    public void SetActive(bool isActive) => CommonCanvas?.SetActive(isActive);
}
