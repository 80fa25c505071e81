using Engine.Physics;
using Engine.Scene;
using Engine.Timing;

namespace Game;

/// <summary>
/// The limb swings of a stick figure: finds its key bones, switches which leg leads when the legs
/// are spread wide, and swings every limb for the leading side.
/// </summary>
public class JointAnimationMgr : Behaviour
{
    // Figures built on the second naming scheme name their legs the other way round; the leg-angle
    // test is the same either way.
    public Rigidbody? m_leftLeg;
    public Rigidbody? m_rightLeg;
    public Rigidbody? m_head;
    public Rigidbody? m_hip;
    public Rigidbody[] m_rigids = [];
    public C_JointAnimation[] m_jointAnimations = [];
    public StickPlayer? m_player;
    /// <summary>True while the left side leads.</summary>
    public bool m_IsleftSideForward;
    /// <summary>Whether the lead switches at all (set by the template).</summary>
    public bool m_CanStepCross;
    /// <summary>Degrees between the legs beyond which the lead switches.</summary>
    public float m_LegAngle = 90f;
    /// <summary>Seconds at least between two switches.</summary>
    public float m_switchTime = 0.2f;
    public float m_counter;

    bool found;

    protected override void OnFirstFrame() => FindBones();

    /// <summary>Finds the key bones by name under the figure, each with its second name when the first is missing (once).</summary>
    public void FindBones()
    {
        if (found) return;
        found = true;
        m_player ??= GetComponent<StickPlayer>() ?? Object.GetComponentInParent<StickPlayer>();
        var top = Transform.Root;
        m_leftLeg ??= BodyNamed(top, "UpperLeg_L", "APR_UpperRightLeg");
        m_rightLeg ??= BodyNamed(top, "UpperLeg_R", "APR_UpperLeftLeg");
        m_head ??= BodyNamed(top, "Head", "APR_Head");
        m_hip ??= BodyNamed(top, "Hips", "APR_Root");
        if (m_rigids.Length == 0) m_rigids = top.Object.GetComponentsInChildren<Rigidbody>();
        if (m_jointAnimations.Length == 0) m_jointAnimations = Object.GetComponentsInChildren<C_JointAnimation>();
    }

    /// <summary>The rigidbody of the object with the first name under <paramref name="under"/>, else of the one with the second.</summary>
    public static Rigidbody? BodyNamed(Transform under, string name, string secondName)
        => (under.FindDeep(name) ?? under.FindDeep(secondName))?.Object.GetComponent<Rigidbody>();

    protected override void OnFrame()
    {
        m_counter += GameTime.FrameDelta;
        if (m_leftLeg == null || m_rightLeg == null || m_counter <= m_switchTime || !m_CanStepCross) return;
        if (MathX.Angle(m_leftLeg.Transform.Up, m_rightLeg.Transform.Up) <= m_LegAngle) return;
        m_counter = 0;
        m_IsleftSideForward = !m_IsleftSideForward;
    }

    /// <summary>Swings every limb for the side that leads now.</summary>
    public void RunAnimation()
    {
        foreach (var limb in m_jointAnimations) limb.JointAnimate(m_IsleftSideForward);
    }
}
