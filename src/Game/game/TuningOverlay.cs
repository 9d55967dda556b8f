using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// Development builds only (the debug keys create it): draws the ragdolls' joints (green, turning red as the
/// load nears the break force; grey once broken), the contact points (orange ticks along the normal), the
/// hand's goal (cyan cross) and force (magenta, 1 m per 1000 N), and a readout of the held part's error and speed.
/// </summary>
[ExecutionOrder(20000)]
public class TuningOverlay : Behaviour
{
    const float ForceScale = 1f / 1000f;
    const float MaxForceLength = 3f;
    /// <summary>Lines are drawn this far toward the camera along each point's view ray, in front of the bodies they mark.</summary>
    const float TowardCamera = 0.6f;

    readonly List<LineRenderer> pool = new();
    readonly List<ContactPoint> contacts = new();
    readonly HashSet<Rigidbody> parents = new();
    int used;
    Vector3 handForce;
    Text? readout;
    GameObject? readoutCanvas;

    internal static readonly Color JointColor = Color.FromHex("#3CE05AFF");
    internal static readonly Color LoadedColor = Color.FromHex("#FF3030FF");
    internal static readonly Color BrokenColor = Color.FromHex("#9A9A9AFF");
    internal static readonly Color ContactColor = Color.FromHex("#FF9A1AFF");
    internal static readonly Color GoalColor = Color.FromHex("#20E0FFFF");
    internal static readonly Color ForceColor = Color.FromHex("#FF3CF0FF");

    /// <summary>
    /// The force the hand puts on the held part in this fixed step: what it added directly (read after the hand
    /// ran, before the step applies it) plus what its solver drive carried in the step before, when it pulls through one.
    /// </summary>
    protected override void FixedUpdate()
    {
        var held = Data.level?.player?.hand?.target;
        handForce = Vector3.Zero;
        if (held == null) return;
        if (held.rigidbody is { } body) handForce += body.PendingForce;
        if (held.GetComponent<TargetJoint>() is { } drive) handForce += drive.CurrentForce;
    }

    protected override void LateUpdate()
    {
        used = 0;
        var level = Data.level;
        var camera = level?.camera?.mainCamera;
        if (level == null || camera == null || level.player == null)
        {
            Finish(null);
            return;
        }
        var eye = camera.Transform.Position;
        foreach (var ragdoll in level.player.ragdolls) DrawJoints(ragdoll, eye);
        contacts.Clear();
        Physics.GetContactPoints(contacts);
        foreach (var c in contacts)
        {
            Line(eye, c.Point - new Vector3(0.1f, 0f, 0f), c.Point + new Vector3(0.1f, 0f, 0f), ContactColor, 0.07f);
            Line(eye, c.Point, c.Point + c.Normal * 0.3f, ContactColor, 0.04f);
        }
        var hand = level.player.hand;
        string text = "T: tuning overlay";
        if (hand != null && hand.target != null)
        {
            var goal = hand.targetPosition;
            Line(eye, goal - new Vector3(0.25f, 0f, 0f), goal + new Vector3(0.25f, 0f, 0f), GoalColor, 0.06f);
            Line(eye, goal - new Vector3(0f, 0.25f, 0f), goal + new Vector3(0f, 0.25f, 0f), GoalColor, 0.06f);
            var at = hand.target.Transform.Position;
            var arrow = handForce * ForceScale;
            if (arrow.Length() > MaxForceLength) arrow = Vector3.Normalize(arrow) * MaxForceLength;
            if (arrow != Vector3.Zero) Line(eye, at, at + arrow, ForceColor, 0.07f);
            float error = Vector3.Distance(goal, at);
            float speed = hand.target.rigidbody?.Velocity.Length() ?? 0f;
            text = string.Format(CultureInfo.InvariantCulture, "{0}  error {1:0.00} m  speed {2:0.0} m/s  force {3:0} N",
                hand.target.GameObject.Name, error, speed, handForce.Length());
        }
        Finish(text);
    }

    protected override void OnDisable()
    {
        foreach (var line in pool) if (line != null) line.Enabled = false;
        if (readoutCanvas != null) readoutCanvas.SetActive(false);
    }

    /// <summary>Each joint as a line from its parent's pivot to its own; the last bone of each chain also out to its shape's middle.</summary>
    void DrawJoints(ActiveRagdoll ragdoll, Vector3 eye)
    {
        parents.Clear();
        foreach (var part in ragdoll.joints)
            if (part != null && part.joint?.ConnectedBody is { } connected) parents.Add(connected);
        foreach (var part in ragdoll.joints)
        {
            if (part == null || part.joint == null || part.joint.ConnectedBody is not { } parent) continue;
            var color = part.breaked ? BrokenColor : LoadColor(part.joint);
            Line(eye, parent.Transform.Position, part.Transform.Position, color, 0.05f);
            if (part.rigidbody != null && !parents.Contains(part.rigidbody) && part.collider != null)
                Line(eye, part.Transform.Position, part.collider.Bounds.Center, color, 0.05f);
        }
    }

    static Color LoadColor(Joint joint)
    {
        float limit = joint.BreakForce;
        float t = float.IsFinite(limit) && limit > 0f ? Math.Clamp(joint.CurrentForce.Length() / limit, 0f, 1f) : 0f;
        return Color.Lerp(JointColor, LoadedColor, t);
    }

    void Line(Vector3 eye, Vector3 from, Vector3 to, Color color, float width)
    {
        if (used == pool.Count)
        {
            var go = new GameObject("TuningLine");
            go.Transform.SetParent(Transform, false);
            var created = go.AddComponent<LineRenderer>();
            created.UseWorldSpace = true;
            created.PositionCount = 2;
            pool.Add(created);
        }
        var line = pool[used++];
        line.Enabled = true;
        line.StartWidth = line.EndWidth = width;
        line.StartColor = line.EndColor = color;
        line.SetPosition(0, TowardEye(eye, from));
        line.SetPosition(1, TowardEye(eye, to));
    }

    static Vector3 TowardEye(Vector3 eye, Vector3 p)
    {
        var toEye = eye - p;
        float d = toEye.Length();
        return d > TowardCamera * 2f ? p + toEye / d * TowardCamera : p;
    }

    void Finish(string? text)
    {
        for (int i = used; i < pool.Count; i++) pool[i].Enabled = false;
        if (text == null)
        {
            // No level to read from: the last level's readout would otherwise stay on screen over menus and loading.
            if (readoutCanvas != null) readoutCanvas.SetActive(false);
            return;
        }
        if (readout == null) (readout, readoutCanvas) = CreateReadout(Transform);
        readoutCanvas!.SetActive(true);
        readout.Value = text;
    }

    /// <summary>The readout on a canvas of its own, above the HUD, along the screen's bottom edge.</summary>
    static (Text, GameObject) CreateReadout(Transform owner)
    {
        var canvas = Platform.OverlayUi.Canvas("TuningCanvas", 1500);
        canvas.Transform.SetParent(owner, false);
        // Above the advert banner along the bottom edge, on a dark strip so it reads over sky and grass alike.
        var strip = Platform.OverlayUi.Rect("TuningReadout", canvas.Transform, new Vector2(0f, 0f), new Vector2(1f, 0f),
            new Vector2(-40f, 64f), new Vector2(0f, 200f), new Vector2(0.5f, 0f));
        Platform.OverlayUi.Image(strip, Color.FromHex("#000000A0"), raycast: false);
        var go = Platform.OverlayUi.Stretch("Text", strip.Transform);
        var text = Platform.OverlayUi.Text(go, "", 32, Color.White, TextAnchor.MiddleCenter);
        if (Data.level?.ui?.levelNumber?.text is { } caption) text.Font = caption.Font;
        return (text, canvas);
    }
}
