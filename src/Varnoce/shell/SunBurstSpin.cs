using System.Numerics;
using Engine;
using Engine.Tweens;

namespace Varnoce;

/// <summary>
/// The screens' background sunburst: it turns half a turn per period while its screen shows and
/// keeps its angle in <see cref="UIManager.LatestSunBurstRotation"/> when stopped, so the next
/// screen's sunburst goes on from where this one stood.
/// </summary>
public static class SunBurstSpin
{
    public static Tweener Start(RectTransform sun, float duration)
    {
        Tween.Kill(sun.gameObject);
        float z = RotationZ(UIManager.LatestSunBurstRotation);
        sun.localEulerAngles = new Vector3(0, 0, z);
        return Tween.RotateLocal(sun.gameObject, new Vector3(0, 0, z + 180), duration).SetLoops(-1, LoopType.Restart);
    }

    public static void Stop(RectTransform sun, Tweener? turning)
    {
        UIManager.LatestSunBurstRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, sun.localEulerAngles.Z * MathF.PI / 180f);
        turning?.Kill();
    }

    private static float RotationZ(Quaternion q) => MathF.Atan2(2 * (q.W * q.Z + q.X * q.Y), 1 - 2 * (q.Y * q.Y + q.Z * q.Z)) * 180f / MathF.PI;
}
