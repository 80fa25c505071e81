using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;

namespace Game;

/// <summary>
/// Dresses a built soldier in its template's outfit: each piece a drawn mesh riding the body part it
/// names (it moves with that part and has no body or collider of its own), team pieces in the side's
/// colour; then the soldier's <see cref="CharacterCombine"/> folds the pieces of each part together.
/// </summary>
public static class TroopOutfit
{
    const string Source = "TroopOutfit";
    static readonly HashSet<string> Logged = new(StringComparer.Ordinal);

    static TroopOutfit() => Engine.Hosting.EngineHost.ShuttingDown += Logged.Clear;

    /// <summary>Puts the pieces of <paramref name="outfit"/> on <paramref name="soldier"/>, named after the troop type <paramref name="name"/>.</summary>
    public static void Dress(OutfitItem[]? outfit, SoldierTemplate.Soldier soldier, string name, Color side, float k)
    {
        if (outfit is not { Length: > 0 }) return;
        var parts = new Dictionary<string, Transform>(StringComparer.Ordinal);
        for (int i = 0; i < SoldierTemplate.Parts.Length && i < soldier.Bodies.Length; i++)
            parts[SoldierTemplate.Parts[i].Name] = soldier.Bodies[i].Transform;
        var pieces = new List<SceneObject>();
        var missing = new List<string>();
        var teamParts = new List<Transform>(soldier.Actor.teamColorParts ?? []);
        var teamSlots = new List<ChangeTeamColorMatIndexs>(soldier.Actor.ChangeTeamColorMatIndexs ?? []);
        while (teamSlots.Count < teamParts.Count) teamSlots.Add(new ChangeTeamColorMatIndexs());
        for (int i = 0; i < outfit.Length; i++)
        {
            var piece = outfit[i];
            if (piece == null) continue;
            if (!parts.TryGetValue(piece.part ?? "", out var part))
            {
                missing.Add(piece.part ?? "(none)");
                continue;
            }
            var mesh = OutfitMeshes.For(piece, k, out var fault);
            if (mesh == null)
            {
                Once(name + "#" + i, $"{name}: outfit piece {i} ({piece.shape} on {piece.part}) is left off: {fault}");
                continue;
            }
            var o = new SceneObject($"{name}.{piece.part}.Piece{i}", part) { Layer = part.Object.Layer };
            o.Transform.SetLocalPositionAndRotation(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
            var r = o.AddComponent<MeshRenderer>();
            r.Shape = PrimitiveShape.Custom;
            r.Mesh = mesh;
            r.Color = OutfitMeshes.ColorOf(piece, side);
            pieces.Add(o);
            if (piece.team)
            {
                teamParts.Add(o.Transform);
                teamSlots.Add(new ChangeTeamColorMatIndexs());
            }
        }
        soldier.Actor.teamColorParts = [.. teamParts];
        soldier.Actor.ChangeTeamColorMatIndexs = [.. teamSlots];
        var combine = soldier.Object.GetComponent<CharacterCombine>() ?? soldier.Object.AddComponent<CharacterCombine>();
        combine.troopType = name;
        soldier.Actor.characterCombine = combine;
        if (missing.Count > 0)
        {
            // Pieces meant for another body: the rest is drawn as it is, piece by piece.
            Once(name, $"{name}: outfit pieces ride parts this body does not have: {string.Join(", ", missing)} (its parts: {string.Join(", ", parts.Keys)}); drawn uncombined");
            return;
        }
        combine.targetParts = [.. pieces];
        combine.DoCombine();
    }

    static void Once(string key, string message)
    {
        if (Logged.Add(key)) Log.Warning(Source, message);
    }
}
