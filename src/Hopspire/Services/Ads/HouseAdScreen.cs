/*
 * Puts one advertisement card on screen and steps it through fade-in, countdown, reward and
 * fade-out. Open builds the card, stores the callbacks and registers the screen with the host;
 * from then on OnUpdate picks the stage each frame from _fadeOut, _fadeIn and IsRewarded, testing
 * for closing first. The impression is reported when the fade-in completes, the reward when the
 * countdown ends, and the close last, whether or not a reward was granted.
 */
using System.Numerics;
using Hopspire.Content.Services;
using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Engine.Platform;

namespace Hopspire.Services.Ads;

/// <summary>
/// Runs the house advertisement on screen: it fades in, counts down <c>Ads:HouseAdSeconds</c> of unscaled engine time
/// once fully shown, grants the reward when the countdown ends, and closes on its close button or the back key (early
/// closing forfeits the reward). The close is reported once the card has faded out.
/// </summary>
public sealed class HouseAdScreen : Component
{
    private const float FadeInSeconds = 0.3f;
    private const float FadeOutSeconds = 0.25f;

    /// <summary>
    /// Ready-made texts for 0 to 99, so the countdown creates no new string when the second
    /// changes.
    /// </summary>
    private static readonly string[] Digits = Enumerable.Range(0, 100).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    private HouseAdCard _card = null!;
    private Action _onImpression = null!;
    private Action _onReward = null!;
    private Action _onClosed = null!;
    /// <summary>
    /// Resting positions taken in Open; Animate adds its offsets to these, so the movement never
    /// accumulates.
    /// </summary>
    private Vector2[] _drifterAnchors = [];
    private Vector2[] _moonAnchors = [];
    private float _duration;
    private float _shownFor;
    private float _fadeIn;
    /// <summary>
    /// Negative while the card is open; from 0 upwards it is the seconds spent fading out.
    /// </summary>
    private float _fadeOut = -1f;
    /// <summary>
    /// No real second equals -1, so the first ShowCountdown always writes the text.
    /// </summary>
    private int _shownSeconds = -1;

    /// <summary>The countdown has ended and the reward was granted.</summary>
    public bool IsRewarded { get; private set; }

    public bool IsClosing => _fadeOut >= 0f;

    /// <summary>Seconds left to watch; the full length until the card is fully shown.</summary>
    public float Remaining => MathF.Max(0f, _duration - _shownFor);

    /// <summary>Where to tap to close it, in screen pixels.</summary>
    public Vector2 CloseButtonScreenPoint => CardKit.ScreenCentre((RectTransform)_card.Close.Transform);

    internal static HouseAdScreen Open(World world, bool personalised, Action onImpression, Action onReward, Action onClosed)
    {
        var host = HouseServiceHost.Of(world);
        var root = host.CreateScreenRoot("HouseAd");
        var japanese = GameMaster.GetLanguage(world) == SystemLanguage.Japanese;
        var card = HouseAdCard.Build(root, ServiceArt.Of(world), world.UI.Fonts, japanese, personalised);
        var screen = root.AddComponent<HouseAdScreen>();
        screen._card = card;
        screen._onImpression = onImpression;
        screen._onReward = onReward;
        screen._onClosed = onClosed;
        // The floor of half a second also keeps ShowCountdown from dividing by zero.
        screen._duration = MathF.Max(0.5f, world.Get<GameSettings>().Ads.HouseAdSeconds);
        screen._drifterAnchors = card.Drifters.Select(d => d.AnchorMin).ToArray();
        screen._moonAnchors = card.Moons.Select(m => m.AnchoredPosition).ToArray();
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
            _fadeOut = 0f;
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
        // Tested before the countdown, so a card closed early can no longer reach the impression
        // or the reward.
        if (IsClosing)
        {
            FadeOut(dt);
            return;
        }

        if (_fadeIn < FadeInSeconds)
        {
            _fadeIn = MathF.Min(FadeInSeconds, _fadeIn + dt);
            var k = _fadeIn / FadeInSeconds;
            _card.Group.Alpha = k;
            _card.Sheet.LocalScale = new Vector3(float.Lerp(0.9f, 1f, Easing.Evaluate(Ease.Back, k)));
            // True in one frame only, as later frames skip this block; counting starts in the next
            // frame.
            if (_fadeIn >= FadeInSeconds)
            {
                _onImpression();
            }

            return;
        }

        if (IsRewarded)
        {
            var pulse = 1f + (0.08f * MathF.Sin(t * 7f));
            _card.Close.Transform.LocalScale = new Vector3(pulse);
            return;
        }

        _shownFor += dt;
        ShowCountdown();
        if (_shownFor >= _duration)
        {
            // Set before the callback; later frames take the pulsing branch above, so the reward
            // is granted once.
            IsRewarded = true;
            _card.CountdownText.GameObject.SetActive(false);
            _card.CountdownStar.GameObject.SetActive(true);
            _card.CountdownFill.FillAmount = 1f;
            _card.CountdownFill.Color = CardKit.ToColor(ServiceArt.Mint);
            _card.Caption.Content = _card.RewardedCaption;
            _onReward();
        }
    }

    private void ShowCountdown()
    {
        var left = Remaining;
        _card.CountdownFill.FillAmount = left / _duration;
        var progress = _card.ProgressFill;
        // The bar is never narrower than its own height. With 5 seconds in total and 3.8 left, the
        // ring is 0.76 full and the bar has 0.24 of its width.
        progress.SizeDelta = progress.SizeDelta with { X = MathF.Max(progress.SizeDelta.Y, _card.ProgressWidth * (1f - (left / _duration))) };
        // Rounds up, so 3.8 seconds left reads 4; above 99 the text stays at 99.
        var seconds = Math.Min(Digits.Length - 1, (int)MathF.Ceiling(left));
        if (seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            _card.CountdownText.Content = Digits[seconds];
        }
    }

    /// <summary>The icon and the little planets bob, the notes drift up the sky.</summary>
    private void Animate(float t)
    {
        _card.Icon.AnchoredPosition = new Vector2(0f, 250f + (8f * MathF.Sin(t * 2.1f)));
        var moons = _card.Moons;
        for (var i = 0; i < moons.Length; i++)
        {
            var (sin, cos) = MathF.SinCos((t * (1.1f + (0.3f * i))) + (i * 2.1f));
            moons[i].AnchoredPosition = _moonAnchors[i] + new Vector2(cos * 10f, sin * 14f);
        }

        var drifters = _card.Drifters;
        for (var i = 0; i < drifters.Length; i++)
        {
            var a = _drifterAnchors[i];
            // The height wraps at 1.1 and is then lowered by 0.05, so a note jumps from just above
            // the sky to just below it. An anchor of 0.5 at speed 0.03 after 25 seconds gives
            // 1.25, wrapped to 0.15, placed at 0.10.
            var y = (a.Y + (t * (0.03f + (0.008f * (i % 3))))) % 1.1f;
            var x = a.X + (0.015f * MathF.Sin((t * 0.8f) + i));
            drifters[i].AnchorMin = drifters[i].AnchorMax = new Vector2(x, y - 0.05f);
        }
    }

    private void FadeOut(float dt)
    {
        _fadeOut += dt;
        _card.Group.Alpha = MathF.Max(0f, 1f - (_fadeOut / FadeOutSeconds));
        if (_fadeOut < FadeOutSeconds)
        {
            return;
        }

        // The screen leaves the host's list before the callback runs, so the caller no longer
        // finds it showing and may open another.
        HouseServiceHost.Of(World).Closed(this);
        World.Destroy(GameObject);
        _onClosed();
    }
}
