using System.Numerics;

namespace Engine.Tweens;

/// <summary>
/// Entry points of the tweening library. Each call starts a tween on the app's clock and
/// returns it for fluent set-up: <c>Tween.MoveLocalX(go, -310f, 0.7f).SetEase(Ease.InOutQuad).OnComplete(...)</c>.
/// Tweens on an object stop silently when it is destroyed.
/// </summary>
public static class Tween
{
    private static TweenManager Manager(GameObject? owner) => TweenManager.For(owner?.App ?? App.Current);

    // Written so that k = 0 and k = 1 give the end values exactly.
    private static float Lerp(float a, float b, float k) => a * (1f - k) + b * k;
    private static Vector2 Lerp(Vector2 a, Vector2 b, float k) => a * (1f - k) + b * k;
    private static Vector3 Lerp(Vector3 a, Vector3 b, float k) => a * (1f - k) + b * k;
    private static Color LerpColor(Color a, Color b, float k) => new(Lerp(a.r, b.r, k), Lerp(a.g, b.g, k), Lerp(a.b, b.b, k), Lerp(a.a, b.a, k));

    // ---- generic ----

    /// <summary>Tweens whatever a getter reads and a setter writes, from its value at the start to <paramref name="end"/>.</summary>
    public static Tweener To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Manager(null).Add(null, null, duration, () => { float from = getter(); return k => setter(Lerp(from, end, k)); });

    public static Tweener To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Manager(null).Add(null, null, duration, () => { var from = getter(); return k => setter(Lerp(from, end, k)); });

    public static Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Manager(null).Add(null, null, duration, () => { var from = getter(); return k => setter(Lerp(from, end, k)); });

    public static Tweener To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Manager(null).Add(null, null, duration, () => { var from = getter(); return k => setter(LerpColor(from, end, k)); });

    /// <summary>A value running from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onUpdate"/> every frame.</summary>
    public static Tweener Value(float from, float to, float duration, Action<float> onUpdate) => Value(null, from, to, duration, onUpdate);

    /// <summary>As <see cref="Value(float, float, float, Action{float})"/>, owned by an object so it dies and is killed with it.</summary>
    public static Tweener Value(GameObject? owner, float from, float to, float duration, Action<float> onUpdate) =>
        Manager(owner).Add(owner, null, duration, () => k => onUpdate(Lerp(from, to, k)));

    public static Tweener Value(GameObject? owner, Vector2 from, Vector2 to, float duration, Action<Vector2> onUpdate) =>
        Manager(owner).Add(owner, null, duration, () => k => onUpdate(Lerp(from, to, k)));

    public static Tweener Value(GameObject? owner, Vector3 from, Vector3 to, float duration, Action<Vector3> onUpdate) =>
        Manager(owner).Add(owner, null, duration, () => k => onUpdate(Lerp(from, to, k)));

    public static Tweener Value(GameObject? owner, Color from, Color to, float duration, Action<Color> onUpdate) =>
        Manager(owner).Add(owner, null, duration, () => k => onUpdate(LerpColor(from, to, k)));

    // ---- move ----

    /// <summary>Moves the pivot to a world (root-space) position.</summary>
    public static Tweener Move(GameObject go, Vector3 worldPosition, float duration) =>
        OnTransform(go, duration, rt => { var from = rt.position; return k => rt.position = Lerp(from, worldPosition, k); });

    public static Tweener MoveLocal(GameObject go, Vector3 localPosition, float duration) =>
        OnTransform(go, duration, rt => { var from = rt.localPosition; return k => rt.localPosition = Lerp(from, localPosition, k); });

    public static Tweener MoveLocalX(GameObject go, float x, float duration) =>
        OnTransform(go, duration, rt => { float from = rt.localPosition.X; return k => rt.localPosition = rt.localPosition with { X = Lerp(from, x, k) }; });

    public static Tweener MoveLocalY(GameObject go, float y, float duration) =>
        OnTransform(go, duration, rt => { float from = rt.localPosition.Y; return k => rt.localPosition = rt.localPosition with { Y = Lerp(from, y, k) }; });

    public static Tweener MoveAnchored(GameObject go, Vector2 anchoredPosition, float duration) =>
        OnTransform(go, duration, rt => { var from = rt.anchoredPosition; return k => rt.anchoredPosition = Lerp(from, anchoredPosition, k); });

    public static Tweener MoveAnchoredX(GameObject go, float x, float duration) =>
        OnTransform(go, duration, rt => { float from = rt.anchoredPosition.X; return k => rt.anchoredPosition = rt.anchoredPosition with { X = Lerp(from, x, k) }; });

    public static Tweener MoveAnchoredY(GameObject go, float y, float duration) =>
        OnTransform(go, duration, rt => { float from = rt.anchoredPosition.Y; return k => rt.anchoredPosition = rt.anchoredPosition with { Y = Lerp(from, y, k) }; });

    // ---- scale ----

    public static Tweener Scale(GameObject go, float scale, float duration) => Scale(go, new Vector3(scale, scale, scale), duration);

    public static Tweener Scale(GameObject go, Vector3 scale, float duration) =>
        OnTransform(go, duration, rt => { var from = rt.localScale; return k => rt.localScale = Lerp(from, scale, k); });

    public static Tweener ScaleX(GameObject go, float x, float duration) =>
        OnTransform(go, duration, rt => { float from = rt.localScale.X; return k => rt.localScale = rt.localScale with { X = Lerp(from, x, k) }; });

    public static Tweener ScaleY(GameObject go, float y, float duration) =>
        OnTransform(go, duration, rt => { float from = rt.localScale.Y; return k => rt.localScale = rt.localScale with { Y = Lerp(from, y, k) }; });

    // ---- rotate ----

    /// <summary>Turns about the axis facing the viewer to <paramref name="angle"/> degrees, the literal way (0 to 360 is a full turn).</summary>
    public static Tweener RotateZ(GameObject go, float angle, float duration) =>
        OnTransform(go, duration, rt => { float from = rt.localEulerAngles.Z; return k => rt.rotationZ = Lerp(from, angle, k); });

    /// <summary>Turns about the axis facing the viewer by <paramref name="degrees"/> from where it stands at the start.</summary>
    public static Tweener RotateBy(GameObject go, float degrees, float duration) =>
        OnTransform(go, duration, rt => { float from = rt.localEulerAngles.Z; return k => rt.rotationZ = from + degrees * k; });

    /// <summary>Tweens all three local angles (degrees) to the given ones.</summary>
    public static Tweener RotateLocal(GameObject go, Vector3 eulerAngles, float duration) =>
        OnTransform(go, duration, rt => { var from = rt.localEulerAngles; return k => rt.localEulerAngles = Lerp(from, eulerAngles, k); });

    // ---- alpha and colour ----

    public static Tweener Alpha(IAlphaTarget target, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var owner = (target as Component)?.gameObject;
        return Manager(owner).Add(owner, target, duration, () => { float from = target.Alpha; return k => target.Alpha = Lerp(from, alpha, k); });
    }

    /// <summary>Fades the first component of the object that has an alpha.</summary>
    public static Tweener Alpha(GameObject go, float alpha, float duration) =>
        Alpha(go.GetComponent<IAlphaTarget>() ?? throw new InvalidOperationException($"\"{go.name}\" has nothing with an alpha to tween."), alpha, duration);

    public static Tweener Color(IColorTarget target, Color color, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var owner = (target as Component)?.gameObject;
        return Manager(owner).Add(owner, target, duration, () => { var from = target.color; return k => target.color = LerpColor(from, color, k); });
    }

    /// <summary>Tints the first component of the object that has a colour.</summary>
    public static Tweener Color(GameObject go, Color color, float duration) =>
        Color(go.GetComponent<IColorTarget>() ?? throw new InvalidOperationException($"\"{go.name}\" has nothing with a colour to tween."), color, duration);

    // ---- punch ----

    /// <summary>Knocks the local position by <paramref name="punch"/> and lets it swing back to where it was.</summary>
    public static Tweener PunchPosition(GameObject go, Vector3 punch, float duration, int vibrato = Easing.DefaultPunchVibrato, float elasticity = 1f) =>
        OnTransform(go, duration, rt => { var from = rt.localPosition; return k => rt.localPosition = from + punch * k; })
            .SetEase(t => Easing.Punch(t, vibrato, elasticity));

    public static Tweener PunchScale(GameObject go, Vector3 punch, float duration, int vibrato = Easing.DefaultPunchVibrato, float elasticity = 1f) =>
        OnTransform(go, duration, rt => { var from = rt.localScale; return k => rt.localScale = from + punch * k; })
            .SetEase(t => Easing.Punch(t, vibrato, elasticity));

    /// <summary>Knocks the rotation about the axis facing the viewer by <paramref name="degrees"/> and lets it swing back.</summary>
    public static Tweener PunchRotation(GameObject go, float degrees, float duration, int vibrato = Easing.DefaultPunchVibrato, float elasticity = 1f) =>
        OnTransform(go, duration, rt => { float from = rt.localEulerAngles.Z; return k => rt.rotationZ = from + degrees * k; })
            .SetEase(t => Easing.Punch(t, vibrato, elasticity));

    // ---- control ----

    /// <summary>
    /// Stops every tween of <paramref name="target"/> (an object, one of its components, or an
    /// id). With <paramref name="complete"/> each jumps to its end and runs its completion action.
    /// Returns how many were stopped.
    /// </summary>
    public static int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var app = target switch { GameObject g => g.App, Component c => c.App, _ => App.Current };
        return TweenManager.For(app).Kill(target, complete);
    }

    /// <summary>
    /// Stops every tween of <paramref name="root"/> and of the objects below it, leaving every other
    /// tween of the app running; by default no completion action runs. Returns how many were stopped.
    /// </summary>
    public static int KillWithin(GameObject root, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(root);
        return TweenManager.For(root.App).KillWithin(root, complete);
    }

    /// <summary>Stops every tween of the app; by default no completion action runs.</summary>
    public static int KillAll(bool complete = false) => TweenManager.For(App.Current).KillAll(complete);

    /// <summary>Whether the target has a tween that has not finished (a delayed one counts).</summary>
    public static bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var app = target switch { GameObject g => g.App, Component c => c.App, _ => App.Current };
        return TweenManager.For(app).IsTweening(target);
    }

    /// <summary>Asks for room for this many tweens at once; there is no limit, so it only records the number.</summary>
    public static void SetCapacity(int tweens) => TweenManager.For(App.Current).Capacity = tweens;

    /// <summary>Tweens running or waiting in the current app.</summary>
    public static int Count => TweenManager.For(App.Current).Count;

    private static Tweener OnTransform(GameObject go, float duration, Func<RectTransform, Action<float>> begin)
    {
        ArgumentNullException.ThrowIfNull(go);
        var rt = go.transform;
        return Manager(go).Add(go, rt, duration, () => begin(rt));
    }
}
