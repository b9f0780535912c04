using Hopspire.Engine;
using Hopspire.Gameplay;

namespace Hopspire.Content.Templates;

/// <summary>Tells the avatar's animator whether the player is in the air, for its jump and landing poses.</summary>
public sealed class AvatarMotion : Component
{
    private Player? _player;
    private Animator? _animator;

    protected override void OnCreate()
    {
        _player = GetComponent<Player>();
        _animator = GetComponent<Animator>();
    }

    protected override void OnUpdate()
    {
        if (_player is not null && _animator is { Enabled: true })
        {
            _animator.SetBool(AvatarTemplates.ParameterAir, _player.CurrentState == Player.State.Normal && !_player.IsGround);
        }
    }
}
