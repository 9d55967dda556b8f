using System.Numerics;
using Engine.Core;

namespace Vorlan;

/// <summary>
/// Turns the difference between two orientations into a corrective rotation vector in world axes and runs the
/// vector step law on it: the angular counterpart of <see cref="PidController3"/>.
/// </summary>
public class PidControllerRotation : IPidController<Vector3>
{
    Quaternion localToNatural;
    PidSettings settings;
    PidState<Vector3> state;
    bool started;

    public PidControllerRotation(PidSettings settings) : this(settings, Quaternion.Identity) { }

    public PidControllerRotation(PidSettings settings, Quaternion localToNatural)
    {
        this.settings = settings;
        this.localToNatural = localToNatural;
    }

    public PidState<Vector3> State => state;
    public Vector3 ErrorSum => state.eSum;
    public Vector3 PrevError => state.prevE;

    public void Restore(PidState<Vector3> state)
    {
        this.state.prevE = state.prevE;
        this.state.eSum = state.eSum;
    }

    public void Reset()
    {
        state = default;
        started = false;
    }

    public void SetSettings(PidSettings settings) => this.settings = settings;

    /// <summary>The corrective angular quantity that turns x toward r; the reference is folded into the error.</summary>
    public Vector3 Update(Quaternion x, Quaternion r, float deltaTime, float updateRatio = 1f)
    {
        var dq = r * localToNatural * Quaternion.Inverse(x);
        var e = Log(dq) * updateRatio;
        var previous = state.prevE;
        var output = PidStep.Step(ref state, ref started, settings, e, deltaTime);
        if (PidDebug.D == 1)
        {
            var current = x * Quaternion.Inverse(localToNatural);
            Debug.Log("T:" + PidStep.Format(output) + " E:" + PidStep.Format(previous) + " -> " + PidStep.Format(e)
                + "\n\tX=" + PidStep.Format(current) + "\tR=" + PidStep.Format(r) + "\tDQ=" + PidStep.Format(dq)
                + "\tES=" + PidStep.Format(state.eSum)
                + "\n\t\tF=" + PidStep.Format(Vector3.Transform(Vector3.UnitZ, current)) + "\tGF=" + PidStep.Format(Vector3.Transform(Vector3.UnitZ, r))
                + "\n\t\tU=" + PidStep.Format(Vector3.Transform(Vector3.UnitY, current)) + "\tGU=" + PidStep.Format(Vector3.Transform(Vector3.UnitY, r))
                + "\n");
        }
        return output;
    }

    /// <summary>The rotation vector of q (axis times angle in radians), taking the shorter way round.</summary>
    public static Vector3 Log(Quaternion q)
    {
        var v = new Vector3(q.X, q.Y, q.Z);
        float s = v.LengthSquared();
        if (s == 0f) return Vector3.Zero;
        float angle = 2f * MathF.Acos(Math.Clamp(q.W, -1f, 1f));
        if (angle >= MathF.PI) angle -= 2f * MathF.PI;
        var result = v * angle / MathF.Sqrt(s);
        if (PidDebug.D == 1)
            Debug.Log("Log: " + angle.ToString(System.Globalization.CultureInfo.InvariantCulture) + " "
                + s.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + PidStep.Format(result) + " " + PidStep.Format(q));
        return result;
    }
}
