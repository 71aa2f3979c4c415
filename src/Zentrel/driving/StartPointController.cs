using System.Numerics;
using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// The marker on the ground where a vehicle started, shown once the vehicle has left its start: "Small" while it
/// drives, "Big" once it has stopped, crashed or parked. Touching it erases that vehicle's path and sends every vehicle
/// back to its start. The marker's collider is on the layer "StartPoint". Main thread only.
/// </summary>
public sealed class StartPointController : Component
{
    /// <summary>Name of the marker's object template.</summary>
    public const string TemplateName = "StartPoint";

    /// <summary>Name of the markers' layer.</summary>
    public const string LayerName = "StartPoint";

    /// <summary>The markers' layer.</summary>
    public static readonly int Layer = Layers.Define(LayerName);

    /// <summary>The marker's picture (set by its template).</summary>
    public MeshRenderer? spriteRenderer;

    /// <summary>Plays "Small" or "Big" (set by its template).</summary>
    public Animator? animator;

    // Every marker ever initialised, in order of first initialisation; never shrinks (markers live with their
    // pooled vehicles). Per engine, in its context.
    sealed class Markers
    {
        public readonly List<StartPointController> All = new();
    }

    static List<StartPointController> All => GameContext.Current.Get<Markers>().All;

    /// <summary>The vehicle the marker belongs to.</summary>
    public MovableController? MovableController { get; private set; }

    /// <summary>Every marker initialised in the running engine, in order.</summary>
    public static IReadOnlyList<StartPointController> StartPointControllers => All;

    /// <summary>Which animation state the marker shows ("Small", "Big"), or "" while hidden.</summary>
    public string ShownState { get; private set; } = "";

    /// <summary>Places the marker under <paramref name="vehicle"/> at the database's marker height, in the vehicle's colour (keeping the picture's alpha).</summary>
    public void Init(MovableController vehicle, Color color)
    {
        MovableController = vehicle;
        var p = vehicle.Transform.Position;
        float height = GameController.LevelDatabase.StartPointHeight;
        Transform.Position = new Vector3(p.X, height, p.Z);
        var material = spriteRenderer?.Material;
        if (material != null) material.Color = new Color(color.R, color.G, color.B, material.Color.A);
        var list = All;
        if (!list.Contains(this)) list.Add(this);
        UpdateState();
    }

    /// <summary>Shows the marker while its vehicle is out (driving: "Small"; stopped, crashed, parked: "Big") and the level not completed; hides it otherwise.</summary>
    public void UpdateState()
    {
        if (IsDestroyed) return;
        var v = MovableController;
        var state = v?.CurrentState ?? MovableState.Start;
        bool show = v != null && !v.IsDestroyed && v.GameObject.ActiveInHierarchy && !GameController.IsCompleted &&
                    state is MovableState.Moving or MovableState.Finished or MovableState.Crashed or MovableState.Pass;
        if (show)
        {
            GameObject.SetActive(true);
            string name = state == MovableState.Moving ? "Small" : "Big";
            if (animator != null)
            {
                animator.Enabled = true;
                if (ShownState != name && animator.HasController) animator.Play(name, -1, 0f);
            }
            ShownState = name;
            if (spriteRenderer != null) spriteRenderer.Enabled = true;
        }
        else
        {
            GameObject.SetActive(false);
            if (animator != null) animator.Enabled = false;
            if (spriteRenderer != null) spriteRenderer.Enabled = false;
            ShownState = "";
        }
    }

    /// <summary><see cref="UpdateState"/> for every marker, in list order.</summary>
    public static void UpdateStates()
    {
        var list = All;
        for (int i = 0; i < list.Count; i++) list[i].UpdateState();
    }

    /// <summary>A touch landed on the marker: erase its vehicle's path and send every vehicle back to its start.</summary>
    public void OnHit()
    {
        var v = MovableController;
        if (v == null) return;
        v.ClearNodes();
        MovableController.ResetAllCars();
    }

    /// <summary>The first marker whose vehicle has stopped short or crashed (parked ones do not count); null when none.</summary>
    public static StartPointController? GetBigStartPoint()
    {
        var list = All;
        for (int i = 0; i < list.Count; i++)
        {
            var v = list[i].MovableController;
            if (v != null && v.CurrentState is MovableState.Finished or MovableState.Crashed) return list[i];
        }
        return null;
    }

    /// <summary>Forgets every marker of the running engine.</summary>
    internal static void ForgetAll() => All.Clear();

    /// <summary>
    /// Registers the marker's template: a flat ring on the ground (unlit, so the colour reads from above) with a
    /// trigger collider on the "StartPoint" layer for touches, and an animator with the "Small" and "Big" states.
    /// </summary>
    public static void RegisterTemplate(GameEngine engine)
    {
        if (engine.Templates.Contains(TemplateName)) return;
        var mesh = BuildDisc(0.55f, 0.85f, 32);
        var controller = new AnimatorController("StartPoint");
        controller.AddState("Small", AnimationPresets.Pulse("Small", "Sprite", 0.55f, 0.65f, 0.8f));
        controller.AddState("Big", AnimationPresets.Pulse("Big", "Sprite", 0.95f, 1.1f, 0.8f));
        engine.Templates.Register(TemplateName, go =>
        {
            go.Layer = Layer;
            var collider = go.AddComponent<BoxCollider>();
            collider.Size = new Vector3(1.8f, 0.1f, 1.8f);
            collider.IsTrigger = true;
            var sprite = new GameObject("Sprite", go.Transform);
            sprite.Layer = Layer;
            sprite.AddComponent<MeshFilter>().SharedMesh = mesh;
            var renderer = sprite.AddComponent<MeshRenderer>();
            renderer.CastShadows = false;
            renderer.SharedMaterial = new Material("StartPoint") { Color = new Color(1f, 1f, 1f, 0.9f), Lit = false, RenderMode = RenderMode.Transparent };
            var animator = go.AddComponent<Animator>();
            animator.Controller = controller;
            var marker = go.AddComponent<StartPointController>();
            marker.spriteRenderer = renderer;
            marker.animator = animator;
        });
    }

    static Mesh BuildDisc(float inner, float outer, int segments)
    {
        var b = new MeshBuilder();
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var o0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0));
            var o1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1));
            b.Quad(o0 * inner, o0 * outer, o1 * outer, o1 * inner, Color.White, Vector3.UnitY);
            // The centre dot.
            b.Triangle(Vector3.Zero, o0 * (inner * 0.45f), o1 * (inner * 0.45f), Color.White, Vector3.UnitY);
        }
        return b.ToMesh("StartPoint");
    }
}
