using System.Numerics;

namespace Korvane.Engine.Effects;

/// <summary>
/// A ribbon behind a moving object: a point is dropped whenever the object has moved <see cref="minVertexDistance"/>,
/// and each point fades out after <see cref="time"/> seconds (scaled). Detached from a projectile it stays and fades.
/// </summary>
public sealed class TrailRenderer : Component, ISlotListMember
{
    /// <summary>Seconds a point of the trail lives.</summary>
    public float time = 0.4f;
    public float minVertexDistance = 0.1f;
    public float startWidth = 0.15f;
    public float endWidth;
    public Color startColor = Color.White;
    public Color endColor = new(1, 1, 1, 0);
    public bool emitting = true;
    public int maxPoints = 48;

    private Vector3[] _points = Array.Empty<Vector3>();
    private float[] _born = Array.Empty<float>();
    private int _head;
    private float _clock;

    int ISlotListMember.SlotIndex { get; set; } = -1;

    /// <summary>Points alive, oldest first through <see cref="GetPoint"/>.</summary>
    public int PointCount { get; private set; }

    /// <summary>The i-th point from the oldest, with its age as a fraction of <see cref="time"/> (0 new, 1 gone).</summary>
    public Vector3 GetPoint(int index, out float age01)
    {
        var cap = _points.Length;
        var slot = (_head - PointCount + index + (cap * 2)) % cap;
        age01 = time > 0 ? Math.Clamp((_clock - _born[slot]) / time, 0f, 1f) : 1f;
        return _points[slot];
    }

    public float WidthAt(float age01) => startWidth + ((endWidth - startWidth) * age01);

    public Color ColorAt(float age01) => Color.Lerp(startColor, endColor, age01);

    public void Clear() => PointCount = 0;

    internal void Simulate(float dt)
    {
        if (_points.Length != Math.Max(2, maxPoints))
        {
            _points = new Vector3[Math.Max(2, maxPoints)];
            _born = new float[_points.Length];
            PointCount = 0;
            _head = 0;
        }
        _clock += dt;
        var cap = _points.Length;
        while (PointCount > 0 && _clock - _born[(_head - PointCount + cap) % cap] >= time)
        {
            PointCount--;
        }
        if (!emitting)
        {
            return;
        }
        var here = Transform.Position;
        if (PointCount > 0 && Vector3.DistanceSquared(_points[(_head - 1 + cap) % cap], here) < minVertexDistance * minVertexDistance)
        {
            return;
        }
        _points[_head] = here;
        _born[_head] = _clock;
        _head = (_head + 1) % cap;
        PointCount = Math.Min(PointCount + 1, cap);
    }

    protected internal override void OnEnable() => EffectsWorld.Of(EngineCore.Current).Add(this);

    protected internal override void OnDisable() => EffectsWorld.Of(EngineCore.Current).Remove(this);
}
