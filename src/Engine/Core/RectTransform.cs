using System.Numerics;

namespace Engine;

/// <summary>
/// Position, size and orientation of an object in its parent's rectangle. Y grows upwards;
/// the renderer flips to screen rows. The pivot's place is the anchor reference point (the
/// anchors' rectangle at the pivot's fraction) plus <see cref="anchoredPosition"/>.
/// A rotation about the vertical axis squeezes the width by |cos|.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private float _z;
    private Vector3 _localScale = Vector3.One;
    private Vector3 _localEuler;

    internal RectTransform(GameObject owner) => Attach(owner);

    /// <summary>Size given to root objects without a canvas; a canvas sets it to its reference size.</summary>
    public Vector2? RootSize { get; set; }

    public Vector2 anchorMin { get => _anchorMin; set { _anchorMin = value; MarkDirty(); } }
    public Vector2 anchorMax { get => _anchorMax; set { _anchorMax = value; MarkDirty(); } }
    public Vector2 pivot { get => _pivot; set { _pivot = value; MarkDirty(); } }
    public Vector2 anchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; MarkDirty(); } }
    public Vector2 sizeDelta { get => _sizeDelta; set { _sizeDelta = value; MarkDirty(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; MarkDirty(); } }
    public Vector3 localEulerAngles { get => _localEuler; set { _localEuler = value; MarkDirty(); } }

    public Vector3 anchoredPosition3D
    {
        get => new(_anchoredPosition, _z);
        set { _anchoredPosition = new(value.X, value.Y); _z = value.Z; MarkDirty(); }
    }

    /// <summary>The parent's rectangle size, or the root size.</summary>
    public Vector2 ParentSize
    {
        get
        {
            var p = gameObject.parent;
            if (p is null) return RootSize ?? Vector2.Zero;
            return p.transform.size;
        }
    }

    /// <summary>Width and height of this rectangle.</summary>
    public Vector2 size
    {
        get
        {
            if (gameObject.parent is null && RootSize is Vector2 r) return r;
            var ps = ParentSize;
            return ps * (_anchorMax - _anchorMin) + _sizeDelta;
        }
    }

    /// <summary>The rectangle in local space (relative to the pivot).</summary>
    public Rect rect
    {
        get
        {
            var s = size;
            return new Rect(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Anchor reference point relative to the parent's pivot.</summary>
    private Vector2 AnchorReference
    {
        get
        {
            var p = gameObject.parent;
            if (p is null) return Vector2.Zero;
            var pr = p.transform.rect;
            var min = new Vector2(pr.x, pr.y) + pr.size * _anchorMin;
            var max = new Vector2(pr.x, pr.y) + pr.size * _anchorMax;
            return Vector2.Lerp(min, max, _pivot);
        }
    }

    /// <summary>The pivot's position in the parent's space (relative to the parent's pivot).</summary>
    public Vector3 localPosition
    {
        get { var v = AnchorReference + _anchoredPosition; return new Vector3(v, _z); }
        set { _anchoredPosition = new Vector2(value.X, value.Y) - AnchorReference; _z = value.Z; MarkDirty(); }
    }

    public float rotationZ { get => _localEuler.Z; set => localEulerAngles = new Vector3(_localEuler.X, _localEuler.Y, value); }

    /// <summary>Sets the edge offsets from the anchors (lower-left offset).</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var d = value - offsetMin;
            _sizeDelta -= d;
            _anchoredPosition += d * (Vector2.One - _pivot);
            MarkDirty();
        }
    }

    /// <summary>Sets the edge offsets from the anchors (upper-right offset).</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var d = value - offsetMax;
            _sizeDelta += d;
            _anchoredPosition += d * _pivot;
            MarkDirty();
        }
    }

    /// <summary>Stretches to fill the parent with the given insets.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        var oMin = new Vector2(left, bottom);
        var oMax = new Vector2(-right, -top);
        _sizeDelta = oMax - oMin;
        _anchoredPosition = oMin + _sizeDelta * _pivot;
        MarkDirty();
    }

    public void SetSizeWithCurrentAnchors(bool horizontal, float value)
    {
        var ps = ParentSize * (_anchorMax - _anchorMin);
        if (horizontal) _sizeDelta = new Vector2(value - ps.X, _sizeDelta.Y);
        else _sizeDelta = new Vector2(_sizeDelta.X, value - ps.Y);
        MarkDirty();
    }

    /// <summary>Local matrix: scale (with the vertical-axis squeeze), rotation, translation.</summary>
    public Matrix3x2 LocalMatrix
    {
        get
        {
            float sx = _localScale.X * MathF.Abs(MathF.Cos(_localEuler.Y * MathF.PI / 180f));
            float sy = _localScale.Y * MathF.Abs(MathF.Cos(_localEuler.X * MathF.PI / 180f));
            var lp = localPosition;
            return Matrix3x2.CreateScale(sx, sy)
                 * Matrix3x2.CreateRotation(_localEuler.Z * MathF.PI / 180f)
                 * Matrix3x2.CreateTranslation(lp.X, lp.Y);
        }
    }

    /// <summary>Local to world (root space) matrix.</summary>
    public Matrix3x2 LocalToWorld
    {
        get
        {
            var m = LocalMatrix;
            for (var p = gameObject.parent; p is not null; p = p.parent) m *= p.transform.LocalMatrix;
            return m;
        }
    }

    public Matrix3x2 WorldToLocal => Matrix3x2.Invert(LocalToWorld, out var inv) ? inv : Matrix3x2.Identity;

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, LocalToWorld);
    public Vector2 InverseTransformPoint(Vector2 world) => Vector2.Transform(world, WorldToLocal);

    /// <summary>The pivot's position in world (root) space.</summary>
    public Vector3 position
    {
        get { var p = TransformPoint(Vector2.Zero); return new Vector3(p, _z); }
        set
        {
            var parent = gameObject.parent;
            var local = parent is null ? new Vector2(value.X, value.Y) : parent.transform.InverseTransformPoint(new Vector2(value.X, value.Y));
            localPosition = new Vector3(local, value.Z);
        }
    }

    /// <summary>Sum of the rotations about the screen axis up to the root.</summary>
    public float WorldRotationZ
    {
        get { float r = 0; for (var g = gameObject; g is not null; g = g.parent) r += g.transform._localEuler.Z; return r; }
    }

    /// <summary>Sum of the rotations about the vertical axis up to the root (a card shows its back past 90 degrees).</summary>
    public float WorldRotationY
    {
        get { float r = 0; for (var g = gameObject; g is not null; g = g.parent) r += g.transform._localEuler.Y; return r; }
    }

    /// <summary>Whether the front faces the viewer after every vertical-axis rotation up the tree.</summary>
    public bool FacesFront
    {
        get
        {
            float a = ((WorldRotationY % 360f) + 360f) % 360f;
            return a <= 90f || a >= 270f;
        }
    }

    /// <summary>World scale as the product of the local scales.</summary>
    public Vector2 lossyScale
    {
        get { var s = Vector2.One; for (var g = gameObject; g is not null; g = g.parent) s *= new Vector2(g.transform._localScale.X, g.transform._localScale.Y); return s; }
    }

    /// <summary>The four corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public Vector2[] GetWorldCorners()
    {
        var r = rect;
        var m = LocalToWorld;
        return new[]
        {
            Vector2.Transform(new Vector2(r.xMin, r.yMin), m),
            Vector2.Transform(new Vector2(r.xMin, r.yMax), m),
            Vector2.Transform(new Vector2(r.xMax, r.yMax), m),
            Vector2.Transform(new Vector2(r.xMax, r.yMin), m),
        };
    }

    /// <summary>Whether a world point lies inside this rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        var local = InverseTransformPoint(world);
        return rect.Contains(local);
    }

    /// <summary>Copies placement and size from another rectangle.</summary>
    public void CopyFrom(RectTransform other)
    {
        _anchorMin = other._anchorMin; _anchorMax = other._anchorMax; _pivot = other._pivot;
        _anchoredPosition = other._anchoredPosition; _sizeDelta = other._sizeDelta; _z = other._z;
        _localScale = other._localScale; _localEuler = other._localEuler;
        MarkDirty();
    }

    /// <summary>Bumped on every change of this rectangle, for layout and draw caches.</summary>
    public int Version { get; private set; }

    internal void MarkDirty() => Version++;

    public RectTransform? parent => gameObject.parent?.transform;
    public int childCount => gameObject.childCount;
    public RectTransform GetChild(int i) => gameObject.GetChild(i).transform;
    public RectTransform? Find(string path) => gameObject.Find(path)?.transform;
    public void SetParent(RectTransform? p, bool worldPositionStays = false) => gameObject.SetParent(p?.gameObject, worldPositionStays);
    public int GetSiblingIndex() => gameObject.GetSiblingIndex();
    public void SetSiblingIndex(int i) => gameObject.SetSiblingIndex(i);
    public void SetAsLastSibling() => gameObject.SetAsLastSibling();
    public void SetAsFirstSibling() => gameObject.SetAsFirstSibling();
    public IEnumerable<RectTransform> Children => gameObject.Children.Select(c => c.transform);
}

/// <summary>An axis-aligned rectangle with its lower-left corner at (x, y).</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width / 2f, y + height / 2f);
    public Vector2 min => new(x, y);
    public Vector2 max => new(xMax, yMax);
    public bool Contains(Vector2 p) => p.X >= xMin && p.X <= xMax && p.Y >= yMin && p.Y <= yMax;
}
