namespace Brambleport.Platform;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age, lifetime;
    public float rotation, angularVelocity;
    public float size;
}

/// <summary>
/// A simple particle emitter: a burst when it plays, an optional steady rate, particles that move,
/// fall, spin, shrink and fade over their life. Everything random comes from <see cref="Rand"/>,
/// so a seeded headless run gives the same particles every time.
/// </summary>
public class ParticleEmitter : Renderer
{
    Particle[] particles = new Particle[64];
    int count;
    float elapsed, rateAccumulator;
    bool playing, everPlayed;

    public string? sprite = "particle";
    /// <summary>Particles emitted at once when the emitter plays.</summary>
    public int burstCount = 12;
    /// <summary>Particles per second while playing; 0 gives only the burst.</summary>
    public float rate;
    /// <summary>Seconds the emitter plays before it stops emitting (live particles finish their life).</summary>
    public float duration = 1f;
    public bool loop;
    public bool playOnAwake = true;
    public float lifetimeMin = 0.5f, lifetimeMax = 1f;
    public float speedMin = 1f, speedMax = 3f;
    public float sizeMin = 0.15f, sizeMax = 0.3f;
    /// <summary>Size at the end of a particle's life, as a factor of its start size.</summary>
    public float endSizeFactor = 0.2f;
    public Color startColor = Color.white;
    public Color endColor = new(1, 1, 1, 0);
    /// <summary>Acceleration in units per second squared (negative y falls).</summary>
    public Vector2 gravity = Vector2.Zero;
    /// <summary>Spread of the emission direction in degrees around <see cref="direction"/>; 360 is all round.</summary>
    public float spreadDegrees = 360f;
    /// <summary>Centre of the emission direction in degrees (0 is +x, 90 is +y).</summary>
    public float direction = 90f;
    /// <summary>Radius of the disc particles start in.</summary>
    public float radius;
    public float spinMin, spinMax;
    public int maxParticles = 256;
    /// <summary>Advance on unscaled time (effects that play while the game is paused).</summary>
    public bool unscaledTime;

    public bool isPlaying => playing;
    public bool isAlive => playing || count > 0;
    public int particleCount => count;
    public ReadOnlySpan<Particle> Particles => new(particles, 0, count);

    // Objects built in code set their fields after AddComponent, so playOnAwake is read on the
    // first frame rather than in Awake.
    protected override void Start()
    {
        if (playOnAwake && !everPlayed) Play();
    }

    public void Play()
    {
        playing = true;
        everPlayed = true;
        elapsed = 0f;
        rateAccumulator = 0f;
        Emit(burstCount);
    }

    public void Stop(bool clear = false)
    {
        playing = false;
        if (clear) Clear();
    }

    public void Clear() => count = 0;

    public void Emit(int n)
    {
        if (IsDestroyed || n <= 0) return;
        var origin = transform.position;
        for (int i = 0; i < n; i++)
        {
            if (count >= maxParticles) return;
            if (count == particles.Length) Array.Resize(ref particles, Math.Min(maxParticles, particles.Length * 2));
            float angle = (direction + Rand.Range(-spreadDegrees * 0.5f, spreadDegrees * 0.5f)) * Mathf.Deg2Rad;
            float speed = Rand.Range(speedMin, speedMax);
            var start = origin;
            if (radius > 0f)
            {
                var d = Rand.insideUnitCircle * radius;
                start += new Vector3(d.X, d.Y, 0);
            }
            particles[count++] = new Particle
            {
                position = start,
                velocity = new Vector3(MathF.Cos(angle) * speed, MathF.Sin(angle) * speed, 0),
                lifetime = Rand.Range(lifetimeMin, lifetimeMax),
                size = Rand.Range(sizeMin, sizeMax),
                rotation = Rand.Range(0f, 360f),
                angularVelocity = Rand.Range(spinMin, spinMax),
            };
        }
    }

    protected override void Update()
    {
        float dt = unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        Simulate(dt);
    }

    /// <summary>Advances the emitter and its particles by dt seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        if (playing)
        {
            elapsed += dt;
            if (rate > 0f)
            {
                rateAccumulator += rate * dt;
                int n = (int)rateAccumulator;
                rateAccumulator -= n;
                Emit(n);
            }
            if (elapsed >= duration)
            {
                if (loop) { elapsed -= duration; Emit(burstCount); }
                else playing = false;
            }
        }
        var g = new Vector3(gravity.X, gravity.Y, 0);
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            var p = particles[i];
            p.age += dt;
            if (p.age >= p.lifetime) continue;
            p.velocity += g * dt;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
            particles[w++] = p;
        }
        count = w;
    }

    /// <summary>Colour and size of a particle now, from its age.</summary>
    public void Evaluate(in Particle p, out Color color, out float size)
    {
        float t = p.lifetime > 0f ? p.age / p.lifetime : 1f;
        color = Color.Lerp(startColor, endColor, t);
        size = p.size * Mathf.Lerp(1f, endSizeFactor, t);
    }
}
