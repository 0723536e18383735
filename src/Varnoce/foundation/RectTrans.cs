/*
 * Lays one rectangle over another that may have a different parent, by converting the source's
 * world rotation into the target's local angles.
 */
using System.Numerics;
using Engine;

namespace Varnoce;

public static class RectTrans
{
    /// <summary>Puts one rectangle where another is: world position and rotation, local scale and size.</summary>
    public static void CopyTransforms(RectTransform from, RectTransform to)
    {
        to.localScale = from.localScale;
        var size = from.rect.size;
        to.SetSizeWithCurrentAnchors(true, size.X);
        to.SetSizeWithCurrentAnchors(false, size.Y);
        var parentRotation = to.parent is { } p ? new Vector3(WorldRotationX(p), p.WorldRotationY, p.WorldRotationZ) : Vector3.Zero;
        var worldRotation = new Vector3(WorldRotationX(from), from.WorldRotationY, from.WorldRotationZ);
        // World angles are treated as sums of local ones, so a source at 90 degrees under a target
        // parent at 30 gives 60.
        to.localEulerAngles = worldRotation - parentRotation;
        // Position comes last, so the size and rotation steps cannot displace it.
        to.position = from.position;
    }

    private static float WorldRotationX(RectTransform t)
    {
        float r = 0;
        // Adds the X angles from the rectangle up to its root, itself included.
        for (var g = t; g is not null; g = g.parent) r += g.localEulerAngles.X;
        return r;
    }
}
