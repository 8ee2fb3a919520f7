namespace SketchSquad.Entities;

/// <summary>Orders one phase's systems by their after / before constraints, keeping registration order otherwise.</summary>
static class SystemOrder
{
    public static void Sort(List<EntitySystem> systems)
    {
        int n = systems.Count;
        systems.Sort((a, b) => a.RegistrationIndex.CompareTo(b.RegistrationIndex));
        var successors = new List<int>[n];
        var indegree = new int[n];
        for (int i = 0; i < n; i++) successors[i] = new List<int>();
        for (int i = 0; i < n; i++)
        {
            foreach (var type in systems[i].After)
                for (int j = 0; j < n; j++)
                    if (j != i && type.IsInstanceOfType(systems[j])) Link(j, i);
            foreach (var type in systems[i].Before)
                for (int j = 0; j < n; j++)
                    if (j != i && type.IsInstanceOfType(systems[j])) Link(i, j);
        }

        var done = new bool[n];
        var ordered = new List<EntitySystem>(n);
        while (ordered.Count < n)
        {
            // The earliest registered system that is free to go keeps unconstrained systems in registration order.
            int next = -1;
            for (int i = 0; i < n; i++)
                if (!done[i] && indegree[i] == 0) { next = i; break; }
            if (next < 0) throw new InvalidOperationException(CycleMessage(systems, successors, done));
            done[next] = true;
            ordered.Add(systems[next]);
            foreach (int s in successors[next]) indegree[s]--;
        }
        systems.Clear();
        systems.AddRange(ordered);

        void Link(int from, int to)
        {
            if (successors[from].Contains(to)) return;
            successors[from].Add(to);
            indegree[to]++;
        }
    }

    static string CycleMessage(List<EntitySystem> systems, List<int>[] successors, bool[] done)
    {
        // Every system left has a predecessor that is also left, so walking back through them must come round.
        int current = Array.IndexOf(done, false);
        var path = new List<int> { current };
        while (true)
        {
            int previous = -1;
            for (int j = 0; j < systems.Count && previous < 0; j++)
                if (!done[j] && successors[j].Contains(current)) previous = j;
            int seen = path.IndexOf(previous);
            if (seen >= 0)
            {
                var cycle = path.Skip(seen).Reverse().Select(i => systems[i].Name).ToList();
                cycle.Add(cycle[0]);
                return $"system order has a cycle: {string.Join(" -> ", cycle)}";
            }
            path.Add(previous);
            current = previous;
        }
    }
}
