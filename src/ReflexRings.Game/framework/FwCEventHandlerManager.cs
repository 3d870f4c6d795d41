/// <summary>
/// Named events: handlers registered under a string key all run, in the order they were added,
/// with one <see cref="Execute"/> of that key.
/// </summary>
public class FwCEventHandlerManager : FwCSingleton<FwCEventHandlerManager>
{
    private readonly Dictionary<string, List<EventHandler>> m_ListEvents = new(StringComparer.Ordinal);

    /// <summary>Registers a handler under a key; a handler added twice runs twice.</summary>
    public void Add(string _Key, EventHandler _EventHandler)
    {
        if (!m_ListEvents.TryGetValue(_Key, out var list))
        {
            list = new List<EventHandler>();
            m_ListEvents.Add(_Key, list);
        }
        list.Add(_EventHandler);
    }

    /// <summary>Removes the earliest registration of a handler; the key stays, even with no handler left.</summary>
    public void Remove(string _Key, EventHandler _EventHandler)
    {
        if (m_ListEvents.TryGetValue(_Key, out var list))
        {
            list.Remove(_EventHandler);
        }
    }

    /// <summary>Removes a key with all its handlers.</summary>
    public void Remove(string _Key)
    {
        if (!m_ListEvents.TryGetValue(_Key, out var list))
        {
            return;
        }

        list.Clear();
        m_ListEvents.Remove(_Key);
    }

    /// <summary>Runs every handler of a key with this registry as sender.</summary>
    public void Execute(string _Key)
    {
        // The list is looked up and measured afresh before each handler, so handlers that add,
        // remove or clear during the pass take effect in this same pass.
        for (int i = 0; m_ListEvents.TryGetValue(_Key, out var list) && i < list.Count; i++)
        {
            list[i](this, EventArgs.Empty);
        }
    }

    /// <summary>Removes every key.</summary>
    public void Clean() => m_ListEvents.Clear();

    private void Destroy() => Clean();
}
