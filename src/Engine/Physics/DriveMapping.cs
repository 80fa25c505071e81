namespace Engine.Physics;

/// <summary>
/// How a spring and damper become Jitter2 servo settings.
///
/// Jitter2's servos are soft constraints: each step they solve ω + bias·e/dt + (softness/dt)·λ = 0,
/// where e is the vector part of the error quaternion (half the error angle), dt the whole step
/// (not the substep) and λ the angular impulse. An implicit spring-damper step, λ = −dt·(k·(θ + dt·ω) + c·ω),
/// has the same form with
///     softness = 1 / (dt·k + c)        bias = 2·dt·k / (dt·k + c)        maximum torque = the drive's maximum force.
/// That alone damps more than the real oscillator (implicit Euler loses energy, the more so the
/// stiffer the drive). So the spring and damper are first replaced by the pair whose implicit step
/// has the same discrete poles as the exact solution of I·θ'' + c·θ' + k·θ = 0 over one step
/// (I: the effective inertia of the two bodies about the joint's main axis). Where that pair does
/// not exist (very stiff drives on light parts, ωn·dt large) the plain values are used.
/// </summary>
public static class DriveMapping
{
    /// <summary>Jitter2 softness and bias for a spring (N·m/rad) and damper (N·m·s/rad) over a step of <paramref name="dt"/> seconds.</summary>
    public static (float Softness, float Bias) Map(float spring, float damper, float dt, float inertia)
    {
        float k = MathF.Max(0f, spring), c = MathF.Max(0f, damper);
        if (dt <= 0f || (k <= 0f && c <= 0f)) return (0f, 0f);
        if (inertia > 0f && float.IsFinite(inertia) && k > 0f) (k, c) = MatchPoles(k, c, dt, inertia);
        float den = dt * k + c;
        return (1f / den, 2f * dt * k / den);
    }

    /// <summary>The spring and damper whose implicit step has the exact step's poles, or the inputs when none exists.</summary>
    static (float K, float C) MatchPoles(float k, float c, float dt, float inertia)
    {
        double a = k / inertia, b = c / inertia, h = dt;
        double wn = Math.Sqrt(a);
        if (wn * h > 1.5 || b * h > 4.0) return (k, c);
        double zeta = b / (2 * wn);
        double decay = Math.Exp(-zeta * wn * h);
        double trace;
        if (zeta < 1) trace = 2 * decay * Math.Cos(wn * Math.Sqrt(1 - zeta * zeta) * h);
        else trace = 2 * decay * Math.Cosh(wn * Math.Sqrt(zeta * zeta - 1) * h);
        double det = Math.Exp(-b * h);
        // Implicit step: det = 1/D, trace = (2 + h·b')/D with D = 1 + h·b' + h²·a'.
        double d = 1 / det;
        double b2 = (trace * d - 2) / h;
        double a2 = (d - 1 - h * b2) / (h * h);
        if (!(a2 > 0) || !(b2 >= 0) || !double.IsFinite(a2) || !double.IsFinite(b2)) return (k, c);
        return ((float)(a2 * inertia), (float)(b2 * inertia));
    }
}
