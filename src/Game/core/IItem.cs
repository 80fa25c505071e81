namespace Game.Quorin;

/// <summary>A record with a string id, filed by <see cref="GameHelper.ToDict{T}"/>.</summary>
public interface IItem
{
    string id { get; }
}
