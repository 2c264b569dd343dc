// A node of the object tree: a name, an active flag, a transform and components.
using System.Diagnostics.CodeAnalysis;

namespace Quillix.Engine;

/// <summary>
/// Holds one tree node's components and caches whether the node is active together with its
/// ancestors. Construction links the node into the tree, as a root or under a parent, then reports
/// it to World. Both AddComponent forms end in Attach, which binds the component before World hears
/// of it. SetActive only stores the node's own flag; World.RefreshActivation takes over from there,
/// and RecomputeActive brings the cached flag up to date. The searches read that cache to pass over
/// inactive nodes, and skip destroyed components.
/// </summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// The transform is added first by the constructor, so it sits at index 0; later components
    /// follow in the order they were added.
    /// </summary>
    internal readonly List<Component> Components = new(4);
    private bool _activeSelf = true;

    public GameObject(string name = "GameObject", Transform? parent = null) : base(name)
    {
        transform = new Transform(this);
        Components.Add(transform);
        // Set before the node is linked in, so the flag already holds when World or the parent
        // first sees it. A new child of an inactive parent starts with activeSelf true but
        // inactive in the hierarchy.
        ActiveInHierarchy = parent is null ? _activeSelf : _activeSelf && parent.gameObject.activeInHierarchy;
        if (parent is null) World.AddRoot(this);
        else parent.AttachChild(transform);
        World.NoteCreated(this);
    }

    public Transform transform { get; }

    public bool activeSelf => _activeSelf;

    /// <summary>
    /// A destroyed object reports false here even if the cached field is still true.
    /// </summary>
    public bool activeInHierarchy => ActiveInHierarchy && !IsDestroyed;

    internal bool ActiveInHierarchy;

    /// <summary>Root objects marked to survive scene changes.</summary>
    internal bool SurvivesSceneLoad;

    /// <summary>The scene the object was created in (-1 for objects that survive every load).</summary>
    public int SceneIndex { get; internal set; } = -1;

    public string tag { get; set; } = "Untagged";

    /// <summary>
    /// Hands out the live list, not a copy: it includes the transform, and adding a component while
    /// enumerating it throws.
    /// </summary>
    public IReadOnlyList<Component> GetAllComponents() => Components;

    public void SetActive(bool value)
    {
        if (IsDestroyed || _activeSelf == value) return;
        _activeSelf = value;
        World.RefreshActivation(this);
    }

    /// <summary>Recomputes the cached hierarchy flag; answers whether it changed.</summary>
    internal bool RecomputeActive()
    {
        // Reads the parent's cached flag, so a parent must be recomputed before its children. With
        // activeSelf true, cache true and a parent just turned false, the result is false and the
        // method returns true.
        var parent = transform.parent;
        var now = _activeSelf && (parent is null || parent.gameObject.ActiveInHierarchy);
        if (now == ActiveInHierarchy) return false;
        ActiveInHierarchy = now;
        return true;
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>A component of a type known only at run time; it needs a public parameterless constructor.</summary>
    public Component AddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} is not an addable component", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    private void Attach(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed '{name}'");
        // Binding comes first because a component's gameObject throws until it is bound.
        c.Bind(this);
        Components.Add(c);
        World.ComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        var list = Components;
        // The first match in list order wins; T may be an interface or base class, and a disabled
        // component still counts.
        for (var i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public List<T> GetComponents<T>() where T : class
    {
        var result = new List<T>();
        foreach (var c in Components)
            if (c is T t && !c.IsDestroyed) result.Add(t);
        return result;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive node ends the search of its whole branch, since its descendants are inactive
        // too.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectComponentsInChildren(list, includeInactive);
        return list;
    }

    internal void CollectComponentsInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        // The destroyed check stands apart because includeInactive bypasses activeInHierarchy.
        if (IsDestroyed || (!includeInactive && !activeInHierarchy)) return;
        foreach (var c in Components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
        foreach (var child in transform.Children)
            child.gameObject.CollectComponentsInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            // Skips the node but keeps climbing: an inactive child can still find a component on
            // its active parent.
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            var found = t.gameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first live, active object with this name, searched depth-first from the roots.</summary>
    public static GameObject? Find(string name)
    {
        foreach (var root in World.Roots)
        {
            var found = FindIn(root, name);
            if (found is not null) return found;
        }
        return null;
    }

    private static GameObject? FindIn(GameObject go, string name)
    {
        if (!go.activeInHierarchy) return null;
        // The match is exact and case-sensitive, and a parent is tested before its children.
        if (go.name == name) return go;
        foreach (var child in go.transform.Children)
        {
            var found = FindIn(child.gameObject, name);
            if (found is not null) return found;
        }
        return null;
    }
}
