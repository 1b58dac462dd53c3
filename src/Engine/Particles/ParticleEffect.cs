using System.Numerics;

namespace Shoal.Engine;

public enum ParticleShape
{
    /// <summary>From inside a sphere of <see cref="ParticleEffect.ShapeRadius"/>, outward.</summary>
    Sphere,
    /// <summary>From a disc of <see cref="ParticleEffect.ShapeRadius"/> across the forward axis, spreading up to <see cref="ParticleEffect.ShapeAngle"/> from forward.</summary>
    Cone,
}

/// <summary>What a finished effect does to its scene object.</summary>
public enum ParticleStopAction { None, Disable, Destroy }

/// <summary>
/// A small CPU particle system. Particles live in world space (they stay where they were emitted when the
/// object moves) in a buffer of <see cref="MaxParticles"/> allocated once; emission beyond it is dropped.
/// </summary>
/// <remarks>
/// States: stopped (the start), playing, paused. While playing, a cycle of <see cref="Duration"/> seconds emits
/// <see cref="BurstCount"/> particles at its start and <see cref="EmissionRate"/> per second through it; a
/// looping effect starts the next cycle, a one-shot stops emitting. Emission happens in Update, so an effect
/// played and then moved in the same frame emits at its new place. Stopped effects keep simulating the
/// particles they have until these die; paused effects freeze completely. An effect that was played is
/// finished once it has stopped (by itself or by <see cref="Stop"/>), its particles are gone and no child
/// effect is alive: then <see cref="Finished"/> is raised and <see cref="StopAction"/> applied, once per play.
/// Children are the effects on descendant objects (inactive ones too). Time is the scaled frame time.
/// Randomness comes from the effect's own generator (see <see cref="Seed"/>), never from
/// <see cref="GlobalRandom"/>, so visuals cannot shift the game's random sequence. In a world that skips what only
/// the eye sees, particles keep only their ages and lifetimes (the same draws, so they die and the effect finishes in
/// the same frames); their positions, sizes and colours are left unset.
/// </remarks>
public sealed class ParticleEffect : Behaviour, IRenderSetMember
{
    private enum PlayState { Stopped, Playing, Paused }

    [ThreadStatic] private static Stack<List<ParticleEffect>>? _listPool;

    [Serialized] private float _duration = 1f;
    [Serialized] private bool _loop;
    [Serialized] private FloatRange _startLifetime = 1f;
    [Serialized] private FloatRange _startSpeed = 5f;
    [Serialized] private FloatRange _startSize = 0.2f;
    [Serialized] private Rgba _startColor = Rgba.White;
    [Serialized] private Rgba[]? _colorPalette;
    [Serialized] private bool _fadeOut;
    [Serialized] private float _endSizeFactor = 1f;
    [Serialized] private float _emissionRate = 10f;
    [Serialized] private int _burstCount;
    [Serialized] private Vector3 _gravity;
    [Serialized] private ParticleShape _shape = ParticleShape.Sphere;
    [Serialized] private float _shapeRadius = 0.5f;
    [Serialized] private float _shapeAngle = 25f;
    [Serialized] private int _maxParticles = 200;
    [Serialized] private bool _playOnAwake = true;
    [Serialized] private ParticleStopAction _stopAction;
    [Serialized] private int _seed;

    private Particle[]? _particles;
    private int _count;
    private PlayState _state;
    private PlayState _pausedFrom;
    private bool _emitting;
    private bool _burstPending;
    private bool _finishPending;
    private float _time;
    private float _emitDebt;
    private XorShift128? _random;
    // nothing draws the particles: only what decides when they die is worked out
    private bool _agesOnly;

    int IRenderSetMember.RenderSetIndex { get; set; } = -1;

    /// <summary>Raised once per play when the effect has finished (see the remarks), before the stop action.</summary>
    public event Action<ParticleEffect>? Finished;

    // ---- settings ----

    /// <summary>Seconds of one emission cycle; positive.</summary>
    public float Duration { get => _duration; set => _duration = RequirePositive(value, nameof(Duration)); }
    public bool Loop { get => _loop; set => _loop = value; }
    /// <summary>Seconds each particle lives; drawn per particle, positive.</summary>
    public FloatRange StartLifetime { get => _startLifetime; set => _startLifetime = RequireRange(value, nameof(StartLifetime), positive: true); }
    /// <summary>Units per second along the emission direction.</summary>
    public FloatRange StartSpeed { get => _startSpeed; set => _startSpeed = RequireRange(value, nameof(StartSpeed), positive: false); }
    /// <summary>Diameter in world units.</summary>
    public FloatRange StartSize { get => _startSize; set => _startSize = RequireRange(value, nameof(StartSize), positive: false); }
    public Rgba StartColor { get => _startColor; set => _startColor = value; }
    /// <summary>When not empty, each particle takes a random entry instead of <see cref="StartColor"/> (confetti).</summary>
    public Rgba[]? ColorPalette { get => _colorPalette; set => _colorPalette = value; }
    /// <summary>Alpha falls linearly to 0 over each particle's lifetime.</summary>
    public bool FadeOut { get => _fadeOut; set => _fadeOut = value; }
    /// <summary>Size at the end of the lifetime relative to the start size (linear in between).</summary>
    public float EndSizeFactor { get => _endSizeFactor; set => _endSizeFactor = value >= 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "EndSizeFactor is zero or more."); }
    /// <summary>Particles per second while emitting; zero or more.</summary>
    public float EmissionRate { get => _emissionRate; set => _emissionRate = value >= 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "EmissionRate is zero or more particles per second."); }
    /// <summary>Particles emitted at once at the start of each cycle.</summary>
    public int BurstCount { get => _burstCount; set => _burstCount = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "BurstCount is zero or more."); }
    /// <summary>World acceleration of every particle, units per second squared (e.g. (0, -9.81, 0)).</summary>
    public Vector3 Gravity { get => _gravity; set => _gravity = value; }
    public ParticleShape Shape { get => _shape; set => _shape = value; }
    public float ShapeRadius { get => _shapeRadius; set => _shapeRadius = value >= 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "ShapeRadius is zero or more."); }
    /// <summary>Half-angle of the cone in degrees, 0..89.</summary>
    public float ShapeAngle { get => _shapeAngle; set => _shapeAngle = value is >= 0 and <= 89 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "ShapeAngle is a cone half-angle from 0 to 89 degrees."); }

    /// <summary>Capacity of the particle buffer; changing it keeps the oldest particles that fit.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), value, "MaxParticles is at least 1.");
            _maxParticles = value;
            if (_particles is not null && _particles.Length != value)
            {
                var buffer = new Particle[value];
                _count = Math.Min(_count, value);
                Array.Copy(_particles, buffer, _count);
                _particles = buffer;
            }
        }
    }

    /// <summary>Play (without children) whenever the effect is enabled on an active object while stopped.</summary>
    public bool PlayOnAwake { get => _playOnAwake; set => _playOnAwake = value; }
    public ParticleStopAction StopAction { get => _stopAction; set => _stopAction = value; }

    /// <summary>
    /// Seed of this effect's generator; 0 (the default) takes the next of a sequence that restarts with every
    /// world, so a run is repeatable. Read when the effect first emits.
    /// </summary>
    public int Seed { get => _seed; set => _seed = value; }

    // ---- state ----

    public bool IsPlaying => _state == PlayState.Playing;
    public bool IsPaused => _state == PlayState.Paused;
    public bool IsStopped => _state == PlayState.Stopped;
    /// <summary>Playing and still within its emission (always for a looping effect until stopped).</summary>
    public bool IsEmitting => _state == PlayState.Playing && _emitting;
    public int ParticleCount => _count;
    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => _time;

    /// <summary>The live particles; valid until the next update or state change.</summary>
    public ReadOnlySpan<Particle> Particles => _particles is null ? ReadOnlySpan<Particle>.Empty : _particles.AsSpan(0, _count);

    /// <summary>Has particles or will emit more (a paused effect counts as it was); with children, any child too.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (SelfAlive) return true;
        if (!withChildren) return false;
        var list = RentChildren();
        try
        {
            foreach (var e in list)
                if (e != this && e.SelfAlive) return true;
            return false;
        }
        finally { ReturnList(list); }
    }

    private bool SelfAlive => _emitting || _count > 0;

    /// <summary>
    /// Starts playing: a stopped effect starts a new cycle (its remaining particles stay); a paused one resumes
    /// where it was, or starts a new cycle if it was stopped when paused; a playing one is left alone.
    /// </summary>
    public void Play(bool withChildren = true) => ForEach(withChildren, static e => e.PlaySelf());

    /// <summary>Freezes emission and particles until <see cref="Play"/>.</summary>
    public void Pause(bool withChildren = true) => ForEach(withChildren, static e => e.PauseSelf());

    /// <summary>Stops emitting; the particles live out their lifetimes unless <paramref name="clear"/> removes them now.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
        => ForEach(withChildren, clear ? static e => { e.StopSelf(); e._count = 0; } : static e => e.StopSelf());

    /// <summary>Removes every particle now; the play state does not change.</summary>
    public void Clear(bool withChildren = true) => ForEach(withChildren, static e => e._count = 0);

    /// <summary>Emits <paramref name="count"/> particles now at the current pose, whatever the state.</summary>
    public void Emit(int count)
    {
        if (count < 0) throw new ArgumentOutOfRangeException(nameof(count), count, "Emit a count of zero or more.");
        EmitNow(count);
    }

    private void PlaySelf()
    {
        if (_state == PlayState.Paused && _pausedFrom == PlayState.Playing)
        {
            _state = PlayState.Playing;
            return;
        }
        if (_state == PlayState.Playing) return;
        _state = PlayState.Playing;
        _emitting = true;
        _burstPending = true;
        _finishPending = true;
        _time = 0f;
        _emitDebt = 0f;
    }

    private void PauseSelf()
    {
        if (_state == PlayState.Paused) return;
        _pausedFrom = _state;
        _state = PlayState.Paused;
    }

    private void StopSelf()
    {
        _state = PlayState.Stopped;
        _emitting = false;
        _burstPending = false;
    }

    // ---- frame ----

    protected internal override void OnEnable()
    {
        _agesOnly = SceneObject.World.SkipsEyeOnlyWork;
        SceneObject.World.Rendering.ParticleEffects.Add(this);
        if (_playOnAwake && _state == PlayState.Stopped) PlaySelf();
    }

    protected internal override void OnDisable() => SceneObject.World.Rendering.ParticleEffects.Remove(this);

    protected internal override void Update()
    {
        if (_state == PlayState.Paused) return;
        float dt = Time.DeltaTime;
        Simulate(dt);
        if (_state == PlayState.Playing && _emitting) Advance(dt);
        if (_state == PlayState.Playing && !_emitting && _count == 0) _state = PlayState.Stopped;
        if (_finishPending && _state == PlayState.Stopped && _count == 0 && !IsAlive(withChildren: true)) Finish();
    }

    private void Simulate(float dt)
    {
        if (_count == 0) return;
        var ps = _particles!;
        if (_agesOnly)
        {
            for (int i = 0; i < _count; i++)
            {
                ref var p = ref ps[i];
                p.Age += dt;
                if (p.Age < p.Lifetime) continue;
                ps[i] = ps[--_count];
                i--;
            }
            return;
        }
        var gravityStep = _gravity * dt;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref ps[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                ps[i] = ps[--_count];
                i--;
                continue;
            }
            p.Velocity += gravityStep;
            p.Position += p.Velocity * dt;
            float t = p.Age / p.Lifetime;
            p.Size = p.StartSize * (1f + (_endSizeFactor - 1f) * t);
            p.Color = _fadeOut ? p.StartColor.WithAlpha(p.StartColor.A * (1f - t)) : p.StartColor;
        }
    }

    private void Advance(float dt)
    {
        if (_burstPending)
        {
            _burstPending = false;
            EmitNow(_burstCount);
        }
        float remaining = dt;
        while (remaining > 0f)
        {
            float step = MathF.Min(remaining, _duration - _time);
            _emitDebt += _emissionRate * step;
            int n = (int)_emitDebt;
            _emitDebt -= n;
            EmitNow(n);
            _time += step;
            remaining -= step;
            if (_time < _duration) break;
            if (!_loop)
            {
                _time = _duration;
                _emitting = false;
                return;
            }
            _time = 0f;
            EmitNow(_burstCount);
        }
    }

    private void Finish()
    {
        _finishPending = false;
        Finished?.Invoke(this);
        switch (_stopAction)
        {
            case ParticleStopAction.Destroy:
                Destroy(SceneObject);
                break;
            case ParticleStopAction.Disable:
                SceneObject.SetActive(false);
                break;
        }
    }

    private void EmitNow(int count)
    {
        if (count <= 0) return;
        _particles ??= new Particle[_maxParticles];
        _random ??= new XorShift128(_seed != 0 ? _seed : SceneObject.World.NextParticleSeed());
        count = Math.Min(count, _particles.Length - _count);
        if (count <= 0) return;
        if (_agesOnly)
        {
            EmitAgesOnly(count);
            return;
        }
        var transform = Transform;
        var toWorld = transform.LocalToWorldMatrix;
        var rotation = transform.Rotation;
        float tan = MathF.Tan(_shapeAngle * (MathF.PI / 180f));
        for (int k = 0; k < count; k++)
        {
            Vector3 localPos, localDir;
            if (_shape == ParticleShape.Sphere)
            {
                var u = InsideUnitSphere();
                localPos = u * _shapeRadius;
                localDir = u.LengthSquared() > 1e-10f ? Vector3.Normalize(u) : Vector3.UnitY;
            }
            else
            {
                var c = InsideUnitCircle();
                localPos = new Vector3(c.X * _shapeRadius, c.Y * _shapeRadius, 0f);
                localDir = Vector3.Normalize(new Vector3(c.X * tan, c.Y * tan, 1f));
            }
            ref var p = ref _particles[_count++];
            p.Position = Vector3.Transform(localPos, toWorld);
            p.Velocity = Vector3.Transform(localDir, rotation) * Sample(_startSpeed);
            p.Age = 0f;
            p.Lifetime = Sample(_startLifetime);
            p.StartSize = Sample(_startSize);
            p.Size = p.StartSize;
            p.StartColor = _colorPalette is { Length: > 0 } palette ? palette[NextInt(palette.Length)] : _startColor;
            p.Color = p.StartColor;
        }
    }

    /// <summary>As the full emission, the same draws in the same order, keeping only each particle's age and lifetime.</summary>
    private void EmitAgesOnly(int count)
    {
        int shapeDraws = _shape == ParticleShape.Sphere ? 3 : 2;
        for (int k = 0; k < count; k++)
        {
            for (int d = 0; d < shapeDraws; d++) _random!.NextUInt();
            if (!_startSpeed.IsConstant) _random!.NextUInt();
            ref var p = ref _particles![_count++];
            p.Age = 0f;
            p.Lifetime = Sample(_startLifetime);
            if (!_startSize.IsConstant) _random!.NextUInt();
            if (_colorPalette is { Length: > 0 }) _random!.NextUInt();
        }
    }

    // ---- randomness (own generator) ----

    private float NextValue() => (_random!.NextUInt() & 0x7FFFFF) / 8388607f;
    private int NextInt(int count) => (int)(_random!.NextUInt() % (uint)count);
    private float Sample(FloatRange r) => r.IsConstant ? r.Min : r.Min + (r.Max - r.Min) * NextValue();

    private Vector3 InsideUnitSphere()
    {
        float z = NextValue() * 2f - 1f;
        float a = NextValue() * MathF.PI * 2f;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        float len = MathF.Cbrt(NextValue());
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z) * len;
    }

    private Vector2 InsideUnitCircle()
    {
        float a = NextValue() * MathF.PI * 2f;
        float len = MathF.Sqrt(NextValue());
        return new Vector2(MathF.Cos(a), MathF.Sin(a)) * len;
    }

    // ---- children ----

    private void ForEach(bool withChildren, Action<ParticleEffect> action)
    {
        if (!withChildren)
        {
            action(this);
            return;
        }
        var list = RentChildren();
        try
        {
            foreach (var e in list) action(e);
        }
        finally { ReturnList(list); }
    }

    /// <summary>This effect and every effect below it, depth first, inactive ones included.</summary>
    private List<ParticleEffect> RentChildren()
    {
        var pool = _listPool ??= new Stack<List<ParticleEffect>>();
        var list = pool.Count > 0 ? pool.Pop() : new List<ParticleEffect>();
        SceneObject.GetComponentsInChildren(true, list);
        return list;
    }

    private static void ReturnList(List<ParticleEffect> list)
    {
        list.Clear();
        (_listPool ??= new Stack<List<ParticleEffect>>()).Push(list);
    }

    private static float RequirePositive(float value, string name)
        => value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, $"{name} must be a positive number of seconds.");

    private static FloatRange RequireRange(FloatRange r, string name, bool positive)
    {
        bool ok = float.IsFinite(r.Min) && float.IsFinite(r.Max) && r.Min <= r.Max && (positive ? r.Min > 0 : r.Min >= 0);
        return ok ? r : throw new ArgumentOutOfRangeException(name, r, $"{name} needs finite Min ≤ Max, {(positive ? "above" : "at least")} zero.");
    }
}
