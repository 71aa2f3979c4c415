using System.Numerics;
using Zentrel.Engine;

namespace Zentrel;

public partial class MovableController
{
    bool replayDriven;
    readonly List<Collider> replayColliders = new();

    /// <summary>Whether a replay places the vehicle (it neither drives itself nor touches anything).</summary>
    public bool ReplayDriven => replayDriven;

    /// <summary>
    /// Hands the vehicle to a replay: it stops driving itself, its body and colliders go quiet (so it collects no
    /// coin, rises no bollard, crashes into nothing and takes no touch), and its ribbon shows <paramref name="path"/>,
    /// or, for the <paramref name="hint"/>, its reference route on the hint's ribbon. Undone when it goes back to its
    /// pool.
    /// </summary>
    public void DriveByReplay(IReadOnlyList<Vector3>? path, bool hint = false)
    {
        if (!replayDriven)
        {
            replayDriven = true;
            GameEngine.Current.Tweens.Kill(Transform);
            startPending = false;
            if (rigibody != null)
            {
                rigibody.Velocity = Vector3.Zero;
                rigibody.AngularVelocity = Vector3.Zero;
                rigibody.UseGravity = false;
                rigibody.IsKinematic = true;
            }
            replayColliders.Clear();
            GameObject.GetComponentsInChildren(replayColliders);
            for (int i = replayColliders.Count - 1; i >= 0; i--)
            {
                if (replayColliders[i].Enabled) replayColliders[i].Enabled = false;
                else replayColliders.RemoveAt(i);
            }
            moveParticle?.Stop();
            followFingerParticle?.Stop();
        }
        if (drawSkidmarks == null || ElementType == ElementType.Van) return;
        drawSkidmarks.ResetMesh();
        if (hint) DrawDefaultLine();
        else defaultSkidmarks?.ResetMesh();
        if (hint || path == null || path.Count < 2) return;
        for (int i = 0; i < path.Count; i++) drawSkidmarks.AddSkidMark(path[i], Vector3.UnitY);
        drawSkidmarks.UpdateMesh();
    }

    /// <summary>Where the replay shows the vehicle this frame.</summary>
    public void PlaceForReplay(Vector3 position, Quaternion rotation) => Transform.SetPositionAndRotation(position, rotation);

    /// <summary>The vehicle drives itself again (colliders back on, body held as at a start).</summary>
    public void EndReplay()
    {
        if (!replayDriven) return;
        replayDriven = false;
        for (int i = 0; i < replayColliders.Count; i++) replayColliders[i].Enabled = true;
        replayColliders.Clear();
        if (rigibody != null) rigibody.IsKinematic = false;
    }
}
