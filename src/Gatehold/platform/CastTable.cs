namespace Gatehold.Platform;

/// <summary>
/// Brings the runtime's table of type-test answers to its largest size while a scene loads. The table
/// starts small and is replaced by one twice the size (up to 96 KB) whenever an answer finds its place
/// full; which thread's test does that depends on what the other threads have tested, so otherwise a
/// frame of steady play every few runs paid a 48 KB replacement in the middle of a kill, a tween or an
/// ad's end. Once at its largest the table only overwrites old answers and never allocates again.
/// </summary>
public static class CastTable
{
    // Twice the table's largest count of answers: that many new pairs fill every size on the way.
    internal const int PairsWanted = 8192;

    private static readonly object Gate = new();
    private static readonly HashSet<Type> Tested = [];
    private static readonly List<Type> Order = [];
    private static int pairs;

    /// <summary>Tests the types of the scene's components (and their bases) against each other, until
    /// <see cref="PairsWanted"/> distinct pairs have been tested in the process. Only types already loaded
    /// are used; no static constructor runs.</summary>
    public static void Fill(Scene scene)
    {
        lock (Gate)
        {
            if (pairs >= PairsWanted)
            {
                return;
            }

            foreach (var c in scene.FindAll<Component>())
            {
                for (var t = c.GetType(); t != null && t != typeof(object); t = t.BaseType)
                {
                    if (t.ContainsGenericParameters || !Tested.Add(t))
                    {
                        continue;
                    }

                    // The new type against every type before it, both ways: each pair is new.
                    foreach (var other in Order)
                    {
                        other.IsAssignableFrom(t);
                        t.IsAssignableFrom(other);
                        pairs += 2;
                    }

                    Order.Add(t);
                    if (pairs >= PairsWanted)
                    {
                        return;
                    }
                }
            }
        }
    }
}
