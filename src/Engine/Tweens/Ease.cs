namespace Engine.Tweens;

/// <summary>The named curves a tween can follow from its start value (0) to its end value (1).</summary>
public enum Ease
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InSine, OutSine, InOutSine,
    InExpo, OutExpo, InOutExpo,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
    InElastic, OutElastic, InOutElastic,
    /// <summary>Out to the end value, back through the mirror of it, and home to the start.</summary>
    Shake,
    /// <summary>A quick rise to the end value that swings back and settles at the start.</summary>
    Punch,
}
