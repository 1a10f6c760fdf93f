using System.Numerics;

namespace Vornhal.Engine;

/// <summary>Chooses the point lights that matter most to a view, when the shader takes only a few.</summary>
public static class LightPicker
{
    /// <summary>
    /// Fills <paramref name="into"/> with up to its length enabled point lights whose reach touches the
    /// frustum, by falling score (intensity / (1 + (distance / range)²)); returns how many.
    /// </summary>
    public static int Pick(List<Light> lights, Vector3 eye, in Frustum frustum, Light[] into, float[] scores)
    {
        int n = 0, cap = Math.Min(into.Length, scores.Length);
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Kind != LightKind.Point || l.Intensity <= 0f || l.Range <= 0f) continue;
            Vector3 p = l.Transform.Position;
            if (!frustum.Intersects(p, l.Range)) continue;
            float d = Vector3.Distance(p, eye) / l.Range;
            float score = l.Intensity / (1f + d * d);
            if (n == cap && score <= scores[n - 1]) continue;
            int k = n < cap ? n++ : n - 1;
            while (k > 0 && scores[k - 1] < score)
            {
                into[k] = into[k - 1];
                scores[k] = scores[k - 1];
                k--;
            }
            into[k] = l;
            scores[k] = score;
        }
        return n;
    }
}
