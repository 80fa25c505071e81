/*
 * Builds the wheel screen's object tree in code and hands its parts to the fields that the spin,
 * button and peg code reads later. Create makes the canvas and panel, puts the SpinWheel component
 * on the panel, then has BuildBoard add the board, rim, slices, hub, pointer and buttons.
 * BuildSlice makes one wedge with its pegs for each slot. The tree is left hidden until Init
 * activates it, so Create must run first.
 */
using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Rendering;
using Engine.Scene;
using Engine.Ui;

namespace Game;

public partial class SpinWheel
{
    /// <summary>Name of the wheel's canvas.</summary>
    public const string RootName = "SpinWheelCanvas";

    /// <summary>Radius of the slices, canvas units.</summary>
    public const float WheelRadius = 400;

    /// <summary>Builds the wheel screen on its own canvas, over the menu and the battle screen, hidden.</summary>
    public static SpinWheel Create()
    {
        var canvas = UiBuild.Canvas(RootName, 30);
        var panel = ScreenKit.Backdrop("SpinWheel", canvas);
        panel.Object.AddComponent<UiModal>();
        var wheel = panel.Object.AddComponent<SpinWheel>();
        // Sits on the same object as the SpinWheel component, because OnClickBack finds it with
        // Object.GetComponent.
        var player = panel.Object.AddComponent<ClipPlayer>();
        // The wheel closes while the game is paused, so its clip runs on real time.
        player.Unscaled = true;
        // The tracks name "Board", so the element made in BuildBoard must keep that name. The
        // clip's 0.3 seconds end before OnClickBack hides the panel at 0.5 seconds.
        player.AddClip(new AnimationClip("PanelClose", 0.3f)
            .Track("Board", ClipProperty.ScaleX, AnimationCurve.Linear(0, 1, 0.3f, 0.6f))
            .Track("Board", ClipProperty.ScaleY, AnimationCurve.Linear(0, 1, 0.3f, 0.6f)));
        wheel.BuildBoard(panel);
        wheel.pointHitSound = AudioClips.Load(Texts.SoundPathBtnNormal);
        canvas.Object.SetActive(true);
        // Only the panel is hidden; the canvas stays active, so Init can show the wheel by
        // activating the panel alone.
        panel.Object.SetActive(false);
        return wheel;
    }

    void BuildBoard(Image panel)
    {
        var board = ScreenKit.At(UiBuild.Element("Board", panel, 1000, 1400), 0.5f, 0.5f, 0, 60, 1000, 1400);
        ScreenKit.At(ScreenKit.Label("TextTitle", board, GameDataManager.GetText("转盘"), 72, Color.White, TextAnchor.MiddleCenter, 700, 110), 0.5f, 1, 0, -25, 700, 110);

        var rim = UiBuild.Element("CircleBorder", board, 2 * WheelRadius + 60, 2 * WheelRadius + 60);
        // Low enough that the pointer on top of the rim stays clear of the title above it.
        ScreenKit.At(rim, 0.5f, 0.5f, 0, 100, 2 * WheelRadius + 60, 2 * WheelRadius + 60);
        var rimMesh = rim.Object.AddComponent<UiMesh>();
        // The disc's radius is 430 against the slices' 400, which leaves a band of 30 units for
        // the pegs.
        rimMesh.SetDisc(WheelRadius + 30, 64);
        rimMesh.RaycastTarget = false;
        circleBorderSpRend = rimMesh;

        var chunks = UiBuild.Element("Chunks", rim, 2 * WheelRadius, 2 * WheelRadius);
        ScreenKit.At(chunks, 0.5f, 0.5f, 0, 0, 2 * WheelRadius, 2 * WheelRadius);
        // Slices and pegs hang under Chunks, while hub and pointer hang under the rim, so turning
        // Chunks leaves those two still.
        chunksParent = chunks;
        DiamondEffectPoint = chunks.Transform;
        var slices = new ChunkSlice[SpinWheelSetup.SlotCount];
        // The index must match the slot order of the prize table: the drawn number picks both the
        // prize to book and the slice to flash. With eight slots each slice gets 45 degrees.
        for (int i = 0; i < slices.Length; i++) slices[i] = BuildSlice(chunks, i, 360f / slices.Length);
        chunkSlices = slices;

        var hub = UiBuild.Element("Hub", rim, 120, 120);
        ScreenKit.At(hub, 0.5f, 0.5f, 0, 0, 120, 120);
        var hubMesh = hub.Object.AddComponent<UiMesh>();
        hubMesh.SetDisc(60, 24);
        hubMesh.Color = new Color(0.98f, 0.9f, 0.6f);
        hubMesh.RaycastTarget = false;

        // The pointer at the top of the rim, pointing into the wheel.
        var arrow = UiBuild.Element("ArrowBg", rim, 90, 110);
        ScreenKit.At(arrow, 0.5f, 1, 0, 0, 90, 110);
        var arrowMesh = arrow.Object.AddComponent<UiMesh>();
        // The corners fill the 90 by 110 element around its centre, with the tip at the bottom, so
        // a new size needs new corners.
        arrowMesh.SetTriangles([new Vector2(-45, 55), new Vector2(45, 55), new Vector2(0, -55)]);
        arrowMesh.RaycastTarget = false;
        arrowBgSpRend = arrowMesh;

        // Both spin buttons share one place and one handler; ShowSpinButtons activates one and
        // hides the other by wheel type.
        var normal = ScreenKit.At(ScreenKit.Button("BtnSpinNormal", board, GameDataManager.GetText("开始"), "UIAssets/ButtonGreen", 460, 150, OnClickStartSpin), 0.5f, 0, 0, 260, 460, 150);
        AddVideoIcon(normal);
        BtnSpinNormal = normal.Object;
        var energy = ScreenKit.At(ScreenKit.Button("BtnSpinEnergy", board, GameDataManager.GetText("开始"), "UIAssets/ButtonBlue", 460, 150, OnClickStartSpin), 0.5f, 0, 0, 260, 460, 150);
        AddVideoIcon(energy);
        BtnSpinEnergy = energy.Object;
        BtnBack = ScreenKit.At(ScreenKit.Button("BtnBack", board, GameDataManager.GetText("关闭"), "UIAssets/ButtonRed", 300, 110, OnClickBack), 0.5f, 0, 0, 90, 300, 110).Object;
    }

    static void AddVideoIcon(Button b)
    {
        var icon = ScreenKit.At(UiBuild.Image("ImgVideo", b.TargetGraphic!, "UIAssets/IconTicket", null, 60, 60), 0, 0.5f, 50, 0, 60, 60);
        // The icon takes no raycasts, so a tap on it reaches the button beneath.
        icon.RaycastTarget = false;
    }

    /// <summary>One wedge slice with its icon, amount label and three rim pegs, pointing up; the wheel turns it into place.</summary>
    static ChunkSlice BuildSlice(RectTransform parent, int index, float degrees)
    {
        var rt = UiBuild.Element("Chunk" + index.ToString(CultureInfo.InvariantCulture), parent, 2 * WheelRadius, 2 * WheelRadius);
        ScreenKit.At(rt, 0.5f, 0.5f, 0, 0, 2 * WheelRadius, 2 * WheelRadius);
        var slice = rt.Object.AddComponent<ChunkSlice>();
        var wedge = rt.Object.AddComponent<UiMesh>();
        // A thin gap between neighbours keeps the slices apart.
        wedge.SetWedge(WheelRadius, degrees - 1.5f, 12, 30);
        wedge.RaycastTarget = false;
        slice.spRend = wedge;
        // Icon and label sit on the slice's centre line, at 272 and 168 units from the middle.
        var icon = ScreenKit.At(UiBuild.Image("Icon", rt, "UIAssets/IconCoin", null, 110, 110), 0.5f, 0.5f, 0, WheelRadius * 0.68f, 110, 110);
        icon.RaycastTarget = false;
        slice.iconSpRend = icon;
        var text = ScreenKit.At(ScreenKit.Label("Text", rt, "", 36, Color.White, TextAnchor.MiddleCenter, 150, 50, 20), 0.5f, 0.5f, 0, WheelRadius * 0.42f, 150, 50);
        text.Object.SetActive(false);
        slice.rewardText = text;
        var pegs = new PointCollider[3];
        for (int p = 0; p < pegs.Length; p++)
        {
            // For a slice of 45 degrees the pegs stand at -15, 0 and 15. The next slice's first
            // peg is then 15 degrees past this one's last, so spacing stays even around the wheel.
            float at = (p - 1) * degrees / 3f;
            float rad = at * MathF.PI / 180f;
            // Counter-clockwise from the slice's centre line, on the rim.
            var pos = new Vector2(-MathF.Sin(rad), MathF.Cos(rad)) * (WheelRadius + 14);
            // At 414 units out with a radius of 12, a peg covers 402 to 426, inside the rim's
            // band.
            var peg = UiBuild.Element("Point" + p.ToString(CultureInfo.InvariantCulture), rt, 24, 24);
            ScreenKit.At(peg, 0.5f, 0.5f, pos.X, pos.Y, 24, 24);
            var dot = peg.Object.AddComponent<UiMesh>();
            dot.SetDisc(12, 12);
            dot.RaycastTarget = false;
            var collider = peg.Object.AddComponent<PointCollider>();
            collider.pointSprite = dot;
            // Kept in degrees with the sign used for the position, positive being
            // counter-clockwise, so angle and drawn place must change together.
            collider.angleInSlice = at;
            pegs[p] = collider;
        }
        slice.pointCollider = pegs;
        return slice;
    }
}
