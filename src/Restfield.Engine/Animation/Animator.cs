namespace Restfield.Engine.Animation;

/// <summary>Components on the animator's object that want its clip events (called by function name).</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(string functionName);
}

/// <summary>Plays the states of an <see cref="AnimatorController"/> on the bones under its object.
/// Parameters pick the state; state changes cross-fade; clip events fire once per cycle.
/// Re-activating the object starts over at the entry state with default parameters, as pooled characters expect.</summary>
public sealed class Animator : Component
{
    AnimatorController _controller;
    float[] _values = Array.Empty<float>();
    int _state = -1;
    float _stateTime;
    float _blendElapsed, _blendDuration;
    float _carryWeight;
    PoseRig _rig;
    readonly Pose _from = new(), _target = new(), _current = new(), _overlay = new();
    internal int _systemIndex = -1;

    /// <summary>Playback speed factor of every state.</summary>
    public float speed = 1f;
    /// <summary>While this anchor holds an active child, the arms take <see cref="carryPose"/> in clips that allow it.</summary>
    public Transform carryAnchor;
    public PoseMotion carryPose;
    /// <summary>Fires with the event's function name when the playhead crosses it.</summary>
    public event Action<string> AnimationEvent;

    public AnimatorController runtimeAnimatorController
    {
        get => _controller;
        set
        {
            _controller = value;
            value?.Resolve();
            ResetToEntry();
        }
    }

    public bool hasController => _controller != null;
    public PoseRig Rig => _rig ??= PoseRig.Bind(transform);

    // ---- parameters ----
    public void SetBool(string name, bool value) { int i = Index(name, AnimatorControllerParameterType.Bool); if (i >= 0) Write(i, value ? 1f : 0f); }
    public bool GetBool(string name) { int i = Index(name, AnimatorControllerParameterType.Bool); return i >= 0 && _values[i] != 0f; }
    public void SetInteger(string name, int value) { int i = Index(name, AnimatorControllerParameterType.Int); if (i >= 0) Write(i, value); }
    public int GetInteger(string name) { int i = Index(name, AnimatorControllerParameterType.Int); return i >= 0 ? (int)_values[i] : 0; }
    public void SetFloat(string name, float value) { int i = Index(name, AnimatorControllerParameterType.Float); if (i >= 0) Write(i, value); }
    public float GetFloat(string name) { int i = Index(name, AnimatorControllerParameterType.Float); return i >= 0 ? _values[i] : 0f; }
    public void SetTrigger(string name) { int i = Index(name, AnimatorControllerParameterType.Trigger); if (i >= 0) Write(i, 1f); }
    public void ResetTrigger(string name) { int i = Index(name, AnimatorControllerParameterType.Trigger); if (i >= 0) Write(i, 0f); }

    // The state choice depends only on the state, the parameters and (while an exit time holds the state) the
    // state's clock, so it is made again only when one of them changed: characters set the same values every frame.
    int _version, _chosenAt = -1;
    bool _heldByExitTime;
    void Write(int i, float v)
    {
        // Bit for bit, so -0 and NaN are stored exactly as given.
        if (BitConverter.SingleToInt32Bits(_values[i]) == BitConverter.SingleToInt32Bits(v)) return;
        _values[i] = v;
        _version++;
    }
    /// <summary>True while a trigger is set and not yet used by a state change.</summary>
    public bool IsTriggerSet(string name) { int i = Index(name, AnimatorControllerParameterType.Trigger); return i >= 0 && _values[i] != 0f; }
    public bool HasParameter(string name) => _controller != null && _controller.IndexOfParameter(name) >= 0;

    int Index(string name, AnimatorControllerParameterType type)
    {
        if (_controller == null) return -1;
        int i = _controller.IndexOfParameter(name);
        if (i >= 0 && _controller.parameters[i].type == type) return i;
        // Warn once per name: these calls run every step.
        if (name != null && _controller._warnedNames.Add(name))
            Log.Warn(i < 0
                ? $"Animator on '{gameObject?.name}': parameter '{name}' does not exist in '{_controller.name}'."
                : $"Animator on '{gameObject?.name}': parameter '{name}' of '{_controller.name}' is not a {type}.");
        return -1;
    }

    // ---- states and clips ----
    public string CurrentStateName => _state >= 0 ? _controller.states[_state].name : null;
    public bool IsInState(string stateName) => CurrentStateName == stateName;
    /// <summary>Time in the current state as a fraction of its clip (grows past 1 for looping clips).</summary>
    public float NormalizedTime => _state >= 0 ? _stateTime / _controller.states[_state].clip.length : 0f;
    public bool IsBlending => _blendElapsed < _blendDuration;

    /// <summary>Length in seconds of the named clip; 0 when there is no controller, no such clip, or the name is empty.</summary>
    public float GetClipLength(string clipName) => _controller?.FindClip(clipName)?.length ?? 0f;

    /// <summary>Clip length that tolerates a missing animator.</summary>
    public static float GetClipLength(Animator animator, string clipName) => animator == null ? 0f : animator.GetClipLength(clipName);

    /// <summary>Jumps to a state at once (no cross-fade).</summary>
    public void Play(string stateName)
    {
        if (_controller == null) return;
        int i = _controller.IndexOfState(stateName);
        if (i < 0) { Log.Warn($"Animator on '{gameObject?.name}': no state '{stateName}' in '{_controller.name}'."); return; }
        Enter(i, blend: false);
        Evaluate(0f);
    }

    /// <summary>Back to the entry state with default parameters and the entry pose applied at once.</summary>
    public void ResetToEntry()
    {
        _state = -1;
        if (_controller == null) return;
        var ps = _controller.parameters;
        if (_values.Length != ps.Count) _values = new float[ps.Count];
        for (int i = 0; i < ps.Count; i++) _values[i] = ps[i].defaultValue;
        _version++;
        _carryWeight = CarryLoaded() ? 1f : 0f;
        Enter(_controller.EntryIndex, blend: false);
        if (gameObject != null && isActiveAndEnabled) Evaluate(0f);
    }

    /// <summary>Finds the bones again (after the skeleton under this object was rebuilt).</summary>
    public void Rebind() => _rig = null;

    protected override void OnEnable()
    {
        AnimatorSystem.Add(this);
        ResetToEntry();
    }

    protected override void OnDisable() => AnimatorSystem.Remove(this);

    void Enter(int state, bool blend)
    {
        if (blend && _state >= 0)
        {
            _from.CopyFrom(_current);
            _blendElapsed = 0f;
            _blendDuration = _controller.transitionDuration;
        }
        else { _blendElapsed = 0f; _blendDuration = 0f; }
        _state = state;
        _stateTime = 0f;
        _version++;
    }

    /// <summary>Advances by <paramref name="dt"/> seconds: picks the state, fires events, poses the rig.</summary>
    internal void Tick(float dt)
    {
        if (_controller == null || _state < 0) return;
        if (_chosenAt != _version || (_heldByExitTime && !HeldByExitTime()))
        {
            int next = ChooseState();
            if (next != _state) Enter(next, blend: true);
            else { _chosenAt = _version; _heldByExitTime = HeldByExitTime(); }
        }

        var st = _controller.states[_state];
        float len = st.clip.length;
        float t0 = _stateTime;
        float step = dt * speed * st.speed;
        if (step < 0f) step = 0f;
        _stateTime += step;
        if (st.clip.events.Length > 0 && step > 0f) FireEvents(st, t0 / len, _stateTime / len, t0 == 0f);
        // A handler may have switched the object off or reset it.
        if (!isActiveAndEnabled || _state < 0 || _controller.states[_state] != st) return;
        if (AnimatorSystem.PosesShown) Evaluate(dt);
        else if (_blendElapsed < _blendDuration) _blendElapsed += dt; // a blend still ends on time when posing resumes
    }

    bool HeldByExitTime()
    {
        var cur = _controller.states[_state];
        return !cur.isFinal && cur.exitTime > 0f && !cur.clip.loop && _stateTime / cur.clip.length < cur.exitTime;
    }

    int ChooseState()
    {
        var states = _controller.states;
        var cur = states[_state];
        // Triggered states interrupt anything but a final state.
        if (!cur.isFinal)
        {
            for (int i = 0; i < states.Count; i++)
            {
                var s = states[i];
                if (s.trigger == null) continue;
                int ti = s._triggerParam;
                if (_values[ti] == 0f || !ConditionsHold(s)) continue;
                _values[ti] = 0f;
                _version++;
                return i;
            }
        }
        if (cur.isFinal) return _state;
        if (cur.exitTime > 0f && !cur.clip.loop && _stateTime / cur.clip.length < cur.exitTime) return _state;
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (s.trigger != null || s.entryOnly) continue;
            if (ConditionsHold(s)) return i;
        }
        return _state;
    }

    bool ConditionsHold(AnimatorState s)
    {
        var conds = s.conditions;
        for (int i = 0; i < conds.Length; i++)
        {
            float v = _values[s._conditionParams[i]];
            float th = conds[i].threshold;
            bool ok = conds[i].mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Greater => v > th,
                ConditionMode.Less => v < th,
                ConditionMode.Equals => v == th,
                ConditionMode.NotEqual => v != th,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>Fires every marker whose time lies in (p0, p1] in clip cycles; a fresh state also fires markers at 0.</summary>
    void FireEvents(AnimatorState st, float p0, float p1, bool fresh)
    {
        var evs = st.clip.events;
        if (!st.clip.loop) { if (p0 >= 1f) return; if (p1 > 1f) p1 = 1f; }
        int firstCycle = (int)MathF.Floor(p0);
        int lastCycle = (int)MathF.Floor(p1);
        for (int k = firstCycle; k <= lastCycle; k++)
        {
            for (int e = 0; e < evs.Length; e++)
            {
                float at = k + evs[e].normalizedTime;
                bool hit = at > p0 && at <= p1 || fresh && k == 0 && evs[e].normalizedTime == 0f;
                if (!hit) continue;
                Dispatch(evs[e].functionName);
                if (!isActiveAndEnabled || _controller.states[_state] != st) return;
            }
        }
    }

    void Dispatch(string fn)
    {
        try { AnimationEvent?.Invoke(fn); }
        catch (Exception ex) { Log.Exception(ex, $"animation event '{fn}' on '{name}'"); }
        var comps = gameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IAnimationEventReceiver r || !comps[i].isActiveAndEnabled) continue;
            try { r.OnAnimationEvent(fn); }
            catch (Exception ex) { Log.Exception(ex, $"animation event '{fn}' on '{name}'"); }
        }
    }

    bool CarryLoaded()
    {
        var a = carryAnchor;
        if (a == null) return false;
        for (int i = 0; i < a.childCount; i++) if (a.GetChild(i).gameObject.activeSelf) return true;
        return false;
    }

    void Evaluate(float dt)
    {
        var rig = Rig;
        if (rig.BoundCount == 0) return;
        var st = _controller.states[_state];
        var clip = st.clip;
        float n = _stateTime / clip.length;
        float phase = clip.loop ? n - MathF.Floor(n) : Mathf.Clamp01(n);
        _target.Clear();
        clip.pose?.Invoke(phase, _target);

        float carryGoal = clip.allowsCarry && CarryLoaded() ? 1f : 0f;
        float fade = _controller.transitionDuration;
        bool snap = fade <= 0f || dt <= 0f;
        _carryWeight = snap ? carryGoal : Mathf.MoveTowards(_carryWeight, carryGoal, dt / fade);
        if (_carryWeight > 0f && carryPose != null)
        {
            _overlay.Clear();
            carryPose(phase, _overlay);
            _target.BlendArms(_overlay, Smooth(_carryWeight));
        }

        if (_blendElapsed < _blendDuration)
        {
            _blendElapsed += dt;
            _current.Blend(_from, _target, Smooth(_blendElapsed / _blendDuration));
        }
        else _current.CopyFrom(_target);
        rig.Apply(_current);
    }

    static float Smooth(float t) { t = Mathf.Clamp01(t); return t * t * (3f - 2f * t); }
}
