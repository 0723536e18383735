using Engine;

namespace Varnoce;

/// <summary>On the away popup: when it closes, however it closes, the player takes the seat back and the own hand is laid out again.</summary>
public partial class AfkTimer : Behaviour
{
    protected override void OnDisable()
    {
        GameNetwork.OnPlaying();
        if (Game.instance is { playerHands.Count: > 0 } t) t.playerHands[0].NewCardPositions(false, null, false);
    }
}
