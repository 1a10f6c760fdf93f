/*
 * Orders the frontier of the path searches: Push lifts a new pair from the end towards the root,
 * while Pop refills the root from the end and sinks that pair, with keys and cells moved in step.
 */
namespace Vornhal.Engine;

/// <summary>Binary min-heap of cells by cost. Stale entries are left in and skipped by the searches.</summary>
internal sealed class NavHeap
{
    float[] keys = new float[256];
    int[] cells = new int[256];
    int count;

    public int Count => count;

    /// <summary>
    /// Keeps the grown arrays, so later searches reuse them.
    /// </summary>
    public void Clear() => count = 0;

    public void Push(int cell, float key)
    {
        if (count == keys.Length)
        {
            Array.Resize(ref keys, count * 2);
            Array.Resize(ref cells, count * 2);
        }
        int i = count++;
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            if (keys[up] <= key) break;
            keys[i] = keys[up];
            cells[i] = cells[up];
            i = up;
        }
        keys[i] = key;
        cells[i] = cell;
    }

    /// <summary>
    /// Needs Count above zero, which both searches check before each call.
    /// </summary>
    public int Pop(out float key)
    {
        int top = cells[0];
        key = keys[0];
        int n = --count;
        if (n > 0)
        {
            float k = keys[n];
            int c = cells[n];
            int i = 0;
            while (true)
            {
                int child = 2 * i + 1;
                if (child >= n) break;
                // With n = 2 and i = 0, child stays 1: slot 2 held the pair being moved and no
                // longer counts.
                if (child + 1 < n && keys[child + 1] < keys[child]) child++;
                if (keys[child] >= k) break;
                keys[i] = keys[child];
                cells[i] = cells[child];
                i = child;
            }
            keys[i] = k;
            cells[i] = c;
        }
        return top;
    }
}
