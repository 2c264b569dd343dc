// Templates: factories that build an object tree. Hooks of the new tree run only after it is fully built.
namespace Quillix.Engine;

public class Prefab
{
    private readonly Func<GameObject> _build;

    public Prefab(string name, Func<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public GameObject Instantiate(Transform? parent = null)
    {
        GameObject go;
        using (World.BeginConstruction())
        {
            go = _build();
            if (parent is not null) go.transform.SetParent(parent);
            World.ConstructedUnder(go);
        }
        return go;
    }
}

/// <summary>A template whose root carries the component callers want back.</summary>
public sealed class Prefab<T> : Prefab where T : Component
{
    public Prefab(string name, Func<GameObject> build) : base(name, build) { }

    public new T Instantiate(Transform? parent = null)
    {
        var go = base.Instantiate(parent);
        return go.GetComponent<T>() ?? throw new InvalidOperationException($"Template '{Name}' has no {typeof(T).Name} on its root");
    }
}

public static class Construction
{
    /// <summary>Builds several objects with their hooks held back until all are wired.</summary>
    public static T Build<T>(Func<T> build)
    {
        using (World.BeginConstruction()) return build();
    }
}
