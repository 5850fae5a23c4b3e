/*
 * Emits, moves and draws short-lived 2D particles for one emitter. Each Update calls Simulate,
 * which first ages, moves and drops the live particles, then emits new ones for the stretch of the
 * cycle that has passed, through EmitBetween, Emit and Spawn. Live particles fill the front of one
 * array up to count, and Look works out their present size and colour for both ways of drawing:
 * Submit in the world, PopulateUi under a canvas. The rate and the bursts produce nothing until
 * Play has set up a cycle, while Emit works at any time.
 */
using System.Numerics;
using Velmor.Engine.UI;

namespace Velmor.Engine;

/// <summary>A value drawn between two bounds (both included) for each new particle.</summary>
public readonly record struct MinMax(float Min, float Max)
{
    /// <summary>
    /// Lets a plain number stand for a fixed value: both bounds are equal, so Sample returns that
    /// number.
    /// </summary>
    public static implicit operator MinMax(float value) => new(value, value);

    /// <summary>
    /// Bounds 2 and 4 with a draw of 0.25 give 2.5. A draw is used up even when the bounds are
    /// equal, so widening a fixed value does not shift the later draws of a seeded sequence.
    /// </summary>
    public float Sample(System.Random random) => Min + ((Max - Min) * (float)random.NextDouble());
}

/// <summary>A number of particles emitted at once, <c>Time</c> seconds into each cycle, repeated <c>Cycles</c> times.</summary>
public sealed record ParticleBurst(float Time, int Count, int Cycles = 1, float Interval = 0.01f);

public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the emitter.</summary>
    Local,

    /// <summary>Particles stay where they were emitted when the emitter moves.</summary>
    World,
}

public enum ParticleShape
{
    /// <summary>
    /// From the emitter's origin, straight up.
    /// </summary>
    Point,

    /// <summary>From within a circle of <see cref="ParticleSystem.ShapeRadius"/>, outwards.</summary>
    Circle,

    /// <summary>Upwards within <see cref="ParticleSystem.ShapeAngle"/> degrees of the emitter's up.</summary>
    Cone,

    /// <summary>From within a box of <see cref="ParticleSystem.ShapeBox"/>, upwards.</summary>
    Box,
}

public enum ParticleStopBehavior
{
    /// <summary>
    /// Live particles play out their lifetimes; IsPlaying stays true until Simulate finds none
    /// left.
    /// </summary>
    StopEmitting,
    StopEmittingAndClear,
}

/// <summary>
/// Sprite particles: bursts and a steady rate over a cycle of <see cref="Duration"/> seconds (repeated when
/// looping), each particle with a lifetime, speed, size, rotation and colour, and size, colour and spin over its
/// life. In the world it draws in world units with its sorting layer; under a canvas it draws with the
/// interface in interface units.
/// </summary>
public sealed class ParticleSystem : Renderer, IUiDrawable
{
    /// <summary>
    /// A value type kept in the array: changing a copy has no effect until it is written back, as
    /// Age does.
    /// </summary>
    private struct Particle
    {
        /// <summary>
        /// In emitter space or world space, as SimulationSpace was at the spawn; it is not
        /// converted if the setting changes later.
        /// </summary>
        public Vector2 Position;
        public Vector2 Velocity;
        public float Rotation;
        public float Spin;
        public float Size;
        public float Lifetime;
        public float Age;
        public Color Color;
        public int SpriteIndex;
    }

    /// <summary>
    /// Only the first count entries are live; those after them are leftovers that Spawn overwrites.
    /// Spawn grows the array on demand.
    /// </summary>
    private Particle[] particles = new Particle[64];
    private int count;
    private float cycleTime;
    private float delayLeft;
    /// <summary>
    /// The fraction of a particle still owed by the steady rate, carried from step to step and
    /// across cycles.
    /// </summary>
    private float emitAccumulator;
    /// <summary>
    /// Repetitions already fired in this cycle, by the same index as Bursts.
    /// </summary>
    private int[] burstFired = [];
    private System.Random random = Random.NewGenerator();
    /// <summary>
    /// Stays true after emission ends, until the last particle has died; emitting alone decides
    /// whether the cycle runs on.
    /// </summary>
    private bool playing;
    private bool emitting;

    public float Duration { get; set; } = 1f;

    public bool Looping { get; set; } = true;

    public bool PlayOnAwake { get; set; } = true;

    /// <summary>
    /// Read only by Play, so a change during a run takes effect at the next start; it is not
    /// repeated for each cycle.
    /// </summary>
    public float StartDelay { get; set; }

    public MinMax StartLifetime { get; set; } = 1f;

    public MinMax StartSpeed { get; set; } = 2f;

    public MinMax StartSize { get; set; } = 0.2f;

    /// <summary>Degrees.</summary>
    public MinMax StartRotation { get; set; } = 0f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>A second start colour: each particle takes a random blend of the two.</summary>
    public Color? StartColorAlt { get; set; }

    /// <summary>Downward acceleration in units per second squared.</summary>
    public float Gravity { get; set; }

    /// <summary>Spin in degrees per second.</summary>
    public MinMax RotationOverLifetime { get; set; } = 0f;

    /// <summary>Colour multiplier by share of life (0..1); null keeps the start colour.</summary>
    public Func<float, Color>? ColorOverLifetime { get; set; }

    /// <summary>Size multiplier by share of life (0..1); null keeps the start size.</summary>
    public AnimationCurve? SizeOverLifetime { get; set; }

    /// <summary>Speed kept per second (1 keeps all, 0.5 halves it each second).</summary>
    public float Damping { get; set; } = 1f;

    /// <summary>
    /// Limits new particles only: lowering it leaves those already alive.
    /// </summary>
    public int MaxParticles { get; set; } = 1000;

    public float RateOverTime { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; private set; } = [];

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    /// <summary>
    /// For a cone, the largest sideways offset of the starting point to either side.
    /// </summary>
    public float ShapeRadius { get; set; } = 0.1f;

    public float ShapeAngle { get; set; } = 25f;

    public Vector2 ShapeBox { get; set; } = Vector2.One;

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    public bool UseUnscaledTime { get; set; }

    /// <summary>Sprites the particles pick from at random; a plain square of the colour when empty.</summary>
    public List<Sprite> Sprites { get; private set; } = [];

    public bool IsPlaying => playing;

    public bool IsEmitting => playing && emitting;

    /// <summary>Still emitting or with particles alive.</summary>
    public bool IsAlive => IsEmitting || count > 0;

    public int ParticleCount => count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => cycleTime;

    /// <summary>Fixes the random sequence (tests, replays).</summary>
    public void SetRandomSeed(int seed) => random = new System.Random(seed);

    /// <summary>
    /// Keeps OnEnable from playing before Start has run; on later enables OnEnable starts a system
    /// that is no longer playing.
    /// </summary>
    private bool startedOnce;

    // Played on start rather than when added, so code that builds the system can set it up first.
    protected override void Start()
    {
        startedOnce = true;
        if (PlayOnAwake && !playing)
        {
            Play(false);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (startedOnce && PlayOnAwake && !playing)
        {
            Play(false);
        }
    }

    public void Play(bool withChildren = true)
    {
        // A system still emitting is left alone, so a repeated call does not restart its cycle.
        // One that only has particles dying out starts a new cycle and keeps those particles.
        if (!playing || !emitting)
        {
            playing = true;
            emitting = true;
            cycleTime = 0f;
            delayLeft = StartDelay;
            emitAccumulator = 0f;
            burstFired = new int[Bursts.Count];
        }

        if (withChildren)
        {
            foreach (var child in Children())
            {
                // False, because the loop already covers the children; each would otherwise walk
                // its own children again.
                child.Play(false);
            }
        }
    }

    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        emitting = false;
        if (behavior == ParticleStopBehavior.StopEmittingAndClear)
        {
            count = 0;
            playing = false;
        }

        if (withChildren)
        {
            foreach (var child in Children())
            {
                child.Stop(false, behavior);
            }
        }
    }

    public void Clear(bool withChildren = true)
    {
        // Playing and emitting are untouched, so a running system goes on filling up again.
        count = 0;
        if (withChildren)
        {
            foreach (var child in Children())
            {
                child.Clear(false);
            }
        }
    }

    private IEnumerable<ParticleSystem> Children() =>
        GetComponentsInChildren<ParticleSystem>().Where(p => p != this);

    /// <summary>Emits particles now, whether playing or not.</summary>
    public void Emit(int howMany)
    {
        // At MaxParticles the rest of the request is dropped, not saved for later. Zero or a
        // negative number emits nothing.
        for (int i = 0; i < howMany && count < MaxParticles; i++)
        {
            Spawn();
        }
    }

    /// <summary>
    /// The full name is needed because the Time property of this class hides the engine's Time
    /// class.
    /// </summary>
    protected override void Update() => Simulate(UseUnscaledTime ? Velmor.Engine.Time.UnscaledDeltaTime : Velmor.Engine.Time.DeltaTime);

    /// <summary>Advances emission and every particle by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f || float.IsNaN(dt))
        {
            return;
        }

        // Before emission, so particles born in this step keep age 0 and their starting point
        // until the next one. It also runs when not playing, which lets particles from a bare Emit
        // move and die.
        Age(dt);
        if (!playing || !emitting)
        {
            if (playing && count == 0)
            {
                playing = false;
            }

            return;
        }

        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f)
            {
                return;
            }

            // Only the time left after the delay goes to emission: with 0.02 s of delay left and a
            // step of 0.05 s, the cycle advances by 0.03 s.
            dt = -delayLeft;
            delayLeft = 0f;
        }

        float from = cycleTime;
        float to = cycleTime + dt;
        // The floor makes each pass of the loop below use up some time; with a Duration of 0 a
        // looping system would never leave it.
        float duration = Math.Max(Duration, 0.0001f);
        // A step may cross the end of one or more cycles, so it is cut at each end. With a
        // Duration of 1, a cycleTime of 0.9 and a step of 0.3, it emits for 0.9 to 1, then for 0
        // to 0.2, and cycleTime becomes 0.2.
        while (true)
        {
            float end = MathF.Min(to, duration);
            EmitBetween(from, end);
            if (to < duration)
            {
                cycleTime = to;
                break;
            }

            if (!Looping)
            {
                cycleTime = duration;
                // Playing stays on, so that a later step clears it once no particle is left.
                emitting = false;
                break;
            }

            // A new cycle: the bursts fire again.
            to -= duration;
            from = 0f;
            Array.Clear(burstFired);
        }
    }

    private void EmitBetween(float from, float to)
    {
        _ = from;
        // Bursts may be edited while playing; resizing keeps the counts by index, and added
        // entries start at zero.
        if (burstFired.Length != Bursts.Count)
        {
            Array.Resize(ref burstFired, Bursts.Count);
        }

        if (RateOverTime > 0f)
        {
            emitAccumulator += (to - from) * RateOverTime;
            // Whole particles are emitted and the fraction stays: a rate of 10 over 0.25 s gives
            // 2.5, so 2 now and 0.5 carried over.
            int n = (int)emitAccumulator;
            emitAccumulator -= n;
            Emit(n);
        }

        for (int b = 0; b < Bursts.Count && b < burstFired.Length; b++)
        {
            var burst = Bursts[b];
            // Windows come in order, so every repetition not yet fired that is due by now fires.
            while (burstFired[b] < Math.Max(1, burst.Cycles))
            {
                float at = burst.Time + (burstFired[b] * Math.Max(burst.Interval, 0f));
                if (at > to)
                {
                    break;
                }

                Emit(burst.Count);
                burstFired[b]++;
            }
        }
    }

    private void Spawn()
    {
        if (count == particles.Length)
        {
            // Doubles up to the cap: 64, 128, 256, 512, then 1000 by default. Emit calls this only
            // while count is below MaxParticles, so the new size has room for one more.
            Array.Resize(ref particles, Math.Min(particles.Length * 2, Math.Max(MaxParticles, 1)));
            if (count == particles.Length)
            {
                return;
            }
        }

        var (position, direction) = ShapeSample();
        float speed = StartSpeed.Sample(random);
        if (SimulationSpace == ParticleSimulationSpace.World && owner != null)
        {
            var world = Transform.TransformPoint(position);
            // The difference of two transformed points turns the direction without the emitter's
            // position, and normalizing removes its scale, so the speed is in world units.
            var origin = Transform.TransformPoint(Vector2.Zero);
            var tip = Transform.TransformPoint(direction);
            position = new Vector2(world.X, world.Y);
            direction = Vector2.Normalize(new Vector2(tip.X - origin.X, tip.Y - origin.Y));
        }

        var color = StartColorAlt is { } alt ? Color.Lerp(StartColor, alt, (float)random.NextDouble()) : StartColor;
        // The random draws run in the order written here; reordering them changes what a given
        // seed produces.
        particles[count++] = new Particle
        {
            Position = position,
            Velocity = direction * speed,
            Rotation = StartRotation.Sample(random),
            Spin = RotationOverLifetime.Sample(random),
            Size = StartSize.Sample(random),
            Lifetime = Math.Max(0.0001f, StartLifetime.Sample(random)),
            Color = color,
            SpriteIndex = Sprites.Count > 1 ? random.Next(Sprites.Count) : 0,
        };
    }

    private (Vector2 Position, Vector2 Direction) ShapeSample()
    {
        switch (Shape)
        {
            case ParticleShape.Circle:
                {
                    float a = (float)(random.NextDouble() * Math.PI * 2.0);
                    // The square root spreads points evenly over the area: a draw of 0.25 gives
                    // half the radius, and that inner circle holds a quarter of the area. Without
                    // it they would crowd at the centre.
                    float r = ShapeRadius * MathF.Sqrt((float)random.NextDouble());
                    var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    return (dir * r, dir);
                }

            case ParticleShape.Cone:
                {
                    float half = ShapeAngle * MathF.PI / 180f;
                    // Centred on 90 degrees, which is up: a ShapeAngle of 25 gives directions from
                    // 65 to 115 degrees.
                    float a = (MathF.PI / 2f) + (((float)random.NextDouble() * 2f) - 1f) * half;
                    float offset = (((float)random.NextDouble() * 2f) - 1f) * ShapeRadius;
                    return (new Vector2(offset, 0f), new Vector2(MathF.Cos(a), MathF.Sin(a)));
                }

            case ParticleShape.Box:
                {
                    var p = new Vector2((((float)random.NextDouble()) - 0.5f) * ShapeBox.X, (((float)random.NextDouble()) - 0.5f) * ShapeBox.Y);
                    return (p, Vector2.UnitY);
                }

            default:
                return (Vector2.Zero, Vector2.UnitY);
        }
    }

    private void Age(float dt)
    {
        // The power makes the loss independent of the step length: with 0.5, two steps of half a
        // second each keep about 0.707, together 0.5.
        float damping = Damping >= 1f ? 1f : MathF.Pow(Math.Clamp(Damping, 0f, 1f), dt);
        int write = 0;
        for (int i = 0; i < count; i++)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                continue;
            }

            p.Velocity.Y -= Gravity * dt;
            p.Velocity *= damping;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            // Survivors close the gaps in place and keep their order, so the drawing order stays
            // steady. The write index never passes the read index, so no unread particle is
            // overwritten.
            particles[write++] = p;
        }

        count = write;
    }

    /// <summary>The live particles' positions (emitter space when local, world when world), for tests and tools.</summary>
    public IEnumerable<Vector2> ParticlePositions()
    {
        for (int i = 0; i < count; i++)
        {
            yield return particles[i].Position;
        }
    }

    private (float Size, Color Color) Look(in Particle p)
    {
        // Stays below 1, since Age drops a particle on reaching its lifetime, and Spawn's minimum
        // lifetime rules out a division by zero.
        float life = p.Age / p.Lifetime;
        float size = p.Size * (SizeOverLifetime?.Evaluate(life) ?? 1f);
        var color = p.Color;
        if (ColorOverLifetime != null)
        {
            var m = ColorOverLifetime(life);
            color = new Color(color.R * m.R, color.G * m.G, color.B * m.B, color.A * m.A);
        }

        return (size, color);
    }

    protected internal override void Submit(DrawList list, Camera? camera)
    {
        // Under a canvas PopulateUi does the drawing, so drawing here too would show the particles
        // twice.
        if (camera == null || count == 0 || GetComponentInParent<Canvas>() != null)
        {
            return;
        }

        float ppu = camera.PixelsPerUnit;
        var scale = Transform.LossyScale;
        // Local sizes follow the emitter's horizontal scale on both axes, made positive so that a
        // mirrored emitter still draws; world particles ignore the scale.
        float sizeScale = SimulationSpace == ParticleSimulationSpace.Local ? MathF.Abs(scale.X) : 1f;
        for (int i = 0; i < count; i++)
        {
            ref readonly var p = ref particles[i];
            var (size, color) = Look(p);
            if (size <= 0f || color.A <= 0f)
            {
                continue;
            }

            var world = SimulationSpace == ParticleSimulationSpace.Local ? Transform.TransformPoint(p.Position) : new Vector3(p.Position, 0f);
            var screen = camera.WorldToScreenPoint(world);
            float px = size * sizeScale * ppu;
            // The index was picked at the spawn, so it is capped in case the list has become
            // shorter since.
            var sprite = Sprites.Count > 0 ? Sprites[Math.Min(p.SpriteIndex, Sprites.Count - 1)] : null;
            DrawCommand cmd;
            if (sprite != null)
            {
                cmd = DrawCommand.Sprite(sprite.Texture, sprite.Rect, new Vector2(screen.X, screen.Y), new Vector2(px, px), new Vector2(px / 2f, px / 2f), -p.Rotation - Transform.Rotation, color);
            }
            else
            {
                cmd = DrawCommand.Rectangle(new Rect(screen.X, screen.Y, px, px), color);
                cmd.Origin = new Vector2(px / 2f, px / 2f);
                cmd.Rotation = -p.Rotation;
            }

            list.Add(Stamp(cmd));
        }
    }

    public void PopulateUi(in UiDrawContext context)
    {
        for (int i = 0; i < count; i++)
        {
            ref readonly var p = ref particles[i];
            var (size, color) = Look(p);
            if (size <= 0f || color.A <= 0f)
            {
                continue;
            }

            // The order matters: the particle turns about its own centre, moves to its position,
            // and only then goes to the screen.
            var m = Matrix3x2.CreateRotation(p.Rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(p.Position) * context.LocalToScreen;
            var local = new UiDrawContext(context.Target, m, context.Alpha, context.Tint);
            var sprite = Sprites.Count > 0 ? Sprites[Math.Min(p.SpriteIndex, Sprites.Count - 1)] : null;
            var half = new Vector2(size / 2f, size / 2f);
            // A missing or empty texture falls through to the plain square, which also avoids
            // dividing by a zero size below.
            if (sprite?.Texture is { Width: > 0, Height: > 0 } tex)
            {
                var uvMin = new Vector2(sprite.Rect.X / tex.Width, sprite.Rect.Y / tex.Height);
                var uvMax = new Vector2((sprite.Rect.X + sprite.Rect.Width) / tex.Width, (sprite.Rect.Y + sprite.Rect.Height) / tex.Height);
                local.Quad(tex, false, -half, half, uvMin, uvMax, color);
            }
            else
            {
                local.Quad(null, false, -half, half, Vector2.Zero, Vector2.One, color);
            }
        }
    }

    internal override void ResetCopiedState()
    {
        base.ResetCopiedState();
        // New objects rather than cleared ones, so that emptying this system cannot disturb
        // another holding the same array or generator. The cycle time, delay and accumulator can
        // stay as they are, because Play sets them when starting a stopped system.
        particles = new Particle[64];
        count = 0;
        burstFired = [];
        random = Random.NewGenerator();
        playing = false;
        emitting = false;
    }
}
