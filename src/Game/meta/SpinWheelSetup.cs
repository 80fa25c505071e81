using System.Globalization;

namespace Game;

/// <summary>
/// One authored wheel: its eight slots with their prizes and weights, and how long and how fast a
/// spin turns. Read from the wheel table and checked when it loads.
/// </summary>
public sealed class SpinWheelSetup
{
    /// <summary>Slots a wheel has, clockwise from the top.</summary>
    public const int SlotCount = 8;

    /// <summary>The slots, clockwise from the top.</summary>
    public RewardItem[] rewarItem = NewSlots();

    /// <summary>Whole turns per second of spin added to the stop angle.</summary>
    public int speed;

    /// <summary>Shortest spin, seconds.</summary>
    public int spinDurationMin;

    /// <summary>Upper bound of a spin's length, seconds (not reached).</summary>
    public int spinDurationMax;

    /// <summary>Cost of a paid spin (no screen offers one).</summary>
    public int spinTurnCost = 300;

    public bool freeTurn;
    public bool paidTurn;

    static RewardItem[] NewSlots()
    {
        var slots = new RewardItem[SlotCount];
        for (int i = 0; i < slots.Length; i++) slots[i] = new RewardItem();
        return slots;
    }

    /// <summary>An authoring hook; nothing at run time.</summary>
    public void DirtyEditor() { }

    /// <summary>
    /// What is wrong with this wheel, naming the field, or null when it can be spun: eight slots,
    /// each paying coins or energy, weights of at least 0 with a positive sum, and
    /// 1 ≤ <see cref="spinDurationMin"/> &lt; <see cref="spinDurationMax"/>.
    /// </summary>
    public string? Problem()
    {
        if (rewarItem == null || rewarItem.Length != SlotCount)
            return $"field 'rewarItem': {rewarItem?.Length ?? 0} slots, a wheel has {SlotCount}";
        double total = 0;
        for (int i = 0; i < rewarItem.Length; i++)
        {
            var slot = rewarItem[i];
            if (slot == null) return $"field 'rewarItem[{I(i)}]': empty";
            if (!(slot.Prob >= 0) || float.IsInfinity(slot.Prob)) return $"field 'rewarItem[{I(i)}].Prob': {slot.Prob.ToString(CultureInfo.InvariantCulture)} is not a weight of at least 0";
            // A slot the wheel cannot pay would take the player's advert and give nothing.
            if (slot.rewardType != (int)RewardType.Coin && slot.rewardType != (int)RewardType.Energy)
                return $"field 'rewarItem[{I(i)}].rewardType': {I(slot.rewardType)} is neither coins (2) nor energy (3)";
            if (slot.rewardQuantity <= 0) return $"field 'rewarItem[{I(i)}].rewardQuantity': {I(slot.rewardQuantity)} pays nothing";
            total += slot.Prob;
        }
        if (!(total > 0)) return "field 'rewarItem[].Prob': the weights add up to 0";
        if (spinDurationMin < 1) return $"field 'spinDurationMin': {I(spinDurationMin)} is below 1 second";
        if (spinDurationMax <= spinDurationMin) return $"field 'spinDurationMax': {I(spinDurationMax)} is not above spinDurationMin ({I(spinDurationMin)})";
        if (speed < 0) return $"field 'speed': {I(speed)} turns per second is below 0";
        return null;
    }

    static string I(int v) => v.ToString(CultureInfo.InvariantCulture);
}
