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
            startPending = true;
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
        if (replayDriven) return;
        if (currentState == MovableState.Moving) Move();
        else if (currentState == MovableState.Crashed) KeepOnBoard();
    }

    /// <summary>
    /// One frame of driving: take the next node when the target is reached (at most one per frame, node 0 never),
    /// turn towards it, move towards it at <see cref="speed"/>, and arrive after the last node.
    /// </summary>
    public void Move()
    {
        if (brushNodes.Count < 2) return;
        float dt = Time.DeltaTime;
        var drive = new DriveState { Position = Transform.Position, Rotation = Transform.Rotation, MoveNodeIndex = moveNodeIndex, TargetNodePos = targetNodePos };
        var recorder = ReplayRecorder.Current;
        if (startPending)
        {
            startPending = false;
            recorder.Started(this, drive);
        }
        recorder.Step(dt);
        var before = drive.Rotation;
        bool arrived = DriveStep.Step(ref drive, brushNodes, dt, speed, turnStrength, targetNodeHitDistance);
        moveNodeIndex = drive.MoveNodeIndex;
        targetNodePos = drive.TargetNodePos;
        if (drive.Rotation != before) Transform.Rotation = drive.Rotation;
        Transform.Position = drive.Position;
        if (arrived) Arrive();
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

    // Set when the vehicle is started: its first step of driving tells the replay recorder where it left from.
    bool startPending;
    Quaternion arrivalRotation;
    Action? onArrivalTurnDone;

    void EndArrivalTurn()
    {
        if (currentState == MovableState.Pass) Transform.Rotation = arrivalRotation;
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
        arrivalRotation = Transform.Rotation;
        // The turn ends exactly where it began, so a parked vehicle's pose is the one it drove in with.
        Transform.TweenRotateBy(new Vector3(0f, 360f, 0f), ArrivalTurnSeconds).SetEase(Ease.OutCubic).OnComplete(onArrivalTurnDone ??= EndArrivalTurn);
        DrivingFeedback.PlaySound(AudioController.Sounds.Arrive);
        DrivingFeedback.Vibrate(FeedbackVibrateMs);
        DrivingFeedback.ShowEmoji(Transform, EmojiKind.Victory);
        GameController.Instance?.CheckAllPass();
    }
}
