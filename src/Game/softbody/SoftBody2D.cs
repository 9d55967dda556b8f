using Engine.Core;

/// <summary>
/// Ties a soft-body scene together: finds its renderer, physics and shapes, initialises them, keeps the camera
/// target on the first shape's centre, and draws springs, lines, points and shape targets for debugging.
/// </summary>
public partial class SoftBody2D : Behaviour
{
    static readonly Engine.Core.Color Yellow = new(1f, 235f / 255f, 4f / 255f, 1f);

    public Transform? cameraTarget;
    [NonSerialized] public SoftBody2DRenderer? renderer;
    [NonSerialized] public SoftBody2DPhysics? physics;
    public bool draw;
    public bool drawPoint;
    public bool drawLine;
    public bool drawSpring;
    public bool drawShape;

    /// <summary>
    /// False only for an authoring preview, which rebuilds every shape each frame and never steps the physics.
    /// In the running game nothing drives this component except a sandbox driver.
    /// </summary>
    [NonSerialized] public bool isPlaying = true;

    protected override void OnEnable()
    {
        renderer = null;
        physics = null;
    }

    protected override void Update()
    {
        if (!isPlaying) ManualUpdate();
    }

    public void StartLevel() => Initialize();

    public void Initialize()
    {
        if (renderer == null)
        {
            renderer = GetComponentInChildren<SoftBody2DRenderer>();
            renderer?.Initialize();
        }
        if (physics == null)
        {
            physics = GetComponentInChildren<SoftBody2DPhysics>();
            if (physics == null) return;
            physics.renderer = renderer;
            physics.shapes = GetComponentsInChildren<SoftBody2DShape>();
            foreach (var shape in physics.shapes) shape.Initialize();
        }
    }

    public void ManualUpdate()
    {
        if (!isPlaying)
        {
            Initialize();
            if (physics != null)
            {
                physics.shapes = GetComponentsInChildren<SoftBody2DShape>();
                foreach (var shape in physics.shapes) shape.Initialize();
            }
        }
        renderer?.Clear();
        if (isPlaying) physics?.ManualUpdate();
        if (cameraTarget != null && physics?.shapes is { Length: > 0 } shapes)
            cameraTarget.Position = new System.Numerics.Vector3(shapes[0].cx, shapes[0].cy, 0f);
    }

    /// <summary>The pre-step of every shape.</summary>
    public void Clear() => physics?.Clear();
}
