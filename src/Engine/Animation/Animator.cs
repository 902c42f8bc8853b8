namespace Engine.Animation;

/// <summary>
/// A character's animation parameters and the small state model they drive. Parameters are
/// declared in <see cref="parameters"/> and set by name or by hash (<see cref="StringToHash"/>);
/// a name that is not declared, or of another kind, is ignored and reads as the default.
/// Each frame (step 7) the <see cref="rules"/> set <see cref="State"/>, and the
/// <see cref="events"/> of that state call methods by name on the object.
/// </summary>
[SceneComponent]
public sealed class Animator : Component
{
    public List<AnimatorParameter> parameters = DefaultParameters();
    public List<AnimatorRule> rules = DefaultRules();
    public List<AnimationEvent> events = [];

    /// <summary>How fast state time runs, 1 for game time.</summary>
    public float speed = 1f;

    struct Slot
    {
        public AnimatorParameterType Type;
        public float Float;
        public int Int;
        public bool Flag;   // bool value, or a trigger that is set
    }

    Slot[] _slots = [];
    readonly Dictionary<int, int> _byHash = [];
    List<AnimatorParameter>? _builtFrom;
    int _builtCount = -1;
    int _latchRule = -1;        // rule whose trigger holds the state, -1 for none
    float _latchLeft;           // seconds it still holds; infinity until replaced; 0 for this frame only
    bool[] _fired = [];

    /// <summary>The state the rules chose this frame.</summary>
    public AnimState State { get; private set; } = AnimState.Idle;

    /// <summary>Seconds (game time, times <see cref="speed"/>) since <see cref="State"/> began.</summary>
    public float StateTime { get; private set; }

    // ---- names -------------------------------------------------------------------------------

    /// <summary>The number that stands for a parameter name: the same on every run and machine.</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        // FNV-1a over the UTF-16 code units.
        uint hash = 2166136261;
        foreach (char c in name)
        {
            hash ^= c;
            hash *= 16777619;
        }
        return unchecked((int)hash);
    }

    public bool HasParameter(string name) => name is not null && Find(StringToHash(name)) >= 0;
    public bool HasParameter(int id) => Find(id) >= 0;

    // ---- parameters --------------------------------------------------------------------------

    public void SetBool(string name, bool value) => SetBool(Hash(name), value);
    public void SetBool(int id, bool value)
    {
        int i = Find(id, AnimatorParameterType.Bool);
        if (i >= 0) _slots[i].Flag = value;
    }

    /// <summary>A bool's value, or whether a trigger is set; false for an unknown name.</summary>
    public bool GetBool(string name) => GetBool(Hash(name));
    public bool GetBool(int id)
    {
        int i = Find(id);
        return i >= 0 && _slots[i].Type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger && _slots[i].Flag;
    }

    public void SetFloat(string name, float value) => SetFloat(Hash(name), value);
    public void SetFloat(int id, float value)
    {
        int i = Find(id, AnimatorParameterType.Float);
        if (i >= 0) _slots[i].Float = value;
    }

    public float GetFloat(string name) => GetFloat(Hash(name));
    public float GetFloat(int id)
    {
        int i = Find(id, AnimatorParameterType.Float);
        return i >= 0 ? _slots[i].Float : 0f;
    }

    public void SetInteger(string name, int value) => SetInteger(Hash(name), value);
    public void SetInteger(int id, int value)
    {
        int i = Find(id, AnimatorParameterType.Int);
        if (i >= 0) _slots[i].Int = value;
    }

    public int GetInteger(string name) => GetInteger(Hash(name));
    public int GetInteger(int id)
    {
        int i = Find(id, AnimatorParameterType.Int);
        return i >= 0 ? _slots[i].Int : 0;
    }

    /// <summary>Sets a trigger; it stays set until a rule uses it or it is reset.</summary>
    public void SetTrigger(string name) => SetTrigger(Hash(name));
    public void SetTrigger(int id)
    {
        int i = Find(id, AnimatorParameterType.Trigger);
        if (i >= 0) _slots[i].Flag = true;
    }

    public void ResetTrigger(string name) => ResetTrigger(Hash(name));
    public void ResetTrigger(int id)
    {
        int i = Find(id, AnimatorParameterType.Trigger);
        if (i >= 0) _slots[i].Flag = false;
    }

    static int Hash(string? name) => name is null ? 0 : StringToHash(name);

    int Find(int id, AnimatorParameterType type)
    {
        int i = Find(id);
        return i >= 0 && _slots[i].Type == type ? i : -1;
    }

    int Find(int id)
    {
        EnsureTable();
        return _byHash.TryGetValue(id, out int i) ? i : -1;
    }

    /// <summary>Builds the parameter table from <see cref="parameters"/>, again whenever that list is replaced or resized.</summary>
    void EnsureTable()
    {
        if (ReferenceEquals(_builtFrom, parameters) && _builtCount == parameters.Count) return;
        _builtFrom = parameters;
        _builtCount = parameters?.Count ?? 0;
        _byHash.Clear();
        var slots = new List<Slot>();
        foreach (var p in parameters ?? [])
        {
            if (p is null || string.IsNullOrEmpty(p.name)) continue;
            int id = StringToHash(p.name);
            if (_byHash.ContainsKey(id))
            {
                Log.Error($"Animator on \"{Name}\": parameter \"{p.name}\" is declared twice (or shares its hash with another); the first is kept");
                continue;
            }
            _byHash[id] = slots.Count;
            slots.Add(new Slot
            {
                Type = p.type,
                Float = p.defaultValue,
                Int = (int)p.defaultValue,
                Flag = p.defaultValue != 0f && p.type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger,
            });
        }
        _slots = slots.ToArray();
    }

    // ---- the state model ---------------------------------------------------------------------

    protected internal override void OnEnable() => World.GetOrAddSystem<AnimationSystem>().Register(this);

    protected internal override void OnDisable() => World.GetSystem<AnimationSystem>()?.Unregister(this);

    /// <summary>One frame: triggers first, then the held state or the first rule that holds; then the events due.</summary>
    internal void Advance(float dt)
    {
        EnsureTable();
        var before = State;
        var rules = this.rules ?? [];

        if (_latchRule >= rules.Count) _latchRule = -1;  // the rules were replaced
        if (_latchRule >= 0 && float.IsFinite(_latchLeft))
        {
            _latchLeft -= dt;
            if (_latchLeft < 0f) _latchRule = -1;
        }

        // Every set trigger that a rule reads is used up now; the first such rule in order takes
        // the state unless a rule before it holds it.
        for (int r = 0; r < rules.Count; r++)
        {
            var rule = rules[r];
            if (rule is null || rule.condition != AnimatorCondition.If) continue;
            int i = Find(Hash(rule.parameter), AnimatorParameterType.Trigger);
            if (i < 0 || !_slots[i].Flag) continue;
            _slots[i].Flag = false;
            if (_latchRule < 0 || r <= _latchRule)
            {
                _latchRule = r;
                _latchLeft = rule.hold < 0f ? float.PositiveInfinity : rule.hold;
            }
        }

        AnimState next;
        if (_latchRule >= 0)
        {
            next = rules[_latchRule].state;
            if (_latchLeft == 0f) _latchRule = -1;    // held for this frame only
        }
        else next = FirstRuleThatHolds(rules);

        if (next != before)
        {
            State = next;
            StateTime = 0f;
            ResetEvents();
        }
        else StateTime += dt * speed;
        RunEvents();
    }

    AnimState FirstRuleThatHolds(List<AnimatorRule> rules)
    {
        foreach (var rule in rules)
        {
            if (rule is null) continue;
            int i = Find(Hash(rule.parameter));
            if (i < 0 || _slots[i].Type == AnimatorParameterType.Trigger) continue;
            var slot = _slots[i];
            float value = slot.Type switch
            {
                AnimatorParameterType.Float => slot.Float,
                AnimatorParameterType.Int => slot.Int,
                _ => slot.Flag ? 1f : 0f,
            };
            bool holds = rule.condition switch
            {
                AnimatorCondition.If => value != 0f,
                AnimatorCondition.IfNot => value == 0f,
                AnimatorCondition.Greater => value > rule.threshold,
                AnimatorCondition.Less => value < rule.threshold,
                AnimatorCondition.Equals => value == rule.threshold,
                AnimatorCondition.NotEqual => value != rule.threshold,
                _ => false,
            };
            if (holds) return rule.state;
        }
        return AnimState.Idle;
    }

    void ResetEvents()
    {
        int n = events?.Count ?? 0;
        if (_fired.Length != n) _fired = new bool[n];
        else Array.Clear(_fired);
    }

    void RunEvents()
    {
        var list = events;
        if (list is null || list.Count == 0) return;
        if (_fired.Length != list.Count) ResetEvents();
        for (int i = 0; i < list.Count && i < _fired.Length; i++)
        {
            var e = list[i];
            if (e is null || _fired[i] || e.state != State || StateTime < e.time) continue;
            _fired[i] = true;
            if (!string.IsNullOrEmpty(e.method)) SceneObject.SendMessage(e.method);
            if (IsDestroyed || !IsActiveAndEnabled) return;
        }
    }

    // ---- defaults ----------------------------------------------------------------------------

    /// <summary>The parameters characters use: "Run", "Crouch", "Shoot", "Walk" (bools), "Reload", "Dead", "Die", "Restart" (triggers) and "Speed" (float).</summary>
    public static List<AnimatorParameter> DefaultParameters() =>
    [
        new("Run", AnimatorParameterType.Bool),
        new("Crouch", AnimatorParameterType.Bool),
        new("Shoot", AnimatorParameterType.Bool),
        new("Walk", AnimatorParameterType.Bool),
        new("Reload", AnimatorParameterType.Trigger),
        new("Dead", AnimatorParameterType.Trigger),
        new("Die", AnimatorParameterType.Trigger),
        new("Restart", AnimatorParameterType.Trigger),
        new("Speed", AnimatorParameterType.Float),
    ];

    /// <summary>
    /// "Restart" goes back to idle; "Dead" or "Die" is dead until a restart; "Reload" shows for
    /// 1.5 s; then "Shoot", "Crouch", "Run", "Walk" or a "Speed" over 0.1 (walk); else idle.
    /// </summary>
    public static List<AnimatorRule> DefaultRules() =>
    [
        new("Restart", AnimatorCondition.If, 0f, AnimState.Idle),
        new("Dead", AnimatorCondition.If, 0f, AnimState.Dead, hold: -1f),
        new("Die", AnimatorCondition.If, 0f, AnimState.Dead, hold: -1f),
        new("Reload", AnimatorCondition.If, 0f, AnimState.Reload, hold: 1.5f),
        new("Shoot", AnimatorCondition.If, 0f, AnimState.Shoot, hold: 0.25f),
        new("Crouch", AnimatorCondition.If, 0f, AnimState.Crouch),
        new("Run", AnimatorCondition.If, 0f, AnimState.Run),
        new("Walk", AnimatorCondition.If, 0f, AnimState.Walk),
        new("Speed", AnimatorCondition.Greater, 0.1f, AnimState.Walk),
    ];
}
