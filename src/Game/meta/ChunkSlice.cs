using System.Collections;
using System.Globalization;
using Engine.Routines;
using Engine.Scene;
using Engine.Ui;

namespace Game;

/// <summary>
/// One prize slice of a spin wheel, drawn as a wedge: the prize's icon and amount, lit while the
/// pointer is inside it, with a small chaser light over the pegs on its rim.
/// </summary>
public sealed class ChunkSlice : Behaviour
{
    /// <summary>The prize's picture.</summary>
    public Image? iconSpRend;

    /// <summary>The wedge itself.</summary>
    public UiMesh? spRend;

    /// <summary>The prize kind of this slice, taken at <see cref="Init"/>.</summary>
    public RewardType rewardType;

    /// <summary>The amount's label, when the slice has one.</summary>
    public Text? rewardText;

    /// <summary>The pegs on the rim, in chase order; the chaser runs over the first three.</summary>
    public PointCollider[] pointCollider = [];

    /// <summary>The slice's place in the ring, which is the index of its prize.</summary>
    public int myIndex;

    public SpinWheelSetup? spinWheelSetup;
    public SpinWheelBehaviour? spinWheel;

    /// <summary>True while the wheel's pointer is inside the slice.</summary>
    public bool PointerInside { get; private set; }

    readonly List<Routine> chasers = [];

    /// <summary>
    /// Shows the prize of the slice's place: its icon and, for coins and energy, the amount. The place
    /// is the index among the wheel's slices, not among every child, so a decoration under the ring
    /// cannot shift the prizes.
    /// </summary>
    public void Init(SpinWheelSetup setup, SpinWheelBehaviour wheel, int index)
    {
        spinWheelSetup = setup;
        spinWheel = wheel;
        myIndex = index;
        if (index < 0 || setup.rewarItem == null || index >= setup.rewarItem.Length) return;
        var item = setup.rewarItem[index];
        rewardType = (RewardType)item.rewardType;
        if (iconSpRend != null && !string.IsNullOrEmpty(item.rewardSprite) && Sprites.Exists(item.rewardSprite))
            iconSpRend.OverrideSprite = Sprites.Load(item.rewardSprite);
        string? format = rewardType switch
        {
            RewardType.Energy => Texts.String_EnergySpinWheelItemText,
            RewardType.Coin => Texts.String_CoinSpinWheelItemText,
            _ => null,
        };
        if (format != null && rewardText != null)
        {
            rewardText.Value = string.Format(CultureInfo.InvariantCulture, format, item.rewardQuantity);
            rewardText.Object.SetActive(true);
        }
        foreach (var peg in pointCollider) if (peg != null) peg.spinWheel = wheel;
        ShowLook(false);
    }

    /// <summary>The slice's wedge in its normal (false) or lit (true) look.</summary>
    public void ShowLook(bool lit)
    {
        if (spRend != null && spinWheel != null && spinWheel.chunkSp.Length > 1) spRend.Color = spinWheel.chunkSp[lit ? 1 : 0];
    }

    /// <summary>Starts the peg chaser, or stops every chaser and darkens every peg.</summary>
    public void AnimatePoints(bool on)
    {
        if (on)
        {
            chasers.Add(StartRoutine(AnimatePointsRoutine()));
            return;
        }
        foreach (var r in chasers) StopRoutine(r);
        chasers.Clear();
        foreach (var peg in pointCollider) SetPeg(peg, false);
    }

    IEnumerator AnimatePointsRoutine()
    {
        // A slice built with fewer than three pegs chases over the pegs it has.
        int n = Math.Min(3, pointCollider.Length);
        for (int i = 0; i < n; i++)
        {
            if (i > 0) SetPeg(pointCollider[i - 1], false);
            SetPeg(pointCollider[i], true);
            yield return new WaitForUnscaledSeconds(0.1f);
        }
        if (n > 0) SetPeg(pointCollider[n - 1], false);
        else yield return new WaitForUnscaledSeconds(0.3f);
        chasers.RemoveAll(static r => r.IsDone);
        AnimatePoints(true);
    }

    void SetPeg(PointCollider? peg, bool lit)
    {
        if (peg == null || !Component.IsAlive(peg) || peg.pointSprite == null || spinWheel == null || spinWheel.pointSp.Length < 2) return;
        peg.pointSprite.Color = spinWheel.pointSp[lit ? 1 : 0];
    }

    /// <summary>The wheel's pointer entered (true) or left (false) the slice.</summary>
    public void SetPointerInside(bool inside)
    {
        if (inside == PointerInside) return;
        PointerInside = inside;
        ShowLook(inside);
    }

    protected override void OnDisabled()
    {
        StopAllRoutines();
        chasers.Clear();
        PointerInside = false;
    }
}
