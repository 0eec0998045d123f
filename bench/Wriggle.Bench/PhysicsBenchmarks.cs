using BenchmarkDotNet.Attributes;

namespace Wriggle.Bench;

/// <summary>
/// One headless frame of an arena full of food: 2,000 static food-sized trigger spheres on a 200×200 floor,
/// a few of them moved by code every frame, and 20 trigger volumes of radius 2–4 sweeping through them,
/// with behaviours receiving the messages. Every frame runs exactly one physics step.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    const float FrameTime = 0.02f;
    World world = null!;
    Counter counter = null!;

    /// <summary>Also simulate ten solid snake heads inside four border walls.</summary>
    [Params(false, true)]
    public bool heads;

    [GlobalSetup]
    public void Setup()
    {
        Layers.Reset();
        Rand.InitState(1234);
        world = new World();
        world.time.fixedDeltaTime = FrameTime;
        world.physics.gravity = Vector3.Zero;
        counter = new Counter();
        world.Build(() =>
        {
            var pieces = new Transform[2000];
            for (int i = 0; i < pieces.Length; i++)
            {
                var go = new GameObject("piece");
                go.tag = "free";
                go.transform.position = new Vector3(Rand.Range(-100f, 100f), 0.3f, Rand.Range(-100f, 100f));
                var c = go.AddComponent<SphereCollider>();
                c.radius = 0.3f;
                c.isTrigger = true;
                pieces[i] = go.transform;
            }
            var shuffler = new GameObject("shuffler").AddComponent<Shuffler>();
            shuffler.pieces = pieces;

            for (int i = 0; i < 20; i++)
            {
                var go = new GameObject("volume");
                var c = go.AddComponent<SphereCollider>();
                c.radius = 2f + i % 3;
                c.isTrigger = true;
                var s = go.AddComponent<Sweeper>();
                s.counter = counter;
                s.centre = new Vector3(Rand.Range(-80f, 80f), 0.5f, Rand.Range(-80f, 80f));
                s.radius = Rand.Range(5f, 20f);
                s.speed = Rand.Range(0.5f, 1.5f) * (i % 2 == 0 ? 1 : -1);
            }

            if (!heads) return;
            for (int i = 0; i < 4; i++)
            {
                var wall = new GameObject("border") { tag = "border" };
                bool alongX = i < 2;
                float side = i % 2 == 0 ? -1 : 1;
                wall.transform.position = alongX ? new Vector3(0, 0, 101 * side) : new Vector3(101 * side, 0, 0);
                wall.AddComponent<BoxCollider>().size = alongX ? new Vector3(204, 4, 2) : new Vector3(2, 4, 204);
            }
            for (int i = 0; i < 10; i++)
            {
                var go = new GameObject("head");
                go.transform.position = new Vector3(Rand.Range(-90f, 90f), 0.5f, Rand.Range(-90f, 90f));
                go.AddComponent<SphereCollider>().radius = 0.5f;
                var rb = go.AddComponent<Rigidbody>();
                rb.useGravity = false;
                rb.freezeRotation = true;
                var steer = go.AddComponent<Steer>();
                steer.rb = rb;
                steer.counter = counter;
                steer.heading = Rand.Range(0f, MathF.Tau);
            }
        });
        // Warm up: the first frames fill the pools and the pair tables.
        for (int i = 0; i < 200; i++) world.Tick(FrameTime);
    }

    [Benchmark]
    public void Frame() => world.Tick(FrameTime);

    [GlobalCleanup]
    public void Report() => Log.Info($"messages received: {counter.messages}");

    sealed class Counter
    {
        public long messages;
    }

    /// <summary>Moves its trigger volume around a circle and counts what it senses.</summary>
    sealed class Sweeper : Behaviour
    {
        public Counter counter = null!;
        public Vector3 centre;
        public float radius, speed, angle;

        public override void Update()
        {
            angle += speed * Time.deltaTime;
            transform.position = centre + new Vector3(MathF.Cos(angle) * radius, 0, MathF.Sin(angle) * radius);
        }

        public override void OnTriggerEnter(Collider other) { if (other.CompareTag("free")) counter.messages++; }
        public override void OnTriggerStay(Collider other) => counter.messages++;
        public override void OnTriggerExit(Collider other) => counter.messages++;
    }

    /// <summary>Moves a few pieces to new places every frame, as landing and eaten pieces do.</summary>
    sealed class Shuffler : Behaviour
    {
        public Transform[] pieces = [];
        int next;

        public override void Update()
        {
            for (int i = 0; i < 8; i++)
            {
                var t = pieces[next];
                next = (next + 1) % pieces.Length;
                t.position = new Vector3(Rand.Range(-100f, 100f), 0.3f, Rand.Range(-100f, 100f));
            }
        }
    }

    /// <summary>A bot-like head: sets its velocity every frame, turns when it touches a border.</summary>
    sealed class Steer : Behaviour
    {
        public Rigidbody rb = null!;
        public Counter counter = null!;
        public float heading;

        public override void Update()
        {
            heading += 0.3f * Time.deltaTime;
            rb.velocity = new Vector3(MathF.Cos(heading), 0, MathF.Sin(heading)) * 25f;
        }

        public override void OnCollisionStay(Collision collision)
        {
            if (collision.collider.CompareTag("border")) heading += MathF.PI * 0.5f;
            counter.messages++;
        }

        public override void OnTriggerEnter(Collider other) => counter.messages++;
    }
}
