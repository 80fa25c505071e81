/*
 * Checks how asset paths are resolved, how JSON templates become objects and how scene files load
 * and unload. A test that needs assets writes them to a temporary folder, points the static
 * DataRoot at it, and in its finally block sets the root back to null and clears the template
 * cache, because both outlive the test. The host supplies the world that receives the objects and
 * the log sink in which refusals are looked up. JSON files name the nested Stats component by its
 * full type name, and its fields show what the loader filled in.
 */
using System.Numerics;
using Engine.Resources;
using Engine.Scene;
using Tests.Support;
using Xunit;

namespace Tests.EngineCore;

/// <summary>
/// Tests of one xUnit collection don't run in parallel with each other. They need that here,
/// because the data root, the template cache and the working directory are shared by the whole
/// process.
/// </summary>
[Collection("Engine")]
public class ResourceTests
{
    /// <summary>
    /// The cases climb out directly, climb out after entering a folder (down one, up two), start at
    /// the root, use backslashes, are empty, or name a drive. They must be refused by their form on
    /// whatever system runs the test, even where a backslash or "C:" is legal in a file name.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("Datas/../../etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("Datas\\..\\..\\x")]
    [InlineData("")]
    [InlineData("C:/Windows")]
    public void PathsThatLeaveTheDataRootAreRefused(string path)
    {
        using var t = new TestHost();
        Assert.Null(DataRoot.Resolve(path));
        Assert.Null(ContentFiles.LoadText(path));
        Assert.True(t.LogSink.Contains(global::Engine.Logging.LogLevel.Error, "refused"));
    }

    [Fact]
    public void TheDataRootComesFromTheAppNotTheWorkingDirectory()
    {
        // The working directory belongs to the process, so it is put back in the finally block,
        // which runs before the temporary folder is disposed.
        var before = Directory.GetCurrentDirectory();
        using var dir = new TempFolder();
        try
        {
            Directory.SetCurrentDirectory(dir.Path);
            // Null drops any root set earlier and makes the default one apply, now that the
            // working directory points at a folder unrelated to the app.
            DataRoot.Set(null);
            Assert.True(File.Exists(Path.Combine(DataRoot.Path, "dataroot.json")));
            Assert.StartsWith(Path.GetFullPath(AppContext.BaseDirectory), DataRoot.Path);
        }
        finally { Directory.SetCurrentDirectory(before); }
    }

    [Fact]
    public void TemplatesAreParsedOnceAndInstantiatedWithFieldsAndReferences()
    {
        using var t = new TestHost();
        using var root = new TempFolder();
        Directory.CreateDirectory(Path.Combine(root.Path, "Units"));
        // The type uses '+' because Stats is a nested class. "hand" holds a path relative to the
        // template's top object, and it names a child that appears only later in the same JSON.
        File.WriteAllText(Path.Combine(root.Path, "Units", "Knight.json"), """
        {
          "name": "Knight", "tag": "Unit", "layer": 9,
          "components": [ { "type": "Tests.EngineCore.ResourceTests+Stats", "hp": 120, "speed": 2.5, "aim": [0, 1, 0],
                            "kind": "Heavy", "hand": "Body/Hand", "weights": [1, 2, 3] } ],
          "children": [ { "name": "Body", "position": [0, 1, 0],
                          "children": [ { "name": "Hand", "position": [0.3, 0, 0], "rotation": [0, 90, 0] } ] } ]
        }
        """);
        File.WriteAllText(Path.Combine(root.Path, "Units", "Bad.json"), """{ "name": "Bad", "components": [ { "type": "NoSuchThing" } ] }""");
        DataRoot.Set(root.Path);
        try
        {
            // Templates are asked for by path below the root, without ".json". The second instance
            // is there to be compared with the first.
            var a = Templates.Instantiate("Units/Knight", new Vector3(5, 0, 0), Quaternion.Identity)!;
            var b = Templates.Instantiate("Units/Knight")!;
            var sa = a.GetComponent<Stats>()!;
            var sb = b.GetComponent<Stats>()!;
            Assert.Equal("Knight(Clone)", a.Name);
            Assert.Equal(9, a.Layer);
            Assert.Equal(120, sa.Hp);
            Assert.Equal(StatKind.Heavy, sa.Kind);
            // The path in the JSON must resolve inside this instance, so the reference is compared
            // with the object found under a.
            Assert.Same(a.Transform.Find("Body/Hand"), sa.Hand);
            Assert.NotSame(sa.Weights, sb.Weights); // each instance owns its arrays
            Assert.Equal(1, sa.Created);
            // The instance stands at x = 5, Body adds y = 1 and Hand adds x = 0.3, which gives
            // (5.3, 1, 0). Hand's own rotation turns it in place and doesn't move it.
            Assert.True(Vector3.Distance(new Vector3(5.3f, 1, 0), sa.Hand!.Position) < 1e-4f);

            // One unknown component type fails the whole template: the caller gets null instead of
            // an object lacking a component, and the error names the type.
            Assert.Null(Templates.Instantiate("Units/Bad"));
            Assert.True(t.LogSink.Contains(global::Engine.Logging.LogLevel.Error, "NoSuchThing"));
            Assert.Null(Templates.Instantiate("Units/Missing"));
        }
        finally { DataRoot.Set(null); Templates.ClearCache(); }
    }

    /// <summary>
    /// Tower holds Top, built from Guard, which holds Post, built from Tower again. Post itself
    /// must exist but stay without children, which ends the recursion.
    /// </summary>
    [Fact]
    public void ATemplatePlacedInsideItselfIsRefusedWithItsChain()
    {
        using var t = new TestHost();
        using var root = new TempFolder();
        Directory.CreateDirectory(Path.Combine(root.Path, "Units"));
        File.WriteAllText(Path.Combine(root.Path, "Units", "Tower.json"), """{ "name": "Tower", "children": [ { "name": "Top", "template": "Units/Guard" } ] }""");
        File.WriteAllText(Path.Combine(root.Path, "Units", "Guard.json"), """{ "name": "Guard", "children": [ { "name": "Post", "template": "Units/Tower" } ] }""");
        DataRoot.Set(root.Path);
        try
        {
            var tower = Templates.Instantiate("Units/Tower")!;
            // The guard is built once inside the tower; the tower met again inside it is left empty.
            var post = tower.Transform.Find("Top/Post")!;
            Assert.Empty(post.Children);
            Assert.True(t.LogSink.Contains(global::Engine.Logging.LogLevel.Error, "Units/Tower > Units/Guard > Units/Tower"));
            // The chain is forgotten once the build ends: the next build goes as deep again.
            Assert.NotNull(Templates.Instantiate("Units/Guard")!.Transform.Find("Post/Top"));
        }
        finally { DataRoot.Set(null); Templates.ClearCache(); }
    }

    [Fact]
    public void SceneFilesLoadByNameAndUnloadCompletely()
    {
        using var t = new TestHost();
        using var root = new TempFolder();
        Directory.CreateDirectory(Path.Combine(root.Path, "Scenes"));
        File.WriteAllText(Path.Combine(root.Path, "Scenes", "Arena.json"), """
        { "objects": [
            { "name": "Ground", "layer": 3, "scale": [40, 1, 40] },
            { "name": "Spawn", "position": [0, 0, 5], "active": false,
              "children": [ { "name": "Point", "components": [ { "type": "Tests.EngineCore.ResourceTests+Stats", "hp": 7 } ] } ] } ] }
        """);
        DataRoot.Set(root.Path);
        try
        {
            // Baseline for the count after unloading, taken before the scene adds its three
            // objects: two roots and the child Point.
            int before = t.Host.World.CountObjects();
            var scene = t.Host.World.Scenes.Load("Arena");
            Assert.NotNull(scene);
            Assert.Equal(2, scene!.GetRootObjects().Count);
            // Relies on the roots keeping the order of the "objects" array, where Spawn is second.
            var spawn = scene.GetRootObjects()[1];
            Assert.False(spawn.ActiveSelf);
            var stats = spawn.Transform.Find("Point")!.Object.GetComponent<Stats>()!;
            Assert.Equal(0, stats.Created); // created when first activated
            spawn.SetActive(true);
            Assert.Equal(1, stats.Created);
            Assert.Equal(7, stats.Hp);
            // No frame runs between the unload and the count, so the objects must be gone by the
            // time Unload returns.
            Assert.True(t.Host.World.Scenes.Unload("Arena"));
            Assert.Equal(before, t.Host.World.CountObjects());
            Assert.Null(t.Host.World.Scenes.Load("NoSuchScene"));
        }
        finally { DataRoot.Set(null); Templates.ClearCache(); }
    }

    /// <summary>
    /// Light is the zero value, so a "kind" that was not read would show up as Light instead of
    /// Heavy.
    /// </summary>
    public enum StatKind { Light, Heavy }

    /// <summary>
    /// The JSON texts above find this class by namespace, outer class and name, and its fields by
    /// name. Renaming or moving any of them means changing those strings too.
    /// </summary>
    public sealed class Stats : Behaviour
    {
        public int Hp;
        public float Speed;
        public Vector3 Aim;
        public StatKind Kind;
        public Transform? Hand;
        public float[] Weights = [];
        /// <summary>
        /// Absent from the JSON, so its value comes from OnCreated alone and counts how often that
        /// ran.
        /// </summary>
        public int Created;
        protected internal override void OnCreated() => Created++;
    }
}
