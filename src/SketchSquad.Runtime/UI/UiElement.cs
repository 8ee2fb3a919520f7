using System.Numerics;

namespace SketchSquad.Runtime.UI;

/// <summary>
/// A node of the UI tree. Its rectangle hangs from its parent's: the anchors pick points of the parent's
/// rectangle (0..1, from the top-left), and the offsets, in reference pixels scaled by the root, move the
/// element's edges away from them. Children are drawn above their parent, later siblings above earlier ones.
/// </summary>
public class UiElement
{
    readonly List<UiElement> _children = new();
    Vector2 _anchorMin;
    Vector2 _anchorMax = Vector2.One;
    Vector2 _offsetMin;
    Vector2 _offsetMax;
    Vector2 _pivot = new(0.5f, 0.5f);
    UiRect _rect;
    bool _layoutDirty = true; // meaningful on the top element of a tree only

    public UiElement(string name = "") => Name = name;

    public string Name { get; set; }
    public string Tag { get; set; } = "";

    /// <summary>The element's own flag; it shows and takes part in raycasts only while every ancestor is active too.</summary>
    public bool ActiveSelf { get; set; } = true;

    public bool ActiveInHierarchy => ActiveSelf && (Parent is null || Parent.ActiveInHierarchy);

    /// <summary>Whether raycasts find this element; off for decorations that must let the pointer through.</summary>
    public bool CatchesPointer { get; set; } = true;

    public UiElement? Parent { get; private set; }
    public IReadOnlyList<UiElement> Children => _children;

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; MarkLayoutDirty(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; MarkLayoutDirty(); } }

    /// <summary>Offset of the top-left edge from the anchor-min point, in reference pixels.</summary>
    public Vector2 OffsetMin { get => _offsetMin; set { _offsetMin = value; MarkLayoutDirty(); } }

    /// <summary>Offset of the bottom-right edge from the anchor-max point, in reference pixels.</summary>
    public Vector2 OffsetMax { get => _offsetMax; set { _offsetMax = value; MarkLayoutDirty(); } }

    /// <summary>The point of the element (0..1 of its size) that <see cref="Place"/> puts at the position.</summary>
    public Vector2 Pivot { get => _pivot; set { _pivot = value; MarkLayoutDirty(); } }

    /// <summary>The element's rectangle on the screen, laid out again after any change in its tree.</summary>
    public UiRect Rect
    {
        get
        {
            var top = Top;
            if (top._layoutDirty) top.LayOut();
            return _rect;
        }
    }

    UiElement Top
    {
        get
        {
            var element = this;
            while (element.Parent is not null) element = element.Parent;
            return element;
        }
    }

    /// <summary>Anchors both corners at one point and sets a fixed size, the pivot sitting at <paramref name="position"/> from that point.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        _anchorMin = anchor;
        _anchorMax = anchor;
        _offsetMin = position - _pivot * size;
        _offsetMax = position + (Vector2.One - _pivot) * size;
        MarkLayoutDirty();
    }

    /// <summary>Stretches over the parent, inset by the given margins in reference pixels.</summary>
    public void Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _offsetMin = new Vector2(left, top);
        _offsetMax = new Vector2(-right, -bottom);
        MarkLayoutDirty();
    }

    /// <summary>Adds <paramref name="child"/> as the last (topmost) child, taking it from any former parent.</summary>
    public T Add<T>(T child) where T : UiElement
    {
        ArgumentNullException.ThrowIfNull(child);
        for (var ancestor = this; ancestor is not null; ancestor = ancestor.Parent)
            if (ReferenceEquals(ancestor, child)) throw new InvalidOperationException($"'{child.Name}' cannot become a child of itself or of its own descendant");
        child.Parent?.Remove(child);
        _children.Add(child);
        child.Parent = this;
        MarkLayoutDirty();
        return child;
    }

    public bool Remove(UiElement child)
    {
        if (!ReferenceEquals(child.Parent, this)) return false;
        _children.Remove(child);
        child.Parent = null;
        child._layoutDirty = true;
        MarkLayoutDirty();
        return true;
    }

    /// <summary>The first element named <paramref name="name"/> in this subtree, depth first, active or not.</summary>
    public UiElement? Find(string name)
    {
        if (Name == name) return this;
        foreach (var child in _children)
            if (child.Find(name) is { } found) return found;
        return null;
    }

    /// <summary>The first element tagged <paramref name="tag"/> in this subtree, depth first, active or not.</summary>
    public UiElement? FindWithTag(string tag)
    {
        if (Tag == tag) return this;
        foreach (var child in _children)
            if (child.FindWithTag(tag) is { } found) return found;
        return null;
    }

    /// <summary>Size of one reference pixel in screen pixels; 1 outside a <see cref="UiRoot"/>.</summary>
    public float Scale => Top is UiRoot root ? root.ScaleFactor : 1f;

    protected void MarkLayoutDirty() => Top._layoutDirty = true;

    /// <summary>The rectangle a top element gives itself; a root covers the screen.</summary>
    private protected virtual UiRect OwnTopRect(float scale) => Place(default, scale);

    void LayOut()
    {
        float scale = this is UiRoot root ? root.ScaleFactor : 1f;
        _rect = OwnTopRect(scale);
        _layoutDirty = false;
        foreach (var child in _children) child.LayOutUnder(_rect, scale);
    }

    void LayOutUnder(UiRect parent, float scale)
    {
        _rect = Place(parent, scale);
        foreach (var child in _children) child.LayOutUnder(_rect, scale);
    }

    UiRect Place(UiRect parent, float scale)
    {
        float left = parent.X + parent.Width * _anchorMin.X + _offsetMin.X * scale;
        float top = parent.Y + parent.Height * _anchorMin.Y + _offsetMin.Y * scale;
        float right = parent.X + parent.Width * _anchorMax.X + _offsetMax.X * scale;
        float bottom = parent.Y + parent.Height * _anchorMax.Y + _offsetMax.Y * scale;
        return new UiRect(left, top, MathF.Max(0f, right - left), MathF.Max(0f, bottom - top));
    }
}
