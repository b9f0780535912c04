using System.Numerics;

namespace Hopspire.Engine.UI;

/// <summary>
/// A small particle burst drawn in its canvas: particles leave the element's pivot in a cone, fall under gravity
/// and change size and colour over their life. All randomness comes from the world's seeded random source.
/// </summary>
public sealed class UIParticleSystem : Graphic
{
    private Particle[] _particles = [];
    private int _alive;
    private bool _playing;
    private float _time;
    private float _emitAccumulator;
    private Sprite? _sprite;

    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public float Rotation;
        public float Spin;
    }

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            _sprite = value;
            SetVerticesDirty();
        }
    }

    public override Texture? MainTexture => _sprite?.Texture;

    /// <summary>Particles emitted at once when the system starts.</summary>
    public int BurstCount { get; set; } = 12;

    /// <summary>Particles per second while playing (after the burst).</summary>
    public float EmissionRate { get; set; }

    public int MaxParticles { get; set; } = 64;

    /// <summary>Seconds the emission lasts; the particles then live out their lifetimes.</summary>
    public float Duration { get; set; } = 0.1f;

    public bool Loop { get; set; }

    public bool PlayOnEnable { get; set; }

    public Vector2 Lifetime { get; set; } = new(0.5f, 0.8f);

    /// <summary>Start speed range, canvas units per second.</summary>
    public Vector2 Speed { get; set; } = new(150f, 300f);

    /// <summary>Start size range, canvas units.</summary>
    public Vector2 StartSize { get; set; } = new(16f, 28f);

    /// <summary>Size factor at birth and at death.</summary>
    public Vector2 SizeOverLife { get; set; } = new(1f, 0.2f);

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Canvas units per second squared (y up).</summary>
    public Vector2 Gravity { get; set; } = new(0f, -600f);

    /// <summary>Direction of the cone's axis in degrees (0 = right, 90 = up) and its full opening angle.</summary>
    public float Direction { get; set; } = 90f;

    public float Spread { get; set; } = 360f;

    /// <summary>Spin range in degrees per second.</summary>
    public Vector2 AngularVelocity { get; set; } = new(-180f, 180f);

    public bool UseUnscaledTime { get; set; }

    public bool IsPlaying => _playing;

    public int ParticleCount => _alive;

    public void Play()
    {
        EnsureCapacity();
        _playing = true;
        _time = 0f;
        _emitAccumulator = 0f;
        Emit(BurstCount);
        SetVerticesDirty();
    }

    /// <summary>Stops emitting; living particles finish their lives.</summary>
    public void Stop() => _playing = false;

    public void Clear()
    {
        _alive = 0;
        SetVerticesDirty();
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected internal override void OnUpdate()
    {
        if (!_playing && _alive == 0)
        {
            return;
        }

        var dt = UseUnscaledTime ? World.Time.UnscaledDeltaTime : World.Time.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        Simulate(dt);
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (_playing)
        {
            _time += dt;
            if (EmissionRate > 0f)
            {
                _emitAccumulator += EmissionRate * dt;
                var n = (int)_emitAccumulator;
                _emitAccumulator -= n;
                Emit(n);
            }

            if (_time >= Duration)
            {
                if (Loop)
                {
                    _time = 0f;
                    Emit(BurstCount);
                }
                else
                {
                    _playing = false;
                }
            }
        }

        var gravity = Gravity;
        for (var i = 0; i < _alive; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[_alive - 1];
                _alive--;
                i--;
                continue;
            }

            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
        }

        SetVerticesDirty();
    }

    private void EnsureCapacity()
    {
        var max = Math.Max(1, MaxParticles);
        if (_particles.Length != max)
        {
            Array.Resize(ref _particles, max);
            _alive = Math.Min(_alive, max);
        }
    }

    private void Emit(int count)
    {
        EnsureCapacity();
        var random = World.Random;
        for (var k = 0; k < count && _alive < _particles.Length; k++)
        {
            var angle = (Direction + random.Range(-Spread * 0.5f, Spread * 0.5f)) * MathF.PI / 180f;
            var speed = random.Range(Speed.X, Speed.Y);
            _particles[_alive++] = new Particle
            {
                Position = Vector2.Zero,
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Lifetime = MathF.Max(0.01f, random.Range(Lifetime.X, Lifetime.Y)),
                Size = random.Range(StartSize.X, StartSize.Y),
                Rotation = random.Range(0f, 360f),
                Spin = random.Range(AngularVelocity.X, AngularVelocity.Y),
            };
        }
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var uvMin = Vector2.Zero;
        var uvMax = Vector2.One;
        if (_sprite is not null)
        {
            (uvMin, uvMax) = _sprite.Uv;
        }

        var tint = Color;
        for (var i = 0; i < _alive; i++)
        {
            ref var p = ref _particles[i];
            var t = p.Age / p.Lifetime;
            var half = p.Size * float.Lerp(SizeOverLife.X, SizeOverLife.Y, t) * 0.5f;
            var c = (Color.Lerp(StartColor, EndColor, t) * tint).ToColor32();
            var rad = p.Rotation * MathF.PI / 180f;
            var ax = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * half;
            var ay = new Vector2(-ax.Y, ax.X);
            var o = p.Position;
            vh.AddQuad(
                new UIVertex(new Vector3(o - ax - ay, 0), c, new Vector2(uvMin.X, uvMax.Y)),
                new UIVertex(new Vector3(o - ax + ay, 0), c, uvMin),
                new UIVertex(new Vector3(o + ax + ay, 0), c, new Vector2(uvMax.X, uvMin.Y)),
                new UIVertex(new Vector3(o + ax - ay, 0), c, uvMax));
        }
    }

    /// <summary>Particles never catch the pointer.</summary>
    public override bool HitTest(Vector2 local) => false;

    protected internal override void OnCopied(ICopyMap map)
    {
        base.OnCopied(map);
        _particles = [];
        _alive = 0;
        _playing = false;
    }

    /// <summary>A copy is sized for <see cref="MaxParticles"/> while it is made, so its first burst allocates nothing.</summary>
    internal override void PrepareLiveCopy()
    {
        EnsureCapacity();
        Mesh.Reserve(_particles.Length * 4, _particles.Length * 6);
    }
}
