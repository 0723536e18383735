using System.Numerics;
using Engine.Tweens;

namespace Varnoce;

public partial class Card_SP
{
    /// <summary>The card stands at once where its container put it, with no glide or turn.</summary>
    internal void PlaceAtTarget()
    {
        if (_rectTransform is not { } rt) return;
        Tween.Kill(rt);
        var s = newIdToScale(playerId);
        rt.localScale = new Vector3(s.X, s.Y, 1);
        rt.localPosition = new Vector3(newPosition.X, newPosition.Y, rt.localPosition.Z);
        rt.localEulerAngles = new Vector3(0, newRotationY, newRotationZ);
        oldPosition = rt.localPosition;
        oldRotationZ = newRotationZ;
        rotTimer = 0;
        posTimer = 0;
        animating = false;
        ChangeSprite();
    }
}
