using System.Numerics;
using Engine.Logging;
using Engine.Scene;
using Engine.Tweening;
using Engine.Ui;

namespace Game;

/// <summary>
/// Turns a scroll view into a carousel: after every drag the content snaps so that one child sits in
/// the middle, children near the middle grow (up to <see cref="MaxScale"/> times), and the owner hears
/// which child is centred. Content coordinates are the content's anchored position: a horizontal
/// content is pinned by its left edge to the view's left edge, a vertical one by its top to the view's top.
/// </summary>
public class CenterOnChild_UGUI : Behaviour
{
    const string Source = "CenterOnChild";

    /// <summary>0 horizontal, 1 vertical; other values disable snapping and scaling.</summary>
    public int Dir;

    /// <summary>Seconds of the snap movement.</summary>
    public float MoveTime = 0.2f;

    /// <summary>Scale of a child exactly in the middle.</summary>
    public float MaxScale = 3f;

    public ScrollView? scrollView;
    RectTransform? content;

    /// <summary>Content coordinate that centres each child, by child index (canvas units).</summary>
    public readonly List<float> childrenPos = [];

    /// <summary>Content coordinate of the last snap (canvas units).</summary>
    public float targetPos;

    public int curCenterChildIndex;

    /// <summary>Called when a drag begins.</summary>
    public Action? ActionOnBeginDrag;

    /// <summary>Called with the centred index after a snap.</summary>
    public Action<int>? ActionOnEndDrag;

    /// <summary>Last scale applied.</summary>
    public Vector3 scaleTemp = Vector3.One;

    /// <summary>Distance between the positions of the first two children (canvas units).</summary>
    public float itemInterval;

    /// <summary>Measuring has been done once.</summary>
    public bool IsStarted;

    Tween? snap;

    /// <summary>The parent of the children.</summary>
    public RectTransform? Content { get => content; set => content = value; }

    /// <summary>The node of the centred child, or none when the index is outside the children or there is no content.</summary>
    public Transform? CurCenterChildItem =>
        content != null && curCenterChildIndex >= 0 && curCenterChildIndex < content.Transform.ChildCount ? content.Transform.GetChild(curCenterChildIndex) : null;

    protected override void OnCreated()
    {
        curCenterChildIndex = 0;
        scrollView ??= Object.GetComponent<ScrollView>();
        if (scrollView == null) { Log.Error(Source, "错误：ScrollRect为空"); return; }
        content = scrollView.Content;
        scrollView.MovementType = ScrollMovement.Unrestricted;
        // Coasting after the release would fight the snap movement.
        scrollView.Inertia = false;
        scrollView.OnBeginDragEvent.AddListener(_ => OnBeginDrag());
        scrollView.OnEndDragEvent.AddListener(_ => OnEndDrag());
        UpdateChildren();
        IsStarted = true;
    }

    protected override void OnEnabled() => CenterOnCurrentMap();

    protected override void OnDisabled() => CenterOnCurrentMap();

    void CenterOnCurrentMap()
    {
        var maps = GameDataManager.BigMapInfos;
        var current = GameMenu.Instance?.CurrentBigMapInfo;
        if (maps == null || current == null) return;
        SetCenterChild(maps.IndexOf(current));
    }

    /// <summary>Measures the children: the content coordinate that centres each one, and the interval between the first two.</summary>
    public void UpdateChildren()
    {
        childrenPos.Clear();
        if (scrollView == null || content == null) return;
        var layout = content.Object.GetComponent<LayoutGroup>();
        if (layout == null) { Log.Error(Source, "错误：LayoutGroup Component为空"); return; }
        var view = scrollView.Object.GetComponent<RectTransform>()!.Rect;
        float w = view.Width, h = view.Height;
        var t = content.Transform;
        int n = t.ChildCount;
        Vector2 Size(int i) => t.GetChild(i).Object.GetComponent<RectTransform>()?.SizeDelta ?? Vector2.Zero;
        if (Dir == 1)
        {
            if (layout is VerticalLayoutGroup v)
            {
                for (int i = 0; i < n; i++)
                    childrenPos.Add(i == 0 ? Size(0).Y / 2 - h / 2 : childrenPos[i - 1] + v.Spacing + Size(i).Y / 2 + Size(i - 1).Y / 2);
            }
            else if (layout is GridLayoutGroup g)
            {
                for (int i = 0; i < n; i++)
                    childrenPos.Add(i == 0 ? g.CellSize.Y / 2 - h / 2 : childrenPos[i - 1] + g.CellSize.Y + g.Spacing.Y);
            }
            else { Log.Error(Source, "错误：Vertical ScrollView正在使用HorizontalLayoutGroup"); return; }
        }
        else if (Dir == 0)
        {
            if (layout is HorizontalLayoutGroup hl)
            {
                for (int i = 0; i < n; i++)
                    childrenPos.Add(i == 0 ? w / 2 - Size(0).X / 2 : childrenPos[i - 1] - (hl.Spacing + Size(i).X / 2 + Size(i - 1).X / 2));
            }
            else if (layout is GridLayoutGroup g)
            {
                for (int i = 0; i < n; i++)
                    childrenPos.Add(i == 0 ? w / 2 - g.CellSize.X / 2 : childrenPos[i - 1] - (g.CellSize.X + g.Spacing.X));
            }
            else { Log.Error(Source, "错误：Horizontal ScrollView正在使用VerticalLayoutGroup"); return; }
        }
        if (childrenPos.Count >= 2) itemInterval = MathF.Abs(childrenPos[1] - childrenPos[0]);
    }

    float Coordinate => content == null ? 0 : Dir == 1 ? content.AnchoredPosition.Y : content.AnchoredPosition.X;

    /// <summary>Snaps to a child; an index outside the measured positions does nothing.</summary>
    public void SetCenterChild(int index)
    {
        if (content == null || index < 0 || index >= childrenPos.Count) return;
        curCenterChildIndex = index;
        targetPos = childrenPos[index];
        snap?.Kill();
        snap = (Dir == 1 ? content.TweenAnchoredY(targetPos, MoveTime) : content.TweenAnchoredX(targetPos, MoveTime)).SetEase(Ease.InSine).SetUnscaled();
        ActionOnEndDrag?.Invoke(index);
    }

    /// <summary>Snaps to the following child (the last stays the last).</summary>
    public void Next() => SetCenterChild(Math.Min(curCenterChildIndex + 1, childrenPos.Count - 1));

    /// <summary>Snaps to the previous child (the first stays the first).</summary>
    public void Last() => SetCenterChild(Math.Max(curCenterChildIndex - 1, 0));

    /// <summary>The drag's begin hook.</summary>
    public void OnBeginDrag()
    {
        snap?.Kill();
        ActionOnBeginDrag?.Invoke();
    }

    /// <summary>The drag's end: snaps by how far the content moved from the centred child, then tells the owner again.</summary>
    public void OnEndDrag()
    {
        if (childrenPos.Count == 0 || (Dir != 0 && Dir != 1)) return;
        scrollView?.StopMovement();
        int i = Math.Clamp(curCenterChildIndex, 0, childrenPos.Count - 1);
        float d = childrenPos[i] - Coordinate;
        float t = itemInterval;
        int last = childrenPos.Count - 1;
        float band = Dir == 0 ? 0.2f * t : 0.1f * t;
        // Horizontally the positions fall with the index, vertically they rise: the sign of the step follows.
        float forward = Dir == 0 ? d : -d;
        if (MathF.Abs(d) > t) SetCenterChild(Nearest());
        else if (forward > band) SetCenterChild(Math.Min(i + 1, last));
        else if (forward < -band) SetCenterChild(Math.Max(i - 1, 0));
        else SetCenterChild(i);
        ActionOnEndDrag?.Invoke(curCenterChildIndex);
    }

    int Nearest()
    {
        float c = Coordinate;
        int best = 0;
        for (int k = 1; k < childrenPos.Count; k++)
            if (MathF.Abs(childrenPos[k] - c) < MathF.Abs(childrenPos[best] - c)) best = k;
        return best;
    }

    protected override void OnFrame() => UpdateScales();

    /// <summary>Grows each child by its distance from the middle, measured in its own size.</summary>
    public void UpdateScales()
    {
        if (content == null || scrollView == null) return;
        var view = scrollView.Object.GetComponent<RectTransform>()!.Rect;
        var t = content.Transform;
        var c = content.AnchoredPosition;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var rt = child.Object.GetComponent<RectTransform>();
            float scale = 1;
            if (rt != null && (Dir == 0 || Dir == 1))
            {
                float size = Dir == 0 ? rt.SizeDelta.X : rt.SizeDelta.Y;
                float distance = Dir == 0 ? MathF.Abs(child.LocalPosition.X + c.X - view.Width / 2) : MathF.Abs(child.LocalPosition.Y + c.Y + view.Height / 2);
                float a = size > 0 ? distance / size : 1;
                scale = (1 - Math.Clamp(a, 0, 1)) * (MaxScale - 1) + 1;
            }
            scaleTemp = new Vector3(scale);
            if (child.LocalScale != scaleTemp) child.LocalScale = scaleTemp;
        }
    }
}
