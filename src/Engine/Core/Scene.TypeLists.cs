namespace Engine.Core;

/// <summary>
/// The scene's components kept by type as well as in one list, so that a look-up by type walks
/// only the components of that type (and of the types derived from it), never the whole scene.
/// </summary>
public sealed partial class Scene
{
    private static readonly List<Component>[] NoLists = Array.Empty<List<Component>>();

    private readonly Dictionary<Type, List<Component>> byType = new();
    private readonly Dictionary<Type, List<Component>[]> listsOf = new();
    private readonly List<List<Component>> allTypeLists = new();
    private readonly List<Type> joining = new();
    private long nextRegistration;

    /// <summary>The live components of exactly type <typeparamref name="T"/> (not of derived types), in registration order; dead ones are skipped by the caller.</summary>
    internal List<Component>? ExactList<T>() => byType.TryGetValue(typeof(T), out var list) ? list : null;

    private void AddToTypeList(Component c)
    {
        var type = c.GetType();
        if (!byType.TryGetValue(type, out var list))
        {
            list = new List<Component>();
            byType.Add(type, list);
            allTypeLists.Add(list);

            // A new concrete type joins what the asked types it matches already hold: the look-ups made
            // every frame keep their answers, and only this (creating) moment allocates.
            JoinAskedTypes(type, list);
        }

        list.Add(c);
    }

    private void JoinAskedTypes(Type type, List<Component> list)
    {
        joining.Clear();
        foreach (var kv in listsOf)
        {
            if (kv.Key.IsAssignableFrom(type))
            {
                joining.Add(kv.Key);
            }
        }

        for (int i = 0; i < joining.Count; i++)
        {
            var asked = joining[i];
            var lists = listsOf[asked];
            var grown = new List<Component>[lists.Length + 1];
            lists.CopyTo(grown, 0);
            grown[^1] = list;
            listsOf[asked] = grown;
        }

        joining.Clear();
    }

    /// <summary>The per-type lists whose type is <paramref name="asked"/> or derives from (implements) it.</summary>
    private List<Component>[] ListsOf(Type asked)
    {
        if (listsOf.TryGetValue(asked, out var lists))
        {
            return lists;
        }

        int n = 0;
        foreach (var kv in byType)
        {
            if (asked.IsAssignableFrom(kv.Key))
            {
                n++;
            }
        }

        lists = n == 0 ? NoLists : new List<Component>[n];
        int i = 0;
        foreach (var kv in byType)
        {
            if (asked.IsAssignableFrom(kv.Key))
            {
                lists[i++] = kv.Value;
            }
        }

        listsOf.Add(asked, lists);
        return lists;
    }

    /// <summary>Several types' lists, merged by registration order so that the result reads as the scene's own order.</summary>
    private static void MergeInto<T>(List<Component>[] lists, List<T> results) where T : class
    {
        Span<int> at = lists.Length <= 32 ? stackalloc int[lists.Length] : new int[lists.Length];
        at.Clear();
        while (true)
        {
            int pick = -1;
            long best = long.MaxValue;
            for (int k = 0; k < lists.Length; k++)
            {
                if (at[k] < lists[k].Count && lists[k][at[k]].RegistrationOrder < best)
                {
                    best = lists[k][at[k]].RegistrationOrder;
                    pick = k;
                }
            }

            if (pick < 0)
            {
                return;
            }

            var c = lists[pick][at[pick]++];
            if (c.IsAlive)
            {
                results.Add((T)(object)c);
            }
        }
    }

    private void SweepTypeLists()
    {
        for (int i = 0; i < allTypeLists.Count; i++)
        {
            allTypeLists[i].RemoveAll(static c => !c.IsAlive);
        }
    }
}
