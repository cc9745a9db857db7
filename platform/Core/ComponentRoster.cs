namespace Platform.Core;

/// <summary>
/// The components an engine system steps. A pass works from a copy of the members taken when it begins (members may
/// join or leave while it runs), skips members destroyed meanwhile, and logs a member's failure without stopping
/// the others. The copy is kept until the members change, so a steady frame copies nothing.
/// </summary>
internal sealed class ComponentRoster<T>
    where T : Component
{
    private readonly List<T> _members = [];
    private T[] _pass = [];
    private bool _passStale;

    public int Count => _members.Count;

    /// <summary>The members, for queries between passes.</summary>
    public List<T> Members => _members;

    public void Add(T member)
    {
        _members.Add(member);
        _passStale = true;
    }

    /// <summary>Adds <paramref name="member"/> where its creation order puts it, so passes run in creation order.</summary>
    public void AddInCreationOrder(T member)
    {
        int index = _members.FindLastIndex(m => m.CreationId < member.CreationId) + 1;
        _members.Insert(index, member);
        _passStale = true;
    }

    public void Remove(T member)
    {
        if (_members.Remove(member))
        {
            _passStale = true;
        }
    }

    /// <summary>Calls <paramref name="step"/> for every member alive at its turn, with <paramref name="delta"/>.</summary>
    public void Step(float delta, Action<T, float> step)
    {
        // A pass under way keeps its own array: a new one is made for the next pass, never written into this one.
        if (_passStale)
        {
            _pass = [.. _members];
            _passStale = false;
        }

        foreach (T member in _pass)
        {
            if (!member.IsAlive)
            {
                continue;
            }

            try
            {
                step(member, delta);
            }
            catch (Exception e)
            {
                Diagnostics.Log.Exception(e, member);
            }
        }
    }
}
