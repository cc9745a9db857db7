namespace Platform.Core;

/// <summary>
/// Look-ups of components by type among every loaded object, kept objects included. Components are indexed by their
/// concrete type when attached, so they are found before their creation step has run; destroyed ones are never
/// found, from the moment they are destroyed. "First" is the earliest created; "all" come in creation order. Inactive
/// objects count unless asked otherwise.
/// </summary>
public sealed partial class Engine
{
    private readonly Dictionary<Type, List<Component>> _byType = [];
    private readonly Dictionary<Type, Type[]> _assignable = [];

    /// <summary>The earliest created live component of type <typeparamref name="T"/>, on active or inactive objects.</summary>
    public T? FindFirst<T>(bool includeInactive = true)
        where T : class
    {
        Component? best = null;
        foreach (Type concrete in AssignableTypes(typeof(T)))
        {
            foreach (Component c in _byType[concrete])
            {
                if (!c.IsAlive || (!includeInactive && !c.SceneObject.ActiveInHierarchy))
                {
                    continue;
                }

                if (best is null || c.CreationId < best.CreationId)
                {
                    best = c;
                }

                break;
            }
        }

        return best as T;
    }

    /// <summary>Every live component of type <typeparamref name="T"/>, in creation order.</summary>
    public List<T> FindAll<T>(bool includeInactive = true)
        where T : class
    {
        var found = new List<T>();
        Type[] types = AssignableTypes(typeof(T));
        foreach (Type concrete in types)
        {
            foreach (Component c in _byType[concrete])
            {
                if (c.IsAlive && (includeInactive || c.SceneObject.ActiveInHierarchy))
                {
                    found.Add((T)(object)c);
                }
            }
        }

        // Each type's list is in creation order already; only a mix of types needs sorting.
        if (types.Length > 1)
        {
            found.Sort(static (a, b) => ((Component)(object)a).CreationId.CompareTo(((Component)(object)b).CreationId));
        }

        return found;
    }

    private Type[] AssignableTypes(Type query)
    {
        if (!_assignable.TryGetValue(query, out Type[]? types))
        {
            types = [.. _byType.Keys.Where(query.IsAssignableFrom)];
            _assignable[query] = types;
        }

        return types;
    }
}
