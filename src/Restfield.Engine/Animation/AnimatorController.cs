namespace Restfield.Engine.Animation;

public enum AnimatorControllerParameterType { Float = 1, Int = 3, Bool = 4, Trigger = 9 }

/// <summary>A named parameter with its default value (bools and triggers store 0 or 1).</summary>
public sealed class AnimatorParameter
{
    public readonly string name;
    public readonly AnimatorControllerParameterType type;
    public readonly float defaultValue;
    public AnimatorParameter(string name, AnimatorControllerParameterType type, float defaultValue = 0f)
    {
        this.name = name; this.type = type; this.defaultValue = defaultValue;
    }
}

/// <summary>A named callback fired when the playhead crosses <see cref="normalizedTime"/> (0–1) of a clip, once per cycle.</summary>
public readonly struct AnimationEventMarker
{
    public readonly string functionName;
    public readonly float normalizedTime;
    public AnimationEventMarker(string functionName, float normalizedTime)
    {
        this.functionName = functionName; this.normalizedTime = Mathf.Clamp01(normalizedTime);
    }
}

/// <summary>Writes the pose at <paramref name="phase"/> (0–1 of the clip) into a cleared <paramref name="into"/>.</summary>
public delegate void PoseMotion(float phase, Pose into);

/// <summary>A clip: a procedural pose played over <see cref="length"/> seconds, looping or held at its end.</summary>
public sealed class AnimationClip
{
    public readonly string name;
    public readonly float length;
    public readonly bool loop;
    public readonly PoseMotion pose;
    /// <summary>The arms may take the carry pose while this clip plays (walking or standing with a load).</summary>
    public bool allowsCarry;
    public AnimationEventMarker[] events = Array.Empty<AnimationEventMarker>();

    public AnimationClip(string name, float length, bool loop, PoseMotion pose)
    {
        this.name = name;
        this.length = length > 0f ? length : 1f;
        this.loop = loop;
        this.pose = pose;
    }
}

public enum ConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>A test of one parameter; a state is chosen when all its conditions hold.</summary>
public readonly struct AnimatorCondition
{
    public readonly string parameter;
    public readonly ConditionMode mode;
    public readonly float threshold;
    public AnimatorCondition(string parameter, ConditionMode mode, float threshold = 0f)
    {
        this.parameter = parameter; this.mode = mode; this.threshold = threshold;
    }
    public static AnimatorCondition True(string p) => new(p, ConditionMode.If);
    public static AnimatorCondition False(string p) => new(p, ConditionMode.IfNot);
}

/// <summary>A state plays one clip. States are listed by priority: the first one whose conditions hold wins.</summary>
public sealed class AnimatorState
{
    public readonly string name;
    public readonly AnimationClip clip;
    public float speed = 1f;
    public AnimatorCondition[] conditions = Array.Empty<AnimatorCondition>();
    /// <summary>Set: entered from any state (but a final one) when this trigger is set; the trigger is used up.</summary>
    public string trigger;
    /// <summary>Only reached as the entry state (a rise, an intro); the rules never pick it.</summary>
    public bool entryOnly;
    /// <summary>Normalized time before which the rules cannot leave this state (0 = any time).</summary>
    public float exitTime;
    /// <summary>Never left until the animator is reset (death).</summary>
    public bool isFinal;
    internal int[] _conditionParams;
    internal int _triggerParam = -1;

    public AnimatorState(string name, AnimationClip clip) { this.name = name; this.clip = clip; }
}

/// <summary>Parameters, clips and states of one family of characters; shared by all their animators.</summary>
public sealed class AnimatorController
{
    public readonly string name;
    readonly List<AnimatorParameter> _parameters = new();
    readonly List<AnimationClip> _clips = new();
    readonly List<AnimatorState> _states = new();
    readonly Dictionary<string, int> _paramIndex = new(StringComparer.Ordinal);
    readonly Dictionary<string, AnimationClip> _clipByName = new(StringComparer.Ordinal);
    string _entryName;
    bool _resolved;
    /// <summary>Cross-fade time when the state changes.</summary>
    public float transitionDuration = 0.15f;
    internal readonly HashSet<string> _warnedNames = new(StringComparer.Ordinal);

    public AnimatorController(string name) { this.name = name; }

    public IReadOnlyList<AnimatorParameter> parameters => _parameters;
    public IReadOnlyList<AnimationClip> animationClips => _clips;
    public IReadOnlyList<AnimatorState> states => _states;

    public AnimatorController AddParameter(string paramName, AnimatorControllerParameterType type, float defaultValue = 0f)
    {
        if (string.IsNullOrEmpty(paramName)) throw new ArgumentException("Parameter needs a name.");
        if (_paramIndex.ContainsKey(paramName)) throw new ArgumentException($"Parameter '{paramName}' is already defined in '{name}'.");
        _paramIndex[paramName] = _parameters.Count;
        _parameters.Add(new AnimatorParameter(paramName, type, defaultValue));
        _resolved = false;
        return this;
    }
    public AnimatorController AddBool(string p, bool defaultValue = false) => AddParameter(p, AnimatorControllerParameterType.Bool, defaultValue ? 1f : 0f);
    public AnimatorController AddTrigger(string p) => AddParameter(p, AnimatorControllerParameterType.Trigger);
    public AnimatorController AddInt(string p, int defaultValue = 0) => AddParameter(p, AnimatorControllerParameterType.Int, defaultValue);
    public AnimatorController AddFloat(string p, float defaultValue = 0f) => AddParameter(p, AnimatorControllerParameterType.Float, defaultValue);

    public AnimationClip AddClip(string clipName, float length, bool loop, PoseMotion pose, params AnimationEventMarker[] events)
    {
        if (_clipByName.ContainsKey(clipName)) throw new ArgumentException($"Clip '{clipName}' is already defined in '{name}'.");
        var c = new AnimationClip(clipName, length, loop, pose) { events = events ?? Array.Empty<AnimationEventMarker>() };
        _clips.Add(c);
        _clipByName[clipName] = c;
        return c;
    }

    /// <summary>Adds a state in priority order; <paramref name="when"/> all have to hold for the rules to pick it.</summary>
    public AnimatorState AddState(string stateName, string clipName, params AnimatorCondition[] when)
    {
        if (!_clipByName.TryGetValue(clipName, out var clip)) throw new ArgumentException($"State '{stateName}' uses unknown clip '{clipName}' in '{name}'.");
        var s = new AnimatorState(stateName, clip) { conditions = when ?? Array.Empty<AnimatorCondition>() };
        _states.Add(s);
        _resolved = false;
        return s;
    }

    /// <summary>The state a fresh or reactivated animator starts in; default: the first entry-only state, else the last state.</summary>
    public AnimatorController SetEntry(string stateName) { _entryName = stateName; _resolved = false; return this; }

    public AnimationClip FindClip(string clipName)
        => !string.IsNullOrEmpty(clipName) && _clipByName.TryGetValue(clipName, out var c) ? c : null;

    public int IndexOfParameter(string paramName)
        => paramName != null && _paramIndex.TryGetValue(paramName, out var i) ? i : -1;

    public int IndexOfState(string stateName)
    {
        for (int i = 0; i < _states.Count; i++) if (_states[i].name == stateName) return i;
        return -1;
    }

    internal int EntryIndex { get; private set; }

    /// <summary>Checks the wiring once (unknown parameters, missing states) so per-frame selection only reads arrays.</summary>
    internal void Resolve()
    {
        if (_resolved) return;
        if (_states.Count == 0) throw new InvalidOperationException($"Animator controller '{name}' has no states.");
        foreach (var s in _states)
        {
            s._conditionParams = new int[s.conditions.Length];
            for (int i = 0; i < s.conditions.Length; i++)
            {
                int idx = IndexOfParameter(s.conditions[i].parameter);
                if (idx < 0) throw new InvalidOperationException($"State '{s.name}' of '{name}' tests unknown parameter '{s.conditions[i].parameter}'.");
                s._conditionParams[i] = idx;
            }
            s._triggerParam = s.trigger == null ? -1 : IndexOfParameter(s.trigger);
            if (s.trigger != null && (s._triggerParam < 0 || _parameters[s._triggerParam].type != AnimatorControllerParameterType.Trigger))
                throw new InvalidOperationException($"State '{s.name}' of '{name}' waits for unknown trigger '{s.trigger}'.");
        }
        int entry = -1;
        if (_entryName != null)
        {
            entry = IndexOfState(_entryName);
            if (entry < 0) throw new InvalidOperationException($"Entry state '{_entryName}' is not a state of '{name}'.");
        }
        else
        {
            for (int i = 0; i < _states.Count && entry < 0; i++) if (_states[i].entryOnly) entry = i;
            if (entry < 0) entry = _states.Count - 1;
        }
        EntryIndex = entry;
        _resolved = true;
    }
}
