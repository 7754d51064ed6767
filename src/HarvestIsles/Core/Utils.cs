using System.Numerics;
using HarvestIsles.Platform;
using HarvestIsles.Platform.Cameras;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.UI;

namespace HarvestIsles.Core;

/// <summary>Small helpers many parts of the game share.</summary>
public static class Utils
{
    /// <summary>
    /// <paramref name="count"/> distinct values from startIndex .. total − 1 in random order (a partial
    /// shuffle). The caller keeps count ≤ total − startIndex.
    /// </summary>
    public static int[] GetRandomSequence(int startIndex, int total, int count)
    {
        var result = new int[count];
        GetRandomSequence(startIndex, total, result);
        return result;
    }

    /// <summary>The same draw into <paramref name="result"/> (its length is the count), making nothing for a small range.</summary>
    public static void GetRandomSequence(int startIndex, int total, Span<int> result)
    {
        Span<int> sequence = total <= 64 ? stackalloc int[total] : new int[total];
        for (int i = startIndex; i < total; i++) sequence[i] = i;
        int end = total;
        for (int i = 0; i < result.Length; i++)
        {
            int r = Rng.Range(startIndex, end);
            result[i] = sequence[r];
            sequence[r] = sequence[end - 1];
            end--;
        }
    }

    /// <summary>Quadratic Bézier point at <paramref name="t"/>.</summary>
    public static Vector3 GetBezierPoint(float t, Vector3 start, Vector3 center, Vector3 end)
    {
        float u = 1 - t;
        return u * u * start + 2 * t * u * center + t * t * end;
    }

    /// <summary>
    /// <paramref name="resolution"/> points of an arc from start to end, bent by <paramref name="offset"/>
    /// at the middle. The start point is not in the path; the last point is the end.
    /// </summary>
    public static Vector3[] CreatePath(Vector3 startTrans, Vector3 endTrans, Vector3 offset, int resolution)
    {
        var path = new Vector3[resolution];
        CreatePath(startTrans, endTrans, offset, path);
        return path;
    }

    /// <summary>The same path into <paramref name="path"/> (its length is the resolution).</summary>
    public static void CreatePath(Vector3 startTrans, Vector3 endTrans, Vector3 offset, Span<Vector3> path)
    {
        Vector3 center = (startTrans + endTrans) * 0.5f + offset;
        for (int i = 0; i < path.Length; i++)
        {
            path[i] = GetBezierPoint((i + 1) / (float)path.Length, startTrans, center, endTrans);
        }
    }

    /// <summary>
    /// Where the world point <paramref name="current"/> shows on the interface: relative to the centre of
    /// <paramref name="canvas"/>, in canvas units, x right and y up. Zero when there is no main camera.
    /// </summary>
    public static Vector2 WoldToUiPos(RectTransform canvas, Vector3 current)
    {
        Camera? camera = Camera.Main;
        if (camera == null) return Vector2.Zero;
        Vector3 s = camera.WorldToScreenPoint(current);
        float w = Screen.Width;
        float h = Screen.Height;
        Vector2 size = canvas.Size;
        // The camera counts screen pixels from the top; the interface's y axis points up.
        return new Vector2((s.X - w * 0.5f) / w * size.X, (h * 0.5f - s.Y) / h * size.Y);
    }

    /// <summary>True when <paramref name="target"/> lies within 60 degrees of straight ahead of <paramref name="transform"/>.</summary>
    public static bool IsFacingTarget(Transform transform, Transform target)
    {
        Vector3 d = Vector3.Normalize(target.Position - transform.Position);
        return Vector3.Dot(transform.Forward, d) >= 0.5f;
    }

    /// <summary>Same calendar date fields; the time of day and the kind of time are ignored.</summary>
    public static bool IsOneDay(DateTime t1, DateTime t2) =>
        t1.Year == t2.Year && t1.Month == t2.Month && t1.Day == t2.Day;
}
