using Hopspire.Assets;
using Hopspire.Data;
using Hopspire.Engine;

namespace Hopspire.Screens;

/// <summary>
/// The present box's component: tells whether the box idles in its loop and receives the opening animation's
/// events, which play the draw sounds, drop the new avatar, bring the title back and set the next box up.
/// </summary>
public sealed class PresentBox : Component
{
    public const string PresentTag = "PresentBox";
    public const string StateLoop = "present_loop";
    public const string TriggerStart = "Start";
    public const string TriggerEnd = "End";

    private Animator? _animator;

    /// <summary>The title page that opened the box, or null.</summary>
    public TitlePage? Title { get; private set; }

    public void Init(TitlePage? title) => this.Title = title;

    protected override void OnCreate() => _animator = GetComponent<Animator>();

    /// <summary>The box idles in its loop and can be opened.</summary>
    public bool IsWait() => _animator is not null && _animator.GetCurrentStateInfo(0).IsName(StateLoop);

    public void OnSe(string name) => World.Get<AudioManager>().PlaySe(name);

    /// <summary>The lid is off: the drawn avatar drops into its place.</summary>
    public void OnOpen()
    {
        if (Title is not null)
        {
            Title.AvatarSelect?.OnClickAvatarPurchase();
        }
    }

    /// <summary>The new avatar has landed: the title comes back.</summary>
    public void OnSet()
    {
        if (Title is not null)
        {
            Title.PlayGacha(false);
        }
    }

    /// <summary>The animation is over: the box goes away and, while avatars remain, the next one is set up.</summary>
    public void OnComplete()
    {
        GameObject.SetActive(false);
        var left = 0;
        foreach (var record in World.Get<GameData>().Avatars.Values)
        {
            left += record.IsOwned == 0 ? 1 : 0;
        }

        if (Title is null)
        {
            return;
        }

        if (left > 0)
        {
            Title.Stage?.SetNextPresent();
        }
        else
        {
            Title.PlayGacha(false);
        }
    }
}
