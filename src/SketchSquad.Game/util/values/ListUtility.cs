namespace SketchSquad.Game.Util;

public static class ListUtility
{
    /// <summary>Fisher–Yates from the end, in place: n − 1 draws for n elements, none for 0 or 1.</summary>
    public static void Shuffle<T>(IList<T> list, IRandomSource random)
    {
        int n = list.Count;
        while (n > 1)
        {
            int k = random.NextIndex(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}
