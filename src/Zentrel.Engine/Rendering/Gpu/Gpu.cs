namespace Zentrel.Engine;

/// <summary>
/// Whether a GPU context exists on this thread (the window is open), and the GPU copies made for meshes and textures
/// so they can be freed before the window closes. Every GPU call stays behind <see cref="Available"/>, so headless code
/// never loads a GPU object.
/// </summary>
public static class Gpu
{
    [ThreadStatic] static bool available;
    [ThreadStatic] static List<GpuResource>? resources;
    [ThreadStatic] static int sweepCursor;

    /// <summary>True between the window opening and closing, on the window's thread.</summary>
    public static bool Available => available;

    internal static void Opened() => available = true;

    /// <summary>Frees every GPU copy; called by the window before it closes.</summary>
    internal static void Closing()
    {
        var list = resources;
        if (list != null)
        {
            for (int i = list.Count - 1; i >= 0; i--) list[i].ReleaseNow();
            list.Clear();
        }
        available = false;
    }

    /// <summary>
    /// Frees at once every GPU copy whose owner is gone (what the once-a-frame sweep would free over many frames);
    /// returns how many were freed. Run a collection first to find the owners nothing refers to any more.
    /// </summary>
    public static int ReleaseUnused()
    {
        var list = resources;
        if (list == null) return 0;
        int freed = 0;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].OwnerAlive) continue;
            list[i].ReleaseNow();
            list.RemoveAt(i);
            freed++;
        }
        sweepCursor = 0;
        return freed;
    }

    /// <summary>Sends the pending draws and waits until the GPU has drawn them (benchmarks time single passes with it).</summary>
    public static void Finish()
    {
        if (!available) return;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        GlFinish();
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glFinish")]
    static extern void GlFinish();

    internal static void Track(GpuResource r) => (resources ??= new List<GpuResource>()).Add(r);

    internal static void Untrack(GpuResource r) => resources?.Remove(r);

    /// <summary>Frees a few GPU copies whose owners were collected (once a frame, so garbage never piles up on the GPU).</summary>
    internal static void Sweep()
    {
        var list = resources;
        if (list == null || list.Count == 0) return;
        for (int n = 0; n < 8 && list.Count > 0; n++)
        {
            if (sweepCursor >= list.Count) sweepCursor = 0;
            var r = list[sweepCursor];
            if (!r.OwnerAlive)
            {
                r.ReleaseNow();
                list.RemoveAt(sweepCursor);
            }
            else sweepCursor++;
        }
    }
}

/// <summary>A GPU object made for a CPU-side owner; freed when the owner is collected or the window closes.</summary>
internal abstract class GpuResource
{
    readonly WeakReference owner;

    protected GpuResource(object owner)
    {
        this.owner = new WeakReference(owner);
        Gpu.Track(this);
    }

    public bool OwnerAlive => owner.IsAlive;

    /// <summary>Frees the GPU object now and stops tracking it.</summary>
    public void Release()
    {
        ReleaseNow();
        Gpu.Untrack(this);
    }

    public abstract void ReleaseNow();
}
