/*
 * Checks which UI element gets a press, tap or drag when several could take it. Most tests build
 * the same stack, a button with a larger cover over it, change one thing about it, then send
 * pointer input through UiKit at the shared centre and count the button's clicks. The cover
 * carries a probe that logs its events, so both sides of the routing can be seen. Layout has to
 * run for a frame before elements can be hit where they belong, which is why frames are run
 * between building and tapping.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Ui;
using Tests.Support;
using Xunit;

namespace Tests.Ui;

[Collection("Engine")]
public class EventRoutingTests
{
    /// <summary>Counts the events it receives; optionally hands taps on to the target below.</summary>
    sealed class Probe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
    {
        /// <summary>
        /// When set, the press and the click are both handed on, since the button below needs the
        /// press as well as the click to count a tap.
        /// </summary>
        public bool PassOn;
        public readonly List<string> Seen = [];
        /// <summary>
        /// The event is logged before it is passed on, so Seen shows that the probe had it first.
        /// </summary>
        public void OnPointerDown(PointerEventData e) { Seen.Add("down"); if (PassOn) e.PassOn(); }
        public void OnPointerUp(PointerEventData e) => Seen.Add("up");
        public void OnPointerClick(PointerEventData e) { Seen.Add("click"); if (PassOn) e.PassOn(); }
        public void OnPointerEnter(PointerEventData e) => Seen.Add("enter");
        public void OnPointerExit(PointerEventData e) => Seen.Add("exit");
    }

    /// <summary>
    /// Both elements sit at the centre of the 1080x1920 screen, (540, 960). The cover is built
    /// second and so lies on top, and at 600 against 400 it hides the whole button.
    /// </summary>
    static (Canvas canvas, Button below, Probe cover, Vector2 centre) Stack(TestHost t)
    {
        Screen.SetVirtualSize(1080, 1920);
        var canvas = UiBuild.Canvas("Canvas");
        var below = UiBuild.Button("Below", canvas, "OK", null, 400, 400);
        var coverImg = UiBuild.Image("Cover", canvas, null, Color.Black.WithAlpha(0.5f), 600, 600);
        var cover = coverImg.Object.AddComponent<Probe>();
        t.RunFrames(1);
        return (canvas, below, cover, new Vector2(540, 960));
    }

    [Fact]
    public void TheTopmostTargetTakesThePress()
    {
        using var t = new TestHost();
        var (_, below, cover, centre) = Stack(t);
        int clicks = 0;
        below.OnClick.AddListener(() => clicks++);

        UiKit.Tap(t, centre);
        // The pointer has to enter before it can press, and the click comes only after the
        // release.
        Assert.Equal(["enter", "down", "up", "click"], cover.Seen);
        Assert.Equal(0, clicks);
        Assert.True(UiEvents.IsPointerOverUi);

        // Outside the cover and the button nothing is hit, and the cover is left.
        UiKit.Move(t, new Vector2(10, 10), false);
        // Only the last entry is looked at, because the earlier tap has already filled the log.
        Assert.Equal("exit", cover.Seen[^1]);
        Assert.False(UiEvents.IsPointerOverUi);
    }

    [Fact]
    public void AHandlerCanPassTheTapToTheTargetBelow()
    {
        using var t = new TestHost();
        var (_, below, cover, centre) = Stack(t);
        cover.PassOn = true;
        int clicks = 0;
        below.OnClick.AddListener(() => clicks++);
        UiKit.Tap(t, centre);
        Assert.Contains("click", cover.Seen);
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData("lets through", 1)]     // a group that does not block input: the tap reaches the button
    [InlineData("blocks", 0)]           // an ordinary cover: the cover takes it
    [InlineData("not interactable", 0)] // the button's own group switched off: it is hit but does nothing
    [InlineData("modal", 0)]            // a modal loading mask elsewhere on the screen blocks everything
    public void GroupsAndModalsDecideWhoReceivesTheTap(string setup, int expectedClicks)
    {
        using var t = new TestHost();
        var (canvas, below, cover, centre) = Stack(t);
        int clicks = 0;
        below.OnClick.AddListener(() => clicks++);
        // "blocks" has no case of its own: the stack is left as built, with the cover on top.
        switch (setup)
        {
            case "lets through": cover.Object.AddComponent<CanvasGroup>().BlocksInput = false; break;
            case "not interactable":
                // With the cover gone the tap does get to the button, so a count of 0 can only
                // come from the button's group.
                cover.Object.SetActive(false);
                below.Object.AddComponent<CanvasGroup>().Interactable = false;
                break;
            case "modal":
                // The cover is switched off here too, which leaves the modal as the one thing that
                // can hold the tap back.
                cover.Object.SetActive(false);
                var mask = UiBuild.Element("LoadingMask", UiBuild.Canvas("Top", 100), 10, 10);
                mask.Object.AddComponent<UiModal>();
                break;
        }
        // Gives the changed groups and objects a frame to take effect before the tap.
        t.RunFrames(1);
        UiKit.Tap(t, centre);
        Assert.Equal(expectedClicks, clicks);
        if (setup == "not interactable") Assert.False(below.IsInteractable);
        if (setup == "modal")
        {
            // Once the mask goes away the button answers again.
            UiPaths.Find("Top/LoadingMask")!.SetActive(false);
            UiKit.Tap(t, centre);
            Assert.Equal(1, clicks);
            // Deactivating the mask is enough to take it out of the count; it need not be
            // destroyed.
            Assert.Equal(0, UiModal.Count);
        }
    }

    [Fact]
    public void LaterCanvasesAndHigherSortingOrdersAreOnTop()
    {
        using var t = new TestHost();
        Screen.SetVirtualSize(1080, 1920);
        // The canvas with the higher order is made first, so creation order alone would put the
        // other one on top.
        var high = UiBuild.Canvas("High", 200);
        var low = UiBuild.Canvas("Low", 40);
        var a = UiBuild.Button("A", high, "A", null, 300, 300);
        var b = UiBuild.Button("B", low, "B", null, 300, 300);
        int ca = 0, cb = 0;
        a.OnClick.AddListener(() => ca++);
        b.OnClick.AddListener(() => cb++);
        UiKit.Tap(t, new Vector2(540, 960));
        Assert.Equal((1, 0), (ca, cb));
        // Now 10 against 40, so the second tap goes to B and A's count stays at 1.
        high.SortingOrder = 10;
        UiKit.Tap(t, new Vector2(540, 960));
        Assert.Equal((1, 1), (ca, cb));
    }

    [Fact]
    public void ADragTakenByAScrollViewCancelsTheClickOfTheButtonUnderThePointer()
    {
        using var t = new TestHost();
        Screen.SetVirtualSize(1080, 1920);
        var canvas = UiBuild.Canvas("Canvas");
        var view = UiBuild.Image("View", canvas, null, Color.Grey, 600, 600);
        var scroll = view.Object.AddComponent<ScrollView>();
        var content = UiBuild.Element("Content", view, 600, 2000);
        scroll.Content = content;
        // Leaves only vertical scrolling, the direction of the drags below; the content is 2000
        // high in a view of 600, so there is room to scroll.
        scroll.Horizontal = false;
        var button = UiBuild.Button("Item", content, "Item", null, 500, 200);
        int clicks = 0, begins = 0;
        button.OnClick.AddListener(() => clicks++);
        scroll.OnBeginDragEvent.AddListener(_ => begins++);
        t.RunFrames(1);
        // Read once and used for both drags. That holds because the first one stays under the
        // threshold and does not scroll the button away.
        var at = button.Rect.ScreenCenter;

        // A small wobble under the threshold is still a tap.
        UiKit.Drag(t, at, at + new Vector2(0, UiEvents.DragThreshold - 2), 2);
        Assert.Equal((1, 0), (clicks, begins));

        UiKit.Drag(t, at, at + new Vector2(0, 120), 4);
        // The drag has begun once and the click count is still the 1 from the wobble.
        Assert.Equal((1, 1), (clicks, begins));
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void TheEnginesInputScriptDrivesTheDispatch()
    {
        using var t = new TestHost();
        var (_, below, cover, centre) = Stack(t);
        cover.Object.SetActive(false);
        int clicks = 0;
        below.OnClick.AddListener(() => clicks++);
        // Invariant formatting keeps a decimal comma of the local culture out of the script text.
        var at = System.FormattableString.Invariant($"{centre.X} {centre.Y}");
        // The number that opens a line is its frame: a full tap at 3, then a press at (10, 10) in
        // frame 7 that is carried onto the button and let go in frame 9.
        global::Engine.Input.Input.UseScript(global::Engine.Input.InputScript.Parse($"3 tap {at}\n6 move 10 10\n7 down\n8 move {at}\n9 up\n"));
        // Twelve frames take the script past its last entry, at 9.
        t.RunFrames(12);
        Assert.Equal(1, clicks);   // the tap clicks; a press that starts off the button and ends on it does not
    }

    [Fact]
    public void AnOpenPlatformDialogKeepsThePointerFromTheGamesScreens()
    {
        using var t = new TestHost();
        var (_, below, cover, centre) = Stack(t);
        cover.Object.SetActive(false);
        int clicks = 0;
        below.OnClick.AddListener(() => clicks++);
        var dialog = new global::Engine.Platform.PlatformDialog("Advert", "", ["Close"], _ => { });
        global::Engine.Platform.PlatformDialogs.Show(dialog);
        UiKit.Tap(t, centre);
        Assert.Equal(0, clicks);
        // Choosing the dialog's only option closes it, and the next tap reaches the button again.
        dialog.Choose(0);
        t.RunFrames(1);
        UiKit.Tap(t, centre);
        Assert.Equal(1, clicks);
    }
}
