using System.Numerics;
using Engine.Jobs;

namespace Game;

/// <summary>
/// The balance and leg step of the test-bed figures, one record per index: leaning, falling, the
/// choice of the stepping leg and the leg targets, worked out from the z coordinates of the feet
/// (parts 6 and 9) against the centre-of-mass marker (part 10). Each index touches only its record.
/// </summary>
public struct RigidBodyJob : IJobParallelFor
{
    public PhysicsCharacter[] characters;
    /// <summary>Seconds of this frame.</summary>
    public float deltaTime;

    public readonly void Execute(int i) => Step(ref characters[i], deltaTime);

    /// <summary>Steps one record by <paramref name="dt"/> seconds.</summary>
    public static void Step(ref PhysicsCharacter c, float dt)
    {
        float zR = c.R6.Z, zL = c.R9.Z, zC = c.R10.Z;

        // Leaning: the mass behind both feet walks back, ahead of both walks forward.
        if (zR > zC && zL > zC) { c.WalkB = true; c.J0 = Lerp(c.J0, WithX(c.J0, -0.1f), 6 * dt); }
        else c.WalkB = false;
        if (zR < zC && zL < zC) { c.WalkF = true; c.J0 = Lerp(c.J0, WithX(c.J0, 0f), 6 * dt); }
        else c.WalkF = false;

        // Balance: too far past both feet either way is a fall, and the legs step five times as far.
        c.Falling = (zC > zR + c.FallFactor && zC > zL + c.FallFactor) || (zC < zL - (c.FallFactor + 0.2f) && zC < zR - (c.FallFactor + 0.2f));
        float e = c.Falling ? 5f : 1f;
        if (!c.Falling)
        {
            c.J2 = Lerp(c.J2, WithX(c.J2, 0f), 6 * dt);
            c.J3 = Lerp(c.J3, WithX(c.J3, 0f), 6 * dt);
        }
        c.LegsHeight = e;

        if (!c.WalkF && !c.WalkB)
        {
            c.J0 = Lerp(c.J0, WithX(c.J0, -0.1f), 6 * dt);
            c.StepR = c.StepL = c.Flag_Leg_R = c.Flag_Leg_L = false;
            c.Step_R_Time = c.Step_L_Time = 0f;
        }

        // The leg further behind the way of walking steps first.
        if (c.WalkF)
        {
            if (zR < zL && !c.StepL && !c.Flag_Leg_R) c.StepR = c.Flag_Leg_R = c.Flag_Leg_L = true;
            if (zR > zL && !c.StepR && !c.Flag_Leg_L) c.StepL = c.Flag_Leg_R = c.Flag_Leg_L = true;
        }
        if (c.WalkB)
        {
            if (zR > zL && !c.StepL && !c.Flag_Leg_R) c.StepR = c.Flag_Leg_R = c.Flag_Leg_L = true;
            if (zR < zL && !c.StepR && !c.Flag_Leg_L) c.StepL = c.Flag_Leg_R = c.Flag_Leg_L = true;
        }

        // The right leg first: when its time is up the left takes over in this same pass, and back.
        LegStep(ref c.StepR, ref c.Step_R_Time, ref c.StepL, ref c.J4, ref c.J5, ref c.J7, c.StartLegR1, c.StartLegR2, c.WalkF, c.WalkB, c.TimeStep, e, dt);
        LegStep(ref c.StepL, ref c.Step_L_Time, ref c.StepR, ref c.J7, ref c.J8, ref c.J4, c.StartLegL1, c.StartLegL2, c.WalkF, c.WalkB, c.TimeStep, e, dt);

        c.legs = true;
    }

    /// <summary>
    /// One leg's step: while it steps, its upper and lower joints swing by the way of walking (and the
    /// other leg's upper joint trails); when its time is up it stops and, while walking, hands the step
    /// to the other leg. A leg that does not step eases back to its start.
    /// </summary>
    static void LegStep(ref bool step, ref float time, ref bool otherStep, ref Quaternion upper, ref Quaternion lower, ref Quaternion otherUpper,
        Quaternion startUpper, Quaternion startLower, bool walkF, bool walkB, float timeStep, float e, float dt)
    {
        if (!step)
        {
            upper = Lerp(upper, startUpper, 8 * dt);
            lower = Lerp(lower, startLower, 17 * dt);
            return;
        }
        if (walkF)
        {
            upper = AddX(upper, 0.07f * e);
            lower = AddX(lower, -0.08f * e);
            otherUpper = AddX(otherUpper, -0.01f * e);
        }
        if (walkB)
        {
            lower = AddX(lower, -0.12f * e);
            otherUpper = AddX(otherUpper, 0.01f * e);
        }
        time += dt;
        if (time > timeStep)
        {
            step = false;
            time = 0f;
            if (walkF || walkB) otherStep = true;
        }
    }

    /// <summary>Component by component, <paramref name="t"/> held to 0…1; not renormalised.</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Quaternion(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t, a.W + (b.W - a.W) * t);
    }

    /// <summary><paramref name="q"/> with its x component set to <paramref name="x"/>.</summary>
    public static Quaternion WithX(Quaternion q, float x) => new(x, q.Y, q.Z, q.W);

    /// <summary><paramref name="q"/> with <paramref name="a"/> added to its x component.</summary>
    public static Quaternion AddX(Quaternion q, float a) => new(q.X + a, q.Y, q.Z, q.W);
}
