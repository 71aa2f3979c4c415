/*
 * Drives an Animator through a small state machine and checks states, parameters, events, poses
 * and allocations. The fixture builds a headless host, a root with a "Model" child and a
 * controller, and logs the names of entered and finished states. Tests advance time in two ways:
 * Run and Host.Frames step the whole engine, while Animator.Evaluate advances this one animator by
 * an exact number of seconds. A recurring rule is the rest pose: a channel that the current state
 * does not animate goes back to the value the model had when nothing animated it.
 */
using System.Numerics;
using Zentrel.Engine;

namespace Zentrel.Engine.Tests.Animation;

/// <summary>A bollard-like object: a root with a child "Model" and a state machine around "Stay", "Detect" and "Up".</summary>
public sealed class AnimatorFixture : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists before the first
    /// GameObject is created.
    /// </summary>
    public readonly HeadlessHost Host = new();
    public readonly GameObject Root;
    public readonly Transform Model;
    public readonly Animator Animator;
    /// <summary>
    /// Names are appended in the order the events arrive, so tests can compare whole sequences and
    /// catch a repeated entry.
    /// </summary>
    public readonly List<string> Entered = new();
    public readonly List<string> Finished = new();

    public AnimatorFixture()
    {
        Root = new GameObject("Bollard");
        Model = new GameObject("Model", Root.Transform).Transform;
        // This height is set before the animator is bound, so it becomes the rest height that
        // tests expect back. It differs from zero so that a reset to zero would show up.
        Model.LocalPosition = new Vector3(0, -1, 0);
        Animator = Root.AddComponent<Animator>();
        Animator.Controller = Build();
        // The handlers are attached after the controller is assigned, yet a test expects "Stay" in
        // Entered, so the first entry has to be reported after the assignment.
        Animator.StateEntered += (_, s) => Entered.Add(s.Name);
        Animator.StateFinished += (_, s) => Finished.Add(s.Name);
    }

    public static AnimatorController Build()
    {
        var c = new AnimatorController("Bollard");
        // The defaults satisfy none of the any-state conditions below: Collect is false, State is
        // neither 2 nor 3, and Speed is not above 5. An untouched animator therefore rests in
        // Stay, the first state added.
        c.AddTrigger("Go").AddBool("Collect").AddInt("State", 1).AddFloat("Speed", 1);
        // Stay turns the model, Detect and Up move its height, and Collect scales it. Because Stay
        // leaves height and scale alone, entering it shows whether those channels return to rest.
        var stay = c.AddState("Stay", new AnimationClip("Stay", loop: true)
            .Channel("Model", AnimatedProperty.EulerY, KeyInterpolation.Linear, (0, 0), (2, 360)));
        var detect = c.AddState("Detect", new AnimationClip("Detect")
            .Channel("Model", AnimatedProperty.PositionY, KeyInterpolation.Linear, (0, -1), (0.25f, -0.8f)));
        var up = c.AddState("Up", new AnimationClip("Up")
            .Channel("Model", AnimatedProperty.PositionY, KeyInterpolation.Linear, (0, -1), (0.5f, 0)));
        var collect = c.AddState("Collect", new AnimationClip("Collect")
            .Scale("Model", KeyInterpolation.Linear, (0, Vector3.One), (0.5f, Vector3.Zero)));
        // Drive and Crash have no clip and no transitions of their own, so only Play or an
        // any-state transition leads out of them.
        var drive = c.AddState("Drive");
        var crash = c.AddState("Crash");

        // Stay and Detect wait for the same trigger, which lets a test see whether one Go is spent
        // on one step or leaks into the next.
        stay.AddTransition(detect).WhenTrigger("Go");
        detect.AddTransition(up).WhenTrigger("Go");
        // Exit time is counted in clip lengths, so 1 means the end of Up's 0.5 s clip.
        up.AddTransition(stay).AfterExitTime(1f);
        c.AddAnyStateTransition(collect).WhenTrue("Collect");
        c.AddAnyStateTransition(drive).WhenEquals("State", 2);
        c.AddAnyStateTransition(crash).WhenEquals("State", 3);
        c.AddAnyStateTransition(stay).When(AnimatorCondition.Greater("Speed", 5));
        return c;
    }

    /// <summary>Steps the engine frame by frame for about <paramref name="seconds"/>.</summary>
    public void Run(float seconds) => Host.Seconds(seconds);

    public void Dispose() => Host.Dispose();
}

public class AnimatorTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test case, so no parameters, states or
    /// logs carry over between cases.
    /// </summary>
    readonly AnimatorFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void StartsInTheDefaultState_AndEntersItOnce()
    {
        f.Run(0.1f);
        Assert.Equal("Stay", f.Animator.CurrentStateName);
        Assert.Equal(new[] { "Stay" }, f.Entered);
    }

    [Fact]
    public void Trigger_IsConsumedByTheTransitionThatUsedIt()
    {
        f.Animator.SetTrigger("Go");
        f.Run(0.5f);
        // One trigger takes one step: Stay → Detect, never on to Up.
        Assert.Equal("Detect", f.Animator.CurrentStateName);
        Assert.False(f.Animator.IsTriggerSet("Go"));
        f.Animator.SetTrigger("Go");
        f.Host.Frames(1);
        Assert.Equal("Up", f.Animator.CurrentStateName);
    }

    /// <summary>
    /// Up leaves by exit time alone and no any-state transition tests Go, so nothing consumes the
    /// trigger. The three frames have to end before Up does, because Stay would take it.
    /// </summary>
    [Fact]
    public void Trigger_NoTransitionTests_StaysSetUntilReset()
    {
        f.Animator.Play("Up");
        f.Animator.SetTrigger("Go");
        f.Host.Frames(3);
        Assert.True(f.Animator.IsTriggerSet("Go"));
        f.Animator.ResetTrigger("Go");
        f.Run(1f);
        // Up went back to Stay by exit time; a still-set trigger would have moved Stay on to Detect.
        Assert.Equal("Stay", f.Animator.CurrentStateName);
    }

    /// <summary>
    /// State 1 and 4 match no condition and leave the animator in Stay. For Collect the number
    /// stands for a bool, with 0 as false.
    /// </summary>
    [Theory]
    [InlineData("State", 2, "Drive")]
    [InlineData("State", 3, "Crash")]
    [InlineData("State", 1, "Stay")]
    [InlineData("State", 4, "Stay")]
    [InlineData("Collect", 1, "Collect")]
    [InlineData("Collect", 0, "Stay")]
    public void IntAndBoolConditions_PickTheState(string parameter, int value, string expected)
    {
        if (parameter == "Collect") f.Animator.SetBool(parameter, value != 0);
        else f.Animator.SetInteger(parameter, value);
        f.Host.Frames(2);
        Assert.Equal(expected, f.Animator.CurrentStateName);
    }

    [Fact]
    public void FloatCondition_Fires_OnlyAboveItsThreshold()
    {
        // Drive has no way out of its own, so only the Speed condition can move it. A value equal
        // to the threshold of 5 must not fire, since the comparison is strict.
        f.Animator.Play("Drive");
        f.Animator.SetFloat("Speed", 5);
        f.Host.Frames(2);
        Assert.Equal("Drive", f.Animator.CurrentStateName);
        f.Animator.SetFloat("Speed", 5.5f);
        f.Host.Frames(1);
        Assert.Equal("Stay", f.Animator.CurrentStateName);
    }

    [Fact]
    public void AnyStateTransition_DoesNotReenterTheStateItLeadsTo()
    {
        // Collect stays true for the whole second, so its condition holds on later frames too.
        // Re-entering would add more names to Entered and restart the clip. Finished holds only
        // Collect because Stay loops.
        f.Animator.SetBool("Collect", true);
        f.Run(1f);
        Assert.Equal(new[] { "Stay", "Collect" }, f.Entered);
        Assert.Equal(new[] { "Collect" }, f.Finished);
    }

    [Fact]
    public void ExitTime_WaitsForTheClipToFinish_ThenMovesOn()
    {
        f.Animator.Play("Up");
        // 0.25 s of a 0.5 s clip is normalized time 0.5, and the height is halfway from -1 to 0.
        // The later steps bring the total to 0.45 s, still short of the end, and then 0.51 s, just
        // past it.
        f.Animator.Evaluate(0.25f);
        Assert.Equal("Up", f.Animator.CurrentStateName);
        Assert.Equal(0.5f, f.Animator.NormalizedTime, 4);
        Assert.Equal(-0.5f, f.Model.LocalPosition.Y, 4);
        f.Animator.Evaluate(0.2f);
        Assert.Equal("Up", f.Animator.CurrentStateName);
        f.Animator.Evaluate(0.06f);
        Assert.Equal("Stay", f.Animator.CurrentStateName);
        Assert.Equal(new[] { "Up" }, f.Finished);
        // Stay does not animate the height: it returns to the rest pose.
        Assert.Equal(-1f, f.Model.LocalPosition.Y, 4);
    }

    [Fact]
    public void LeavingAState_PutsTheChannelsItAnimated_BackToRest()
    {
        f.Animator.Play("Collect");
        f.Animator.Evaluate(0.5f);
        Assert.Equal(Vector3.Zero, f.Model.LocalScale);
        // No Evaluate follows, so Play itself has to restore the scale that Collect shrank to
        // zero.
        f.Animator.Play("Stay");
        Assert.Equal(Vector3.One, f.Model.LocalScale);
    }

    [Fact]
    public void Rebind_ReturnsToTheDefaultState_WithDefaultParameters_AndTheRestPose()
    {
        f.Animator.SetBool("Collect", true);
        // State 4 differs from the default but matches no transition, so it tests the parameter
        // reset without changing the state.
        f.Animator.SetInteger("State", 4);
        f.Animator.SetTrigger("Go");
        f.Run(0.3f);
        Assert.NotEqual(Vector3.One, f.Model.LocalScale);

        f.Animator.Rebind();
        Assert.Equal("Stay", f.Animator.CurrentStateName);
        Assert.Equal(0f, f.Animator.NormalizedTime);
        Assert.False(f.Animator.GetBool("Collect"));
        Assert.Equal(1, f.Animator.GetInteger("State"));
        Assert.False(f.Animator.IsTriggerSet("Go"));
        Assert.Equal(Vector3.One, f.Model.LocalScale);
        Assert.Equal(new Vector3(0, -1, 0), f.Model.LocalPosition);
    }

    [Fact]
    public void Rebind_FindsAModelSwappedInUnderTheSamePath()
    {
        f.Animator.Play("Up");
        // The animator has already been playing on the old model, so Rebind must look the path
        // "Model" up again. After 0.4 s of 0.5 s the height is -1 + 0.8 = -0.2.
        GameObject.DestroyImmediate(f.Model.GameObject);
        var fresh = new GameObject("Model", f.Root.Transform).Transform;
        f.Animator.Rebind();
        f.Animator.Play("Up");
        f.Animator.Evaluate(0.4f);
        Assert.Equal(-0.2f, fresh.LocalPosition.Y, 4);
        f.Animator.Play("Stay");
        // The new model's own pose is its rest pose.
        Assert.Equal(0f, fresh.LocalPosition.Y, 4);
    }

    /// <summary>
    /// Gathers state, parameters and pose into one tuple. Tuples compare by value, so a single
    /// assert covers them all.
    /// </summary>
    static (string, float, bool, int, float, bool, Vector3, Quaternion, Vector3) Snapshot(Animator a, Transform model) =>
        (a.CurrentStateName, a.NormalizedTime, a.GetBool("Collect"), a.GetInteger("State"), a.GetFloat("Speed"),
         a.IsTriggerSet("Go"), model.LocalPosition, model.LocalRotation, model.LocalScale);

    [Fact]
    public void Rebind_AfterPlaying_MatchesAFreshBind_AndAllocatesNothingOnceWarm()
    {
        // The StateEntered handler adds to this list, and growing it inside the measured window
        // would count as an allocation.
        f.Entered.Capacity = 100;
        // The second round starts from an animator that was already rebound and uses another rest
        // height, -3 after -2, so a rest pose kept from the first round would fail.
        for (int round = 0; round < 2; round++)
        {
            // Mid-fade, with every kind of parameter moved off its default.
            f.Animator.SetFloat("Speed", 3);
            f.Animator.SetInteger("State", 4);
            f.Animator.SetTrigger("Go");
            f.Animator.Evaluate(0.1f);
            f.Animator.CrossFade("Collect", 1f);
            f.Animator.Evaluate(0.2f);
            f.Animator.Play("Stay");
            // Game code moves the model while no state animates its place: that place is its rest from now on.
            f.Model.LocalPosition = new Vector3(0, -2 - round, 0);
            // Nothing evaluates between this call and Rebind, so the trigger is still pending and
            // Rebind has to clear it.
            f.Animator.SetTrigger("Go");
            f.Animator.Rebind();

            var root = new GameObject("Fresh");
            var model = new GameObject("Model", root.Transform).Transform;
            model.LocalPosition = new Vector3(0, -2 - round, 0);
            var fresh = root.AddComponent<Animator>();
            // Both animators share one controller, so the comparison also needs playback state and
            // parameter values to be kept per animator.
            fresh.Controller = f.Animator.Controller;
            Assert.Equal(Snapshot(fresh, model), Snapshot(f.Animator, f.Model));
            // Both play on alike: up, back to rest, collected.
            foreach (var a in new[] { fresh, f.Animator }) { a.Play("Up"); a.Evaluate(0.3f); }
            Assert.Equal(Snapshot(fresh, model), Snapshot(f.Animator, f.Model));
            foreach (var a in new[] { fresh, f.Animator }) { a.Play("Stay"); a.SetBool("Collect", true); a.Evaluate(0.2f); a.Evaluate(0.2f); }
            Assert.Equal(Snapshot(fresh, model), Snapshot(f.Animator, f.Model));
            GameObject.DestroyImmediate(root);
        }

        // One clean window in three: the runtime may allocate once while it re-compiles hot code.
        long best = long.MaxValue;
        for (int round = 0; round < 3 && best != 0; round++)
        {
            // Puts the animator into Collect with a changed scale, so the measured Rebind has a
            // state, a parameter and a pose to restore.
            f.Animator.SetBool("Collect", true);
            f.Animator.Evaluate(0.2f);
            // Clear keeps the list's capacity, so the handler can add again without allocating.
            f.Entered.Clear();
            long before = GC.GetAllocatedBytesForCurrentThread();
            f.Animator.Rebind();
            best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, best);
        Assert.Equal(Vector3.One, f.Model.LocalScale);
    }

    [Fact]
    public void LoopingState_CountsNormalizedTimePastOne_AndWrapsTheClip()
    {
        // The clip lasts 2 s, so 2.5 s is 1.25 loops. The pose uses only the remaining quarter:
        // 0.25 × 360 = 90 degrees.
        f.Animator.Evaluate(2.5f);
        Assert.Equal("Stay", f.Animator.CurrentStateName);
        Assert.Equal(1.25f, f.Animator.NormalizedTime, 4);
        Assert.Equal(90f, f.Model.LocalEulerAngles.Y, 2);
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 0f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0.3f)]
    public void WhileTimeIsFrozen_OnlyUnscaledAnimatorsPlay(AnimatorUpdateMode mode, float expectedSeconds)
    {
        f.Animator.UpdateMode = mode;
        f.Animator.Play("Up");
        Time.TimeScale = 0;
        // 0.3 s is shorter than Up's clip, so StateTime still belongs to Up. The assert allows two
        // decimals because Run steps whole frames and only comes close to the requested time.
        f.Run(0.3f);
        Assert.Equal(expectedSeconds, f.Animator.StateTime, 2);
    }

    [Fact]
    public void Speed_ScalesPlayback()
    {
        f.Animator.Speed = 2;
        f.Animator.Play("Up");
        // 0.125 s at double speed is 0.25 s of clip time, half of Up's 0.5 s.
        f.Animator.Evaluate(0.125f);
        Assert.Equal(0.5f, f.Animator.NormalizedTime, 4);
    }

    [Fact]
    public void TransitionWithDuration_FadesTheOldPoseOut()
    {
        var c = new AnimatorController("Fade");
        c.AddTrigger("Go");
        // A single key gives a constant pose, so any X between 0 and 10 can only come from the
        // fade.
        var low = c.AddState("Low", new AnimationClip("Low").Channel("Model", AnimatedProperty.PositionX, KeyInterpolation.Linear, (0, 0)));
        var high = c.AddState("High", new AnimationClip("High").Channel("Model", AnimatedProperty.PositionX, KeyInterpolation.Linear, (0, 10)));
        low.AddTransition(high).WhenTrigger("Go").Over(0.5f);
        f.Animator.Controller = c;
        f.Animator.SetTrigger("Go");
        // A step of zero seconds still tests transitions. The new state is current as soon as the
        // fade starts, not when it ends.
        f.Animator.Evaluate(0f);
        Assert.Equal("High", f.Animator.CurrentStateName);
        Assert.True(f.Animator.IsInTransition);
        // Half of the 0.5 s fade mixes 0 and 10 to 5. The next step brings the total to 0.55 s, so
        // the fade is over and the new pose stands alone.
        f.Animator.Evaluate(0.25f);
        Assert.Equal(5f, f.Model.LocalPosition.X, 3);
        f.Animator.Evaluate(0.3f);
        Assert.False(f.Animator.IsInTransition);
        Assert.Equal(10f, f.Model.LocalPosition.X, 3);
    }

    [Fact]
    public void FloatTargets_AndClipEvents_ReachTheGame()
    {
        var c = new AnimatorController("Box");
        c.AddState("BoxOpen", new AnimationClip("BoxOpen")
            .Float("LidAlpha", KeyInterpolation.Linear, (0, 0), (1, 1))
            .Event(0.5f, "Shine")
            .Event(1f, "Opened"));
        var seen = new List<float>();
        var events = new List<string>();
        // The target is bound before the controller that animates it is assigned. The exact list
        // below also means the callback runs once per Evaluate and not at assignment.
        f.Animator.BindFloat("LidAlpha", seen.Add, rest: 0);
        f.Animator.ClipEvent += (_, name) => events.Add(name);
        f.Animator.Controller = c;
        // Four steps of 0.25 s land exactly on both event times. The event at the clip's very end
        // must fire too, and neither may fire twice.
        for (int i = 0; i < 4; i++) f.Animator.Evaluate(0.25f);
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f }, seen);
        Assert.Equal(new[] { "Shine", "Opened" }, events);
    }

    [Fact]
    public void UnknownNames_WarnOnce_AndChangeNothing()
    {
        var warnings = new List<string>();
        int thread = Environment.CurrentManagedThreadId; // other tests log on their own threads meanwhile
        void Capture(LogType t, string m, string _) { if (t == LogType.Warning && Environment.CurrentManagedThreadId == thread) warnings.Add(m); }
        // MessageLogged is shared by the whole process, so the handler is removed in a finally
        // block even when a call throws.
        Log.MessageLogged += Capture;
        try
        {
            for (int i = 0; i < 3; i++) { f.Animator.SetBool("Colect", true); f.Animator.Play("Sty"); }
        }
        finally { Log.MessageLogged -= Capture; }
        Assert.Equal("Stay", f.Animator.CurrentStateName);
        // Six calls use two wrong names, so one warning per name gives two. The text must quote
        // the name "Bollard" as well as the wrong one.
        Assert.Equal(2, warnings.Count(w => w.Contains("'Bollard'") && (w.Contains("'Colect'") || w.Contains("'Sty'"))));
    }

    [Fact]
    public void Ids_OfTheNamesUsedByTheGame_AreDistinctAndStable()
    {
        string[] names = { "Stay", "Detect", "Up", "Collect", "Small", "Big", "State", "BoxOpenAnim" };
        var ids = names.Select(Animator.StringToHash).ToArray();
        Assert.Equal(names.Length, ids.Distinct().Count());
        // The copies are new string objects with the same characters, so the id must depend on the
        // text and not on the instance.
        Assert.Equal(ids, names.Select(n => Animator.StringToHash(new string(n.ToCharArray()))).ToArray());
        // Setting by id and reading by name must reach the same parameter.
        f.Animator.SetBool(Animator.StringToHash("Collect"), true);
        Assert.True(f.Animator.GetBool("Collect"));
    }

    [Fact]
    public void Evaluate_AllocatesNothing_OnceWarm()
    {
        // Both event handlers add to these lists during the measured frames, so room is reserved
        // up front.
        f.Entered.Capacity = f.Finished.Capacity = 100;
        f.Animator.SetBool("Collect", true);
        for (int i = 0; i < 10; i++) f.Animator.Evaluate(1 / 60f);
        f.Animator.SetBool("Collect", false);
        f.Animator.Play("Stay");
        f.Animator.Evaluate(1 / 60f);
        // The runtime may allocate once on this thread while it re-compiles hot code: one clean window in three
        // proves the animator itself allocates nothing.
        long best = long.MaxValue;
        for (int round = 0; round < 3 && best != 0; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // 600 steps of 1/60 s cover 10 s of play. The trigger set halfway makes the window
            // include a transition as well as steady playback.
            for (int i = 0; i < 600; i++)
            {
                f.Animator.Evaluate(1 / 60f);
                if (i == 300) f.Animator.SetTrigger("Go");
            }
            best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, best);
    }
}
