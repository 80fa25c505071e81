using System.Numerics;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;

namespace Game;

/// <summary>
/// Folds the equipment pieces that ride one body part of a soldier into one mesh per (troop type, part),
/// made once per troop type and drawn instanced like the body parts themselves: one draw per colour
/// slot instead of one per piece. Team-coloured pieces share one slot, which takes the side's colour
/// (named to the unit's team colouring through <see cref="ChangeTeamColorMatIndexs"/>). Only drawing
/// changes: no body, collider or joint is touched.
/// </summary>
public class CharacterCombine : Behaviour
{
    const string Source = "CharacterCombine";

    /// <summary>While false, units keep their pieces apart (the figures before combining are counted so).</summary>
    public static bool Combining { get; set; } = true;

    /// <summary>Unset: the merged meshes ride the body parts themselves, so there is no one body node to recolour.</summary>
    public Transform? body;

    /// <summary>The equipment pieces to fold, each a child of the body part it rides; emptied (null) once folded.</summary>
    public SceneObject[]? targetParts;

    /// <summary>The troop type the merged meshes are kept for (its template's name).</summary>
    public string troopType = "";

    /// <summary>One folded part of a troop type: the mesh, its slots' colours and the team slot (-1: none).</summary>
    sealed record Folded(Mesh Mesh, Color[] Colors, int TeamSlot, string[] Pieces);

    static readonly Dictionary<string, Folded> Kept = new(StringComparer.Ordinal);
    static readonly HashSet<string> Refused = new(StringComparer.Ordinal);

    static CharacterCombine() => Engine.Hosting.EngineHost.ShuttingDown += ResetStatics;

    internal static void ResetStatics()
    {
        Kept.Clear();
        Refused.Clear();
        Combining = true;
    }

    /// <summary>Merged meshes kept so far, one per (troop type, part).</summary>
    public static int KeptCount => Kept.Count;

    protected override void OnFirstFrame()
    {
        if (GameWorld.Instance != null && GameWorld.IsRunning) return;
        try { DoCombine(); }
        catch (Exception ex) { Log.Error(Source, $"{Object.Name}: combining failed: {ex.Message}", ex); }
    }

    /// <summary>
    /// Folds the pieces of every part that carries two or more into that part's merged mesh, made on the
    /// first unit of the troop type and reused by the others; a part whose pieces differ from the kept
    /// ones is logged with their names and left as it is.
    /// </summary>
    public void DoCombine()
    {
        if (!Combining || targetParts is not { Length: > 0 } pieces) return;
        targetParts = null;
        var actor = GetComponent<Actor>();
        var byPart = new List<(Transform Part, List<SceneObject> Pieces)>();
        foreach (var piece in pieces)
        {
            if (!SceneObject.IsAlive(piece) || piece.Transform.Parent is not { } part) continue;
            int i = byPart.FindIndex(g => g.Part == part);
            if (i < 0) byPart.Add((part, [piece]));
            else byPart[i].Pieces.Add(piece);
        }
        foreach (var (part, onPart) in byPart)
        {
            if (onPart.Count < 2) continue;
            string key = troopType + "/" + PartName(part);
            string[] names = [.. onPart.Select(p => p.Name)];
            if (!Kept.TryGetValue(key, out var folded))
            {
                folded = Fold(part, onPart, actor, names, key);
                Kept[key] = folded;
            }
            else if (!names.SequenceEqual(folded.Pieces))
            {
                if (Refused.Add(key))
                    Log.Warning(Source, $"{key}: the pieces {string.Join(", ", names)} do not match the merged {string.Join(", ", folded.Pieces)}; drawn uncombined");
                continue;
            }
            Wear(part, onPart, folded, actor);
        }
    }

    string PartName(Transform part)
    {
        string n = part.Object.Name;
        return n.StartsWith(troopType + ".", StringComparison.Ordinal) ? n[(troopType.Length + 1)..] : n;
    }

    static bool IsTeamPiece(Actor? actor, SceneObject piece)
    {
        if (actor?.teamColorParts is not { } parts) return false;
        foreach (var t in parts) if (t == piece.Transform) return true;
        return false;
    }

    /// <summary>
    /// Merges the pieces' meshes into the part's space, one submesh per colour, the team-coloured ones in
    /// one slot; where a piece's mesh has a far copy, the merged mesh gets one too, made of the far copies.
    /// </summary>
    static Folded Fold(Transform part, List<SceneObject> pieces, Actor? actor, string[] names, string key)
    {
        Matrix4x4.Invert(part.LocalToWorld, out var worldToPart);
        var colors = new List<Color>();
        int teamSlot = -1;
        bool anyFar = false;
        var near = Merge(far: false);
        if (anyFar) near.Far = Merge(far: true);
        return new Folded(near, [.. colors], teamSlot, names);

        // The far pass meets the colours in the same order, so its slots are the near pass's.
        Mesh Merge(bool far)
        {
            var vertices = new List<Vector3>();
            var normals = new List<Vector3>();
            var triangles = new List<List<int>>();
            foreach (var _ in colors) triangles.Add([]);
            int SlotOf(Color c, bool team)
            {
                if (team)
                {
                    if (teamSlot < 0) { teamSlot = colors.Count; colors.Add(c); }
                    while (triangles.Count < colors.Count) triangles.Add([]);
                    return teamSlot;
                }
                for (int i = 0; i < colors.Count; i++) if (i != teamSlot && colors[i] == c) return i;
                colors.Add(c);
                triangles.Add([]);
                return colors.Count - 1;
            }
            foreach (var piece in pieces)
            {
                bool team = IsTeamPiece(actor, piece);
                foreach (var r in piece.GetComponentsInChildren<MeshRenderer>())
                {
                    var (mesh, meshToLocal) = r.Resolve();
                    if (mesh == null || mesh.Vertices.Length == 0) continue;
                    anyFar |= mesh.Far != null;
                    if (far && mesh.Far != null) mesh = mesh.Far;
                    var toPart = meshToLocal * r.Transform.LocalToWorld * worldToPart;
                    Matrix4x4.Invert(toPart, out var inverse);
                    var normalMatrix = Matrix4x4.Transpose(inverse);
                    int first = vertices.Count;
                    var v = mesh.Vertices;
                    var n = mesh.Normals;
                    for (int i = 0; i < v.Length; i++)
                    {
                        vertices.Add(Vector3.Transform(v[i], toPart));
                        normals.Add(MathX.SafeNormalize(Vector3.TransformNormal(i < n.Length ? n[i] : Vector3.UnitY, normalMatrix)));
                    }
                    for (int s = 0; s < mesh.SubmeshCount; s++)
                    {
                        var list = triangles[SlotOf(r.GetColor(s), team)];
                        foreach (int index in mesh.GetTriangles(s)) list.Add(first + index);
                    }
                }
            }
            var merged = new Mesh(key) { Vertices = [.. vertices], Normals = [.. normals] };
            merged.SubmeshCount = Math.Max(1, triangles.Count);
            for (int s = 0; s < triangles.Count; s++) merged.SetTriangles([.. triangles[s]], s);
            return merged;
        }
    }

    /// <summary>Puts the merged mesh on the part in the pieces' place, with this unit's side colour in the team slot.</summary>
    void Wear(Transform part, List<SceneObject> pieces, Folded folded, Actor? actor)
    {
        var node = new SceneObject(part.Object.Name + ".Outfit", part) { Layer = part.Object.Layer };
        node.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        var r = node.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Custom;
        r.Mesh = folded.Mesh;
        var colors = (Color[])folded.Colors.Clone();
        if (folded.TeamSlot >= 0)
        {
            foreach (var piece in pieces)
                if (IsTeamPiece(actor, piece) && piece.GetComponentInChildren<MeshRenderer>() is { } source) { colors[folded.TeamSlot] = source.Color; break; }
        }
        r.Colors = colors;
        if (actor != null) Rename(actor, pieces, node.Transform, folded.TeamSlot);
        foreach (var piece in pieces)
        {
            piece.SetActive(false);
            SceneObject.Destroy(piece);
        }
    }

    /// <summary>The unit's team colouring names the merged node and its team slot instead of the folded pieces.</summary>
    static void Rename(Actor actor, List<SceneObject> pieces, Transform node, int teamSlot)
    {
        var parts = new List<Transform>();
        var slots = new List<ChangeTeamColorMatIndexs>();
        var old = actor.teamColorParts ?? [];
        for (int i = 0; i < old.Length; i++)
        {
            if (pieces.Exists(p => p.Transform == old[i])) continue;
            parts.Add(old[i]);
            slots.Add(actor.ChangeTeamColorMatIndexs is { } m && i < m.Length ? m[i] : new ChangeTeamColorMatIndexs());
        }
        if (teamSlot >= 0)
        {
            parts.Add(node);
            slots.Add(new ChangeTeamColorMatIndexs { MatIndexs = [teamSlot] });
        }
        actor.teamColorParts = [.. parts];
        actor.ChangeTeamColorMatIndexs = [.. slots];
    }
}
