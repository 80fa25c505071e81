/*
 * Turns a template's JSON into a tree of nodes whose component types, members and values are
 * already looked up, then stamps scene objects out of it. Parse does the checking and conversion
 * once, through ComponentTypes for type names and ValueConverter for values, and reports mistakes
 * as a TemplateException naming the place. Instantiate then builds the objects switched off, sets
 * the component fields, wakes the components and finally switches the root on; that order lets
 * references point anywhere in the tree. Nested templates go through their own Instantiate, with a
 * per-thread chain of paths stopping endless nesting.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Logging;
using Engine.Scene;

namespace Engine.Resources;

/// <summary>A parsed template: its nodes with every field value converted once, ready to stamp out.</summary>
internal sealed class TemplatePrototype
{
    /// <summary>
    /// Shared by all calls of Instantiate, which read the nodes and do not change them; anything
    /// mutable handed to a component must therefore be a copy.
    /// </summary>
    readonly Node root;
    /// <summary>
    /// Names the template in messages and is also the key put on the building chain, so it must be
    /// the same string that nodes use in their "template" key.
    /// </summary>
    readonly string path;

    TemplatePrototype(string path, Node root) { this.path = path; this.root = root; }

    sealed class Node
    {
        /// <summary>
        /// The default doubles as the mark for "no name given": a node that places a template and
        /// is still called "Object" keeps the name of the template's own root.
        /// </summary>
        public string Name = "Object";
        public string Tag = "Untagged";
        public int Layer;
        public bool Active = true;
        public Vector3 Position;
        public Quaternion Rotation = Quaternion.Identity;
        public Vector3 Scale = Vector3.One;
        public string? Template;
        public List<ComponentProto> Components = [];
        public List<Node> Children = [];
    }

    sealed class ComponentProto
    {
        public required Type Type;
        /// <summary>
        /// Kept in the order the JSON writes them, which is the order Instantiate sets them in, so
        /// a property setter can see the values set before it.
        /// </summary>
        public List<FieldSet> Fields = [];
    }

    /// <summary>One field to set: a converted value, or a reference resolved after the tree is built.</summary>
    sealed class FieldSet
    {
        public required MemberInfo Member;
        public required Type ValueType;
        public object? Value;
        public string? RefPath;       // a node path for object, transform and component fields
        public string[]? RefPaths;    // for arrays and lists of those
        public JsonNode? Raw;         // values of mutable types, converted anew each time

        public void Set(object target, object? value)
        {
            // Goes through reflection, so a property's setter code runs, and non-public members
            // let in by FindMember can be written too.
            if (Member is FieldInfo f) f.SetValue(target, value);
            else ((PropertyInfo)Member).SetValue(target, value);
        }
    }

    /// <summary>Placed templates found missing, each logged once.</summary>
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte> MissingLogged = new(StringComparer.Ordinal);

    /// <summary>The templates being built on this thread, outermost first: a template met again inside itself is refused.</summary>
    [ThreadStatic] static List<string>? building;

    /// <summary>
    /// The location text starts at "root" and grows on the way down, so a bad value is reported as,
    /// say, root.children[1].components[0].speed.
    /// </summary>
    public static TemplatePrototype Parse(string path, JsonObject json) => new(path, ParseNode(json, path, "root"));

    /// <summary>
    /// Recurses through "children", so a mistake anywhere in the tree stops the parse before an
    /// object is made. Keys that are absent leave the defaults of Node in place.
    /// </summary>
    static Node ParseNode(JsonObject j, string file, string where)
    {
        var n = new Node();
        foreach (var (key, value) in j)
        {
            string at = $"{where}.{key}";
            switch (key)
            {
                // A JSON null for the name or tag keeps the default instead of clearing it.
                case "name": n.Name = value?.GetValue<string>() ?? n.Name; break;
                case "tag": n.Tag = value?.GetValue<string>() ?? n.Tag; break;
                case "layer": n.Layer = value!.GetValue<int>(); break;
                case "active": n.Active = value!.GetValue<bool>(); break;
                case "position": n.Position = (Vector3)ValueConverter.Convert(value, typeof(Vector3), at)!; break;
                case "rotation": n.Rotation = (Quaternion)ValueConverter.Convert(value, typeof(Quaternion), at)!; break;
                case "scale": n.Scale = (Vector3)ValueConverter.Convert(value, typeof(Vector3), at)!; break;
                case "template": n.Template = value?.GetValue<string>(); break;
                case "components":
                    if (value is not JsonArray comps) throw new TemplateException($"{at} is not an array");
                    int ci = 0;
                    foreach (var c in comps)
                    {
                        if (c is not JsonObject co) throw new TemplateException($"{at}[{ci}] is not an object");
                        n.Components.Add(ParseComponent(co, $"{at}[{ci}]"));
                        ci++;
                    }
                    break;
                case "children":
                    if (value is not JsonArray kids) throw new TemplateException($"{at} is not an array");
                    int k = 0;
                    foreach (var c in kids)
                    {
                        if (c is not JsonObject co) throw new TemplateException($"{at}[{k}] is not an object");
                        n.Children.Add(ParseNode(co, file, $"{at}[{k}]"));
                        k++;
                    }
                    break;
                case "comment": break;
                // Unknown keys are errors so that a misspelt one is noticed; "comment" is the one
                // key accepted and dropped.
                default: throw new TemplateException($"{at} is not a known key of a node");
            }
        }
        return n;
    }

    /// <summary>
    /// Sorts each member into one of three forms: node paths to resolve per instance, a value
    /// converted now, or raw JSON to convert again per instance. The reference tests come first,
    /// because a component or an array of components must be read as paths, not as data.
    /// </summary>
    static ComponentProto ParseComponent(JsonObject j, string where)
    {
        var typeName = j["type"]?.GetValue<string>() ?? throw new TemplateException($"{where} has no 'type'");
        var type = ComponentTypes.Find(typeName) ?? throw new TemplateException($"{where}: no component type '{typeName}'");
        var proto = new ComponentProto { Type = type };
        foreach (var (key, value) in j)
        {
            if (key == "type") continue;
            string at = $"{where}.{key}";
            var member = FindMember(type, key) ?? throw new TemplateException($"{at}: {type.Name} has no settable field or property '{key}'");
            var vt = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
            var set = new FieldSet { Member = member, ValueType = vt };
            if (IsRef(vt))
                set.RefPath = value?.GetValue<string>() ?? throw new TemplateException($"{at} must be a node path");
            else if (ElementOf(vt) is { } et && IsRef(et))
                set.RefPaths = value is JsonArray a ? a.Select(x => x?.GetValue<string>() ?? "").ToArray() : throw new TemplateException($"{at} must be an array of node paths");
            else if (ValueConverter.IsImmutable(vt) || vt.IsArray || IsList(vt))
                set.Value = ValueConverter.Convert(value, vt, at);
            else
            {
                // The result is thrown away; the call is made so that a bad value fails at parse
                // time and not at the first Instantiate. The clone kept below is detached from the
                // parsed document. A JSON null leaves Raw null, and Instantiate then sets the
                // member to null.
                ValueConverter.Convert(value, vt, at); // checks it once, now
                set.Raw = value?.DeepClone();
            }
            proto.Fields.Add(set);
        }
        return proto;
    }

    /// <summary>
    /// Climbs from the component's own type to its bases, looking at one level at a time, because
    /// reflection does not return a base class's private members when asked about the derived type.
    /// The nearest match wins, and a field beats a property on the same level. Case is ignored: on
    /// TrailRenderer "startWidth" finds StartWidth, whereas its private field clock, lacking
    /// TemplateField, is passed over. Read-only fields are passed over as well.
    /// </summary>
    static MemberInfo? FindMember(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.IgnoreCase;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            var f = t.GetField(name, flags | BindingFlags.DeclaredOnly);
            if (f != null && !f.IsInitOnly && (f.IsPublic || f.IsDefined(typeof(TemplateFieldAttribute)))) return f;
            var p = t.GetProperty(name, flags | BindingFlags.DeclaredOnly);
            if (p != null && p.CanWrite && p.SetMethod != null && (p.SetMethod.IsPublic || p.IsDefined(typeof(TemplateFieldAttribute)))) return p;
        }
        return null;
    }

    /// <summary>
    /// Interfaces count as references, so a field typed by an interface can be given a node whose
    /// component implements it. Collection interfaces are left out, since those hold data.
    /// </summary>
    static bool IsRef(Type t) => t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t) || (t.IsInterface && t != typeof(string) && !IsCollection(t));

    static bool IsCollection(Type t) => typeof(IEnumerable).IsAssignableFrom(t);

    static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    static Type? ElementOf(Type t) => t.IsArray ? t.GetElementType() : IsList(t) ? t.GetGenericArguments()[0] : null;

    /// <summary>Makes a new object tree from the prototype; it comes to life once it is complete.</summary>
    public SceneObject Instantiate(Transform? parent)
    {
        // Filled by Build with a parent's components ahead of its children's. Components of nested
        // templates are absent, as their own Instantiate has already set them up.
        var built = new List<(Component Comp, ComponentProto Proto, SceneObject Root)>();
        // Created here on first use in each thread, because an initialiser on a ThreadStatic field
        // runs for one thread only.
        var chain = building ??= [];
        chain.Add(path);
        SceneObject obj;
        // The path is on the chain just while the tree is built, and the finally block takes it
        // off after an exception too. Otherwise later uses of this template on the thread would be
        // taken for self-nesting.
        try { obj = Build(root, parent, built, null); }
        finally { chain.RemoveAt(chain.Count - 1); }
        // Fields wait until the whole tree stands, since a reference may name a node built later
        // than the component that holds it.
        foreach (var (comp, proto, treeRoot) in built)
        {
            foreach (var f in proto.Fields)
            {
                object? value;
                if (f.RefPath != null) value = ResolveRef(treeRoot, f.RefPath, f.ValueType);
                else if (f.RefPaths != null)
                {
                    var et = ElementOf(f.ValueType)!;
                    // The array is made with the exact element type so that it can be assigned to
                    // the member directly; for a list its elements are moved into a new List of
                    // the member's type.
                    var arr = Array.CreateInstance(et, f.RefPaths.Length);
                    for (int i = 0; i < arr.Length; i++) arr.SetValue(ResolveRef(treeRoot, f.RefPaths[i], et), i);
                    if (f.ValueType.IsArray) value = arr;
                    else { var list = (IList)Activator.CreateInstance(f.ValueType)!; foreach (var e in arr) list.Add(e); value = list; }
                }
                else if (f.Raw != null) value = ValueConverter.Convert(f.Raw, f.ValueType, f.Member.Name);
                else value = ValueConverter.CopyIfMutable(f.Value);
                f.Set(comp, value);
            }
        }
        // Waking comes after the fields are set, so components wake with their template values and
        // references in place. The root is switched on last, and stays off when the template says
        // it is inactive.
        Awaken(obj);
        if (root.Active) obj.SetActive(true);
        return obj;
    }

    /// <summary>
    /// Makes one node and, below it, its children. treeRoot is null for the outermost node, which
    /// then becomes the root itself; it is passed down so that reference paths start from the
    /// template's root and not from the node holding the component.
    /// </summary>
    SceneObject Build(Node n, Transform? parent, List<(Component, ComponentProto, SceneObject)> built, SceneObject? treeRoot)
    {
        SceneObject obj;
        // Compares with the templates now being built, not with those already finished, so placing
        // one template twice side by side is fine. If A places B and B places A, the chain is A, B
        // when A turns up again, and that node is left empty.
        bool selfPlaced = n.Template != null && building!.Contains(n.Template);
        // A placed template that is not there (a prop a scene names that was never made) leaves its node
        // empty, said once per path: the rest of the tree is built without it.
        bool missing = !selfPlaced && n.Template != null && !Templates.IsRegistered(n.Template);
        if (missing && MissingLogged.TryAdd(n.Template!, 0))
            Log.Warning("Templates", $"{path}: the template '{n.Template}' placed at '{n.Name}' is missing; that node is left empty");
        if (selfPlaced || missing)
        {
            // A template placed inside itself would be built without end: the repeat is left empty.
            if (selfPlaced) Log.Error("Templates", $"the template '{n.Template}' is placed inside itself ({string.Join(" > ", building!)} > {n.Template}); that node is left empty");
            // An unnamed empty node takes the template's path as its name, so the gap can be
            // recognised in the scene.
            obj = new SceneObject(n.Name == "Object" ? n.Template! : n.Name);
            if (parent != null) obj.Transform.SetParent(parent, keepWorldPose: false);
            obj.Transform.SetLocalPositionAndRotation(n.Position, n.Rotation);
            obj.Transform.LocalScale = n.Scale;
            obj.SetActive(n.Active);
            return obj;
        }
        if (n.Template != null)
        {
            // Being registered but unreadable is treated more severely than being missing: the
            // exception ends the whole build.
            var inner = Templates.Prototype(n.Template) ?? throw new TemplateException($"{path}: the nested template '{n.Template}' cannot be read");
            // The inner template is built, filled and woken before this node's name, pose and
            // scale are applied. The node's own tag, layer, components and children are not used
            // here.
            obj = inner.Instantiate(parent);
            // A nested template keeps its own life; this node only places and renames it.
            obj.Name = n.Name == "Object" ? obj.Name : n.Name;
            obj.Transform.SetLocalPositionAndRotation(n.Position, n.Rotation);
            obj.Transform.LocalScale = n.Scale;
            // Can switch the nested object off but not on, so a template whose own root is
            // inactive stays that way.
            if (!n.Active) obj.SetActive(false);
            return obj;
        }
        obj = new SceneObject(n.Name) { Tag = n.Tag, Layer = n.Layer };
        // Switched off before components are attached, so the node is not active while its fields
        // still hold their defaults.
        obj.SetActive(false);
        if (parent != null) obj.Transform.SetParent(parent, keepWorldPose: false);
        obj.Transform.SetLocalPositionAndRotation(n.Position, n.Rotation);
        obj.Transform.LocalScale = n.Scale;
        treeRoot ??= obj;
        foreach (var cp in n.Components)
        {
            var c = (Component)Activator.CreateInstance(cp.Type)!;
            // Waking is held back here and done by the Awaken pass once the tree and its fields
            // are complete.
            obj.AttachComponent(c, bringToLife: false);
            built.Add((c, cp, treeRoot));
        }
        foreach (var child in n.Children)
        {
            var co = Build(child, obj.Transform, built, treeRoot);
            // Nodes that place a template are skipped because their active state was settled
            // inside Build; setting it here would switch on a template whose root is meant to
            // start inactive. The root is not covered by this loop and is left to Instantiate.
            if (child.Active && child.Template == null) co.SetActive(true);
        }
        return obj;
    }

    /// <summary>
    /// Wakes a node's components before those of its children. Both loops run over copies, so a
    /// component that adds components or children as it wakes does not break the enumeration.
    /// </summary>
    static void Awaken(SceneObject o)
    {
        foreach (var c in o.Components.ToArray()) o.Awaken(c);
        foreach (var t in o.Transform.Children.ToArray()) Awaken(t.Object);
    }

    /// <summary>
    /// The type tests mirror IsRef: a transform or object is returned as found, and anything else
    /// is looked up as a component, interfaces included. A path or component that cannot be found
    /// ends the Instantiate with an exception and does not leave a null reference behind.
    /// </summary>
    object? ResolveRef(SceneObject treeRoot, string nodePath, Type type)
    {
        var t = treeRoot.Transform.Find(nodePath);
        if (t == null) throw new TemplateException($"{path}: no node '{nodePath}' for a reference");
        if (type == typeof(Transform)) return t;
        if (type == typeof(SceneObject)) return t.Object;
        return t.Object.GetComponent(type) ?? throw new TemplateException($"{path}: node '{nodePath}' has no {type.Name}");
    }
}

/// <summary>Lets a template set a non-public field or property.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class TemplateFieldAttribute : Attribute;

/// <summary>Finds component types by name ("MeshRenderer" or "Engine.Rendering.MeshRenderer").</summary>
public static class ComponentTypes
{
    /// <summary>
    /// Looked up before the scanned types, so a registered name overrides a type that happens to
    /// share it.
    /// </summary>
    static readonly Dictionary<string, Type> Extra = new(StringComparer.Ordinal);
    static Dictionary<string, Type>? byName;
    /// <summary>
    /// Guards both maps, as Register and Find may be called from different threads.
    /// </summary>
    static readonly object Gate = new();

    /// <summary>Registers a type under a name of the templates' choosing.</summary>
    public static void Register(string name, Type type) { lock (Gate) Extra[name] = type; }

    /// <summary>
    /// Returns null when the name is unknown or is a short name shared by several types. A miss
    /// scans the loaded assemblies again, so repeated lookups of an unknown name are costly.
    /// </summary>
    public static Type? Find(string name)
    {
        lock (Gate)
        {
            if (Extra.TryGetValue(name, out var t)) return t;
            byName ??= Scan();
            if (byName.TryGetValue(name, out t)) return t;
            // Assemblies loaded later (the game's) are picked up on a miss.
            byName = Scan();
            return byName.GetValueOrDefault(name);
        }
    }

    /// <summary>
    /// Enters each concrete component type under its full name and its short name. A short name
    /// that two types share is withdrawn, leaving both reachable by full name.
    /// </summary>
    static Dictionary<string, Type> Scan()
    {
        var map = new Dictionary<string, Type>(StringComparer.Ordinal);
        var ambiguous = new HashSet<string>();
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic) continue;
            Type[] types;
            // When some types of an assembly cannot be loaded, the exception still carries the
            // others, with nulls in the gaps; keeping them stops one broken dependency from hiding
            // the rest.
            try { types = asm.GetTypes(); } catch (ReflectionTypeLoadException e) { types = e.Types.Where(x => x != null).ToArray()!; }
            foreach (var t in types)
            {
                if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t)) continue;
                map[t.FullName!] = t;
                // For a type without a namespace the two names are equal, so TryAdd fails on the
                // type's own entry; comparing the types keeps that from counting as a clash.
                if (!map.TryAdd(t.Name, t) && map[t.Name] != t) ambiguous.Add(t.Name);
            }
        }
        // Removal waits until the scan is over: were the name freed at the second type, a third
        // with the same name would be added as if it were unique.
        foreach (var a in ambiguous) map.Remove(a);
        return map;
    }
}

/// <summary>Turns JSON values into field values.</summary>
internal static class ValueConverter
{
    /// <summary>
    /// The serializer skips public fields unless told otherwise, so data classes made of fields
    /// would come out empty without IncludeFields.
    /// </summary>
    static readonly JsonSerializerOptions Options = new() { IncludeFields = true, PropertyNameCaseInsensitive = true };

    /// <summary>
    /// Decides whether one converted value can serve all instances. Plain structs qualify because
    /// setting a member copies them out of the box; a nullable is generic and is judged by the type
    /// inside it.
    /// </summary>
    public static bool IsImmutable(Type t) =>
        t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal) || (t.IsValueType && !t.IsGenericType) ||
        (Nullable.GetUnderlyingType(t) is { } u && IsImmutable(u));

    /// <summary>
    /// Gives each instance its own array or list, so that adding to one does not change the
    /// prototype or its other copies. The copy is one level deep: the elements are carried over as
    /// they are.
    /// </summary>
    public static object? CopyIfMutable(object? v) => v switch
    {
        Array a => a.Clone(),
        IList l when l.GetType().IsGenericType => Activator.CreateInstance(l.GetType(), l),
        _ => v,
    };

    /// <summary>
    /// Tries the special forms first and leaves what remains to the JSON serializer, so a type
    /// needing its own notation must be handled before that last step. A JSON null becomes the
    /// default of a value type and null for others.
    /// </summary>
    public static object? Convert(JsonNode? node, Type t, string where)
    {
        try
        {
            if (node == null) return t.IsValueType ? Activator.CreateInstance(t) : null;
            // The "is var" pattern matches whatever comes back; it is there to name the array
            // inside a single expression.
            if (t == typeof(Vector3)) return Floats(node, 3, where) is var v ? new Vector3(v[0], v[1], v[2]) : default;
            if (t == typeof(Vector2)) return Floats(node, 2, where) is var v2 ? new Vector2(v2[0], v2[1]) : default;
            if (t == typeof(Vector4)) return Floats(node, 4, where) is var v4 ? new Vector4(v4[0], v4[1], v4[2], v4[3]) : default;
            if (t == typeof(Quaternion))
            {
                // Three numbers are Euler angles in degrees, four are x, y, z, w. The four are
                // normalised, so [0, 0, 0, 2] becomes (0, 0, 0, 1) and rounded values still give a
                // unit rotation.
                if (node is JsonArray a && a.Count == 3) return MathX.FromEulerDegrees(a[0]!.GetValue<float>(), a[1]!.GetValue<float>(), a[2]!.GetValue<float>());
                var q = Floats(node, 4, where);
                return Quaternion.Normalize(new Quaternion(q[0], q[1], q[2], q[3]));
            }
            if (t.IsEnum)
            {
                // Text is matched to a name whatever its case; a number is taken as the underlying
                // value without checking that a name exists for it.
                if (node is JsonValue ev && ev.TryGetValue<string>(out var s)) return Enum.Parse(t, s, ignoreCase: true);
                return Enum.ToObject(t, node.GetValue<long>());
            }
            if (t == typeof(string)) return node.GetValue<string>();
            if (t == typeof(float)) return node.GetValue<float>();
            if (t == typeof(int)) return node.GetValue<int>();
            if (t == typeof(bool)) return node.GetValue<bool>();
            if (t == typeof(double)) return node.GetValue<double>();
            if (t == typeof(long)) return node.GetValue<long>();
            if (t.IsArray && node is JsonArray arr)
            {
                var et = t.GetElementType()!;
                var result = Array.CreateInstance(et, arr.Count);
                // Elements go through Convert again, so arrays of vectors or enums accept the same
                // notations, and the index is added to the location for messages.
                for (int i = 0; i < arr.Count; i++) result.SetValue(Convert(arr[i], et, $"{where}[{i}]"), i);
                return result;
            }
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && node is JsonArray la)
            {
                var et = t.GetGenericArguments()[0];
                var list = (IList)Activator.CreateInstance(t)!;
                for (int i = 0; i < la.Count; i++) list.Add(Convert(la[i], et, $"{where}[{i}]"));
                return list;
            }
            // Lets a type with a suitable static Parse be written as a string. The invariant
            // culture makes a decimal point read the same on every machine.
            if (TryParseMethod(t) is { } parse && node is JsonValue sv && sv.TryGetValue<string>(out var text))
                return parse.Invoke(null, [text, CultureInfo.InvariantCulture]) ?? parse.Invoke(null, [text]);
            return node.Deserialize(t, Options);
        }
        catch (Exception ex) when (ex is not TemplateException)
        {
            // Other exceptions are wrapped here with the location and the offending JSON. A
            // TemplateException passes through untouched, so an error deep in a list keeps its
            // most exact location.
            throw new TemplateException($"{where}: cannot read {node?.ToJsonString()} as {t.Name} ({ex.Message})");
        }
    }

    static MethodInfo? TryParseMethod(Type t)
    {
        var m = t.GetMethod("Parse", BindingFlags.Public | BindingFlags.Static, [typeof(string), typeof(IFormatProvider)]);
        // The return type must be exactly t, as the result is assigned to a member of that type.
        return m != null && m.ReturnType == t ? m : null;
    }

    /// <summary>
    /// Reads n numbers, where n may be at most 4 because the object form has four names. An array
    /// must have exactly n entries, but an object may leave some out: {"y": 2} with n = 3 gives 0,
    /// 2, 0.
    /// </summary>
    static float[] Floats(JsonNode node, int n, string where)
    {
        var r = new float[n];
        if (node is JsonArray a)
        {
            if (a.Count != n) throw new TemplateException($"{where} needs {n} numbers");
            for (int i = 0; i < n; i++) r[i] = a[i]!.GetValue<float>();
            return r;
        }
        if (node is JsonObject o)
        {
            string[] names = ["x", "y", "z", "w"];
            for (int i = 0; i < n; i++) r[i] = o[names[i]]?.GetValue<float>() ?? 0;
            return r;
        }
        throw new TemplateException($"{where} needs {n} numbers");
    }
}
