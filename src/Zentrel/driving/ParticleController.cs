using System.Numerics;
using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// Plays one-off effects by template: one instance per template, moved and restarted on each request, so one effect
/// never shows two bursts at once. Main thread only.
/// </summary>
public sealed class ParticleController : Singleton<ParticleController>
{
    /// <summary>The effect definitions (crash, celebration).</summary>
    public ParticleDefine? particleDefine;

    readonly Dictionary<string, ParticleSystem> particleInstance = new(StringComparer.Ordinal);

    /// <summary>The effect definitions of the running game.</summary>
    public static ParticleDefine? ParticleDefine => Instance?.particleDefine;

    /// <summary>Plays the effect of <paramref name="template"/> at <paramref name="position"/>, restarting its single instance.</summary>
    public static void Play(string? template, Vector3 position)
    {
        var self = Instance;
        if (self == null || string.IsNullOrEmpty(template)) return;
        if (!self.particleInstance.TryGetValue(template, out var ps))
        {
            var go = GameEngine.Current.Templates.Instantiate(template, self.Transform);
            ps = go?.GetComponentInChildren<ParticleSystem>(includeInactive: true)!;
            if (ps == null) return;
            self.particleInstance[template] = ps;
        }
        ps.Transform.Position = position;
        ps.Stop(clear: true);
        ps.Clear();
        ps.Play();
    }

    /// <summary>The one instance made for <paramref name="template"/>, or null.</summary>
    public static ParticleSystem? InstanceOf(string template) =>
        Instance != null && Instance.particleInstance.TryGetValue(template, out var ps) ? ps : null;
}
