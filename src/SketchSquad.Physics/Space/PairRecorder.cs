namespace SketchSquad.Physics.Space;

/// <summary>
/// Pairs found by callbacks that run on several threads at once: each thread appends to its own list, and the
/// lists are read after the step, so no lock is taken per pair.
/// </summary>
sealed class PairRecorder : IDisposable
{
    readonly List<List<BodyPair>> _all = [];
    readonly ThreadLocal<List<BodyPair>> _local;

    public PairRecorder()
    {
        _local = new ThreadLocal<List<BodyPair>>(() =>
        {
            var list = new List<BodyPair>(64);
            lock (_all) _all.Add(list);
            return list;
        });
    }

    public void Record(BodyPair pair) => _local.Value!.Add(pair);

    /// <summary>Every thread's list; read only between steps.</summary>
    public List<List<BodyPair>> Lists => _all;

    /// <summary>How many pairs are recorded, repeats included; call only between steps.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            lock (_all)
                foreach (var list in _all) n += list.Count;
            return n;
        }
    }

    /// <summary>Moves every recorded pair into <paramref name="target"/>; call only between steps.</summary>
    public void DrainInto(List<BodyPair> target)
    {
        lock (_all)
        {
            foreach (var list in _all) target.AddRange(list);
            ClearKeepingRoom();
        }
    }

    public void Clear()
    {
        lock (_all) ClearKeepingRoom();
    }

    // Whichever thread finds the most pairs next step finds room: the stepping thread records too, and growing its
    // list there would show as garbage in a steady step.
    void ClearKeepingRoom()
    {
        int total = 0;
        foreach (var list in _all) total += list.Count;
        foreach (var list in _all)
        {
            list.Clear();
            list.EnsureCapacity(total);
        }
    }

    public void Dispose() => _local.Dispose();
}
