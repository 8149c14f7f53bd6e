// Particles simulated on the CPU in world space: emitted over time and in bursts from the node, along its up axis
// within a cone, living their lifetime under gravity; drawn by the node's particle renderer as camera-facing quads.
using System.Numerics;

namespace Plume.Engine;

[Serializable]
public struct ParticleBurst
{
    public float time;
    public int count;
    public ParticleBurst(float time, int count) { this.time = time; this.count = count; }
}

public sealed class ParticleSystem : Component
{
    /// <summary>One living particle in world space.</summary>
    public struct Particle
    {
        public Vector3 Position, Velocity;
        public float Age, Lifetime, Size;
        public Color32 Color;
    }

    /// <summary>What every particle starts with, and how the system plays.</summary>
    [Serializable]
    public sealed class MainModule
    {
        // Stored in scenes and templates under these names; the component takes them through the checking setters.
        [Serialized] Color startColor = Color.White;
        [Serialized] float startLifetime = 5, startSize = 1, startSpeed = 5, gravityModifier, duration = 5, simulationSpeed = 1;
        [Serialized] bool loop = true, playOnAwake = true;
        [Serialized] int maxParticles = 1000;

        public Color StartColor { get => startColor; set => startColor = value; }
        public float StartLifetime { get => startLifetime; set => startLifetime = FloatChecks.Positive(value, "startLifetime"); }
        public float StartSize { get => startSize; set => startSize = FloatChecks.NotNegative(value, "startSize"); }
        public float StartSpeed { get => startSpeed; set => startSpeed = FloatChecks.Finite(value, "startSpeed"); }
        /// <summary>Times the world's gravity (9.81 down) that pulls particles.</summary>
        public float GravityModifier { get => gravityModifier; set => gravityModifier = FloatChecks.Finite(value, "gravityModifier"); }
        public float Duration { get => duration; set => duration = FloatChecks.Positive(value, "duration"); }
        public bool Loop { get => loop; set => loop = value; }
        public bool PlayOnAwake { get => playOnAwake; set => playOnAwake = value; }
        public float SimulationSpeed { get => simulationSpeed; set => simulationSpeed = FloatChecks.NotNegative(value, "simulationSpeed"); }
        public int MaxParticles
        {
            get => maxParticles;
            set => maxParticles = value is >= 0 and <= 100_000 ? value : throw new ArgumentException($"maxParticles must be 0..100000, got {value}");
        }

        /// <summary>Takes every setting of another module, each checked as if set one by one.</summary>
        public void CopyFrom(MainModule other)
        {
            ArgumentNullException.ThrowIfNull(other);
            StartColor = other.startColor;
            StartLifetime = other.startLifetime;
            StartSize = other.startSize;
            StartSpeed = other.startSpeed;
            GravityModifier = other.gravityModifier;
            Duration = other.duration;
            Loop = other.loop;
            PlayOnAwake = other.playOnAwake;
            SimulationSpeed = other.simulationSpeed;
            MaxParticles = other.maxParticles;
        }
    }

    /// <summary>How many particles are made: a rate per second and bursts at times of each cycle.</summary>
    [Serializable]
    public sealed class EmissionModule
    {
        [Serialized] bool enabled = true;
        [Serialized] float rateOverTime = 10;
        [Serialized] List<ParticleBurst> bursts = new();

        public bool Enabled { get => enabled; set => enabled = value; }
        public float RateOverTime { get => rateOverTime; set => rateOverTime = FloatChecks.NotNegative(value, "rateOverTime"); }
        public List<ParticleBurst> Bursts => bursts;
        public void AddBurst(float time, int count) => bursts.Add(new ParticleBurst(FloatChecks.NotNegative(time, "burst time"), Math.Max(0, count)));

        /// <summary>Takes every setting of another module, each checked as if set one by one.</summary>
        public void CopyFrom(EmissionModule other)
        {
            ArgumentNullException.ThrowIfNull(other);
            Enabled = other.enabled;
            RateOverTime = other.rateOverTime;
            var copied = other.bursts.ToArray();
            bursts.Clear();
            foreach (var b in copied) AddBurst(b.time, b.count);
        }
    }

    internal Particle[] m_particles = [];
    internal int m_count;
    float m_cycleTime, m_emitCarry, m_angle = 25;
    bool m_playing, m_paused, m_emitting;
    Random m_random = new(1);
    int m_seed = 1;

    readonly MainModule m_main = new();
    readonly EmissionModule m_emission = new();

    /// <summary>Setting it copies the other module's settings (content and cloning store it this way).</summary>
    public MainModule Main { get => m_main; set => m_main.CopyFrom(value); }

    /// <summary>Copies the living particles into the array (as many as fit) and returns how many it copied.</summary>
    public int GetParticles(Particle[] into)
    {
        ArgumentNullException.ThrowIfNull(into);
        int n = Math.Min(into.Length, m_count);
        Array.Copy(m_particles, into, n);
        return n;
    }
    /// <summary>Setting it copies the other module's settings.</summary>
    public EmissionModule Emission { get => m_emission; set => m_emission.CopyFrom(value); }

    /// <summary>Half-angle in degrees of the cone particles leave in, around the node's up axis.</summary>
    public float ShapeAngle { get => m_angle; set => m_angle = Math.Clamp(FloatChecks.Finite(value, "shapeAngle"), 0, 90); }

    /// <summary>The random sequence of directions; the same seed repeats the same particles.</summary>
    public int Seed { get => m_seed; set { m_seed = value; m_random = new Random(value); } }

    public bool IsPlaying => m_playing && !m_paused;
    public bool IsPaused => m_paused;
    /// <summary>Neither emitting nor showing a living particle.</summary>
    public bool IsStopped => !m_playing && m_count == 0;
    public int ParticleCount => m_count;
    /// <summary>Seconds into the current cycle.</summary>
    public float Time => m_cycleTime;

    protected internal override void Awake()
    {
        if (Node.GetComponent<ParticleSystemRenderer>() == null) Node.AddComponent<ParticleSystemRenderer>();
    }

    protected internal override void Start()
    {
        if (Main.PlayOnAwake && !m_playing) Play();
    }

    public void Play()
    {
        if (m_paused) { m_paused = false; return; }
        if (!m_playing) { m_cycleTime = 0; m_emitCarry = 0; m_burstIndex = 0; }
        m_playing = true;
        m_emitting = true;
    }

    /// <summary>Stops emitting; living particles play out unless cleared too.</summary>
    public void Stop(bool clear = false)
    {
        m_playing = false;
        m_emitting = false;
        m_paused = false;
        if (clear) Clear();
    }

    public void Pause()
    {
        if (m_playing) m_paused = true;
    }

    public void Clear() => m_count = 0;

    /// <summary>Makes particles now, playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count && m_count < Main.MaxParticles; i++) Spawn();
    }

    int m_burstIndex;

    protected internal override void Update()
    {
        if (m_paused) return;
        Simulate(Engine.Require().TimeState.DeltaTime * Main.SimulationSpeed);
    }

    /// <summary>Advances the system by a time step (the frame tick does this with the frame's time).</summary>
    public void Simulate(float dt)
    {
        if (!(dt > 0)) return;
        Age(dt);
        if (!m_playing || !m_emitting) return;
        float start = m_cycleTime, end = m_cycleTime + dt;
        if (Emission.Enabled)
        {
            m_emitCarry += Emission.RateOverTime * dt;
            int n = (int)m_emitCarry;
            m_emitCarry -= n;
            Emit(n);
            foreach (var b in Emission.Bursts)
                if (b.time >= start && b.time < end || start == 0 && b.time == 0 && m_burstIndex == 0) Emit(b.count);
            m_burstIndex = 1;
        }
        m_cycleTime = end;
        if (m_cycleTime >= Main.Duration)
        {
            if (Main.Loop) { m_cycleTime -= Main.Duration; m_burstIndex = 0; ReplayStartBursts(); }
            else { m_playing = false; m_emitting = false; }
        }
    }

    void ReplayStartBursts()
    {
        // A burst at time 0 of a new cycle fires as the cycle begins.
        if (!Emission.Enabled) return;
        foreach (var b in Emission.Bursts) if (b.time == 0) Emit(b.count);
        m_burstIndex = 1;
    }

    void Age(float dt)
    {
        var gravity = new Vector3(0, -9.81f * Main.GravityModifier, 0);
        int alive = 0;
        for (int i = 0; i < m_count; i++)
        {
            var p = m_particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            m_particles[alive++] = p;
        }
        m_count = alive;
    }

    void Spawn()
    {
        if (m_particles.Length < Main.MaxParticles) Array.Resize(ref m_particles, Math.Min(Main.MaxParticles, Math.Max(16, m_particles.Length * 2)));
        // A direction within the cone around the node's up axis.
        float spread = ShapeAngle * Mathf.Deg2Rad;
        float tilt = spread * MathF.Sqrt((float)m_random.NextDouble()), turn = (float)(m_random.NextDouble() * Math.PI * 2);
        var local = new Vector3(MathF.Sin(tilt) * MathF.Cos(turn), MathF.Cos(tilt), MathF.Sin(tilt) * MathF.Sin(turn));
        var dir = Vector3.TransformNormal(local, Transform.LocalToWorldMatrix);
        if (dir.LengthSquared() > 0) dir = Vector3.Normalize(dir);
        m_particles[m_count++] = new Particle
        {
            Position = Transform.Position, Velocity = dir * Main.StartSpeed, Lifetime = Main.StartLifetime,
            Size = Main.StartSize, Color = Main.StartColor,
        };
    }
}
