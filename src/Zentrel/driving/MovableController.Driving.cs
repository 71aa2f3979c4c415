using System.Numerics;
using Zentrel.Engine;

namespace Zentrel;

public partial class MovableController
{
    /// <summary>Id of the animator's integer parameter "State" (1 idle, 2 driving, 3 stopped for good).</summary>
    public static readonly int AnimParamState = Animator.StringToHash("State");

    /// <summary>Seconds of the turn a parked vehicle makes on arrival.</summary>
    public const float ArrivalTurnSeconds = 1f;

    /// <summary>Milliseconds of the vibrations of touches, arrivals and crashes.</summary>
    public const long FeedbackVibrateMs = 20;

    void SetState(MovableState value)
    {
        currentState = value;
        if (value == MovableState.Moving)
        {
            // A vehicle still sliding back from a reset finishes that slide before it drives (it also frees its body).
            GameEngine.Current.Tweens.Kill(Transform, complete: true);
        }
        StartPointController.UpdateStates();
        if (value == MovableState.Draw && followFingerParticle != null) followFingerParticle.Play();
        UpdateAnimState();
    }

    /// <summary>Effects and the animator's "State" for the current state.</summary>
    public void UpdateAnimState()
    {
        int anim;
        switch (currentState)
        {
            case MovableState.Moving:
                idleParticle?.Stop();
                idleParticle?.Clear();
                moveParticle?.Play();
                anim = 2;
                break;
            case MovableState.Crashed:
            case MovableState.Pass:
                idleParticle?.Stop();
                moveParticle?.Stop();
                anim = 3;
                break;
            default:
                moveParticle?.Stop();
                idleParticle?.Play();
                anim = 1;
                break;
        }
        if (animator != null && animator.HasController) animator.SetInteger(AnimParamState, anim);
    }

    /// <summary>Starts every vehicle of the level that is <see cref="MovableState.Ready"/>.</summary>
    public static void MoveReadyCars()
    {
        var cars = LevelObjectsSpawner.MovableControllers;
        for (int i = 0; i < cars.Count; i++)
        {
            var car = cars[i];
            if (car != null && car.currentState == MovableState.Ready) car.CurrentState = MovableState.Moving;
        }
    }

    /// <summary>Whether any vehicle of the level is in <paramref name="state"/>.</summary>
    public static bool HasCarState(MovableState state)
    {
        var cars = LevelObjectsSpawner.MovableControllers;
        for (int i = 0; i < cars.Count; i++)
            if (cars[i] != null && cars[i].currentState == state) return true;
        return false;
    }

    protected override void LateUpdate()
    {
        if (currentState == MovableState.Moving) Move();
        else if (currentState == MovableState.Crashed) KeepOnBoard();
    }

    /// <summary>
    /// One frame of driving: take the next node when the target is reached (at most one per frame, node 0 never),
    /// turn towards it, move towards it at <see cref="speed"/>, and arrive after the last node.
    /// </summary>
    public void Move()
    {
        int count = brushNodes.Count;
        if (count < 2) return;
        float dt = Time.DeltaTime;
        var position = Transform.Position;
        if (Mathx.Approximately(targetNodePos, Vector3.Zero) ||
            (moveNodeIndex < count && Vector3.Distance(position, targetNodePos) <= targetNodeHitDistance))
        {
            if (moveNodeIndex < count)
            {
                var node = brushNodes[moveNodeIndex];
                targetNodePos = new Vector3(node.X, position.Y, node.Z);
                moveNodeIndex++;
            }
        }

        var dir = targetNodePos - position;
        if (dir.LengthSquared() > 1e-12f)
        {
            var look = Mathx.LookRotation(dir, Vector3.UnitY);
            Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(Transform.Rotation, look, Math.Min(1f, dt * speed * turnStrength)));
        }
        Transform.Position = Mathx.MoveTowards(position, targetNodePos, dt * speed);

        if (moveNodeIndex >= count && Vector3.Distance(Transform.Position, targetNodePos) <= targetNodeHitDistance) Arrive();
    }

    /// <summary>Puts the vehicle back at its start pose at once and drives its path again from node 1 (benchmarks loop vehicles this way).</summary>
    internal void RestartDriving()
    {
        GameEngine.Current.Tweens.Kill(Transform);
        Transform.SetPositionAndRotation(startPose.position, startPose.rotation);
        if (rigibody != null)
        {
            rigibody.IsKinematic = false;
            rigibody.UseGravity = false;
            rigibody.Constraints = RigidbodyConstraints.FreezeAll;
        }
        targetNodePos = Vector3.Zero;
        moveNodeIndex = 1;
        CurrentState = MovableState.Moving;
    }

    void Arrive()
    {
        moveNodeIndex = 1;
        CurrentState = MovableState.Finished;
        moveParticle?.Stop();
        if (!reachPark) return;
        CurrentState = MovableState.Pass;
        var space = LinkedSpace;
        if (space == null) return;
        space.Finish();
        Transform.TweenRotateBy(new Vector3(0f, 360f, 0f), ArrivalTurnSeconds).SetEase(Ease.OutCubic);
        DrivingFeedback.PlaySound(AudioController.Sounds.Arrive);
        DrivingFeedback.Vibrate(FeedbackVibrateMs);
        DrivingFeedback.ShowEmoji(Transform, EmojiKind.Victory);
        GameController.Instance?.CheckAllPass();
    }
}
