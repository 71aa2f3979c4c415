/*
 * Keeps the state machine's parameters as floats in one array that runs parallel to the
 * controller's parameter list. The setters go through Set and the getters through Get, which turn
 * an id into an index; both call EnsureReady first, so touching a parameter can bind the animator
 * and enter its default state. When playback looks for a transition it tests conditions with
 * Holds, and the transition it takes clears its triggers through ConsumeTriggers.
 */
namespace Zentrel.Engine;

public sealed partial class Animator
{
    /// <summary>
    /// Indexed like controller.Parameters. Bools and triggers are stored as 0 or 1; integers are
    /// exact up to 16,777,216, the limit of a float.
    /// </summary>
    float[] values = Array.Empty<float>();
    HashSet<int>? warned;

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires or it is reset.</summary>
    public void SetTrigger(string name) => Set(StringToHash(name), 1, AnimatorParameterType.Trigger, name);
    public void SetTrigger(int id) => Set(id, 1, AnimatorParameterType.Trigger, null);

    /// <summary>Clears a trigger that no transition used yet.</summary>
    public void ResetTrigger(string name) => Set(StringToHash(name), 0, AnimatorParameterType.Trigger, name);
    public void ResetTrigger(int id) => Set(id, 0, AnimatorParameterType.Trigger, null);

    public void SetBool(string name, bool value) => Set(StringToHash(name), value ? 1 : 0, AnimatorParameterType.Bool, name);
    public void SetBool(int id, bool value) => Set(id, value ? 1 : 0, AnimatorParameterType.Bool, null);
    public void SetInteger(string name, int value) => Set(StringToHash(name), value, AnimatorParameterType.Int, name);
    public void SetInteger(int id, int value) => Set(id, value, AnimatorParameterType.Int, null);
    public void SetFloat(string name, float value) => Set(StringToHash(name), value, AnimatorParameterType.Float, name);
    public void SetFloat(int id, float value) => Set(id, value, AnimatorParameterType.Float, null);

    public bool GetBool(string name) => Get(StringToHash(name), name) != 0;
    public bool GetBool(int id) => Get(id, null) != 0;

    /// <summary>Whether a trigger is set and not consumed yet.</summary>
    public bool IsTriggerSet(string name) => Get(StringToHash(name), name) != 0;
    /// <summary>
    /// Getters do not check the parameter's type; the cast cuts toward zero, so a float parameter
    /// at 2.7 reads as 2.
    /// </summary>
    public int GetInteger(string name) => (int)Get(StringToHash(name), name);
    public int GetInteger(int id) => (int)Get(id, null);
    public float GetFloat(string name) => Get(StringToHash(name), name);
    public float GetFloat(int id) => Get(id, null);

    /// <summary>
    /// Does not call EnsureReady, so asking neither binds nor enters a state.
    /// </summary>
    public bool HasParameter(string name) => controller != null && controller.ParameterIndex(StringToHash(name)) >= 0;

    void Set(int id, float value, AnimatorParameterType type, string? name)
    {
        // Must come before the write: entering the default state resets every parameter and would
        // wipe a value stored earlier. Without a controller or default state the value is dropped.
        if (!EnsureReady()) return;
        int i = controller!.ParameterIndex(id);
        if (i < 0) { WarnOnce(id, $"has no parameter '{name ?? id.ToString(System.Globalization.CultureInfo.InvariantCulture)}'"); return; }
        var p = controller.Parameters[i];
        // Bool and trigger calls are interchangeable, but the declared type decides what happens
        // later: SetTrigger on a bool leaves it at 1, because ConsumeTriggers clears only
        // parameters declared as triggers.
        bool fits = p.Type == type || (p.Type == AnimatorParameterType.Bool && type == AnimatorParameterType.Trigger)
                    || (p.Type == AnimatorParameterType.Trigger && type == AnimatorParameterType.Bool);
        if (!fits)
        {
            // Mixing the type into the key lets each kind of mismatched call on one parameter warn
            // once.
            WarnOnce(id ^ (int)type, $"parameter '{p.Name}' is a {p.Type}, not a {type}");
            return;
        }
        values[i] = p.Type == AnimatorParameterType.Int ? MathF.Round(value) : value;
    }

    float Get(int id, string? name)
    {
        if (!EnsureReady()) return 0;
        int i = controller!.ParameterIndex(id);
        if (i < 0) { WarnOnce(id, $"has no parameter '{name ?? id.ToString(System.Globalization.CultureInfo.InvariantCulture)}'"); return 0; }
        return values[i];
    }

    void ResetParameters()
    {
        var ps = controller!.Parameters;
        // The array is reused while the count matches, so a rebind with the same controller
        // allocates nothing here.
        if (values.Length != ps.Count) values = new float[ps.Count];
        for (int i = 0; i < ps.Count; i++) values[i] = ps[i].DefaultValue;
    }

    bool Holds(in AnimatorCondition c)
    {
        int i = controller!.ParameterIndex(c.ParameterId);
        // A condition on a missing parameter fails in every mode, IfNot included, and logs
        // nothing.
        if (i < 0) return false;
        float v = values[i];
        return c.Mode switch
        {
            ConditionMode.If => v != 0,
            ConditionMode.IfNot => v == 0,
            ConditionMode.Equals => v == c.Threshold,
            ConditionMode.NotEqual => v != c.Threshold,
            ConditionMode.Greater => v > c.Threshold,
            ConditionMode.Less => v < c.Threshold,
            _ => false,
        };
    }

    void ConsumeTriggers(AnimatorTransition t)
    {
        var cs = t.Conditions;
        for (int k = 0; k < cs.Count; k++)
        {
            int i = controller!.ParameterIndex(cs[k].ParameterId);
            // Clears the trigger whatever the condition's mode; parameters of other types keep
            // their values.
            if (i >= 0 && controller.Parameters[i].Type == AnimatorParameterType.Trigger) values[i] = 0;
        }
    }

    // Warnings name the object and controller once per problem, so a per-frame SetBool on a missing name does not
    // flood the log.
    void WarnOnce(int key, string problem)
    {
        warned ??= new HashSet<int>();
        if (!warned.Add(key)) return;
        Log.Warning($"Animator '{controller?.Name}' on '{GameObject?.Name}' {problem}");
    }
}
