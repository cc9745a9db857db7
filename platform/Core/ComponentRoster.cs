namespace Platform.Core;

/// <summary>
/// The components an engine system steps. A pass works from a copy kept between frames (members may join or leave
/// while it runs, and it costs no garbage), skips members destroyed meanwhile, and logs a member's failure without
/// stopping the others.
/// </summary>
internal sealed class ComponentRoster<T>
    where T : Component
{
    private readonly List<T> _members = [];
    private readonly List<T> _pass = [];

    public int Count => _members.Count;

    /// <summary>The members, for queries between passes.</summary>
    public List<T> Members => _members;

    public void Add(T member) => _members.Add(member);

    /// <summary>Adds <paramref name="member"/> where its creation order puts it, so passes run in creation order.</summary>
    public void AddInCreationOrder(T member)
    {
        int index = _members.FindLastIndex(m => m.CreationId < member.CreationId) + 1;
        _members.Insert(index, member);
    }

    public void Remove(T member) => _members.Remove(member);

    /// <summary>Calls <paramref name="step"/> for every member alive at its turn, with <paramref name="delta"/>.</summary>
    public void Step(float delta, Action<T, float> step)
    {
        _pass.AddRange(_members);
        try
        {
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
        finally
        {
            _pass.Clear();
        }
    }
}
