/// <summary>What a windowed scenario prints of its measured frames: median, p90, worst and bytes a frame.</summary>
sealed record FrameSummary(double Median, double P90, double Worst, int Frames, long BytesPerFrame, string Detail)
{
    /// <summary>Sorts <paramref name="times"/> and sums them up; the allocation is spread over the frames measured.</summary>
    public static FrameSummary Of(List<double> times, long allocStart, long allocEnd, string detail)
    {
        times.Sort();
        return new FrameSummary(times[times.Count / 2], times[(int)(times.Count * 0.9)], times[^1], times.Count,
            (allocEnd - allocStart) / Math.Max(1, times.Count - 1), detail);
    }
}
