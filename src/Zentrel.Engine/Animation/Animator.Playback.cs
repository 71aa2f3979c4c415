/*
 * Turns the clips of all states into one flat list of channels, advances playback time and writes
 * the resulting pose to transforms and float setters. EnsureReady binds on demand and enters the
 * default state; after that each Evaluate runs Advance, TryTransition and ApplyPose in that order.
 * ApplyPose samples the current state, and the previous one during a fade, into buffers indexed by
 * channel, and Write sends the result to the targets. Rest values fill whatever a state does not
 * animate, so they must be read from objects that are not showing an animated pose.
 */
using System.Numerics;

namespace Zentrel.Engine;

public sealed partial class Animator
{
    // One animated value: a channel of a transform's position, Euler angles or scale, or a float target.
    struct Channel
    {
        public string Path;
        public AnimatedProperty Property;
        /// <summary>
        /// Null for float channels and for paths that were not found; such a channel is still
        /// sampled but moves no transform.
        /// </summary>
        public Transform? Target;
        public Action<float>? Setter;
        /// <summary>
        /// Value read or registered at binding, used whenever the sampled state has no curve for
        /// this channel.
        /// </summary>
        public float Rest;
    }

    // A transform written by the animator, with the channel index of its first position, Euler and scale channel
    // (−1 when that property is not animated by any state); the three channels of a property are consecutive.
    struct TargetSlot
    {
        public Transform Target;
        public int Position, Euler, Scale;
        /// <summary>
        /// Last values written, meaningful only once Written is true.
        /// </summary>
        public Vector3 LastPosition, LastEuler, LastScale;
        public bool Written;
    }

    /// <summary>
    /// Read only while channels are being bound, so a change takes effect through a new bind.
    /// </summary>
    readonly Dictionary<string, (Action<float> Setter, float RestValue)> floatTargets = new();
    Channel[] channels = Array.Empty<Channel>();
    TargetSlot[] slots = Array.Empty<TargetSlot>();
    /// <summary>
    /// Channel index by state and curve number: stateChannels[state][curve]. Bind fills it by
    /// position in controller.States and Sample reads it by state.Index, so the two must agree.
    /// </summary>
    int[][] stateChannels = Array.Empty<int[]>();
    /// <summary>
    /// One float per channel, reused by every update to avoid allocation.
    /// </summary>
    float[] pose = Array.Empty<float>(), fading = Array.Empty<float>();
    float[] lastFloat = Array.Empty<float>();
    bool bound;

    /// <summary>
    /// The previous state is set only while it fades out.
    /// </summary>
    AnimatorState? current, previous;
    float currentTime, previousTime, fadeElapsed, fadeDuration;
    bool finishedRaised;

    /// <summary>
    /// Routes the clips' float curves named <paramref name="name"/> to <paramref name="setter"/> (a material's alpha,
    /// an emission rate); <paramref name="rest"/> is written while no state animates it. Bind before playing.
    /// </summary>
    public void BindFloat(string name, Action<float> setter, float rest = 0f)
    {
        floatTargets[name] = (setter, rest);
        // Playback keeps its state and time; only the channels are rebuilt at the next use.
        Unbind();
    }

    bool EnsureReady()
    {
        if (controller == null) return false;
        if (!bound) Bind();
        if (current == null)
        {
            var d = controller.DefaultState;
            if (d == null) return false;
            // Parameters are reset before the state is entered, so values set by a StateEntered
            // handler survive.
            ResetParameters();
            EnterState(d, 0f, 0f);
        }
        return true;
    }

    void ResetPlayback()
    {
        // With no current state, the next EnsureReady resets the parameters and enters the default
        // state again.
        current = previous = null;
        currentTime = previousTime = fadeElapsed = fadeDuration = 0;
        finishedRaised = false;
    }

    void Bind()
    {
        var states = controller!.States;
        var list = new List<Channel>();
        // Shared by all states, so two clips that animate the same property of the same path use
        // one channel and can be blended.
        var index = new Dictionary<(string, AnimatedProperty), int>();
        stateChannels = new int[states.Count][];
        for (int s = 0; s < states.Count; s++)
        {
            var clip = states[s].Clip;
            var map = new int[clip?.Curves.Count ?? 0];
            for (int c = 0; c < map.Length; c++)
            {
                var b = clip!.Curves[c];
                if (b.Property == AnimatedProperty.Float)
                {
                    map[c] = AddChannel(list, index, b.Path, AnimatedProperty.Float, clip.Name);
                    continue;
                }
                // A property is bound as all three channels so the written vector is always whole.
                var first = b.Property switch
                {
                    <= AnimatedProperty.PositionZ => AnimatedProperty.PositionX,
                    <= AnimatedProperty.EulerZ => AnimatedProperty.EulerX,
                    _ => AnimatedProperty.ScaleX,
                };
                // The three channels are always added together, which keeps them consecutive. A
                // curve on PositionY gets first = PositionX; if that lands at index 6, the curve
                // maps to 6 + 1 = 7.
                int f = AddChannel(list, index, b.Path, first, clip.Name);
                AddChannel(list, index, b.Path, first + 1, clip.Name);
                AddChannel(list, index, b.Path, first + 2, clip.Name);
                map[c] = f + (b.Property - first);
            }
            stateChannels[s] = map;
        }
        channels = list.ToArray();
        pose = new float[channels.Length];
        fading = new float[channels.Length];
        lastFloat = new float[channels.Length];
        // NaN differs from every number, so the first value always reaches the setter.
        Array.Fill(lastFloat, float.NaN);

        var slotList = new List<TargetSlot>();
        for (int i = 0; i < channels.Length; i++)
        {
            var t = channels[i].Target;
            if (t == null) continue;
            // Channels are grouped by transform, so each target is visited once per write.
            int k = slotList.FindIndex(x => x.Target == t);
            if (k < 0)
            {
                slotList.Add(new TargetSlot { Target = t, Position = -1, Euler = -1, Scale = -1 });
                k = slotList.Count - 1;
            }
            var slot = slotList[k];
            switch (channels[i].Property)
            {
                case AnimatedProperty.PositionX: slot.Position = i; break;
                case AnimatedProperty.EulerX: slot.Euler = i; break;
                case AnimatedProperty.ScaleX: slot.Scale = i; break;
            }
            // The list hands out a copy of the struct, so the changed slot must be stored back.
            slotList[k] = slot;
        }
        slots = slotList.ToArray();
        bound = true;
    }

    // A rebind that finds every path at the object it was bound to keeps the binding and only reads the rest pose
    // again, so rebinding the coins at the end of each coin rain allocates nothing. False: something moved, bind anew.
    bool Rebound()
    {
        // Catches states added since the last bind, which would have no channel map.
        if (stateChannels.Length != controller!.States.Count) return false;
        for (int i = 0; i < channels.Length; i++)
        {
            ref readonly var ch = ref channels[i];
            if (ch.Property == AnimatedProperty.Float) continue;
            var t = ch.Path.Length == 0 ? Transform : Transform.Find(ch.Path);
            if (t != ch.Target) return false;
        }
        for (int i = 0; i < channels.Length; i++)
        {
            ref var ch = ref channels[i];
            // Needs the rest pose already back on the objects; Rebind calls RestoreRestPose before
            // this.
            if (ch.Target != null) ch.Rest = ReadRest(ch.Target, ch.Property);
        }
        // Forgets what was last written, so the next Write sets every target again even where the
        // values are equal.
        for (int i = 0; i < slots.Length; i++) slots[i].Written = false;
        Array.Fill(lastFloat, float.NaN);
        return true;
    }

    int AddChannel(List<Channel> list, Dictionary<(string, AnimatedProperty), int> index, string path, AnimatedProperty property, string clipName)
    {
        // A known channel is returned as it is, without searching for its target again.
        if (index.TryGetValue((path, property), out int existing)) return existing;
        var ch = new Channel { Path = path, Property = property };
        if (property == AnimatedProperty.Float)
        {
            if (floatTargets.TryGetValue(path, out var ft)) { ch.Setter = ft.Setter; ch.Rest = ft.RestValue; }
            else WarnOnce(StringToHash("float:" + path), $"has no float target '{path}' for clip '{clipName}' (BindFloat it)");
        }
        else
        {
            ch.Target = path.Length == 0 ? Transform : Transform.Find(path);
            if (ch.Target == null) WarnOnce(StringToHash("path:" + path), $"cannot find '{path}' animated by clip '{clipName}'");
            else ch.Rest = ReadRest(ch.Target, property);
        }
        index[(path, property)] = list.Count;
        // Added even when its target is missing, so the three channels of a property stay
        // consecutive.
        list.Add(ch);
        return list.Count - 1;
    }

    static float ReadRest(Transform t, AnimatedProperty p)
    {
        Vector3 v = p switch
        {
            <= AnimatedProperty.PositionZ => t.LocalPosition,
            <= AnimatedProperty.EulerZ => SignedEuler(t.LocalEulerAngles),
            _ => t.LocalScale,
        };
        // Relies on the enum listing X, Y, Z triples from 0: EulerY is 4, and 4 % 3 = 1 picks Y.
        return ((int)p % 3) switch { 0 => v.X, 1 => v.Y, _ => v.Z };
    }

    // Rest angles in (−180, 180] so a clip keyed around 0 does not spin the long way when it fades from rest.
    static Vector3 SignedEuler(Vector3 e) => new(Mathx.DeltaAngle(0, e.X), Mathx.DeltaAngle(0, e.Y), Mathx.DeltaAngle(0, e.Z));

    // The rest pose is read when binding, so the animated pose is put back first: a rebind of a collected coin
    // must find it at full scale, not at the 0 its clip left.
    void Unbind()
    {
        // Must run while bound is still true, since RestoreRestPose does nothing otherwise.
        RestoreRestPose();
        bound = false;
    }

    void RestoreRestPose()
    {
        if (!bound) return;
        for (int i = 0; i < channels.Length; i++) pose[i] = channels[i].Rest;
        Write(pose);
    }

    /// <summary>
    /// Never zero, as a clip's length is at least 1/60 s, so callers may divide by it.
    /// </summary>
    static float LengthOf(AnimatorState s) => s.Clip?.Length ?? 1f;

    static float NormalizedOf(AnimatorState s, float time)
    {
        // A looping 2 s clip at 5 s gives 2.5; a one-shot clip at 5 s gives 1.
        float n = time / LengthOf(s);
        return s.Clip is { Loop: true } ? n : MathF.Min(n, 1f);
    }

    void EnterState(AnimatorState s, float fade, float normalizedTime)
    {
        if (fade > 0 && current != null)
        {
            // Only one state can fade out at a time: a fade started during another drops the older
            // state and starts from the current one.
            previous = current;
            previousTime = currentTime;
            fadeElapsed = 0;
            fadeDuration = fade;
        }
        else previous = null;
        current = s;
        currentTime = normalizedTime * LengthOf(s);
        finishedRaised = false;
        // Raised last, so a handler sees the new state and may itself set parameters or play
        // another state.
        StateEntered?.Invoke(this, s);
    }

    void Advance(float dt)
    {
        // At speed 0 no time passes and no events are raised, though Evaluate still tests
        // transitions and writes the pose.
        if (dt <= 0 || current == null) return;
        var s = current;
        float before = currentTime;
        currentTime += dt * s.Speed;
        if (previous != null)
        {
            // The old clip keeps playing at its own state's speed while it fades.
            previousTime += dt * previous.Speed;
            fadeElapsed += dt;
            if (fadeElapsed >= fadeDuration) previous = null;
        }
        var clip = s.Clip;
        if (clip == null) return;
        if (clip.Events.Count > 0) RaiseEvents(clip, before, currentTime);
        // Time runs on past the end of a one-shot clip, so the flag is what limits this event to
        // once per entry.
        if (!clip.Loop && !finishedRaised && currentTime >= clip.Length)
        {
            finishedRaised = true;
            StateFinished?.Invoke(this, s);
        }
    }

    void RaiseEvents(AnimationClip clip, float from, float to)
    {
        var events = clip.Events;
        float len = clip.Length;
        if (!clip.Loop)
        {
            for (int i = 0; i < events.Count; i++)
            {
                float t = events[i].Time;
                // The span excludes its start and includes its end, so adjoining frames raise an
                // event once: at 0.5 s it fires for 0.4 to 0.5 but not for 0.5 to 0.6. The extra
                // test lets an event at time 0 fire on the first step.
                if ((t > from || (from == 0 && t == 0)) && t <= to) ClipEvent?.Invoke(this, events[i].Name);
            }
            return;
        }
        // Looping: walk the passes between the two times (at most a few per frame).
        int passFrom = (int)MathF.Floor(from / len), passTo = (int)MathF.Floor(to / len);
        // With a 2 s clip, a step from 1.9 to 2.1 covers passes 0 and 1, so an event at 0 fires at
        // 2.0. One step covers at most five passes; events of later passes are skipped.
        for (int pass = passFrom; pass <= passTo && pass <= passFrom + 4; pass++)
        {
            float start = pass * len;
            for (int i = 0; i < events.Count; i++)
            {
                float t = start + events[i].Time;
                if ((t > from || (from == 0 && t == 0)) && t <= to) ClipEvent?.Invoke(this, events[i].Name);
            }
        }
    }

    void TryTransition()
    {
        var any = controller!.AnyStateTransitions;
        // Transitions from any state come before the state's own, and within each list the first
        // that fires wins.
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            // Otherwise a condition that stays true would re-enter the current state on every
            // update.
            if (!t.CanTransitionToSelf && t.Destination == current) continue;
            if (Fires(t)) { Take(t); return; }
        }
        var own = current!.Transitions;
        for (int i = 0; i < own.Count; i++)
        {
            if (Fires(own[i])) { Take(own[i]); return; }
        }
    }

    bool Fires(AnimatorTransition t)
    {
        var cs = t.Conditions;
        // With neither a condition nor an exit time, a transition never fires.
        if (cs.Count == 0 && t.ExitTime == null) return false;
        // Uses the time without wrapping or capping: on a 2 s clip, exit 0.75 passes from 1.5 s
        // on, in later loops too, and exit 1.5 passes at 3 s.
        if (t.ExitTime is float exit && currentTime / LengthOf(current!) < exit) return false;
        for (int k = 0; k < cs.Count; k++)
        {
            var c = cs[k];
            if (!Holds(in c)) return false;
        }
        return true;
    }

    void Take(AnimatorTransition t)
    {
        // Cleared before the state is entered, so a trigger set again by a StateEntered handler is
        // kept.
        ConsumeTriggers(t);
        EnterState(t.Destination, t.Duration, 0f);
    }

    void Sample(AnimatorState s, float time, float[] into)
    {
        // Starting from rest returns channels this state does not animate to their rest values and
        // leaves nothing from the buffer's last use.
        for (int i = 0; i < channels.Length; i++) into[i] = channels[i].Rest;
        var clip = s.Clip;
        if (clip == null) return;
        float local = clip.LocalTime(time);
        var map = stateChannels[s.Index];
        var curves = clip.Curves;
        for (int c = 0; c < map.Length; c++) into[map[c]] = curves[c].Curve.Evaluate(local);
    }

    void ApplyPose()
    {
        if (current == null || channels.Length == 0) return;
        Sample(current, currentTime, pose);
        if (previous != null && fadeDuration > 0)
        {
            Sample(previous, previousTime, fading);
            float w = Math.Clamp(fadeElapsed / fadeDuration, 0f, 1f);
            // Each channel is mixed as a plain number, Euler angles included: 0.1 s into a 0.4 s
            // fade w is 0.25, so going from 10 to 20 gives 12.5.
            for (int i = 0; i < pose.Length; i++) pose[i] = fading[i] + (pose[i] - fading[i]) * w;
        }
        Write(pose);
    }

    void Write(float[] p)
    {
        for (int i = 0; i < slots.Length; i++)
        {
            // A reference into the array, so the remembered values are kept for the next write.
            ref var s = ref slots[i];
            if (s.Target.GameObject.IsDestroyed) continue;
            if (s.Position >= 0)
            {
                var v = new Vector3(p[s.Position], p[s.Position + 1], p[s.Position + 2]);
                // Compares with the last value written, not with the transform, so a change made
                // by other code stays until the animated value changes.
                if (!s.Written || v != s.LastPosition) { s.Target.LocalPosition = v; s.LastPosition = v; }
            }
            if (s.Euler >= 0)
            {
                var v = new Vector3(p[s.Euler], p[s.Euler + 1], p[s.Euler + 2]);
                if (!s.Written || v != s.LastEuler) { s.Target.LocalRotation = Mathx.Euler(v); s.LastEuler = v; }
            }
            if (s.Scale >= 0)
            {
                var v = new Vector3(p[s.Scale], p[s.Scale + 1], p[s.Scale + 2]);
                if (!s.Written || v != s.LastScale) { s.Target.LocalScale = v; s.LastScale = v; }
            }
            // Set after all three properties, so the first write reaches each of them.
            s.Written = true;
        }
        for (int i = 0; i < channels.Length; i++)
        {
            var setter = channels[i].Setter;
            if (setter == null || p[i] == lastFloat[i]) continue;
            // Stored before the call, so a setter that leads back into Write is not handed the
            // same value again.
            lastFloat[i] = p[i];
            setter(p[i]);
        }
    }
}
