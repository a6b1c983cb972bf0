using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>
/// A paged scroll view (the arena list): each child of the content is a panel; after a drag it settles
/// on the panel nearest the viewport centre (or the next one after a flick), <see cref="GoToPanel"/> moves
/// to a panel, and <see cref="onPanelCentered"/> reports the panel that comes to the centre.
/// </summary>
public sealed class SnapScrollView : ScrollRect
{
    /// <summary>Fraction of the remaining distance covered per 1/60 s while settling.</summary>
    public float snapSpeed = 0.2f;

    /// <summary>Pointer speed (canvas units per second) above which a release flips to the neighbour.</summary>
    public float flickSpeed = 800f;

    [NotDesignerField]
    public UIEvent<int> onPanelCentered = new();

    private int _target = -1;
    private int _centered = -1;

    public int PanelCount => content?.ChildCount ?? 0;

    /// <summary>The panel the view rests on or is settling to.</summary>
    public int CurrentPanel => _target >= 0 ? _target : NearestPanel();

    public SnapScrollView()
    {
        inertia = false;
        movementType = ScrollMovementType.Elastic;
    }

    /// <summary>Scrolls to a panel, at once or by settling over the next frames.</summary>
    public void GoToPanel(int index, bool immediate = false)
    {
        if (content is null || PanelCount == 0)
        {
            return;
        }
        index = Math.Clamp(index, 0, PanelCount - 1);
        _target = index;
        if (immediate)
        {
            SetContentPosition(content.AnchoredPosition + DeltaToCenter(index));
            _target = -1;
            NotifyCentered();
        }
    }

    public override void OnBeginDrag(PointerEventData e)
    {
        _target = -1;
        base.OnBeginDrag(e);
    }

    public override void OnEndDrag(PointerEventData e)
    {
        base.OnEndDrag(e);
        if (e.Button != PointerButton.Primary || content is null || PanelCount == 0)
        {
            return;
        }
        var nearest = NearestPanel();
        var speed = horizontal ? Velocity.X : Velocity.Y;
        var current = _centered >= 0 ? _centered : nearest;
        if (nearest == current && MathF.Abs(speed) > flickSpeed)
        {
            // Content moving left (negative) brings the next panel in.
            nearest = Math.Clamp(current + (speed < 0 ? 1 : -1) * (horizontal ? 1 : -1), 0, PanelCount - 1);
        }
        StopMovement();
        _target = nearest;
    }

    /// <summary>The panel whose centre is closest to the viewport's centre.</summary>
    public int NearestPanel()
    {
        var best = -1;
        var bestDist = float.MaxValue;
        for (var i = 0; i < PanelCount; i++)
        {
            var d = DeltaToCenter(i).LengthSquared();
            if (d < bestDist)
            {
                bestDist = d;
                best = i;
            }
        }
        return best;
    }

    private Vector2 DeltaToCenter(int index)
    {
        if (content is null || content.GetChild(index) is not RectTransform panel)
        {
            return Vector2.Zero;
        }
        var world = panel.TransformPoint(new Vector3(panel.Rect.Center, 0));
        var local = Viewport.InverseTransformPoint(world);
        var d = Viewport.Rect.Center - new Vector2(local.X, local.Y);
        return new Vector2(horizontal ? d.X : 0, vertical ? d.Y : 0);
    }

    protected internal override void OnLateUpdate()
    {
        if (content is null)
        {
            return;
        }
        if (_target >= 0 && !Dragging)
        {
            var d = DeltaToCenter(_target);
            if (d.LengthSquared() < 0.25f)
            {
                SetContentPosition(content.AnchoredPosition + d);
                _target = -1;
            }
            else
            {
                var k = 1 - MathF.Pow(1 - Math.Clamp(snapSpeed, 0.01f, 1f), Time.UnscaledDeltaTime * 60f);
                SetContentPosition(content.AnchoredPosition + (d * k));
            }
            StopMovement();
        }
        else
        {
            base.OnLateUpdate();
        }
        NotifyCentered();
    }

    private void NotifyCentered()
    {
        var n = NearestPanel();
        if (n != _centered && n >= 0)
        {
            _centered = n;
            onPanelCentered.Invoke(n);
        }
    }
}
