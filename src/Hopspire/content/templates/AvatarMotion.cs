using Hopspire.Engine;

namespace Hopspire.Content.Templates;

/// <summary>Tells the avatar's animator whether the player is in the air, for its jump and landing poses.</summary>
public sealed class AvatarMotion : Component
{
    private PT_Player? player;
    private Animator? animator;

    protected override void OnCreate()
    {
        player = GetComponent<PT_Player>();
        animator = GetComponent<Animator>();
    }

    protected override void OnUpdate()
    {
        if (player is not null && animator is { Enabled: true })
        {
            animator.SetBool(AvatarTemplates.ParamAir, player.currentState == PT_Player.E_STATE.NORMAL && !player.isGround);
        }
    }
}
