/*
 * Maps the clip tracks of a controller's states to channels, one per moved part and property, and
 * writes the blended values to the transforms. Bind must run first, because it builds the track
 * map and the buffers the other methods index. RebindMissing then fills in parts that Bind could
 * not find, while RebindTries is above zero. Apply starts from the rest pose, lets Sample put one
 * or two states into the pose buffers, and copies the result to the parts. Apart from
 * _trackChannel, the arrays share one index, the channel number.
 */
using System.Numerics;

namespace Korvane.Engine.Animation;

/// <summary>
/// The parts an animator moves (one channel per part and property), their rest pose, and the blend of the
/// current and next state's clips written back to the parts. Buffers are made once per controller.
/// </summary>
internal sealed class AnimatorPose
{
    /// <summary>
    /// Indexed by state, then by track; the value is a channel number. States that animate the same
    /// part and property hold the same number, which is what lets Apply blend them.
    /// </summary>
    private int[][] _trackChannel = Array.Empty<int[]>();
    private Transform?[] _target = Array.Empty<Transform?>();
    private AnimatedProperty[] _property = Array.Empty<AnimatedProperty>();
    private string[] _path = Array.Empty<string>();
    /// <summary>
    /// Each channel has a vector and a rotation slot, but only the one that fits its _property
    /// reaches the part.
    /// </summary>
    private Vector3[] _restVector = Array.Empty<Vector3>();
    private Quaternion[] _restRotation = Array.Empty<Quaternion>();
    private Vector3[] _poseVector = Array.Empty<Vector3>();
    private Quaternion[] _poseRotation = Array.Empty<Quaternion>();

    /// <summary>Frames left to look for parts that were missing (a model may build its parts after the animator starts).</summary>
    public int RebindTries { get; private set; }

    public void Bind(AnimatorController c, Transform root)
    {
        // Channels are keyed by the part they move, so two spellings of one part's path share a channel.
        var channels = new Dictionary<(object, AnimatedProperty), int>();
        var targets = new List<Transform?>();
        var props = new List<AnimatedProperty>();
        var paths = new List<string>();
        _trackChannel = new int[c.states.Count][];
        for (var s = 0; s < c.states.Count; s++)
        {
            var tracks = c.states[s].clip.tracks;
            _trackChannel[s] = new int[tracks.Count];
            for (var t = 0; t < tracks.Count; t++)
            {
                var target = FindPart(root, tracks[t].part);
                // A part not found yet is keyed by its path string, so tracks that name it alike
                // still share one channel.
                var key = ((object?)target ?? tracks[t].part, tracks[t].property);
                if (!channels.TryGetValue(key, out var ch))
                {
                    ch = targets.Count;
                    channels[key] = ch;
                    targets.Add(target);
                    props.Add(tracks[t].property);
                    paths.Add(tracks[t].part);
                }
                _trackChannel[s][t] = ch;
            }
        }
        _target = targets.ToArray();
        _property = props.ToArray();
        _path = paths.ToArray();
        // The count is in calls to RebindMissing, and is zero from the start when each part was
        // found.
        RebindTries = targets.Contains(null) ? 30 : 0;
        var n = _target.Length;
        _restVector = new Vector3[n];
        _restRotation = new Quaternion[n];
        _poseVector = new Vector3[n];
        _poseRotation = new Quaternion[n];
        for (var i = 0; i < n; i++)
        {
            TakeRest(i);
        }
    }

    public void RebindMissing(Transform root, string objectName, string controllerName)
    {
        // Call only while RebindTries is above zero: the warning below depends on the count
        // landing exactly on zero.
        RebindTries--;
        var missing = false;
        for (var i = 0; i < _target.Length; i++)
        {
            if (_target[i] is not null)
            {
                continue;
            }
            _target[i] = FindPart(root, _path[i]);
            if (_target[i] is null)
            {
                missing = true;
                continue;
            }
            // The rest pose is read before Apply first writes to the newly found part. Without it
            // the channel would keep the zero vector and identity rotation from Bind, and the part
            // would snap there whenever no clip drives it.
            TakeRest(i);
        }
        if (!missing)
        {
            RebindTries = 0;
            return;
        }
        // Parts still missing after the last try are reported once each; their channels stay null
        // and Apply skips them.
        if (RebindTries == 0)
        {
            for (var i = 0; i < _target.Length; i++)
            {
                if (_target[i] is null)
                {
                    EngineCore.Current.Log.Write(LogLevel.Warning, $"Animator on '{objectName}': controller '{controllerName}' animates part '{_path[i]}', which is not below this object");
                }
            }
        }
    }

    private void TakeRest(int i)
    {
        var t = _target[i];
        _restRotation[i] = t?.LocalRotation ?? Quaternion.Identity;
        // A rotation channel stores the position here too, which is harmless because Apply writes
        // only the rotation for it.
        _restVector[i] = t is null ? Vector3.Zero : _property[i] == AnimatedProperty.Scale ? t.LocalScale : t.LocalPosition;
    }

    /// <summary>
    /// An empty path means the root itself. Otherwise the path lookup goes first, and the fallback
    /// compares the whole string with single object names.
    /// </summary>
    private static Transform? FindPart(Transform root, string path) =>
        path.Length == 0 ? root : root.Find(path) ?? FindByName(root, path);

    /// <summary>
    /// Searches depth first: a child's whole subtree comes before its next sibling, so that order
    /// decides between equal names. The root's own name is not tested.
    /// </summary>
    private static Transform? FindByName(Transform root, string name)
    {
        for (var i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (child.SceneObject.Name == name)
            {
                return child;
            }
            var deeper = FindByName(child, name);
            if (deeper is not null)
            {
                return deeper;
            }
        }
        return null;
    }

    /// <summary>Rest pose, then the current state's clip, then the next state's blended in by <paramref name="weight"/>.</summary>
    public void Apply(AnimatorController c, int state, float time, int next, float nextTime, float weight)
    {
        var n = _target.Length;
        // Starting from rest each time returns a part to its rest value when the playing state has
        // no track for it, instead of leaving it where an earlier state put it.
        Array.Copy(_restVector, _poseVector, n);
        Array.Copy(_restRotation, _poseRotation, n);
        Sample(c, state, time, 1f);
        if (next >= 0)
        {
            // Blends from what the current state left in the buffer. With a current x of 2, a next
            // x of 4 and weight 0.25, the part gets 2.5. A channel only the next state animates
            // blends from rest.
            Sample(c, next, nextTime, weight);
        }
        for (var i = 0; i < n; i++)
        {
            var t = _target[i];
            if (t is null)
            {
                continue;
            }
            switch (_property[i])
            {
                case AnimatedProperty.Position:
                    t.LocalPosition = _poseVector[i];
                    break;
                case AnimatedProperty.Scale:
                    t.LocalScale = _poseVector[i];
                    break;
                default:
                    t.LocalRotation = _poseRotation[i];
                    break;
            }
        }
    }

    private void Sample(AnimatorController c, int state, float time, float weight)
    {
        var clip = c.states[state].clip;
        var len = clip.Length;
        // A looping clip wraps, so time 2.5 in a clip of length 1 samples at 0.5; other clips hold
        // their end.
        var t = clip.loop ? time - (MathF.Floor(time / len) * len) : MathF.Min(time, len);
        var map = _trackChannel[state];
        for (var k = 0; k < clip.tracks.Count; k++)
        {
            var track = clip.tracks[k];
            // A track without keys leaves its channel at the value already in the buffer.
            if (track.keys.Count == 0)
            {
                continue;
            }
            var ch = map[k];
            if (track.property == AnimatedProperty.Rotation)
            {
                var q = AnimationClip.SampleRotation(track, t);
                _poseRotation[ch] = weight >= 1f ? q : Quaternion.Slerp(_poseRotation[ch], q, weight);
            }
            else
            {
                var v = AnimationClip.SampleVector(track, t);
                _poseVector[ch] = weight >= 1f ? v : Vector3.Lerp(_poseVector[ch], v, weight);
            }
        }
    }
}
