namespace Vorlan;

/// <summary>Gains shared by reference, so retuning one object retunes every controller that holds it.</summary>
[Serializable]
public class PidSettings
{
    public float kp;
    public float ki;
    public float kd;

    public PidSettings() { }

    public PidSettings(float kp, float ki, float kd)
    {
        this.kp = kp;
        this.ki = ki;
        this.kd = kd;
    }
}

/// <summary>The memory of a controller: last error and error integral, for reading out and restoring.</summary>
public record struct PidState<T> where T : struct
{
    public T prevE;
    public T eSum;

    public PidState(T prevE, T eSum)
    {
        this.prevE = prevE;
        this.eSum = eSum;
    }
}

public interface IPidController<T> where T : struct
{
    PidState<T> State { get; }
    T ErrorSum { get; }
    T PrevError { get; }
    void Restore(PidState<T> state);
    void Reset();
    void SetSettings(PidSettings settings);
}

/// <summary>Switch for the rotation controllers' per-step log lines (1 = on).</summary>
public static class PidDebug
{
    public static int D = 0;
}
