using System.Numerics;

namespace TargetRush.Play;

/// <summary>Keeps targets apart: a new target goes where the server put it, or to the nearest place that overlaps none.</summary>
public static class TargetSpots
{
    /// <summary>Side of a target in canvas units, with the gap kept between two targets.</summary>
    public const float Spacing = 104 + 12;

    private const int Steps = 24;

    /// <summary>
    /// The place for a target asked at <paramref name="wanted"/> (fractions of an area of
    /// <paramref name="areaSize"/> units) among targets at <paramref name="taken"/>; the wanted place
    /// itself when the area has no free one.
    /// </summary>
    public static Vector2 Free(Vector2 wanted, Vector2 areaSize, IEnumerable<Vector2> taken)
    {
        var others = taken.ToList();
        if (IsFree(wanted, areaSize, others)) return wanted;
        var best = wanted;
        var bestDistance = float.MaxValue;
        for (var i = 0; i <= Steps; i++)
        {
            for (var j = 0; j <= Steps; j++)
            {
                var candidate = new Vector2(i / (float)Steps, j / (float)Steps);
                var distance = Vector2.DistanceSquared(candidate * areaSize, wanted * areaSize);
                if (distance < bestDistance && IsFree(candidate, areaSize, others))
                {
                    best = candidate;
                    bestDistance = distance;
                }
            }
        }
        return best;
    }

    private static bool IsFree(Vector2 at, Vector2 areaSize, List<Vector2> others)
    {
        foreach (var other in others)
        {
            var gap = Vector2.Abs((at - other) * areaSize);
            if (gap.X < Spacing && gap.Y < Spacing) return false;
        }
        return true;
    }
}
