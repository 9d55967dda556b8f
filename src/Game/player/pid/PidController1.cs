namespace Vorlan;

/// <summary>Scalar discrete PID controller, stepped by its owner once per physics step.</summary>
public class PidController1 : IPidController<float>
{
    protected PidState<float> state;
    protected PidSettings settings;
    protected bool started;

    public PidController1(PidSettings settings) => this.settings = settings;

    public PidState<float> State => state;
    public float ErrorSum => state.eSum;
    public float PrevError => state.prevE;

    public void Restore(PidState<float> state)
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

    /// <summary>Control output for measured value x and reference r; not clamped.</summary>
    public float Update(float x, float r, float deltaTime) => PidStep.Step(ref state, ref started, settings, r - x, deltaTime);
}
