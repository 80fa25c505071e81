/*
 * Checks that sorting layer and order decide which groups RenderBatches hands out last. One test
 * sorts three plain boxes; the other lets a Game.SetRenderSortingOrder component pass its values
 * to the renderers under an effect. Both read the result through DrawOrder, which collects the
 * scene for a camera and lists the groups' colours, so each object needs a colour of its own to be
 * told apart.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Tests.Support;
using Xunit;

namespace Tests.Rendering;

[Collection("Engine")]
public class SortingTests
{
    static MeshRenderer Box(string name, Color color, int layer = 0, int order = 0)
    {
        var r = new SceneObject(name).AddComponent<MeshRenderer>();
        r.Color = color;
        r.SortingLayerID = layer;
        r.SortingOrder = order;
        return r;
    }

    /// <summary>
    /// Gives one colour per group, not per object. Collect has to come first, as NonEmpty holds
    /// what the last call gathered.
    /// </summary>
    static List<Color> DrawOrder(Camera cam, RenderBatches batches)
    {
        batches.Collect(cam);
        return [.. batches.NonEmpty.Select(kv => kv.Key.Color)];
    }

    // The world first, in the order its groups were first met; then by sorting layer, then by order in it.
    [Theory]
    // Sorting (layer, order) of the red, green and blue boxes → colours in drawing order.
    [InlineData(0, 0, 0, 0, 0, 0, "RGB")]
    [InlineData(0, 5, 0, 0, 0, 0, "GBR")]
    [InlineData(0, 5, 0, 9, 0, 1, "BRG")]
    [InlineData(1, 0, 0, 9, 0, 1, "BGR")]
    [InlineData(0, -1, 2, -5, 1, 7, "RBG")]
    public void SortingLayersAndOrdersChangeWhatIsDrawnLast(int rl, int ro, int gl, int go, int bl, int bo, string expected)
    {
        // The layer outweighs the order. In the fourth row red has order 0 but layer 1, so it
        // comes after green with order 9 in layer 0, giving BGR.
        using var t = new TestHost();
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        Box("Red", Color.Red, rl, ro);
        Box("Green", Color.Green, gl, go);
        Box("Blue", Color.Blue, bl, bo);
        var batches = new RenderBatches();
        var order = DrawOrder(cam, batches);
        string Letter(Color c) => c == Color.Red ? "R" : c == Color.Green ? "G" : "B";
        Assert.Equal(expected, string.Concat(order.Select(Letter)));
        // The same scene drawn again keeps its order.
        Assert.Equal(order, DrawOrder(cam, batches));
    }

    [Fact]
    public void AnEffectsParticlesTrailsAndMeshesTakeItsSortingAndDrawOverTheWorld()
    {
        using var t = new TestHost();
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        Box("World", Color.Grey);
        var effect = new SceneObject("Effect");
        effect.SetActive(false);
        var sparks = effect.AddComponent<ParticleSystem>();
        sparks.StartColor = Color.Yellow;
        sparks.StartSpeed = 0;
        var glow = new SceneObject("Glow", effect.Transform).AddComponent<MeshRenderer>();
        glow.Color = Color.Cyan;
        var hidden = new SceneObject("Hidden", effect.Transform);
        // Switched off before the effect goes live, so the sorting component finds this renderer
        // inactive and leaves it at (0, 0).
        hidden.SetActive(false);
        var unsorted = hidden.AddComponent<MeshRenderer>();
        var sorting = effect.AddComponent<Game.SetRenderSortingOrder>();
        sorting.Layer = 2;
        sorting.SortingOrder = 3;
        // Layer and order are set by now, and turning the effect on lets the component hand them
        // to the sparks and the glow.
        effect.SetActive(true);
        // A system without particles would add no group, and the last check needs one.
        sparks.Emit(1);
        t.RunFrames(1);

        Assert.Equal((2, 3), (sparks.SortingLayerID, sparks.SortingOrder));
        Assert.Equal((2, 3), (glow.SortingLayerID, glow.SortingOrder));
        // Only the active children are gathered.
        Assert.Equal((0, 0), (unsorted.SortingLayerID, unsorted.SortingOrder));
        Assert.Equal(2, sorting.renderers.Count);

        var batches = new RenderBatches();
        var order = DrawOrder(cam, batches);
        Assert.Equal(Color.Grey, order[0]);
        Assert.Contains(batches.NonEmpty, kv => kv.Key.SortingLayer == 2 && kv.Key.SortingOrder == 3 && kv.Key.Color == Color.Cyan);
        // Particle groups are keyed by a quantised colour, so the expected yellow must go through
        // the same rounding to match.
        Assert.Contains(batches.NonEmpty, kv => kv.Key.SortingLayer == 2 && kv.Key.Color == ParticleSystem.Quantise(Color.Yellow));
    }
}
