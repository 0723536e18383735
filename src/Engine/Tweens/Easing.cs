/*
 * Turns a tween's progress into a blend factor with pure functions that keep no state. Evaluate
 * picks the formula for a named curve, and the longer ones live in Shake, Punch and OutBounce.
 * Back and elastic curves leave the 0 to 1 range on the way, and Shake and Punch finish at 0, so
 * callers must not assume a result between 0 and 1 or an end at 1.
 */
namespace Engine.Tweens;

/// <summary>Evaluates the easing curves: progress in [0, 1] to a blend factor (0 start, 1 end).</summary>
public static class Easing
{
    /// <summary>
    /// Makes InBack dip to about -0.1 and OutBack rise to about 1.1.
    /// </summary>
    private const float BackOvershoot = 1.70158f;
    /// <summary>
    /// InOutBack halves the height of each half, so it needs the larger constant to keep an
    /// overshoot of about 0.1.
    /// </summary>
    private const float BackOvershootInOut = BackOvershoot * 1.525f;

    /// <summary>Swings of the <see cref="Ease.Punch"/> curve.</summary>
    public const int DefaultPunchVibrato = 10;

    /// <summary>
    /// Progress is not clamped here, and only some curves guard their ends. An undefined ease value
    /// throws.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            // In-out curves run the in shape at half size, then its mirror: 0.25 gives 0.125, 0.75
            // gives 0.875, and the halves meet at 0.5.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Sq(-2f * t + 2f) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Cube(1f - t);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Cube(-2f * t + 2f) / 2f;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            // The power alone would give about 0.001 at 0, so the start is pinned.
            case Ease.InExpo: return t <= 0f ? 0f : MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case Ease.InBack: return (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t;
            case Ease.OutBack: return 1f + (BackOvershoot + 1f) * Cube(t - 1f) + BackOvershoot * Sq(t - 1f);
            case Ease.InOutBack:
                return t < 0.5f
                    ? Sq(2f * t) * ((BackOvershootInOut + 1f) * 2f * t - BackOvershootInOut) / 2f
                    : (Sq(2f * t - 2f) * ((BackOvershootInOut + 1f) * (t * 2f - 2f) + BackOvershootInOut) + 2f) / 2f;
            // An in-bounce is the out-bounce mirrored in both time and value.
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            case Ease.InElastic:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * (2f * MathF.PI / 3f));
            case Ease.OutElastic:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                // The 0.75 shift puts the sine at -1 when t is 0, so the curve leaves from 0. At 1
                // the formula is still slightly off, hence the guard above.
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * (2f * MathF.PI / 3f)) + 1f;
            case Ease.InOutElastic:
            {
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                // With this period the sine is -1 at t = 0.5, so both halves give 0.5 there.
                float c5 = 2f * MathF.PI / 4.5f;
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * c5)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * c5) / 2f + 1f;
            }
            case Ease.Shake: return Shake(t);
            case Ease.Punch: return Punch(t, DefaultPunchVibrato, 1f);
            default: throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown easing.");
        }
    }

    /// <summary>One full swing: 0, out to 1 at a quarter, through -1 at three quarters, back to 0.</summary>
    public static float Shake(float t) => t <= 0f || t >= 1f ? 0f : MathF.Sin(2f * MathF.PI * t);

    /// <summary>
    /// A punch: it reaches 1 on its first swing, then swings <paramref name="vibrato"/> - 1 more
    /// times with a fading reach and ends at 0. <paramref name="elasticity"/> (0..1) is how far
    /// the swings go past the start: 0 never goes below it.
    /// </summary>
    public static float Punch(float t, int vibrato, float elasticity)
    {
        if (t <= 0f || t >= 1f) return 0f;
        int swings = Math.Max(1, vibrato);
        // Each swing is half a sine wave, so odd swings go up and even ones down.
        float s = MathF.Sin(MathF.PI * swings * t);
        // The reach fades to nothing at the end, scaled so the value is 1 at the first crest.
        float crest = 1f / (2f * swings);
        // Ten swings put the first crest at 0.05, where this ratio is 1; by the crest at 0.25 it
        // is about 0.39. At least one swing keeps crest at 0.5 or less, so the divisor is never
        // zero.
        float fade = Fade(t) / Fade(crest);
        float v = s * fade;
        // Only swings below the start are scaled: an elasticity of 0.5 halves them.
        return v < 0f ? v * Math.Clamp(elasticity, 0f, 1f) : v;
    }

    /// <summary>
    /// Fourth power of the remaining time: halfway through, 0.0625 is left.
    /// </summary>
    private static float Fade(float t) => Sq(Sq(1f - t));

    /// <summary>
    /// Four parabolas that meet at 1, with breaks near 0.36, 0.73 and 0.91. n1 is d1 squared, so
    /// the first one reaches exactly 1 at 1 / d1.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1f / d1) return n1 * t * t;
        // Shifting t centres the arc on its low point: 0.75 at the middle, plus 0.25 at either
        // edge. The later arcs work alike with smaller dips.
        if (t < 2f / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }

    private static float Sq(float x) => x * x;
    private static float Cube(float x) => x * x * x;
}
