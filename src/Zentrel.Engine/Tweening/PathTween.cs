using System.Numerics;

namespace Zentrel.Engine;

/// <summary>The shape of a path between its waypoints.</summary>
public enum PathMode
{
    /// <summary>Straight lines.</summary>
    Linear,

    /// <summary>A smooth Catmull-Rom curve through every waypoint.</summary>
    CatmullRom,
}

/// <summary>
/// Moves a transform along a path at an even speed: the path is sampled into a table of lengths when the tween
/// starts, and each step looks the travelled distance up in it. Buffers belong to the pooled object and only grow.
/// </summary>
internal sealed class PathTween : Tween
{
    const int SamplesPerCurvedSegment = 16;

    Transform? transform;
    PathMode mode;
    bool local;
    bool fromCurrent;
    Vector3[] waypoints = new Vector3[8];
    int waypointCount;
    Vector3[] points = new Vector3[9];
    int pointCount;
    Vector3[] samples = new Vector3[64];
    float[] lengths = new float[64];
    int sampleCount;

    internal void Setup(Transform t, ReadOnlySpan<Vector3> path, float seconds, PathMode pathMode, bool isLocal, bool startFromCurrent)
    {
        transform = t;
        duration = MathF.Max(0f, seconds);
        mode = pathMode;
        local = isLocal;
        fromCurrent = startFromCurrent;
        if (waypoints.Length < path.Length) waypoints = new Vector3[path.Length];
        path.CopyTo(waypoints);
        waypointCount = path.Length;
    }

    Vector3 Current => local ? transform!.LocalPosition : transform!.Position;

    protected override void OnStartup()
    {
        int n = waypointCount + (fromCurrent ? 1 : 0);
        if (points.Length < n) points = new Vector3[n];
        pointCount = 0;
        if (fromCurrent) points[pointCount++] = Current;
        for (int i = 0; i < waypointCount; i++)
        {
            var p = waypoints[i];
            if (relative) p += fromCurrent ? points[0] : Current;
            points[pointCount++] = p;
        }
        BuildTable();
    }

    void BuildTable()
    {
        int perSegment = mode == PathMode.Linear ? 1 : SamplesPerCurvedSegment;
        int needed = Math.Max(1, (pointCount - 1) * perSegment + 1);
        if (samples.Length < needed)
        {
            samples = new Vector3[needed];
            lengths = new float[needed];
        }
        sampleCount = 0;
        samples[0] = points[0];
        lengths[0] = 0f;
        sampleCount = 1;
        for (int s = 0; s < pointCount - 1; s++)
        {
            for (int k = 1; k <= perSegment; k++)
            {
                var p = mode == PathMode.Linear ? points[s + 1] : CatmullRom(s, k / (float)perSegment);
                lengths[sampleCount] = lengths[sampleCount - 1] + Vector3.Distance(samples[sampleCount - 1], p);
                samples[sampleCount] = p;
                sampleCount++;
            }
        }
    }

    Vector3 CatmullRom(int segment, float t)
    {
        var p1 = points[segment];
        var p2 = points[segment + 1];
        // The ends are mirrored so the curve starts and stops heading along its first and last segments.
        var p0 = segment > 0 ? points[segment - 1] : p1 * 2f - p2;
        var p3 = segment + 2 < pointCount ? points[segment + 2] : p2 * 2f - p1;
        if (t >= 1f) return p2;
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    /// <summary>The point at a fraction of the path's length.</summary>
    internal Vector3 PointAt(float fraction)
    {
        if (sampleCount == 1 || fraction <= 0f) return samples[0];
        if (fraction >= 1f) return samples[sampleCount - 1];
        float d = fraction * lengths[sampleCount - 1];
        int lo = 0, hi = sampleCount - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (lengths[mid] <= d) lo = mid;
            else hi = mid;
        }
        float span = lengths[hi] - lengths[lo];
        float f = span > 1e-9f ? (d - lengths[lo]) / span : 0f;
        return TweenValues.Lerp(samples[lo], samples[hi], f);
    }

    internal override void Apply(float time, float previousTime, StepMode stepMode)
    {
        var p = PointAt(Progress(time));
        if (local) transform!.LocalPosition = p;
        else transform!.Position = p;
    }

    protected override void OnRecycle() => transform = null;
}
