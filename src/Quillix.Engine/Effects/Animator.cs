// A small state machine of tweens: each state plays a tween when entered, and transitions move
// between states on triggers, booleans, numbers or the end of the current tween.
using Quillix.Engine.Tweening;
using Quillix.Engine.UI;

namespace Quillix.Engine.Effects;

public enum AnimatorParameterType { Trigger, Bool, Int, Float }

public enum AnimatorCompare { Equals, NotEqual, Greater, Less }

/// <summary>One named state; its motion builds the tween played on entering it (none: a still state).</summary>
public sealed class AnimatorState
{
    internal readonly List<AnimatorTransition> Transitions = new();

    internal AnimatorState(string name, Func<GameObject, Tween?>? motion)
    {
        this.name = name;
        this.motion = motion;
    }

    public string name { get; }

    /// <summary>Builds a fresh tween each time the state is entered; it gets the animator's object.</summary>
    public Func<GameObject, Tween?>? motion { get; set; }

    public IReadOnlyList<AnimatorTransition> transitions => Transitions;
}

/// <summary>
/// A move to <see cref="to"/> once all its conditions hold. With exit time it also waits for the
/// current state's tween to finish; a transition without conditions always waits for it.
/// </summary>
public sealed class AnimatorTransition
{
    internal struct Condition
    {
        public Animator.Parameter Parameter;
        public AnimatorCompare Compare;
        public float Value;
    }

    private readonly Animator _owner;
    internal readonly List<Condition> Conditions = new(1);

    internal AnimatorTransition(Animator owner, AnimatorState? from, AnimatorState to)
    {
        _owner = owner;
        From = from;
        To = to;
    }

    internal AnimatorState? From { get; }
    internal AnimatorState To { get; }

    /// <summary>The source state, or none for an any-state transition.</summary>
    public string? from => From?.name;

    public string to => To.name;

    public bool hasExitTime { get; set; }

    /// <summary>Any-state transitions only: whether one may re-enter the state already playing (off by default,
    /// so a held condition doesn't restart the state every frame).</summary>
    public bool canTransitionToSelf { get; set; }

    /// <summary>Fires on the trigger, and consumes it.</summary>
    public AnimatorTransition OnTrigger(string trigger) =>
        Add(trigger, AnimatorParameterType.Trigger, AnimatorCompare.Equals, 1);

    public AnimatorTransition WhenBool(string parameter, bool value = true) =>
        Add(parameter, AnimatorParameterType.Bool, AnimatorCompare.Equals, value ? 1 : 0);

    public AnimatorTransition WhenInt(string parameter, AnimatorCompare compare, int value) =>
        Add(parameter, AnimatorParameterType.Int, compare, value);

    public AnimatorTransition WhenFloat(string parameter, AnimatorCompare compare, float value) =>
        Add(parameter, AnimatorParameterType.Float, compare, value);

    /// <summary>Waits until the current state's tween has finished.</summary>
    public AnimatorTransition WithExitTime(bool value = true)
    {
        hasExitTime = value;
        return this;
    }

    public AnimatorTransition AllowSelf(bool value = true)
    {
        canTransitionToSelf = value;
        return this;
    }

    private AnimatorTransition Add(string parameter, AnimatorParameterType type, AnimatorCompare compare, float value)
    {
        Conditions.Add(new Condition { Parameter = _owner.Declare(parameter, type), Compare = compare, Value = value });
        return this;
    }

    internal bool Holds(bool stateFinished)
    {
        if ((hasExitTime || Conditions.Count == 0) && !stateFinished) return false;
        foreach (var c in Conditions)
        {
            var p = c.Parameter;
            var ok = p.Type switch
            {
                AnimatorParameterType.Trigger or AnimatorParameterType.Bool => p.Value != 0 == (c.Value != 0),
                _ => c.Compare switch
                {
                    AnimatorCompare.Equals => p.Value == c.Value,
                    AnimatorCompare.NotEqual => p.Value != c.Value,
                    AnimatorCompare.Greater => p.Value > c.Value,
                    _ => p.Value < c.Value,
                },
            };
            if (!ok) return false;
        }
        return true;
    }

    internal void ConsumeTriggers()
    {
        foreach (var c in Conditions)
            if (c.Parameter.Type == AnimatorParameterType.Trigger) c.Parameter.Value = 0;
    }
}

/// <summary>
/// Plays one state at a time on its object. Transitions are checked once a frame, after tweens, any-state
/// transitions first, then the current state's, in the order added; at most one fires per frame.
/// Leaving a state kills its tween where it stands (it is not completed), so the next state's tween
/// starts from the values on screen. Disabling pauses the tween and stops transitions; enabling resumes
/// both. Destroying kills the tween.
/// </summary>
public sealed class Animator : Behaviour
{
    internal sealed class Parameter
    {
        public required string Name;
        public AnimatorParameterType Type;
        // Bools and triggers as 0/1, ints exactly (up to 2^24), floats as they are.
        public float Value;
    }

    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private readonly List<AnimatorTransition> _anyState = new();
    private readonly Dictionary<string, Parameter> _parameters = new(StringComparer.Ordinal);
    private AnimatorState? _current;
    private Tween? _tween;
    private bool _finished;
    private bool _completedRaised;
    private bool _pausedByDisable;
    private int _entries;

    /// <summary>The state entered when the animator starts; the first state added unless set.</summary>
    public string? defaultState { get; set; }

    /// <summary>Raised with the state's name right after it is entered and its tween is made.</summary>
    public UIEvent<string> onStateEntered { get; } = new();

    /// <summary>Raised with the state's name once its tween has completed (a still state: on the first frame).</summary>
    public UIEvent<string> onStateCompleted { get; } = new();

    /// <summary>The tween of the current state, if it has one and it is still alive.</summary>
    public Tween? currentTween => _tween is { IsActive: true } ? _tween : null;

    /// <summary>Whether the current state's tween has finished (completed, or killed by something else).</summary>
    public bool isStateFinished => _current is not null && IsFinished();

    // ---- building ------------------------------------------------------------------------------

    public AnimatorState AddState(string name, Func<GameObject, Tween?>? motion = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_states.ContainsKey(name)) throw new ArgumentException($"Animator '{this.name}' already has a state '{name}'", nameof(name));
        var state = new AnimatorState(name, motion);
        _states.Add(name, state);
        defaultState ??= name;
        return state;
    }

    public bool HasState(string name) => _states.ContainsKey(name);

    public AnimatorTransition AddTransition(string from, string to)
    {
        var source = Require(from);
        var t = new AnimatorTransition(this, source, Require(to));
        source.Transitions.Add(t);
        return t;
    }

    /// <summary>A transition taken from whatever state is playing.</summary>
    public AnimatorTransition AddAnyStateTransition(string to)
    {
        var t = new AnimatorTransition(this, null, Require(to));
        _anyState.Add(t);
        return t;
    }

    /// <summary>Declares a parameter with its initial value; conditions declare the ones they use too.</summary>
    public void AddParameter(string name, AnimatorParameterType type, float initial = 0) => Declare(name, type).Value = initial;

    internal Parameter Declare(string name, AnimatorParameterType type)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_parameters.TryGetValue(name, out var p))
        {
            if (p.Type != type)
                throw new ArgumentException($"Animator '{this.name}': parameter '{name}' is a {p.Type}, not a {type}", nameof(name));
            return p;
        }
        p = new Parameter { Name = name, Type = type };
        _parameters.Add(name, p);
        return p;
    }

    private AnimatorState Require(string name) =>
        _states.TryGetValue(name, out var s) ? s : throw new ArgumentException($"Animator '{this.name}' has no state '{name}'", nameof(name));

    // ---- parameters ------------------------------------------------------------------------------

    /// <summary>Sets the trigger; it stays set until a transition uses it or it is reset.</summary>
    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1);

    public void ResetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 0);

    public bool GetTrigger(string name) => Get(name, AnimatorParameterType.Trigger) != 0;

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1 : 0);

    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) != 0;

    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);

    public int GetInteger(string name) => (int)Get(name, AnimatorParameterType.Int);

    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, value);

    public float GetFloat(string name) => Get(name, AnimatorParameterType.Float);

    private void Set(string name, AnimatorParameterType type, float value)
    {
        if (Find(name, type) is { } p) p.Value = value;
    }

    private float Get(string name, AnimatorParameterType type) => Find(name, type)?.Value ?? 0;

    private Parameter? Find(string name, AnimatorParameterType type)
    {
        if (name is not null && _parameters.TryGetValue(name, out var p))
        {
            if (p.Type == type) return p;
            Log.Warning($"Animator '{this.name}': parameter '{name}' is a {p.Type}, not a {type}");
            return null;
        }
        Log.Warning($"Animator '{this.name}': no parameter '{name}'");
        return null;
    }

    // ---- playing -------------------------------------------------------------------------------

    /// <summary>The current state's name, or none before the animator has started.</summary>
    public string? GetCurrentState() => _current?.name;

    public bool IsInState(string name) => _current is not null && _current.name == name;

    /// <summary>Enters the state now (again, if it is the current one), whatever the transitions say.</summary>
    public void Play(string stateName)
    {
        if (_states.TryGetValue(stateName ?? "", out var s)) Enter(s);
        else Log.Warning($"Animator '{name}': no state '{stateName}' to play");
    }

    private void Enter(AnimatorState state)
    {
        var entry = ++_entries;
        var old = _tween;
        _tween = null;
        _pausedByDisable = false;
        old?.Kill();
        // A kill callback that played another state has taken over.
        if (entry != _entries) return;

        _current = state;
        _finished = false;
        _completedRaised = false;
        if (state.motion is not null)
        {
            try { _tween = state.motion(gameObject); }
            catch (Exception e) { Log.Exception(e, $"Animator '{name}': state '{state.name}' failed to make its tween"); }
            if (entry != _entries) return;
            if (_tween is { IsNested: true })
            {
                Log.Warning($"Animator '{name}': state '{state.name}' gave a tween inside a sequence; it can't be driven alone");
                _tween = null;
            }
            if (_tween is not null && !isActiveAndEnabled && _tween.IsPlaying)
            {
                _tween.Pause();
                _pausedByDisable = true;
            }
        }
        onStateEntered.Invoke(state.name);
    }

    private bool IsFinished()
    {
        if (_finished) return true;
        _finished = _tween is null || _tween.IsComplete || !_tween.IsActive;
        return _finished;
    }

    internal void Step()
    {
        if (_current is null || !isActiveAndEnabled) return;
        var entry = _entries;
        if (IsFinished() && !_completedRaised)
        {
            _completedRaised = true;
            onStateCompleted.Invoke(_current.name);
            if (entry != _entries || _current is null) return;
        }

        foreach (var t in _anyState)
        {
            if (t.To == _current && !t.canTransitionToSelf) continue;
            if (TryTake(t)) return;
        }
        foreach (var t in _current.Transitions)
            if (TryTake(t)) return;
    }

    private bool TryTake(AnimatorTransition t)
    {
        if (!t.Holds(IsFinished())) return false;
        t.ConsumeTriggers();
        Enter(t.To);
        return true;
    }

    // ---- lifecycle -----------------------------------------------------------------------------

    protected internal override void Awake() => EffectsSystem.EnsureInstalled();

    protected internal override void Start()
    {
        if (_current is null && defaultState is not null) Play(defaultState);
    }

    protected internal override void OnEnable()
    {
        EffectsSystem.Animators.Add(this);
        if (_pausedByDisable && _tween is { IsActive: true }) _tween.Play();
        _pausedByDisable = false;
    }

    protected internal override void OnDisable()
    {
        EffectsSystem.Animators.Remove(this);
        if (_tween is { IsPlaying: true })
        {
            _tween.Pause();
            _pausedByDisable = true;
        }
    }

    protected internal override void OnDestroy()
    {
        EffectsSystem.Animators.Remove(this);
        var t = _tween;
        _tween = null;
        _current = null;
        _entries++;
        t?.Kill();
    }
}
