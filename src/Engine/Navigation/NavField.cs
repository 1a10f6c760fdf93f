namespace Vornhal.Engine;

/// <summary>
/// Shortest-path costs towards one target cell, grown outwards from the target only as far as the starts asked
/// for so far reach. Many agents sent to the same place share it: each one only follows <see cref="Next"/>.
/// </summary>
internal sealed class NavField
{
    public readonly float[] Cost;
    /// <summary>For a settled cell, the neighbour one step closer to the target (-1 at the target).</summary>
    public readonly int[] Next;
    // Generation stamps: 2 * generation = cost known, 2 * generation + 1 = settled.
    readonly int[] mark;
    int generation;

    public readonly NavHeap Open = new();
    public int Target = -1;
    public long LastUse;

    public NavField(int cells)
    {
        Cost = new float[cells];
        Next = new int[cells];
        mark = new int[cells];
    }

    /// <summary>Starts over towards <paramref name="target"/>, keeping the buffers.</summary>
    public void Reset(int target)
    {
        if (++generation >= int.MaxValue / 2)
        {
            Array.Clear(mark);
            generation = 1;
        }
        Target = target;
        Open.Clear();
        Cost[target] = 0f;
        Next[target] = -1;
        mark[target] = 2 * generation;
        Open.Push(target, 0f);
    }

    public bool IsSeen(int cell) => mark[cell] >= 2 * generation;
    public bool IsSettled(int cell) => mark[cell] == 2 * generation + 1;
    public void See(int cell) => mark[cell] = 2 * generation;
    public void Settle(int cell) => mark[cell] = 2 * generation + 1;
}
