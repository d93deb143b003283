namespace CornerShop.Engine;

/// <summary>
/// Named bool, int, float and trigger parameters that game code sets and the renderer (or a procedural pose
/// component) reads, plus a named state with its start time. Animation events are timed callbacks:
/// <see cref="ScheduleEvent"/> calls back after a clip's length unless the state changes first.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> _bools = new();
    private readonly Dictionary<string, int> _ints = new();
    private readonly Dictionary<string, float> _floats = new();
    private readonly HashSet<string> _triggers = new();
    private readonly List<(double due, int stateSerial, Action callback)> _events = new();
    private int _stateSerial;

    /// <summary>Playback speed of the procedural animation (1 = normal).</summary>
    public float speed = 1f;

    /// <summary>The current state's name ("" until one is played).</summary>
    public string state { get; private set; } = "";
    /// <summary>Game time at which the current state began.</summary>
    public double stateStartTime { get; private set; }
    public float stateTime => (float)(scene.clock.time - stateStartTime);

    /// <summary>Raised when a trigger is set, with its name.</summary>
    public event Action<string>? TriggerSet;

    /// <summary>Goes up whenever a bool, int or float parameter is set, so a reader can keep the values it looked up until then.</summary>
    public int parameterVersion { get; private set; }

    public void SetBool(string name, bool value)
    {
        _bools[name] = value;
        parameterVersion++;
    }

    public bool GetBool(string name) => _bools.GetValueOrDefault(name);

    public void SetInteger(string name, int value)
    {
        _ints[name] = value;
        parameterVersion++;
    }

    public int GetInteger(string name) => _ints.GetValueOrDefault(name);

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        parameterVersion++;
    }

    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    public void SetTrigger(string name)
    {
        _triggers.Add(name);
        TriggerSet?.Invoke(name);
    }

    public void ResetTrigger(string name) => _triggers.Remove(name);
    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    /// <summary>Reads and clears a trigger (what a state machine does when it takes the transition).</summary>
    public bool ConsumeTrigger(string name) => _triggers.Remove(name);

    /// <summary>Enters a named state now; pending events of the previous state are dropped.</summary>
    public void Play(string stateName)
    {
        state = stateName;
        stateStartTime = scene.clock.time;
        _stateSerial++;
        _events.Clear();
    }

    /// <summary>Calls back after <paramref name="seconds"/> of game time, unless another state is played first.</summary>
    public void ScheduleEvent(float seconds, Action callback) =>
        _events.Add((scene.clock.time + seconds / MathF.Max(0.01f, speed), _stateSerial, callback));

    public IReadOnlyDictionary<string, bool> bools => _bools;
    public IReadOnlyDictionary<string, int> integers => _ints;
    public IReadOnlyDictionary<string, float> floats => _floats;

    protected internal override void Update()
    {
        if (_events.Count == 0) return;
        double now = scene.clock.time;
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (e.due > now + 1e-7 || e.stateSerial != _stateSerial) continue;
            _events.RemoveAt(i);
            i--;
            e.callback();
        }
        _events.RemoveAll(e => e.stateSerial != _stateSerial);
    }
}
