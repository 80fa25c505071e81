using System.Collections;
using System.Numerics;
using Engine.Rendering;
using Engine.Routines;
using Engine.Scene;
using Engine.Timing;
using Engine.Ui;

namespace Game;

/// <summary>
/// What both spin wheels share: the wheel drawing (eight wedge slices under a turning parent, the
/// rim and the pointer), its looks and skins, and the idle light show. The pegs and slices talk to it.
/// </summary>
public abstract class SpinWheelBehaviour : Behaviour
{
    /// <summary>The looks of a peg: [0] dark, [1] lit.</summary>
    public Color[] pointSp = [new(0.35f, 0.3f, 0.25f), new(1f, 0.95f, 0.55f)];

    /// <summary>The looks of a slice: [0] normal, [1] lit.</summary>
    public Color[] chunkSp = [new(0.86f, 0.3f, 0.28f), new(1f, 0.82f, 0.3f)];

    /// <summary>The wheel's skins: the normal slice, peg, rim and pointer looks of each skin.</summary>
    public Color[] chunkAllSp = [], dotAllSp = [], circleBorderAllSp = [], arrowAllSp = [];

    /// <summary>The current rim and pointer looks.</summary>
    public Color circleBorderSp, arrowBgSp;

    public SpinWheelType SpinWheelType;

    /// <summary>The rim's and the pointer's drawings.</summary>
    public UiGraphic? circleBorderSpRend, arrowBgSpRend;

    /// <summary>The turning wheel, parent of the slices.</summary>
    public RectTransform? chunksParent;

    /// <summary>Degrees each slice takes.</summary>
    public float anglePerItem;

    /// <summary>The slices, in ring order.</summary>
    public ChunkSlice[] chunkSlices = [];

    /// <summary>The running light-show routines.</summary>
    public Routine? anim1, anim2, anim3;

    /// <summary>Steps of the alternating light show.</summary>
    public int count;

    /// <summary>The wheel's angle in degrees, counter-clockwise, as the slices stand.</summary>
    public float WheelAngle { get; private set; }

    /// <summary>The pointer starts touching a peg.</summary>
    public virtual void HitStart(UiGraphic peg) { }

    /// <summary>The pointer stops touching a peg.</summary>
    public virtual void HitEnd(UiGraphic peg) { }

    /// <summary>The palette of the skins: slices, pegs, rims and pointers, one entry per skin.</summary>
    protected void LoadSkins()
    {
        chunkAllSp = [new(0.86f, 0.3f, 0.28f), new(0.25f, 0.5f, 0.85f), new(0.3f, 0.65f, 0.35f)];
        dotAllSp = [new(0.35f, 0.3f, 0.25f), new(0.2f, 0.25f, 0.4f), new(0.2f, 0.35f, 0.22f)];
        circleBorderAllSp = [new(0.95f, 0.72f, 0.2f), new(0.75f, 0.8f, 0.9f), new(0.8f, 0.6f, 0.3f)];
        arrowAllSp = [new(0.95f, 0.95f, 0.95f), new(1f, 0.85f, 0.3f), new(0.95f, 0.95f, 0.95f)];
        ApplySkinLooks(0);
    }

    /// <summary>The looks of skin <paramref name="index"/> (an index past the sets keeps the current look).</summary>
    protected void ApplySkinLooks(int index)
    {
        if (index >= 0 && index < chunkAllSp.Length) chunkSp[0] = chunkAllSp[index];
        if (index >= 0 && index < dotAllSp.Length) pointSp[0] = dotAllSp[index];
        if (index >= 0 && index < circleBorderAllSp.Length) circleBorderSp = circleBorderAllSp[index];
        if (index >= 0 && index < arrowAllSp.Length) arrowBgSp = arrowAllSp[index];
        ShowRimAndPointer();
    }

    protected void ShowRimAndPointer()
    {
        if (circleBorderSpRend != null) circleBorderSpRend.Color = circleBorderSp;
        if (arrowBgSpRend != null) arrowBgSpRend.Color = arrowBgSp;
    }

    /// <summary>
    /// Lays out the eight slices of a table around the wheel: slice i turned clockwise by i slice
    /// angles, so that slice i stands under the pointer when the wheel has turned i slice angles back.
    /// False (logged) when the wheel does not have its eight slices.
    /// </summary>
    protected bool SetupSlices(SpinWheelSetup setup)
    {
        anglePerItem = SpinWheelRules.AnglePerItem(setup.rewarItem?.Length ?? 0);
        chunkSlices = chunksParent == null ? [] : [.. chunksParent.Object.GetComponentsInChildren<ChunkSlice>(true)];
        if (chunkSlices.Length != SpinWheelSetup.SlotCount)
        {
            Engine.Logging.Log.Error(Object.Name, $"the wheel has {chunkSlices.Length} slices, it needs {SpinWheelSetup.SlotCount}");
            return false;
        }
        for (int i = 0; i < chunkSlices.Length; i++)
        {
            chunkSlices[i].Init(setup, this, i);
            chunkSlices[i].Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -anglePerItem * i * MathF.PI / 180f);
        }
        ShowRimAndPointer();
        return true;
    }

    /// <summary>Stands the wheel at an angle (degrees, counter-clockwise).</summary>
    protected void SetWheelAngle(float degrees)
    {
        WheelAngle = degrees;
        if (chunksParent != null) chunksParent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
    }

    /// <summary>Half the width of a peg as the pointer sees it, degrees.</summary>
    public const float PegHalfWidth = 3f;

    /// <summary>Tells the slice under the pointer and the pegs touching it, from the wheel's angle.</summary>
    protected void UpdatePointerContacts()
    {
        int under = SpinWheelRules.SliceUnderPointer(WheelAngle, anglePerItem, chunkSlices.Length);
        for (int i = 0; i < chunkSlices.Length; i++)
        {
            var slice = chunkSlices[i];
            slice.SetPointerInside(i == under);
            foreach (var peg in slice.pointCollider)
            {
                if (peg == null) continue;
                float at = WheelAngle - anglePerItem * i + peg.angleInSlice;
                peg.SetContact(SpinWheelRules.AngleDistance(at, 0) <= PegHalfWidth);
            }
        }
    }

    // ---- the light show (real time: the game is paused while a wheel is open) ----

    /// <summary>Switches the light show on or off; off stops every light routine.</summary>
    protected void RunLightShow(bool on)
    {
        foreach (var slice in chunkSlices)
        {
            slice.AnimatePoints(on);
            slice.ShowLook(false);
        }
        if (on)
        {
            StopRoutine(anim1);
            anim1 = StartRoutine(PlayLoopRoutine(false));
            return;
        }
        StopRoutine(anim1);
        StopRoutine(anim2);
        StopRoutine(anim3);
        anim1 = anim2 = anim3 = null;
    }

    /// <summary>Even and odd slices swap looks every 0.2 s for 10 to 24 steps, then a single light runs round.</summary>
    IEnumerator PlayLoopRoutine(bool swapped)
    {
        while (true)
        {
            yield return new WaitForUnscaledSeconds(0.2f);
            count++;
            for (int i = 0; i < chunkSlices.Length; i++) chunkSlices[i].ShowLook((i % 2 == 1) != swapped);
            if (count < GameRandom.Range(10, 25))
            {
                swapped = !swapped;
                continue;
            }
            anim2 = StartRoutine(PlayChunkPatternRoutine());
            yield break;
        }
    }

    IEnumerator PlayChunkPatternRoutine()
    {
        for (int i = 0; i < chunkSlices.Length; i++)
        {
            chunkSlices[i].ShowLook(true);
            yield return new WaitForUnscaledSeconds(0.1f);
            chunkSlices[i].ShowLook(false);
            yield return null;
        }
        count = 0;
        anim1 = StartRoutine(PlayLoopRoutine(false));
    }

    protected override void OnDisabled() => RunLightShow(false);
}
