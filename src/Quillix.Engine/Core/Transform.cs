// Position, size, anchors, pivot, scale and rotation of an object in its parent's rectangle.
// Space is in reference pixels with y growing upwards; a root's parent is the screen.
using System.Numerics;

namespace Quillix.Engine;

public sealed class Transform : Component
{
    internal readonly List<Transform> Children = new(0);
    private Transform? _parent;

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private Vector3 _localScale = Vector3.One;
    private float _rotationZ;
    private float _z;

    // Cached world matrix, rebuilt lazily when this transform or an ancestor changed.
    private Matrix3x2 _localToWorld;
    private Vector2 _rectSize;
    private int _cacheVersion = -1;
    private static int _globalVersion;

    internal Transform(GameObject owner)
    {
        Bind(owner);
    }

    public Transform? parent => _parent;

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int childCount => Children.Count;

    public Transform GetChild(int index) => Children[index];

    public IReadOnlyList<Transform> GetChildren() => Children;

    public void SetParent(Transform? newParent, bool worldPositionStays = false)
    {
        if (newParent == _parent) return;
        if (newParent is not null && (newParent == this || newParent.IsChildOf(this)))
            throw new InvalidOperationException($"'{name}' cannot become a child of its own descendant");
        var worldPos = position;
        if (_parent is not null) _parent.Children.Remove(this);
        else World.RemoveRoot(gameObject);
        _parent = null;
        if (newParent is not null) newParent.AttachChild(this);
        else World.AddRoot(gameObject);
        if (worldPositionStays) position = worldPos;
        MarkChanged();
        World.RefreshActivation(gameObject);
    }

    internal void AttachChild(Transform child)
    {
        child._parent = this;
        Children.Add(child);
    }

    internal void DetachFromParent()
    {
        if (_parent is not null) _parent.Children.Remove(this);
        else World.RemoveRoot(gameObject);
        _parent = null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    public int GetSiblingIndex()
    {
        if (_parent is not null) return _parent.Children.IndexOf(this);
        return World.Roots.IndexOf(gameObject);
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            World.MoveRoot(gameObject, index);
            return;
        }
        var list = _parent.Children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a "/"-separated path of names.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in t.Children)
            {
                if (c.gameObject.name == part && !c.IsDestroyed)
                {
                    next = c;
                    break;
                }
            }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public Vector2 anchorMin { get => _anchorMin; set { _anchorMin = value; MarkChanged(); } }
    public Vector2 anchorMax { get => _anchorMax; set { _anchorMax = value; MarkChanged(); } }
    public Vector2 pivot { get => _pivot; set { _pivot = value; MarkChanged(); } }
    public Vector2 anchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; MarkChanged(); } }
    public Vector2 sizeDelta { get => _sizeDelta; set { _sizeDelta = value; MarkChanged(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; MarkChanged(); } }

    /// <summary>Depth offset, kept for callers that move things "forward"; drawing ignores it.</summary>
    public float z { get => _z; set => _z = value; }

    /// <summary>Rotation about the pivot in degrees, counter-clockwise.</summary>
    public float rotation { get => _rotationZ; set { _rotationZ = value; MarkChanged(); } }

    public Vector3 localEulerAngles
    {
        get => new(0, 0, _rotationZ);
        set => rotation = value.Z;
    }

    /// <summary>Stretches to fill the parent with no margins.</summary>
    public void StretchToParent()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        MarkChanged();
    }

    /// <summary>Size of this rectangle in its own (unscaled) space.</summary>
    public Vector2 rectSize
    {
        get
        {
            EnsureCache();
            return _rectSize;
        }
    }

    /// <summary>The rectangle in local space, with the pivot at the origin.</summary>
    public Rect rect
    {
        get
        {
            var s = rectSize;
            return new Rect(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Position of the pivot in the parent's local space (the parent's pivot is the origin).</summary>
    public Vector2 localPosition
    {
        get => AnchorReference() + _anchoredPosition;
        set => anchoredPosition = value - AnchorReference();
    }

    /// <summary>Sets the size along the axes, keeping anchors (like setting sizeDelta for unstretched anchors).</summary>
    public void SetSize(float width, float height)
    {
        var parentSize = ParentSize();
        _sizeDelta = new Vector2(
            width - parentSize.X * (_anchorMax.X - _anchorMin.X),
            height - parentSize.Y * (_anchorMax.Y - _anchorMin.Y));
        MarkChanged();
    }

    public Matrix3x2 localToWorldMatrix
    {
        get
        {
            EnsureCache();
            return _localToWorld;
        }
    }

    /// <summary>World position of the pivot.</summary>
    public Vector2 position
    {
        get => localToWorldMatrix.Translation;
        set
        {
            var parentMatrix = _parent?.localToWorldMatrix ?? ScreenMatrix;
            Matrix3x2.Invert(parentMatrix, out var inv);
            localPosition = Vector2.Transform(value, inv);
        }
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, localToWorldMatrix);

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        Matrix3x2.Invert(localToWorldMatrix, out var inv);
        return Vector2.Transform(world, inv);
    }

    /// <summary>Axis-aligned bounds of the rectangle in world space (reference pixels).</summary>
    public Rect WorldRect()
    {
        var r = rect;
        var m = localToWorldMatrix;
        var a = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        var b = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        var c = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        var d = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        return Rect.MinMax(
            MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)),
            MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)),
            MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }

    /// <summary>True when the world point falls inside the (possibly rotated) rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world) => rect.Contains(InverseTransformPoint(world));

    /// <summary>The screen acts as every root's parent: origin bottom-left, pivot at (0,0).</summary>
    private static Matrix3x2 ScreenMatrix => Matrix3x2.Identity;

    private Vector2 ParentSize() => _parent?.rectSize ?? new Vector2(Screen.width, Screen.height);

    private Vector2 AnchorReference()
    {
        Vector2 parentSize, parentMin;
        if (_parent is null)
        {
            parentSize = new Vector2(Screen.width, Screen.height);
            parentMin = Vector2.Zero;
        }
        else
        {
            parentSize = _parent.rectSize;
            parentMin = -_parent._pivot * parentSize;
        }
        var anchorAtPivot = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return parentMin + anchorAtPivot * parentSize;
    }

    private void EnsureCache()
    {
        if (_cacheVersion == _globalVersion) return;
        var parentSize = ParentSize();
        _rectSize = parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
        var local = Matrix3x2.CreateScale(_localScale.X, _localScale.Y)
                    * Matrix3x2.CreateRotation(_rotationZ * Mathf.Deg2Rad)
                    * Matrix3x2.CreateTranslation(localPosition);
        _localToWorld = _parent is null ? local : local * _parent.localToWorldMatrix;
        _cacheVersion = _globalVersion;
    }

    // Any change invalidates every cache: one counter bump is cheaper than walking subtrees each time.
    internal static void MarkChanged() => _globalVersion++;

    internal static void ResetCaches() => _globalVersion++;
}
