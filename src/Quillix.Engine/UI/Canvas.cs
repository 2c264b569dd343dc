// Canvases (what is drawn, in which order), canvas groups (opacity and touch rules for a subtree)
// and clip masks.
using System.Numerics;

namespace Quillix.Engine.UI;

/// <summary>The sorting layers, back to front.</summary>
public static class SortingLayers
{
    public static readonly IReadOnlyList<string> Names = ["Default", "UI2", "UI3"];

    /// <summary>Position of the layer back to front; an unknown name sorts as "Default".</summary>
    public static int IndexOf(string? layer)
    {
        for (var i = 0; i < Names.Count; i++)
            if (string.Equals(Names[i], layer, StringComparison.Ordinal)) return i;
        return 0;
    }
}

/// <summary>
/// The root of drawn UI. A root canvas fills the screen. Canvases draw by sorting layer, then
/// <see cref="sortingOrder"/>, then tree order; a nested canvas draws with its parent unless it
/// overrides sorting.
/// </summary>
public sealed class Canvas : Behaviour
{
    private string _sortingLayerName = "Default";

    public string sortingLayerName
    {
        get => _sortingLayerName;
        set
        {
            if (value is null || SortingLayers.IndexOf(value) == 0 && value != "Default")
                Log.Warning($"Canvas '{name}': unknown sorting layer '{value}', using Default");
            _sortingLayerName = value ?? "Default";
        }
    }

    public int sortingLayerIndex => SortingLayers.IndexOf(_sortingLayerName);

    public int sortingOrder { get; set; }

    /// <summary>A nested canvas that sorts on its own instead of drawing with its parent.</summary>
    public bool overrideSorting { get; set; }

    /// <summary>Set by each traversal: this canvas starts a drawing pass of its own.</summary>
    internal bool IsSortingRoot;
    internal int TreeIndex;

    protected internal override void Awake()
    {
        UISystem.EnsureInstalled();
        if (transform.parent is null) transform.StretchToParent();
    }
}

/// <summary>Fades a subtree and decides whether it takes touches and is interactable.</summary>
public sealed class CanvasGroup : Behaviour, IHasAlpha
{
    private float _alpha = 1f;

    public float alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 1f : Mathf.Clamp01(value);
    }

    /// <summary>When false, nothing in the subtree is hit: touches go to what is beneath.</summary>
    public bool blocksRaycasts { get; set; } = true;

    /// <summary>When false, selectables in the subtree ignore input (they still block touches).</summary>
    public bool interactable { get; set; } = true;

    /// <summary>Stops the groups above this one from applying.</summary>
    public bool ignoreParentGroups { get; set; }

    /// <summary>Whether every enabled group above <paramref name="go"/> (itself included) allows interaction.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.enabled || g.IsDestroyed) continue;
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }
}

/// <summary>Clips its children, both drawing and touches, to its own rectangle (axis-aligned in world space).</summary>
public sealed class RectMask : Behaviour
{
    /// <summary>The clip rectangle in world space (reference pixels).</summary>
    public Rect clipRect => transform.WorldRect();

    public bool Contains(Vector2 worldPoint) => clipRect.Contains(worldPoint);
}
