using Hopspire.Engine;

namespace Hopspire;

/// <summary>
/// The present box's component: tells whether the box idles in its loop and receives the opening animation's
/// events, which play the draw sounds, drop the new avatar, bring the title back and set the next box up.
/// </summary>
public sealed class PT_TitlePresent : Component
{
    public const string TAG = "PresentBox";
    public const string STATE_LOOP = "present_loop";
    public const string TRIGGER_START = "Start";
    public const string TRIGGER_END = "End";

    private Animator? animator;

    /// <summary>The title page that opened the box, or null.</summary>
    public Title? title { get; private set; }

    public void init(Title? title) => this.title = title;

    protected override void OnCreate() => animator = GetComponent<Animator>();

    /// <summary>The box idles in its loop and can be opened.</summary>
    public bool isWait() => animator is not null && animator.GetCurrentStateInfo(0).IsName(STATE_LOOP);

    public void onSe(string sName) => GS_AudioMng.getInstance.playSE(sName);

    /// <summary>The lid is off: the drawn avatar drops into its place.</summary>
    public void onOpen()
    {
        if (title is not null)
        {
            title.avatarselect?.onClickAbatarPurchase();
        }
    }

    /// <summary>The new avatar has landed: the title comes back.</summary>
    public void onSet()
    {
        if (title is not null)
        {
            title.playGacha(false);
        }
    }

    /// <summary>The animation is over: the box goes away and, while avatars remain, the next one is set up.</summary>
    public void onComplete()
    {
        GameObject.SetActive(false);
        var left = 0;
        foreach (var record in GameData.getInstance.dicChara.Values)
        {
            left += record.IS_HAVE == 0 ? 1 : 0;
        }

        if (title is null)
        {
            return;
        }

        if (left > 0)
        {
            title.Stage?.setNextPresent();
        }
        else
        {
            title.playGacha(false);
        }
    }
}
