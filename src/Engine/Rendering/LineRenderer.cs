/*
 * Keeps a line's points in one array and turns them into a draw entry for the frame. The setters
 * and SetPositions change that array; Collect and Bounds both read it through WorldPoints, so what
 * is drawn and what is measured share the same world-space points. Widths and colours are read
 * only when Collect runs.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>A polyline drawn as a camera-facing strip whose width and colour run from start to end.</summary>
public sealed class LineRenderer : Renderer
{
    Vector3[] positions = [];

    public int PositionCount
    {
        get => positions.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            // Resizing swaps in a new array: going from 2 to 4 keeps both points and adds two at
            // (0, 0, 0), while an array fetched earlier from Positions no longer belongs to the
            // line.
            if (value != positions.Length) Array.Resize(ref positions, value);
        }
    }

    /// <summary>The points (world space, or local to this object when UseWorldSpace is off).</summary>
    public Vector3[] Positions
    {
        get => positions;
        // Keeps the caller's array itself, unlike SetPositions, so later writes to it move the
        // line.
        set => positions = value ?? [];
    }

    public float StartWidth { get; set; } = 1f;
    public float EndWidth { get; set; } = 1f;
    public float WidthMultiplier { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    public bool UseWorldSpace { get; set; } = true;
    public bool Loop { get; set; }

    public void SetPosition(int index, Vector3 position)
    {
        CheckIndex(index);
        positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        CheckIndex(index);
        return positions[index];
    }

    /// <summary>Copies the points in and sets the count to their number.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> points) => positions = points.ToArray();

    /// <summary>Copies as many points as fit into the buffer; returns the number copied.</summary>
    public int GetPositions(Span<Vector3> buffer)
    {
        int n = Math.Min(buffer.Length, positions.Length);
        positions.AsSpan(0, n).CopyTo(buffer);
        return n;
    }

    public override Bounds Bounds
    {
        get
        {
            var world = WorldPoints();
            if (world.Length == 0) return new Bounds(Transform.Position, default);
            // Starts from the first point, not default bounds, which would pull in the world
            // origin.
            var b = new Bounds(world[0], default);
            foreach (var p in world) b.Encapsulate(p);
            return b;
        }
    }

    internal override void Collect(FrameBuilder frame)
    {
        if (positions.Length < 2) return;
        frame.Lines.Add(new LineDraw(WorldPoints(), StartWidth * WidthMultiplier, EndWidth * WidthMultiplier,
            StartColor, EndColor, Loop, LiveSharedMaterial, GameObject.Layer));
    }

    Vector3[] WorldPoints()
    {
        // Cloned so that a collected LineDraw keeps its points when SetPosition later writes to
        // the array.
        if (UseWorldSpace) return (Vector3[])positions.Clone();
        var m = Transform.LocalToWorldMatrix;
        var result = new Vector3[positions.Length];
        for (int i = 0; i < result.Length; i++) result[i] = Vector3.Transform(positions[i], m);
        return result;
    }

    void CheckIndex(int index)
    {
        // As uint, -1 becomes 4294967295, so one comparison rejects negative indices too.
        if ((uint)index >= (uint)positions.Length)
            throw new ArgumentOutOfRangeException(nameof(index), $"position {index} of a line with {positions.Length} positions");
    }
}
