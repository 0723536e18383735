namespace Engine.Tweens;

/// <summary>How a looping tween starts each new round.</summary>
public enum LoopType
{
    /// <summary>Every round runs from the start value to the end value again.</summary>
    Restart,
    /// <summary>Rounds alternate: start to end, then end back to start (each way counts as one loop).</summary>
    PingPong,
}
