/*
 * Models one cubic polynomial piece of a spline, in a vector and a scalar form, each carrying its
 * own time range. Coefficients are relative to t0, so every evaluation first turns the caller's t
 * into local time. SplineUtility picks a piece from a list by BeginT and then calls Evaluate or
 * EvaluateDerivative on it. The vector form also walks its range in even steps, to sum a weighted
 * direction field or to find a nearest point through SplineUtility.FindNearestToLineSegment.
 */
using System.Globalization;
using System.Numerics;

public interface ISplineInterval<T>
{
    float BeginT { get; }
    float EndT { get; }
    T Evaluate(float t);
    T EvaluateDerivative(float t);
}

/// <summary>One cubic piece p(t) = a3 s³ + a2 s² + a1 s + a0 with s = t − t0, valid on [t0, t1] (t is not clamped).</summary>
public record struct CubicSplineInterval3d : ISplineInterval<Vector3>
{
    /// <summary>
    /// Because the coefficients are in local time, shifting t0 and t1 by the same amount moves the
    /// piece in time and keeps its shape; changing t0 alone also shifts the curve under the same t.
    /// </summary>
    public Vector3 a3;
    public Vector3 a2;
    public Vector3 a1;
    public Vector3 a0;
    public float t0;
    public float t1;

    public CubicSplineInterval3d(Vector3 a3, Vector3 a2, Vector3 a1, Vector3 a0, float t0, float t1)
    {
        this.a3 = a3;
        this.a2 = a2;
        this.a1 = a1;
        this.a0 = a0;
        this.t0 = t0;
        this.t1 = t1;
    }

    /// <summary>A constant piece at p.</summary>
    public CubicSplineInterval3d(Vector3 p, float t) : this(Vector3.Zero, Vector3.Zero, Vector3.Zero, p, t, t) { }

    public readonly float BeginT => t0;
    public readonly float EndT => t1;

    public readonly Vector3 Evaluate(float t)
    {
        float s = t - t0;
        // Nested form avoids powers: with scalar coefficients 1, 2, 3, 4 and s = 2 it goes 4, 11,
        // 26, which equals 8 + 8 + 6 + 4.
        return ((a3 * s + a2) * s + a1) * s + a0;
    }

    public readonly Vector3 EvaluateDerivative(float t)
    {
        float s = t - t0;
        // The a0 term drops out; the coefficients 1, 2, 3 at s = 2 give (6 + 4) * 2 + 3 = 23.
        return (3f * a3 * s + 2f * a2) * s + a1;
    }

    public readonly Vector3 EvaluateSecondDerivative(float t) => 6f * a3 * (t - t0) + 2f * a2;

    /// <summary>Gaussian-weighted tangent near the curve: Σ p′(t_k) dt w_k over midpoint samples.</summary>
    public readonly Vector3 CalcDerivativeField(Vector3 point, float sigma, int iteration) => Field(point, sigma, 0f, iteration);

    /// <summary>As <see cref="CalcDerivativeField"/>, with the second derivative blended in to lead into bends.</summary>
    public readonly Vector3 CalcForwardField(Vector3 point, float sigma, float curvatureBlend, int iteration) =>
        Field(point, sigma, curvatureBlend, iteration);

    /// <summary>
    /// Sigma must not be zero, since a sample lying exactly on the point would then compute 0 / 0
    /// and turn the sum into NaN.
    /// </summary>
    readonly Vector3 Field(Vector3 point, float sigma, float curvatureBlend, int iteration)
    {
        // One more sample than iteration, so an iteration of 0 still takes one sample, at the
        // middle of the range.
        int n = iteration + 1;
        float dt = (t1 - t0) / n;
        var sum = Vector3.Zero;
        for (int k = 0; k < n; k++)
        {
            // Samples sit mid-step: range 0 to 1 with iteration 1 gives dt = 0.5 and times 0.25
            // and 0.75.
            float t = t0 + dt * (k + 0.5f);
            // The weight is 1 on the point and about 0.61 at distance sigma.
            float w = MathF.Exp(-(Evaluate(t) - point).LengthSquared() / (2f * sigma * sigma));
            var direction = curvatureBlend == 0f ? EvaluateDerivative(t) : EvaluateDerivative(t) + curvatureBlend * EvaluateSecondDerivative(t);
            // Multiplying by dt makes this an integral estimate, so its size does not grow with
            // the sample count.
            sum += direction * dt * w;
        }
        return sum;
    }

    /// <summary>The nearest point of the piece, searched along `iteration` chords; the first best chord wins.</summary>
    public readonly Vector3 FindNearest(out float tOut, Vector3 point, int iteration)
    {
        tOut = 0f;
        // Without a chord there is nothing to search, so the zero vector and time 0 come back as
        // placeholders; pass at least 1.
        if (iteration <= 0) return Vector3.Zero;
        float dt = (t1 - t0) / iteration;
        float best = float.MaxValue;
        var nearest = Vector3.Zero;
        var previous = Evaluate(t0);
        for (int k = 1; k <= iteration; k++)
        {
            float t = t0 + dt * k;
            var current = Evaluate(t);
            var chord = current - previous;
            float s = SplineUtility.FindNearestToLineSegment(out float sq, previous, chord, point);
            if (sq < best)
            {
                best = sq;
                // This point lies on the chord, so it can differ slightly from Evaluate(tOut);
                // more chords narrow the gap.
                nearest = previous + chord * s;
                // t - dt is the chord's start: with range 0 to 1, four chords, k = 3 and s = 0.5,
                // the result is 0.5 + 0.125 = 0.625.
                tOut = t - dt + dt * s;
            }
            previous = current;
        }
        return nearest;
    }

    /// <summary>
    /// The printed t means time since t0, not the t passed to Evaluate.
    /// </summary>
    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "{0:F1}-{1:F1} {2}t^3 + {3}t^2 + {4}t + {5}", t0, t1,
            SplineUtility.Format(a3), SplineUtility.Format(a2), SplineUtility.Format(a1), SplineUtility.Format(a0));
}

/// <summary>The scalar counterpart of <see cref="CubicSplineInterval3d"/>.</summary>
public record struct CubicSplineInterval1d : ISplineInterval<float>
{
    public float a3;
    public float a2;
    public float a1;
    public float a0;
    public float t0;
    public float t1;

    public CubicSplineInterval1d(float a3, float a2, float a1, float a0, float t0, float t1)
    {
        this.a3 = a3;
        this.a2 = a2;
        this.a1 = a1;
        this.a0 = a0;
        this.t0 = t0;
        this.t1 = t1;
    }

    /// <summary>
    /// Begin and end coincide, yet Evaluate gives p at any finite t because the higher coefficients
    /// are zero.
    /// </summary>
    public CubicSplineInterval1d(float p, float t) : this(0f, 0f, 0f, p, t, t) { }

    public readonly float BeginT => t0;
    public readonly float EndT => t1;

    public readonly float Evaluate(float t)
    {
        float s = t - t0;
        return ((a3 * s + a2) * s + a1) * s + a0;
    }

    public readonly float EvaluateDerivative(float t)
    {
        float s = t - t0;
        return (3f * a3 * s + 2f * a2) * s + a1;
    }

    public readonly float EvaluateSecondDerivative(float t) => 6f * a3 * (t - t0) + 2f * a2;

    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "{0:F1}-{1:F1} {2:F4}t^3 + {3:F4}t^2 + {4:F4}t + {5:F4}", t0, t1, a3, a2, a1, a0);
}
