/*
 * Keeps the error memory of a vector PID and leaves the arithmetic to PidStep.Step, which changes
 * state and started in place.
 */
using System.Numerics;

namespace Vorlan;

/// <summary>Three-component PID controller: the scalar law applied per component.</summary>
public class PidController3 : IPidController<Vector3>
{
    PidState<Vector3> state;
    PidSettings settings;
    bool started;

    public PidController3(PidSettings settings) => this.settings = settings;

    public PidState<Vector3> State => state;
    public Vector3 ErrorSum => state.eSum;
    public Vector3 PrevError => state.prevE;

    /// <summary>
    /// Leaves started alone, so a fresh controller still skips the derivative on its first step
    /// after a restore.
    /// </summary>
    public void Restore(PidState<Vector3> state)
    {
        this.state.prevE = state.prevE;
        this.state.eSum = state.eSum;
    }

    public void Reset()
    {
        // Both go together: with started left true, the next step would take its derivative from a
        // zero error.
        state = default;
        started = false;
    }

    public void SetSettings(PidSettings settings) => this.settings = settings;

    public Vector3 Update(Vector3 x, Vector3 r, float deltaTime) => PidStep.Step(ref state, ref started, settings, r - x, deltaTime);
}
