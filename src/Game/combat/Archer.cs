using System.Collections;
using Engine.Animation;
using Engine.Routines;
using Engine.Scene;

namespace Game;

/// <summary>
/// An archer driven by its animator, not an attack of a unit: while the animator's bool "Attack" is
/// set, each time the shooting state nears the end of its loop (95 % through) an arrow is loosed from
/// <see cref="arrowSpawner"/>, at most one each half second; the arrow in hand shows while the
/// state is between a quarter and 95 % through its loop.
/// </summary>
public class Archer : Behaviour
{
    /// <summary>The animator bool that keeps the archer shooting.</summary>
    public const string AttackParameter = "Attack";

    /// <summary>How far through its loop the state looses the arrow.</summary>
    public const float LooseAt = 0.95f;

    /// <summary>How far through its loop the next arrow shows in hand.</summary>
    public const float DrawAt = 0.25f;

    /// <summary>Seconds after a shot before the next one may go.</summary>
    public const float Reload = 0.5f;

    /// <summary>The arrow's template.</summary>
    public SceneObject? arrow;

    /// <summary>Where arrows are loosed, facing their way.</summary>
    public Transform? arrowSpawner;

    /// <summary>The arrow shown in hand while the bow is drawn.</summary>
    public SceneObject? animationArrow;

    /// <summary>A shot is running (the half second after an arrow is loosed).</summary>
    public bool shooting;

    /// <summary>Set when an arrow is loosed; its flight is its template's own.</summary>
    public bool addArrowForce;

    /// <summary>The last arrow loosed.</summary>
    public SceneObject? newArrow;

    /// <summary>Kept for the templates; the arrow flies as its template makes it.</summary>
    public float shootingForce;

    /// <summary>The archer's animator (this object's when not set).</summary>
    public Animator? animator;

    protected override void OnCreated() => animator ??= GetComponent<Animator>() ?? Object.GetComponentInChildren<Animator>();

    protected override void OnFrame()
    {
        if (!Component.IsAlive(animator)) return;
        float t = animator!.GetCurrentStateInfo(0).NormalizedTime % 1f;
        if (animator.GetBool(AttackParameter) && t >= LooseAt && !shooting) StartRoutine(shoot());
        if (SceneObject.IsAlive(animationArrow))
        {
            bool drawn = t > DrawAt && t < LooseAt;
            if (animationArrow!.ActiveSelf != drawn) animationArrow.SetActive(drawn);
        }
    }

    IEnumerator shoot()
    {
        shooting = true;
        if (SceneObject.IsAlive(arrow))
        {
            var from = arrowSpawner ?? Transform;
            newArrow = arrow!.Clone(from.Position, from.Rotation);
            newArrow.SetActive(true);
            if (newArrow.GetComponent<Arrow>() is { } loosed) loosed.arrowOwner = Object;
            addArrowForce = true;
        }
        yield return new WaitForSeconds(Reload);
        shooting = false;
    }
}
