namespace Wriggle.Engine.Presentation;

using Wriggle.Engine.Core;
using Wriggle.Engine.Maths;

/// <summary>
/// Base of everything the desktop draws; headless runs keep the data and draw nothing.
/// Lifecycle: added → drawn in the drawing phase of every frame while enabled and its object active → gone once removed.
/// </summary>
public abstract class Renderer : Component
{
    // Drawing walks its renderers every frame; room for an arena's, pooled food and segments included.
    static readonly int Kept = ComponentRegistry.Keep<Renderer>(capacity: 1024);
    internal override int keptKind => Kept;

    /// <summary>Higher draws later among the same render queue.</summary>
    public int sortingOrder;
}

/// <summary>Draws a mesh with a material, lit by the scene light unless the material is unlit.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? mesh;
    public Material? material;

    public Material sharedMaterial { get => material!; set => material = value; }
}

public enum SpriteShape { Quad, Disc, Ring, RoundedQuad, Triangle, Star }

/// <summary>A flat tinted shape in the local x–y plane (facing −z), of <see cref="size"/> units.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Color color = Color.white;
    public SpriteShape shape = SpriteShape.Disc;
    public Vector2 size = Vector2.One;
    /// <summary>Inner radius of a ring as a fraction of the outer one.</summary>
    public float ringInner = 0.7f;
}

/// <summary>
/// A strip through points, lying flat and facing up, with a width and a colour gradient along it
/// (by point index); the material's colour, when there is one, tints the gradient.
/// </summary>
public sealed class LineRenderer : Renderer
{
    public Vector3[] points = [];
    public int positionCount;
    public bool loop;
    public bool useWorldSpace = true;
    public float startWidth = 0.2f, endWidth = 0.2f;
    public float widthMultiplier = 1f;
    public Gradient colorGradient = new();
    public Material? material;

    public void SetPosition(int index, Vector3 p)
    {
        if (index >= points.Length) Array.Resize(ref points, Math.Max(index + 1, points.Length * 2));
        points[index] = p;
    }

    public Vector3 GetPosition(int index) => points[index];

    public void SetPositions(Vector3[] ps, int count = -1)
    {
        int n = count < 0 ? ps.Length : count;
        if (points.Length < n) points = new Vector3[n];
        Array.Copy(ps, points, n);
        positionCount = n;
    }
}

public enum TextAlignment { Left, Center, Right }

/// <summary>Text placed in the world, always facing the camera, <see cref="size"/> units tall.</summary>
public sealed class WorldText : Renderer
{
    public string text = "";
    public Color color = Color.white;
    public float size = 1f;
    public bool outline = true;
    public TextAlignment alignment = TextAlignment.Center;
}

/// <summary>A small particle system: bursts of coloured dots that fly, fall and fade.</summary>
public sealed class ParticleEmitter : Renderer
{
    public Color startColor = Color.white;
    public float startSpeed = 5f, lifetime = 1f, size = 0.3f, gravityModifier = 1f, spread = 1f;
    public int maxParticles = 256;

    public struct Particle
    {
        public Vector3 position, velocity;
        public float age, lifetime;
        public Color color;
    }

    [NonSerialized] internal Particle[] particles = [];
    [NonSerialized] public int aliveCount;

    public void Emit(int count) => Emit(count, startColor);

    public void Emit(int count, Color color)
    {
        if (particles.Length != maxParticles) particles = new Particle[maxParticles];
        var origin = transform.position;
        for (int i = 0; i < count && aliveCount < particles.Length; i++)
        {
            var dir = Rand.insideUnitSphere * spread + Vector3.UnitY;
            particles[aliveCount++] = new Particle
            {
                position = origin,
                velocity = Maths.Direction(dir) * startSpeed * Rand.Range(0.6f, 1f),
                lifetime = lifetime * Rand.Range(0.7f, 1f),
                color = color,
            };
        }
    }

    /// <summary>Advances the particles; called by the world's presentation step.</summary>
    public void Simulate(float dt, Vector3 gravity)
    {
        for (int i = 0; i < aliveCount;)
        {
            ref var p = ref particles[i];
            p.age += dt;
            if (p.age >= p.lifetime) { particles[i] = particles[--aliveCount]; continue; }
            p.velocity += gravity * gravityModifier * dt;
            p.position += p.velocity * dt;
            i++;
        }
    }

    public ReadOnlySpan<Particle> Alive => particles.AsSpan(0, aliveCount);
}

/// <summary>The scene's directional light and ambient term.</summary>
public sealed class Light : Component
{
    static readonly int Kept = ComponentRegistry.Keep<Light>(capacity: 16);
    internal override int keptKind => Kept;

    public Color color = Color.white;
    public float intensity = 1f;
    public Color ambient = new(0.45f, 0.45f, 0.5f);
    /// <summary>The light shines along the object's forward axis.</summary>
    public Vector3 direction => transform.forward;
}
