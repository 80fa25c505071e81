namespace Game.RTS;

/// <summary>Which candidates a target picker lets through.</summary>
public enum TargetPickerType
{
    all = 0,
    allInList = 1,
    allButInList = 2,
}

/// <summary>
/// A rule that says which targets a unit may pick: everyone, only those in the list, or all but
/// those in the list. What "in the list" means is the concrete picker's.
/// </summary>
public abstract class TargetPicker<T, V>
{
    public TargetPickerType type = TargetPickerType.all;
    public List<V> targetList = [];

    public virtual RTSErrorMsg IsValidTarget(T candidate) => type switch
    {
        TargetPickerType.allInList => IsInList(candidate) ? RTSErrorMsg.none : RTSErrorMsg.invalidTarget,
        TargetPickerType.allButInList => IsInList(candidate) ? RTSErrorMsg.invalidTarget : RTSErrorMsg.none,
        _ => RTSErrorMsg.none,
    };

    protected abstract bool IsInList(T candidate);
}
