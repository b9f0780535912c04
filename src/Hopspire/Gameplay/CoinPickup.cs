/*
 * Handles one coin's pickup: contact with the player's tag credits the coin through StageManager,
 * plays the sound and deactivates the object. Enabling the object again makes it collectable
 * again.
 */
using Hopspire.Assets;
using Hopspire.Engine;

namespace Hopspire.Gameplay;

/// <summary>A coin pickup: worth <see cref="GameConstants.CoinPrice"/> when the player touches it.</summary>
public sealed class CoinPickup : Component
{
    public const string ResourceKey = "COIN";
    public const string TriggerGet = "IsGet";

    private SphereCollider? _sphere;

    /// <summary>The coin's animation, set on the template.</summary>
    public Animator? Animator { get; set; }

    protected override void OnCreate() => _sphere = GetComponent<SphereCollider>();

    protected override void OnEnable()
    {
        if (_sphere is not null)
        {
            // The pickup turned the collider off, so a reused coin would otherwise never be
            // touched again.
            _sphere.Enabled = true;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Player.PlayerTag))
        {
            return;
        }

        if (_sphere is not null)
        {
            // Turned off before the coin is credited, so the collider is already out of play
            // during the remaining steps.
            _sphere.Enabled = false;
        }

        Animator?.SetTrigger(TriggerGet);
        World.Require<StageManager>().AddCoin();
        World.Get<AudioManager>().PlaySe(GameConstants.SeGetItem);
        GameObject.SetActive(false);
    }
}
