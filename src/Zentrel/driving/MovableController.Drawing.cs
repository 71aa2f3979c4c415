using System.Numerics;
using Zentrel.Engine;

namespace Zentrel;

public partial class MovableController
{
    /// <summary>A path stops growing once it holds more than this many nodes (one point adds at most six).</summary>
    public const int MaxBrushNodes = 1024;

    /// <summary>Reach of the camera rays of drawing and touching: 2^31 world units.</summary>
    public const float RayReach = 2.1474836e9f;

    /// <summary>Within this distance a smoothed sample is the stretch's start node.</summary>
    const float SameNodeDistance = 1e-4f;

    // Drawing vibration: shared by every vehicle of the running engine, as a finger can only feel one buzz at a time.
    sealed class DrawVibration
    {
        public float DeltaTime;
        public float Interval = 60f;
        public long Duration = 15;
        public string? IntervalText, DurationText;
    }

    static DrawVibration Vibration => GameContext.Current.Get<DrawVibration>();

    /// <summary>Least time between drawing vibrations, milliseconds (the debug console edits it).</summary>
    public static float drawVibrateInterval { get => Vibration.Interval; set => Vibration.Interval = value; }

    /// <summary>Length of one drawing vibration, milliseconds (the debug console edits it).</summary>
    public static long drawVibrateDuration { get => Vibration.Duration; set => Vibration.Duration = value; }

    /// <summary>Text-field buffer through which the debug console edits <see cref="drawVibrateInterval"/>.</summary>
    public static string? strDrawVibrateInterval { get => Vibration.IntervalText; set => Vibration.IntervalText = value; }

    /// <summary>Text-field buffer through which the debug console edits <see cref="drawVibrateDuration"/>.</summary>
    public static string? strDrawVibrateDuration { get => Vibration.DurationText; set => Vibration.DurationText = value; }

    // The three control points of one smoothed stretch; reused (the spline itself allocates its own control array).
    readonly Vector3[] stretch = new Vector3[3];

    static Camera? MainCamera => CameraController.MainCamera ?? Camera.Main;

    // ----- Touches, by state -----

    /// <summary>A touch landed on this vehicle (touch routing calls it with the screen point, pixels).</summary>
    public void OnPointerDown(Vector2 point)
    {
        switch (currentState)
        {
            case MovableState.Start:
                ResetAllCars();
                CurrentState = MovableState.Draw;
                CheckScreenPoint(point);
                break;
            case MovableState.Ready:
                ClearNodes();
                Reset();
                break;
            case MovableState.Moving:
            case MovableState.Crashed:
                ClearNodes();
                ResetAllCars();
                break;
            case MovableState.Pass:
                CurrentState = MovableState.Ready;
                break;
            // Draw and Finished ignore a touch down.
        }
    }

    /// <summary>The touch that started on this vehicle moved to <paramref name="point"/> (screen pixels).</summary>
    public void OnDrag(Vector2 point)
    {
        switch (currentState)
        {
            case MovableState.Start:
            case MovableState.Draw:
                CurrentState = MovableState.Draw;
                CheckScreenPoint(point);
                break;
            case MovableState.Finished:
                // Back to the start, then the same path grows on from its last node.
                ResetAllCars();
                CurrentState = MovableState.Draw;
                CheckScreenPoint(point);
                break;
        }
    }

    /// <summary>The touch that started on this vehicle ended: the vehicle is ready, and a path of two nodes or more starts every ready vehicle.</summary>
    public void OnPointerUp()
    {
        if (currentState is not (MovableState.Draw or MovableState.Ready)) return;
        if (followFingerParticle != null)
        {
            followFingerParticle.Stop();
            followFingerParticle.Transform.LocalPosition = Vector3.Zero;
            followFingerParticle.Transform.Rotation = Quaternion.Identity;
        }
        CurrentState = MovableState.Ready;
        if (brushNodes.Count >= 2) MoveReadyCars();
    }

    // ----- One finger point -----

    /// <summary>Turns a screen point into path nodes, or refuses it silently (see the acceptance rules).</summary>
    public void CheckScreenPoint(Vector2 screenPoint)
    {
        if (brushNodes.Count > MaxBrushNodes) return;
        Vibration.DeltaTime += Time.DeltaTime;
        var camera = MainCamera;
        if (camera == null) return;
        var ray = camera.ScreenPointToRay(screenPoint);

        if (brushNodes.Count == 0)
        {
            brushNodes.Add(startPose.position);
            drawSkidmarks?.AddSkidMark(startPose.position, Vector3.UnitY);
            return;
        }
        // Nothing is drawn while the finger is still on the vehicle.
        if (brushNodes.Count == 1 && IsRayHit(ray)) return;

        var map = LevelObjectsSpawner.MapController;
        if (map == null || !map.IsRayHit(ray, out var hit)) return;
        var h = hit.Point;
        if (!HitPointIsValid(h)) return;
        DrawWorldPosition(h);
        if (followFingerParticle != null) followFingerParticle.Transform.Position = new Vector3(h.X, 0f, h.Z);

        var space = LinkedSpace;
        if (space != null && space.IsRayHit(ray, out _))
        {
            DrawWorldPosition(space.Transform.Position);
            CurrentState = MovableState.Ready;
            reachPark = true;
        }
    }

    /// <summary>Whether <paramref name="ray"/> meets this vehicle's own collider (reach: to the vehicle plus its bounds' diagonal).</summary>
    public bool IsRayHit(Ray ray)
    {
        if (carCollider == null) return false;
        float reach = Vector3.Distance(ray.Origin, Transform.Position) + carCollider.Bounds.Size.Length();
        return carCollider.Raycast(ray, out _, reach);
    }

    /// <summary>Whether a screen point (pixels) lies over this vehicle's own collider.</summary>
    public bool IsRayHit(Vector2 screenPoint)
    {
        var camera = MainCamera;
        return camera != null && IsRayHit(camera.ScreenPointToRay(screenPoint));
    }

    /// <summary>
    /// Whether the map point <paramref name="p"/> may extend the path: far enough from the last node, and every step
    /// of 0.1 on the straight line to it over the map and not over a mask, for the whole footprint of the vehicle
    /// standing there facing along the line (its sides and its front), so its body stays on the lot.
    /// </summary>
    public bool HitPointIsValid(Vector3 p)
    {
        if (brushNodes.Count == 0) return true;
        var last = brushNodes[^1];
        float d = Vector3.Distance(last, p);
        float step = brushExplanationDistance;
        if (d < step) return false;
        var dir = (p - last) / d;
        for (int i = 1; ; i++)
        {
            var c = last + dir * (step * i);
            if (Vector3.Distance(last, c) > d) return true;
            if (!CandidatePointIsValid(c) || !FootprintIsValid(c, dir)) return false;
        }
    }

    /// <summary>Share of the body's half length and half width that must stand over the drawable map.</summary>
    public const float FootprintShare = 1f;

    // The body's edges at a path point: a path that ends against a flower bed or the lot's edge would otherwise park
    // the bonnet in the bushes or over the kerb, since only the centre of the vehicle follows the path.
    bool FootprintIsValid(Vector3 c, Vector3 dir)
    {
        var box = carCollider;
        if (box == null) return true;
        var scale = box.Transform.LossyScale;
        float halfWidth = box.Size.X * MathF.Abs(scale.X) * 0.5f * FootprintShare;
        float halfLength = box.Size.Z * MathF.Abs(scale.Z) * 0.5f * FootprintShare;
        var side = new Vector3(-dir.Z, 0f, dir.X) * halfWidth;
        var front = new Vector3(dir.X, 0f, dir.Z) * halfLength;
        return CandidatePointIsValid(c + front) && CandidatePointIsValid(c + front + side) && CandidatePointIsValid(c + front - side)
            && CandidatePointIsValid(c + side) && CandidatePointIsValid(c - side);
    }

    /// <summary>Whether the ray from the camera through world point <paramref name="c"/> reaches the drawable map.</summary>
    public bool CandidatePointIsValid(Vector3 c)
    {
        var camera = MainCamera;
        var map = LevelObjectsSpawner.MapController;
        if (camera == null || map == null) return false;
        var origin = camera.Transform.Position;
        return map.IsRayHit(new Ray(origin, c - origin), out _);
    }

    /// <summary>
    /// Appends the stretch to map point <paramref name="w"/> (height 0): the second node directly, later ones as the
    /// three samples after the last node of the spline through the node two before it, the last node and the new
    /// point; adds their lengths and marks and uploads the ribbon once.
    /// </summary>
    public void DrawWorldPosition(Vector3 w)
    {
        var n = new Vector3(w.X, 0f, w.Z);
        if (brushNodes.Count == 1)
        {
            brushNodes.Add(n);
            BrushLength += Vector3.Distance(startPose.position, n);
            drawSkidmarks?.AddSkidMark(n, Vector3.UnitY);
            return;
        }
        int count = brushNodes.Count;
        var b = brushNodes[count - 1];
        stretch[0] = count == 2 ? brushNodes[0] : brushNodes[count - 3];
        stretch[1] = b;
        stretch[2] = n;
        PathHelper.GetWayPoints(stretch, 3, tempVector);

        var vibration = Vibration;
        if (vibration.DeltaTime * 1000f >= vibration.Interval)
        {
            vibration.DeltaTime = 0f;
            DrivingFeedback.Vibrate(drawVibrateDuration);
        }

        bool past = false;
        for (int i = 0; i < tempVector.Count; i++)
        {
            var s = tempVector[i];
            if (!past)
            {
                if (Vector3.Distance(s, b) <= SameNodeDistance) past = true;
                continue;
            }
            brushNodes.Add(s);
            int last = brushNodes.Count - 1;
            BrushLength += Vector3.Distance(brushNodes[last - 1], brushNodes[last]);
            drawSkidmarks?.AddSkidMark(brushNodes[last - 1], Vector3.UnitY);
        }
        drawSkidmarks?.UpdateMesh();
    }

    // ----- Clearing and resetting -----

    /// <summary>Forgets the drawn path (the list object stays) and empties its ribbon; the state is kept.</summary>
    public void ClearNodes()
    {
        reachPark = false;
        BrushLength = 0f;
        brushNodes.Clear();
        drawSkidmarks?.ResetMesh();
    }

    /// <summary>
    /// Sends the vehicle back to its start pose over 0.2 s, its body held still; it becomes <see cref="MovableState.Ready"/>
    /// if it has a path, else <see cref="MovableState.Start"/>. The path survives.
    /// </summary>
    public void Reset()
    {
        if (rigibody != null)
        {
            rigibody.Velocity = Vector3.Zero;
            rigibody.AngularVelocity = Vector3.Zero;
            rigibody.UseGravity = false;
            rigibody.Constraints = RigidbodyConstraints.FreezeAll;
            rigibody.IsKinematic = true;
        }
        var tweens = GameEngine.Current.Tweens;
        tweens.Kill(Transform);
        // The crash or victory bubble belongs to the attempt that ends here.
        EmojiPage.Instance?.Clear(GameObject);
        Transform.TweenPosition(startPose.position, ResetSeconds);
        Transform.TweenRotation(startPose.rotation, ResetSeconds).OnComplete(onResetRotationDone);
        targetNodePos = Vector3.Zero;
        moveNodeIndex = 1;
        CurrentState = brushNodes.Count > 0 ? MovableState.Ready : MovableState.Start;
        if (followFingerParticle != null)
        {
            followFingerParticle.Clear();
            followFingerParticle.Stop();
            followFingerParticle.Transform.Rotation = Quaternion.Identity;
        }
        moveParticle?.Clear();
        moveParticle?.Stop();
        idleParticle?.Clear();
        idleParticle?.Stop();
    }

    /// <summary>Seconds of the slide back to the start pose.</summary>
    public const float ResetSeconds = 0.2f;

    Action? onResetRotationDone;

    void OnResetRotationDone()
    {
        if (rigibody != null) rigibody.IsKinematic = false;
        idleParticle?.Play();
    }

    /// <summary>
    /// Sends every vehicle of the level back to its start, then every obstacle, bollard and extra coin. A vehicle
    /// another finger is drawing right now stands at its start already and keeps drawing, so that two fingers can
    /// draw two vehicles at once.
    /// </summary>
    public static void ResetAllCars()
    {
        var cars = LevelObjectsSpawner.MovableControllers;
        for (int i = 0; i < cars.Count; i++)
            if (cars[i] != null && cars[i].currentState != MovableState.Draw) cars[i].Reset();
        ObstacleController.ResetObstacles();
        // Every vehicle is back at its start: a new drive begins.
        ReplayRecorder.Current.Clear();
    }

    /// <summary>The paid tip: every vehicle back to its start, then the reference route of every player car and shovel shown.</summary>
    public static void ShowAllDefaultLines()
    {
        ResetAllCars();
        var cars = LevelObjectsSpawner.MovableControllers;
        for (int i = 0; i < cars.Count; i++)
            if (cars[i] != null && cars[i].ElementType != ElementType.Van) cars[i].DrawDefaultLine();
    }
}
