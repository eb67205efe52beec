namespace Engine;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
}

/// <summary>
/// A small animation state machine: named states that the game switches between at once with
/// <see cref="Play(string)"/>, and named float, integer and bool parameters that posers read.
/// Each state keeps a clock; a state may take its playback speed from a float parameter.
/// Lookups are linear over a handful of names, so setting parameters every frame allocates nothing.
/// </summary>
public sealed class Animator : Component, IReusable
{
    private struct State
    {
        public string Name;
        public float Length;
        public int SpeedParameter;
    }

    private struct Parameter
    {
        public string Name;
        public AnimatorParameterType Type;
        public float Float;
        public int Int;
    }

    private State[] _states = new State[4];
    private int _stateCount;
    private Parameter[] _parameters = new Parameter[4];
    private int _parameterCount;
    private int _current = -1;
    private float _stateTime;
    private List<string>? _warned;

    /// <summary>Playback speed of every state; 0 freezes the pose.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Highest speed a speed parameter may set, so a runaway value cannot blur the motion.</summary>
    public float MaxParameterSpeed { get; set; } = 4f;

    /// <summary>Name of the state playing, or "" before any state exists.</summary>
    public string CurrentStateName => _current < 0 ? "" : _states[_current].Name;

    /// <summary>Seconds the current state has played, scaled by its speed.</summary>
    public float StateTime => _stateTime;

    /// <summary>Loops of the current state played so far (1.5 = halfway through the second loop).</summary>
    public float NormalizedTime => _current < 0 ? 0f : _stateTime / _states[_current].Length;

    /// <summary>Bumps on every switch to another state; lets a poser notice a switch and blend.</summary>
    public int StateChanges { get; private set; }

    /// <summary>
    /// Adds a state. <paramref name="lengthSeconds"/> is one loop; <paramref name="speedParameter"/>
    /// names a float parameter that multiplies its playback speed. The first state added starts playing.
    /// </summary>
    public int AddState(string name, float lengthSeconds = 1f, string? speedParameter = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        int existing = FindState(name);
        if (existing >= 0)
        {
            Log.Warning($"Animator {Name}: state \"{name}\" already exists");
            return existing;
        }
        if (!(lengthSeconds > 0f) || float.IsInfinity(lengthSeconds))
        {
            Log.Warning($"Animator {Name}: state \"{name}\" length {lengthSeconds} is not positive, using 1 s");
            lengthSeconds = 1f;
        }
        int speed = -1;
        if (speedParameter != null)
        {
            speed = FindParameter(speedParameter);
            if (speed < 0) speed = AddParameter(speedParameter, AnimatorParameterType.Float, 1f);
        }
        if (_stateCount == _states.Length) Array.Resize(ref _states, _stateCount * 2);
        _states[_stateCount] = new State { Name = name, Length = lengthSeconds, SpeedParameter = speed };
        if (_current < 0) _current = _stateCount;
        return _stateCount++;
    }

    /// <summary>Adds a parameter with its starting value (bools: non-zero is true).</summary>
    public int AddParameter(string name, AnimatorParameterType type, float initial = 0f)
    {
        ArgumentNullException.ThrowIfNull(name);
        int existing = FindParameter(name);
        if (existing >= 0) return existing;
        if (_parameterCount == _parameters.Length) Array.Resize(ref _parameters, _parameterCount * 2);
        _parameters[_parameterCount] = new Parameter
        {
            Name = name,
            Type = type,
            Float = type == AnimatorParameterType.Float ? initial : 0f,
            Int = type == AnimatorParameterType.Float ? 0 : (type == AnimatorParameterType.Bool ? (initial != 0f ? 1 : 0) : (int)initial),
        };
        return _parameterCount++;
    }

    public bool IsInState(string name) => _current >= 0 && string.Equals(_states[_current].Name, name, StringComparison.Ordinal);

    /// <summary>
    /// Switches to the named state at once, starting its clock at zero. Playing the state that is
    /// already playing keeps it going, so calling this every frame does not freeze the motion.
    /// </summary>
    public void Play(string state)
    {
        int index = FindState(state);
        if (index < 0)
        {
            WarnOnce(state, "has no state");
            return;
        }
        if (index == _current) return;
        _current = index;
        _stateTime = 0f;
        StateChanges++;
    }

    public void SetFloat(string name, float value)
    {
        int i = Lookup(name, AnimatorParameterType.Float);
        if (i >= 0) _parameters[i].Float = value;
    }

    public float GetFloat(string name)
    {
        int i = Lookup(name, AnimatorParameterType.Float);
        return i >= 0 ? _parameters[i].Float : 0f;
    }

    public void SetInteger(string name, int value)
    {
        int i = Lookup(name, AnimatorParameterType.Int);
        if (i >= 0) _parameters[i].Int = value;
    }

    public int GetInteger(string name)
    {
        int i = Lookup(name, AnimatorParameterType.Int);
        return i >= 0 ? _parameters[i].Int : 0;
    }

    public void SetBool(string name, bool value)
    {
        int i = Lookup(name, AnimatorParameterType.Bool);
        if (i >= 0) _parameters[i].Int = value ? 1 : 0;
    }

    public bool GetBool(string name)
    {
        int i = Lookup(name, AnimatorParameterType.Bool);
        return i >= 0 && _parameters[i].Int != 0;
    }

    /// <summary>Runs the clock of the current state by <paramref name="seconds"/> of game time.</summary>
    public void Advance(float seconds)
    {
        if (_current < 0 || !(seconds > 0f)) return;
        float speed = Speed;
        int p = _states[_current].SpeedParameter;
        if (p >= 0)
        {
            float f = _parameters[p].Float;
            speed *= float.IsNaN(f) ? 1f : Math.Clamp(f, 0f, MaxParameterSpeed);
        }
        if (!float.IsFinite(speed) || speed <= 0f) return;
        _stateTime += seconds * speed;
        // Keep the clock small so float precision holds over long sessions; poses loop at whole loops.
        float length = _states[_current].Length;
        const float wrapLoops = 1000f;
        if (_stateTime > length * wrapLoops) _stateTime -= length * wrapLoops;
    }

    protected internal override void OnUpdate() => Advance(Time.DeltaTime);

    internal override void ResetForReuse()
    {
        // the arrays stay: a kept object adds the same states again
        Array.Clear(_states);
        _stateCount = 0;
        Array.Clear(_parameters);
        _parameterCount = 0;
        _current = -1;
        _stateTime = 0f;
        _warned = null;
        Speed = 1f;
        MaxParameterSpeed = 4f;
        StateChanges = 0;
    }

    private int FindState(string name)
    {
        for (int i = 0; i < _stateCount; i++)
            if (string.Equals(_states[i].Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    private int FindParameter(string name)
    {
        for (int i = 0; i < _parameterCount; i++)
            if (string.Equals(_parameters[i].Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    private int Lookup(string name, AnimatorParameterType type)
    {
        int i = FindParameter(name);
        if (i < 0)
        {
            WarnOnce(name, "has no parameter");
            return -1;
        }
        if (_parameters[i].Type != type)
        {
            WarnOnce(name, $"parameter is {_parameters[i].Type}, not {type}");
            return -1;
        }
        return i;
    }

    // A bad name set every frame would flood the log; one line per name is enough to find the fault.
    private void WarnOnce(string? name, string what)
    {
        name ??= "(null)";
        _warned ??= new List<string>();
        foreach (string w in _warned)
            if (string.Equals(w, name, StringComparison.Ordinal)) return;
        _warned.Add(name);
        Log.Warning($"Animator {Name}: \"{name}\" {what}");
    }
}
