namespace Trazo.Engine.Widgets;

/// <summary>One state of an animator: a clip of a given length that poses the object as it plays.</summary>
public sealed record AnimatorState(string Name, float Length, Action<Animator, float>? Pose = null, bool Loop = false);

/// <summary>A move from one state (or any, with null) to another, on a trigger, on a bool, or when the clip ends.</summary>
public sealed record AnimatorTransition(string? From, string To, string? Trigger = null, string? Bool = null, bool BoolValue = true, bool OnClipEnd = false);

/// <summary>
/// A small state machine with triggers and bools. Each state has a clip length and a pose that is
/// applied with the clip's normalised time (0..1) every frame; it runs in game time.
/// </summary>
public sealed class Animator : Widget
{
    private Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private List<AnimatorTransition> _transitions = [];
    private HashSet<string> _triggers = new(StringComparer.Ordinal);
    private Dictionary<string, bool> _bools = new(StringComparer.Ordinal);

    public string CurrentState { get; private set; } = "";

    /// <summary>Seconds spent in the current state.</summary>
    public float StateTime { get; private set; }

    public float NormalizedTime
    {
        get
        {
            var len = CurrentClipLength;
            return len <= 0 ? 1f : StateTime / len;
        }
    }

    public float CurrentClipLength => _states.TryGetValue(CurrentState, out var s) ? s.Length : 0f;

    /// <summary>Clip lengths by state name.</summary>
    public IEnumerable<(string Name, float Length)> Clips => _states.Values.Select(s => (s.Name, s.Length));

    public float ClipLength(string state) => _states.TryGetValue(state, out var s) ? s.Length : 0f;

    public bool HasState(string state) => _states.ContainsKey(state);

    public Animator AddState(AnimatorState state)
    {
        _states[state.Name] = state;
        if (CurrentState.Length == 0) CurrentState = state.Name;
        return this;
    }

    public Animator AddTransition(AnimatorTransition transition)
    {
        _transitions.Add(transition);
        return this;
    }

    public void SetTrigger(string name) => _triggers.Add(name);

    public void ResetTrigger(string name) => _triggers.Remove(name);

    public void SetBool(string name, bool value) => _bools[name] = value;

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    public bool IsInState(string name) => CurrentState == name;

    public void Play(string state)
    {
        if (!_states.ContainsKey(state)) throw new ArgumentException($"no state '{state}'", nameof(state));
        CurrentState = state;
        StateTime = 0;
        ApplyPose();
    }

    protected internal override void Start() => ApplyPose();

    protected internal override void Update()
    {
        StateTime += Game.Time.DeltaTime;
        if (_states.TryGetValue(CurrentState, out var s) && s.Loop && s.Length > 0 && StateTime >= s.Length) StateTime %= s.Length;
        foreach (var t in _transitions)
        {
            if (t.From is not null && t.From != CurrentState) continue;
            if (t.To == CurrentState && t.From is null) continue;
            bool fire;
            if (t.Trigger is not null) fire = _triggers.Remove(t.Trigger);
            else if (t.Bool is not null) fire = GetBool(t.Bool) == t.BoolValue;
            else fire = t.OnClipEnd && StateTime >= CurrentClipLength;
            if (!fire) continue;
            CurrentState = t.To;
            StateTime = 0;
            break;
        }
        ApplyPose();
    }

    private void ApplyPose()
    {
        if (_states.TryGetValue(CurrentState, out var s)) s.Pose?.Invoke(this, Math.Clamp(NormalizedTime, 0f, 1f));
    }

    protected internal override void OnCloned()
    {
        _states = new(_states, StringComparer.Ordinal);
        _transitions = [.. _transitions];
        _triggers = new(_triggers, StringComparer.Ordinal);
        _bools = new(_bools, StringComparer.Ordinal);
    }
}
