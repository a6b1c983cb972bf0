/*
 * Runs a state machine over a shared AnimatorController and poses the object's parts from it.
 * Update cuts the elapsed time into slices; each Step looks for a transition, advances the current
 * state and, during a cross-fade, the next one, and raises the events passed. The parts are posed
 * once, after the last slice. Playback and parameter calls go through Ready, which binds whenever
 * the controller has changed, so no setup call is needed. The controller's Build must have run
 * before, as its resolved indices are used directly.
 */
namespace Korvane.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the parts below its object: each frame (scaled time, after physics)
/// it takes the transitions whose conditions hold, advances the clips, raises their events and poses the parts.
/// </summary>
public sealed class Animator : Component
{
    public AnimatorController? controller;

    /// <summary>Playback speed of the whole animator.</summary>
    public float speed = 1f;

    /// <summary>Longest slice one advance is cut into, so long advances still visit every state and event in order.</summary>
    private const float MaxSlice = 0.05f;

    /// <summary>
    /// The controller the arrays, pose and state indices below belong to; when it differs from the
    /// public field, Ready binds again.
    /// </summary>
    private AnimatorController? _bound;
    /// <summary>
    /// One slot per controller parameter, in both arrays and in the same order. Triggers live in
    /// _bools beside the bools.
    /// </summary>
    private float[] _floats = Array.Empty<float>();
    private bool[] _bools = Array.Empty<bool>();

    private readonly AnimatorPose _pose = new();

    /// <summary>
    /// Index into the controller's states; -1 while nothing is bound or the controller has no
    /// states.
    /// </summary>
    private int _state = -1;
    private float _time;
    /// <summary>
    /// True from entering a state until its first event check, so that an event exactly at the
    /// entry time still counts.
    /// </summary>
    private bool _entered;
    /// <summary>
    /// Target state of the running cross-fade, or -1 when there is none.
    /// </summary>
    private int _next = -1;
    private float _nextTime;
    private bool _nextEntered;
    /// <summary>
    /// Counted in animator seconds, so the speeds of the two states don't stretch the fade.
    /// </summary>
    private float _fade;
    private float _fadeDuration;

    /// <summary>Stable 32-bit identifier of a parameter or state name (FNV-1a of its UTF-16 code units).</summary>
    public static int StringToHash(string name)
    {
        // The multiplication is meant to wrap around, and the cast may give a negative number;
        // both must work even where overflow checks are on.
        unchecked
        {
            var h = 2166136261u;
            foreach (var c in name)
            {
                h = (h ^ c) * 16777619u;
            }
            return (int)h;
        }
    }

    public bool IsInTransition => _next >= 0;

    public string CurrentStateName => Ready() ? controller!.states[_state].name : "";

    /// <summary>Seconds played in the current state (clip time, after speed).</summary>
    public float CurrentStateTime => _time;

    /// <summary>Played fraction of the current state's clip; above 1 after whole loops.</summary>
    public float NormalizedTime => Ready() ? _time / controller!.states[_state].clip.Length : 0f;

    public string NextStateName => Ready() && _next >= 0 ? controller!.states[_next].name : "";

    public bool IsInState(string stateName) => CurrentStateName == stateName;

    /// <summary>
    /// An unknown id is ignored. Index binds the controller first, so a value set before the first
    /// Update is not overwritten by the defaults.
    /// </summary>
    public void SetFloat(int id, float value)
    {
        var i = Index(id);
        if (i >= 0)
        {
            _floats[i] = value;
        }
    }

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);

    public float GetFloat(int id)
    {
        var i = Index(id);
        return i >= 0 ? _floats[i] : 0f;
    }

    public float GetFloat(string name) => GetFloat(StringToHash(name));

    /// <summary>
    /// Doesn't look at the parameter's type, which lets the trigger methods share it.
    /// </summary>
    public void SetBool(int id, bool value)
    {
        var i = Index(id);
        if (i >= 0)
        {
            _bools[i] = value;
        }
    }

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);

    public bool GetBool(int id)
    {
        var i = Index(id);
        return i >= 0 && _bools[i];
    }

    public bool GetBool(string name) => GetBool(StringToHash(name));

    /// <summary>Sets a trigger; it stays set until a transition consumes it.</summary>
    public void SetTrigger(int id) => SetBool(id, true);

    public void SetTrigger(string name) => SetTrigger(StringToHash(name));

    public void ResetTrigger(int id) => SetBool(id, false);

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));

    /// <summary>Jumps to a state at once (no cross-fade), at a normalised time.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        if (!Ready())
        {
            return;
        }
        // An unknown name gives -1 and leaves playback as it was.
        var s = controller!.StateIndex(stateName);
        if (s >= 0)
        {
            // Normalised time is scaled by the clip length: 0.5 of a 2 s clip starts at 1 s.
            Enter(s, normalizedTime * controller.states[s].clip.Length);
            // Drops a running cross-fade, which would otherwise replace the new state when it
            // ends. The pose is then applied at once, without waiting for the next Update.
            _next = -1;
            Pose();
        }
    }

    /// <summary>
    /// Advances the animator by <paramref name="deltaTime"/> seconds (times <see cref="speed"/>), raising the events
    /// passed on the way, and poses the parts. The per-frame hook calls it with the frame time; call it yourself to
    /// start at a random point.
    /// </summary>
    public void Update(float deltaTime)
    {
        if (!Ready())
        {
            return;
        }
        // Zero or negative time skips the loop, and the parts are only posed again.
        var left = deltaTime * speed;
        while (left > 1e-7f)
        {
            var slice = MathF.Min(left, MaxSlice);
            if (_next < 0)
            {
                // Ends the slice at the next exit time, so the transition starts there and not up
                // to one slice late. At 0.88 s with an exit at 0.9 s and rate 1, the slice is 0.02
                // s and the following Step takes the transition. During a fade no transitions are
                // tried, so no cut is needed.
                slice = MathF.Min(slice, TimeToNextExit());
            }
            Step(slice);
            left -= slice;
        }
        Pose();
    }

    protected internal override void OnUpdate() => Update(Time.DeltaTime);

    private int Index(int id) => Ready() ? controller!.FindParameter(id) : -1;

    private bool Ready()
    {
        if (controller is null)
        {
            return false;
        }
        if (_bound != controller)
        {
            Bind(controller);
        }
        else if (_pose.RebindTries > 0)
        {
            // While tries are left, parts not found when binding are looked for again.
            _pose.RebindMissing(Transform, SceneObject.Name, controller.Name);
        }
        return _state >= 0;
    }

    /// <summary>
    /// Starts over for a new controller: parameter values go back to their defaults and the first
    /// state is entered without a fade.
    /// </summary>
    private void Bind(AnimatorController c)
    {
        _bound = c;
        _floats = new float[c.parameters.Count];
        _bools = new bool[c.parameters.Count];
        for (var i = 0; i < c.parameters.Count; i++)
        {
            _floats[i] = c.parameters[i].defaultFloat;
            // Triggers start cleared, whatever their defaultBool says.
            _bools[i] = c.parameters[i].type == AnimatorParameterType.Bool && c.parameters[i].defaultBool;
        }
        _pose.Bind(c, Transform);
        // Cleared first, so a controller without states doesn't keep an index from the previous
        // one.
        _state = -1;
        _next = -1;
        if (c.states.Count > 0)
        {
            Enter(c.DefaultStateIndex, 0);
        }
    }

    /// <summary>
    /// Sets only the current state; a running fade and the pose are left to the caller.
    /// </summary>
    private void Enter(int state, float time)
    {
        _state = state;
        _time = time;
        _entered = true;
    }

    /// <summary>
    /// The parameter multiplies the authored speed: 1.5 with a parameter of 2 plays at 3, and a
    /// parameter of 0 holds the state still.
    /// </summary>
    private float StateSpeed(int state)
    {
        var s = controller!.states[state];
        return s.SpeedParameterIndex >= 0 ? s.speed * _floats[s.SpeedParameterIndex] : s.speed;
    }

    /// <summary>Animator seconds until the current state reaches the next exit time of its own transitions.</summary>
    private float TimeToNextExit()
    {
        var c = controller!;
        var len = c.states[_state].clip.Length;
        var rate = StateSpeed(_state);
        // A state that stands still or runs backwards reaches no exit time; infinity leaves the
        // slice uncut.
        if (rate <= 1e-6f)
        {
            return float.PositiveInfinity;
        }
        var best = float.PositiveInfinity;
        foreach (var t in c.Outgoing(_state))
        {
            if (!t.hasExitTime)
            {
                continue;
            }
            // With exit time 0.75, a 2 s clip, 1 s played and rate 2, the wait is (1.5 - 1) / 2 =
            // 0.25 s.
            var wait = ((t.exitTime * len) - _time) / rate;
            // Exit times already reached are left out, because Step tests them anyway and a wait
            // of zero or less would keep Update from using up its time.
            if (wait > 1e-5f && wait < best)
            {
                best = wait;
            }
        }
        return best;
    }

    private void Step(float dt)
    {
        var c = controller!;
        // A running fade can't be interrupted. Otherwise, transitions from any state come before
        // the current state's own.
        if (_next < 0)
        {
            TryTransition(c.FromAny, c);
            if (_next < 0)
            {
                TryTransition(c.Outgoing(_state), c);
            }
        }
        // Read after the transitions, so a state entered without a fade already advances in this
        // slice.
        var prev = _time;
        _time += dt * StateSpeed(_state);
        RaiseEvents(_state, prev, _time, ref _entered);
        if (_next >= 0)
        {
            var prevNext = _nextTime;
            _nextTime += dt * StateSpeed(_next);
            RaiseEvents(_next, prevNext, _nextTime, ref _nextEntered);
            _fade += dt;
            if (_fade >= _fadeDuration)
            {
                // The next state takes over with its own time and entry flag, so its motion goes
                // on without a jump.
                _state = _next;
                _time = _nextTime;
                _entered = _nextEntered;
                _next = -1;
            }
        }
    }

    /// <summary>
    /// Takes the first transition in the list that is allowed, so list order is priority.
    /// </summary>
    private void TryTransition(AnimatorTransition[] list, AnimatorController c)
    {
        for (var i = 0; i < list.Length; i++)
        {
            var t = list[i];
            // A transition from any state must not re-enter the current state, or it would keep
            // restarting it. One that names the state as its source may.
            if (t.ToIndex < 0 || (t.FromIndex < 0 && t.ToIndex == _state))
            {
                continue;
            }
            // _time isn't wrapped at the clip's end, so exit time 2.5 means halfway through the
            // third pass. The tolerance absorbs rounding from the sliced time.
            if (t.hasExitTime && _time < (t.exitTime * c.states[_state].clip.Length) - 1e-5f)
            {
                continue;
            }
            if (!ConditionsHold(t))
            {
                continue;
            }
            // Triggers are consumed only once the transition is certain to be taken; a failed
            // attempt leaves them set. The indices are valid here because ConditionsHold rejects
            // negative ones.
            foreach (var cond in t.conditions)
            {
                if (c.parameters[cond.ParameterIndex].type == AnimatorParameterType.Trigger)
                {
                    _bools[cond.ParameterIndex] = false;
                }
            }
            if (t.duration <= 0)
            {
                Enter(t.ToIndex, 0);
                return;
            }
            // Only the target is set up here; the current state plays on until the fade is over.
            _next = t.ToIndex;
            _nextTime = 0;
            _nextEntered = true;
            _fade = 0;
            _fadeDuration = t.duration;
            return;
        }
    }

    private bool ConditionsHold(AnimatorTransition t)
    {
        foreach (var cond in t.conditions)
        {
            var i = cond.ParameterIndex;
            if (i < 0)
            {
                return false;
            }
            // Both comparisons are strict, so a value equal to the threshold satisfies neither.
            var ok = cond.mode switch
            {
                AnimatorConditionMode.If => _bools[i],
                AnimatorConditionMode.IfNot => !_bools[i],
                AnimatorConditionMode.Greater => _floats[i] > cond.threshold,
                _ => _floats[i] < cond.threshold,
            };
            if (!ok)
            {
                return false;
            }
        }
        // A transition without conditions needs an exit time, or it would fire every step.
        return t.conditions.Count > 0 || t.hasExitTime;
    }

    /// <summary>
    /// Covers the times after from up to and including to, so an event where two slices meet isn't
    /// raised again by the second. Right after entry, from itself is included.
    /// </summary>
    private void RaiseEvents(int state, float from, float to, ref bool entered)
    {
        var clip = controller!.states[state].clip;
        var events = clip.events;
        var fromStart = entered;
        entered = false;
        if (events.Count == 0 || to <= from)
        {
            return;
        }
        var len = clip.Length;
        if (!clip.loop)
        {
            // Stops at the clip's end; once from has reached it, no further event is raised.
            Raise(events, from, MathF.Min(to, len), fromStart, 0f);
            return;
        }
        // Checks each pass in clip time. For a 1 s clip going from 0.9 to 1.1, the first pass
        // tests 0.9 to 1.1 and the second -0.1 to 0.1, so an event at 0.05 is raised by the
        // second.
        var loopStart = MathF.Floor(from / len) * len;
        for (var start = loopStart; start < to; start += len)
        {
            Raise(events, from - start, to - start, fromStart && start == loopStart, start);
            fromStart = false;
        }
    }

    private void Raise(List<AnimationEventData> events, float from, float to, bool inclusive, float offset)
    {
        _ = offset;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var after = inclusive ? e.time >= from : e.time > from;
            if (after && e.time <= to)
            {
                Send(e);
            }
        }
    }

    /// <summary>
    /// Reaches receivers on the animator's own object, not on its children, and skips those that
    /// are disabled or inactive.
    /// </summary>
    private void Send(AnimationEventData e)
    {
        var list = SceneObject.Components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is IAnimationEventReceiver r && list[i].IsActiveAndEnabled)
            {
                r.OnAnimationEvent(e.function, e.stringParameter);
            }
        }
    }

    /// <summary>
    /// The last argument is the fade's progress: 0.1 s of a 0.4 s fade gives 0.25. Without a
    /// duration it is 1, which avoids dividing by zero.
    /// </summary>
    private void Pose() =>
        _pose.Apply(controller!, _state, _time, _next, _nextTime, _fadeDuration > 0 ? Math.Clamp(_fade / _fadeDuration, 0f, 1f) : 1f);
}
