namespace Hopspire.Gameplay;

/// <summary>What the game page stops and restarts when it pauses: the stage, floors, player, coin label, wave and camera.</summary>
public interface IPausable
{
    void ToPause();

    void ToResume();
}
