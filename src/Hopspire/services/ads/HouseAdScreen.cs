using System.Numerics;
using Hopspire.Content.Services;
using Hopspire.Engine;
using Hopspire.Engine.Platform;

namespace Hopspire;

/// <summary>
/// Runs the house advertisement on screen: it fades in, counts down <c>Ads:HouseAdSeconds</c> of unscaled engine time
/// once fully shown, grants the reward when the countdown ends, and closes on its close button or the back key (early
/// closing forfeits the reward). The close is reported once the card has faded out.
/// </summary>
public sealed class HouseAdScreen : Component
{
    private const float FadeInSeconds = 0.3f;
    private const float FadeOutSeconds = 0.25f;

    private static readonly string[] Digits = Enumerable.Range(0, 100).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    private HouseAdCard card = null!;
    private Action onImpression = null!;
    private Action onReward = null!;
    private Action onClosed = null!;
    private Vector2[] drifterAnchors = [];
    private Vector2[] moonAnchors = [];
    private float duration;
    private float shownFor;
    private float fadeIn;
    private float fadeOut = -1f;
    private int shownSeconds = -1;

    /// <summary>The countdown has ended and the reward was granted.</summary>
    public bool IsRewarded { get; private set; }

    public bool IsClosing => fadeOut >= 0f;

    /// <summary>Seconds left to watch; the full length until the card is fully shown.</summary>
    public float Remaining => MathF.Max(0f, duration - shownFor);

    /// <summary>Where to tap to close it, in screen pixels.</summary>
    public Vector2 CloseButtonScreenPoint => CardKit.ScreenCentre((RectTransform)card.Close.Transform);

    internal static HouseAdScreen Open(World world, bool personalised, Action onImpression, Action onReward, Action onClosed)
    {
        var host = HouseServiceHost.Of(world);
        var root = host.CreateScreenRoot("HouseAd");
        var japanese = GameMaster.getLanguage() == SystemLanguage.Japanese;
        var card = HouseAdCard.Build(root, ServiceArt.Of(world), world.UI.Fonts, japanese, personalised);
        var screen = root.AddComponent<HouseAdScreen>();
        screen.card = card;
        screen.onImpression = onImpression;
        screen.onReward = onReward;
        screen.onClosed = onClosed;
        screen.duration = MathF.Max(0.5f, GameSettings.Current.Ads.HouseAdSeconds);
        screen.drifterAnchors = card.Drifters.Select(d => d.AnchorMin).ToArray();
        screen.moonAnchors = card.Moons.Select(m => m.AnchoredPosition).ToArray();
        card.Close.OnClick = screen.Close;
        card.Group.Alpha = 0f;
        screen.ShowCountdown();
        host.Opened(screen);
        return screen;
    }

    /// <summary>Closes the advertisement; before the end of the countdown there is no reward.</summary>
    public void Close()
    {
        if (!IsClosing)
        {
            fadeOut = 0f;
        }
    }

    protected override void OnUpdate()
    {
        var dt = World.Time.UnscaledDeltaTime;
        var t = World.Time.UnscaledTime;
        if (World.Input.BackPressed && HouseServiceHost.Of(World).IsTop(this))
        {
            Close();
        }

        Animate(t);
        if (IsClosing)
        {
            FadeOut(dt);
            return;
        }

        if (fadeIn < FadeInSeconds)
        {
            fadeIn = MathF.Min(FadeInSeconds, fadeIn + dt);
            var k = fadeIn / FadeInSeconds;
            card.Group.Alpha = k;
            card.Sheet.LocalScale = new Vector3(float.Lerp(0.9f, 1f, Easing.Evaluate(Ease.Back, k)));
            if (fadeIn >= FadeInSeconds)
            {
                onImpression();
            }

            return;
        }

        if (IsRewarded)
        {
            var pulse = 1f + (0.08f * MathF.Sin(t * 7f));
            card.Close.Transform.LocalScale = new Vector3(pulse);
            return;
        }

        shownFor += dt;
        ShowCountdown();
        if (shownFor >= duration)
        {
            IsRewarded = true;
            card.CountdownText.GameObject.SetActive(false);
            card.CountdownStar.GameObject.SetActive(true);
            card.CountdownFill.FillAmount = 1f;
            card.CountdownFill.Color = CardKit.ToColor(ServiceArt.Mint);
            card.Caption.Content = card.RewardedCaption;
            onReward();
        }
    }

    private void ShowCountdown()
    {
        var left = Remaining;
        card.CountdownFill.FillAmount = left / duration;
        var progress = card.ProgressFill;
        progress.SizeDelta = progress.SizeDelta with { X = MathF.Max(progress.SizeDelta.Y, card.ProgressWidth * (1f - (left / duration))) };
        var seconds = Math.Min(Digits.Length - 1, (int)MathF.Ceiling(left));
        if (seconds != shownSeconds)
        {
            shownSeconds = seconds;
            card.CountdownText.Content = Digits[seconds];
        }
    }

    /// <summary>The icon and the little planets bob, the notes drift up the sky.</summary>
    private void Animate(float t)
    {
        card.Icon.AnchoredPosition = new Vector2(0f, 250f + (8f * MathF.Sin(t * 2.1f)));
        var moons = card.Moons;
        for (var i = 0; i < moons.Length; i++)
        {
            var (sin, cos) = MathF.SinCos((t * (1.1f + (0.3f * i))) + (i * 2.1f));
            moons[i].AnchoredPosition = moonAnchors[i] + new Vector2(cos * 10f, sin * 14f);
        }

        var drifters = card.Drifters;
        for (var i = 0; i < drifters.Length; i++)
        {
            var a = drifterAnchors[i];
            var y = (a.Y + (t * (0.03f + (0.008f * (i % 3))))) % 1.1f;
            var x = a.X + (0.015f * MathF.Sin((t * 0.8f) + i));
            drifters[i].AnchorMin = drifters[i].AnchorMax = new Vector2(x, y - 0.05f);
        }
    }

    private void FadeOut(float dt)
    {
        fadeOut += dt;
        card.Group.Alpha = MathF.Max(0f, 1f - (fadeOut / FadeOutSeconds));
        if (fadeOut < FadeOutSeconds)
        {
            return;
        }

        HouseServiceHost.Of(World).Closed(this);
        World.Destroy(GameObject);
        onClosed();
    }
}
