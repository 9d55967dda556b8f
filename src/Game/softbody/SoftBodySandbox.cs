using System.Numerics;
using Engine.Core;

/// <summary>
/// Drives a soft-body scene in the sandbox the way the authoring preview shows it, but with its physics
/// stepped: every frame it runs as many fixed 0.005 s steps (pre-step, then step) as the frame's time holds,
/// then draws the debug view.
/// </summary>
public class SoftBodySandbox : Behaviour
{
    public SoftBody2D? softBody;
    /// <summary>Index of the shape whose points get yellow highlights and number labels; −1 for none.</summary>
    public int selectedShape = -1;
    /// <summary>Caps the catch-up after a slow frame so the simulation never spirals.</summary>
    public int maxStepsPerFrame = 16;
    /// <summary>A line of glyph text drawn above the scene, centred on `captionPosition`.</summary>
    public string caption = "";
    public Vector2 captionPosition;
    public float captionSize = 0.5f;

    [NonSerialized] float pending;
    [NonSerialized] bool initialized;

    protected override void Update()
    {
        if (softBody == null) return;
        if (!initialized)
        {
            softBody.Initialize();
            initialized = true;
        }
        pending += Time.DeltaTime;
        int steps = 0;
        while (pending >= SoftBody2DPhysics.deltaTime && steps < maxStepsPerFrame)
        {
            pending -= SoftBody2DPhysics.deltaTime;
            softBody.Clear();
            softBody.ManualUpdate();
            steps++;
        }
        if (steps == maxStepsPerFrame) pending = 0f;
        var shapes = softBody.physics?.shapes;
        if (shapes != null)
            for (int i = 0; i < shapes.Length; i++) shapes[i].selected = i == selectedShape;
        // The step clears the drawing, but a frame shorter than a step runs none: start the drawing afresh here.
        softBody.renderer?.Clear();
        if (caption.Length > 0) softBody.renderer?.Text(caption, captionSize, captionPosition.X, captionPosition.Y, 12f, captionSize * 2f);
        softBody.Draw();
    }
}
