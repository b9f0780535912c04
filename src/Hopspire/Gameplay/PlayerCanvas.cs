using Hopspire.Engine;

namespace Hopspire.Gameplay;

/// <summary>The small label over the avatar that shows the coin value for two seconds after a coin is taken.</summary>
public sealed class PlayerCanvas : Component, IPausable
{
    public const string ResourceKey = "PlayerCanvas";
    public const string LabelPath = "Coin";

    private const float ShowSeconds = 2f;
    private const float ResumeSeconds = 1f;
    private const string HideRoutine = "_hideCoinTxt";

    private DelayedAction? _hide;

    /// <summary>The transform followed.</summary>
    public Transform? Player { get; private set; }

    public bool IsActiveCoinImage { get; private set; }

    private GameObject Label => Transform.Require(LabelPath).GameObject;

    protected override void OnCreate() => _hide = new DelayedAction(Hide);

    protected override void OnUpdate()
    {
        if (Player is not null)
        {
            Transform.Position = Player.Position;
        }
    }

    /// <summary>
    /// Follows <paramref name="player"/>. The label's value (10) is painted on its "Coin/Img_Coin" image until the
    /// sprite-digit display takes that place.
    /// </summary>
    public void Init(Transform player) => this.Player = player;

    public void DisplayCoinText()
    {
        Label.SetActive(true);
        IsActiveCoinImage = true;
        StartHide(ShowSeconds);
    }

    private void StartHide(float seconds)
    {
        StopRoutine(HideRoutine);
        StartRoutine(HideRoutine, _hide!.Restart(seconds));
    }

    private void Hide()
    {
        IsActiveCoinImage = false;
        Label.SetActive(false);
    }

    public void ToPause()
    {
        if (IsActiveCoinImage)
        {
            StopRoutine(HideRoutine);
        }
    }

    public void ToResume()
    {
        if (IsActiveCoinImage)
        {
            StartHide(ResumeSeconds);
        }
    }
}
