using System.Numerics;
using Hopspire.Content.Services;
using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Engine.Platform;

namespace Hopspire.Services.Ads;

/// <summary>
/// Runs the consent form on screen: a tap on a choice selects it, OK answers with the selection, and the back key
/// closes the form without an answer. The answer is reported once the form has faded out.
/// </summary>
public sealed class ConsentFormScreen : Component
{
    private const float FadeInSeconds = 0.3f;
    private const float FadeOutSeconds = 0.2f;

    private ConsentFormCard _card = null!;
    private Action<bool?> _onClosed = null!;
    private bool? _answer;
    private float _fadeIn;
    private float _fadeOut = -1f;

    /// <summary>The choice currently selected: personalised advertising or not.</summary>
    public bool PersonalisedSelected { get; private set; }

    public bool IsClosing => _fadeOut >= 0f;

    /// <summary>Where to tap OK, in screen pixels.</summary>
    public Vector2 OkButtonScreenPoint => CardKit.ScreenCentre((RectTransform)_card.Ok.Transform);

    /// <summary>Where to tap a choice, in screen pixels.</summary>
    public Vector2 ChoiceScreenPoint(bool personalised) =>
        CardKit.ScreenCentre((RectTransform)(personalised ? _card.Personalised : _card.NonPersonalised).Button.Transform);

    /// <param name="personalised">The choice selected when the form opens (the stored answer).</param>
    /// <param name="onClosed">Hears the answer, or null when the form was closed with the back key.</param>
    internal static ConsentFormScreen Open(World world, bool personalised, Action<bool?> onClosed)
    {
        var host = HouseServiceHost.Of(world);
        var root = host.CreateScreenRoot("ConsentForm");
        var japanese = GameMaster.GetLanguage(world) == SystemLanguage.Japanese;
        var card = ConsentFormCard.Build(root, ServiceArt.Of(world), world.UI.Fonts, japanese);
        var screen = root.AddComponent<ConsentFormScreen>();
        screen._card = card;
        screen._onClosed = onClosed;
        card.Personalised.Button.OnClick = () => screen.Select(true);
        card.NonPersonalised.Button.OnClick = () => screen.Select(false);
        card.Ok.OnClick = screen.Confirm;
        card.Group.Alpha = 0f;
        screen.Select(personalised);
        host.Opened(screen);
        return screen;
    }

    /// <summary>Selects a choice, as a tap on it does.</summary>
    public void Select(bool personalised)
    {
        if (IsClosing)
        {
            return;
        }

        PersonalisedSelected = personalised;
        _card.Select(personalised);
    }

    /// <summary>Answers with the selected choice, as a tap on OK does.</summary>
    public void Confirm() => Finish(PersonalisedSelected);

    private void Finish(bool? result)
    {
        if (IsClosing)
        {
            return;
        }

        _answer = result;
        _fadeOut = 0f;
    }

    protected override void OnUpdate()
    {
        var dt = World.Time.UnscaledDeltaTime;
        if (World.Input.BackPressed && HouseServiceHost.Of(World).IsTop(this))
        {
            Finish(null);
        }

        if (IsClosing)
        {
            _fadeOut += dt;
            _card.Group.Alpha = MathF.Max(0f, 1f - (_fadeOut / FadeOutSeconds));
            if (_fadeOut >= FadeOutSeconds)
            {
                HouseServiceHost.Of(World).Closed(this);
                World.Destroy(GameObject);
                _onClosed(_answer);
            }

            return;
        }

        if (_fadeIn < FadeInSeconds)
        {
            _fadeIn = MathF.Min(FadeInSeconds, _fadeIn + dt);
            var k = _fadeIn / FadeInSeconds;
            _card.Group.Alpha = k;
            _card.Sheet.LocalScale = new Vector3(float.Lerp(0.92f, 1f, Easing.Evaluate(Ease.Back, k)));
        }
    }
}
