/*
 * Collects itself once per activation: the first touch by the player turns the trigger off,
 * credits the stage and hides the object, and the next activation arms it again.
 */
using Hopspire.Engine;

namespace Hopspire;

/// <summary>A coin pickup: worth <see cref="GameDef.COIN_PRICE"/> when the player touches it.</summary>
public sealed class PT_Coin : Component
{
    public const string RESOURCE_KEY = "COIN";
    public const string TRIGGER_GET = "IsGet";

    private SphereCollider? sphere;

    /// <summary>The coin's animation, set on the template.</summary>
    public Animator? animator { get; set; }

    protected override void OnCreate() => sphere = GetComponent<SphereCollider>();

    /// <summary>
    /// A coin taken earlier had its collider switched off, so without this a reactivated one could
    /// not be touched.
    /// </summary>
    protected override void OnEnable()
    {
        if (sphere is not null)
        {
            sphere.Enabled = true;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(PT_Player.TAG))
        {
            return;
        }

        if (sphere is not null)
        {
            sphere.Enabled = false;
        }

        animator?.SetTrigger(TRIGGER_GET);
        PT_StageMgr.getInstance?.addCoin();
        GS_AudioMng.getInstance.playSE(GameDef.SE_GET_ITEM);
        GameObject.SetActive(false);
    }
}
