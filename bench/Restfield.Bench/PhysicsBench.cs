/*
 * Times the physics engine on made-up scenes: a day crowd, money pickups, a night with bullets,
 * bare queries and game-like piles. PhysicsBenchScene.Start resets the runtime and returns the
 * Walkers component that the scene builders fill; Steps then advances the world by one fixed step
 * per frame. Each benchmark builds its scene in Setup, ends that with some untimed steps, and does
 * the measured work in Run. Seeds are fixed and one Random is passed through the builders in call
 * order, so adding or moving a draw changes the layout of what follows.
 */
using System.Numerics;
using Restfield.Game;
using Restfield.Engine;
using Restfield.Engine.Physics;

namespace Restfield.Bench;

/// <summary>Shared pieces for the physics benchmarks: walkers on circles, counting trigger volumes, scenery.</summary>
static class PhysicsBenchScene
{
    /// <summary>A volume's hook like the pickups and zones have: looks at who is inside.</summary>
    public sealed class Volume : Component
    {
        public int Stays;
        /// <summary>
        /// Adds one per stay call from a collider on the Character layer; figures put on the
        /// Monster layer are turned away by the test.
        /// </summary>
        protected override void OnTriggerStay(Collider other) { if (other.gameObject.layer == GameLayers.Character) Stays++; }
        protected override void OnTriggerEnter(Collider other) { }
        protected override void OnTriggerExit(Collider other) { }
    }

    /// <summary>Moves the figures along their circles once per step (as agents and path steps do) and drives the player mover.</summary>
    public sealed class Walkers : Component
    {
        /// <summary>
        /// Runs in parallel with Angles: figure i has its angle at index i, so an entry must be
        /// added to both lists. The radius divides in FixedUpdate and must not be zero.
        /// </summary>
        public readonly List<(Transform t, Vector3 centre, float radius, float speed)> Figures = new();
        public readonly List<float> Angles = new();
        public CharacterController Player;
        public Transform Crowd;
        public float PlayerAngle;
        protected override void FixedUpdate()
        {
            float dt = Time.deltaTime;
            for (int i = 0; i < Figures.Count; i++)
            {
                var f = Figures[i];
                // Distance along the arc divided by the radius gives the turn in radians. At speed
                // 2, radius 4 and a step of 0.02 s the angle grows by 0.01.
                float a = Angles[i] + f.speed * dt / f.radius;
                Angles[i] = a;
                f.t.position = f.centre + new Vector3(MathF.Cos(a) * f.radius, 0, MathF.Sin(a) * f.radius);
            }
            if (Player != null)
            {
                // The heading turns 0.3 rad/s at 5 units/s, so an unhindered player walks a circle
                // of about 5 / 0.3 = 16.7 units radius, once round in some 21 s.
                PlayerAngle += dt * 0.3f;
                Player.SimpleMove(new Vector3(MathF.Cos(PlayerAngle), 0, MathF.Sin(PlayerAngle)) * 5f);
            }
        }
    }

    /// <summary>
    /// Must run before any other builder: the reset comes first so that nothing from an earlier
    /// benchmark stays in the scene, and the returned Walkers is what AddFigure and AddPlayer
    /// register with.
    /// </summary>
    public static Walkers Start()
    {
        Log.EchoToConsole = false;
        Runtime.ResetAll();
        var host = new HeadlessHost();
        GameLayers.Apply(); // figures and bullets stand on the game's layers
        var go = new GameObject("Walkers");
        var w = go.AddComponent<Walkers>();
        w.Crowd = new GameObject("Crowd").transform;
        return w;
    }

    /// <summary>
    /// Draws a circle centre within ±area, a radius of 2 to 10, a speed of 1.5 to 3.5 and a start
    /// angle. The figure is placed on the centre and only moves out to its circle on the first
    /// step, which is one reason for the untimed steps.
    /// </summary>
    public static void AddFigure(Walkers w, Random rng, float area, int layer = GameLayers.Character)
    {
        var go = new GameObject("Figure") { layer = layer };
        go.transform.SetParent(w.Crowd, false); // as the game's figures sit under their manager
        var c = go.AddComponent<CapsuleCollider>();
        c.center = new Vector3(0, 1, 0); c.radius = 0.4f; c.height = 2f;
        var centre = new Vector3(rng.NextSingle() * area * 2 - area, 0, rng.NextSingle() * area * 2 - area);
        w.Figures.Add((go.transform, centre, 2f + rng.NextSingle() * 8f, 1.5f + rng.NextSingle() * 2f));
        w.Angles.Add(rng.NextSingle() * 6.28f);
        go.transform.position = centre;
    }

    public static void AddPlayer(Walkers w)
    {
        var go = new GameObject("Player") { layer = GameLayers.Character };
        w.Player = go.AddComponent<CharacterController>();
    }

    /// <summary>
    /// The position is the middle of the box, so a volume 1 high at y = 0.5 stands on the ground.
    /// The walls in AddScenery follow the same rule: 2 high at y = 1.
    /// </summary>
    public static void AddVolume(Vector3 pos, Vector3 size)
    {
        var go = new GameObject("Volume") { layer = Layers.Trigger };
        go.transform.position = pos;
        var b = go.AddComponent<BoxCollider>();
        b.isTrigger = true; b.size = size;
        go.AddComponent<Volume>();
    }

    public static void AddScenery(Random rng, int count, float area)
    {
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("Wall");
            go.transform.position = new Vector3(rng.NextSingle() * area * 2 - area, 1, rng.NextSingle() * area * 2 - area);
            go.transform.rotation = Quat.Euler(0, rng.Next(180), 0);
            go.AddComponent<BoxCollider>().size = new Vector3(1 + rng.NextSingle() * 6, 2, 0.3f);
        }
    }

    /// <summary>
    /// Hands Frame exactly one fixed step of time, so frames and physics steps match one to one and
    /// n can be returned as the work done.
    /// </summary>
    public static int Steps(int n)
    {
        for (int i = 0; i < n; i++) Runtime.Frame(Time.fixedDeltaTime);
        return n;
    }
}

/// <summary>Day crowd: 100 figures walking, the player mover, 50 facility volumes and 40 walls. Unit = one physics step
/// (the whole frame, whose only work is the walkers and physics).</summary>
public sealed class PhysicsDayBench : IBenchmark
{
    public string Name => "Physics: 100 walkers + 50 volumes";
    public void Setup()
    {
        var rng = new Random(1);
        var w = PhysicsBenchScene.Start();
        for (int i = 0; i < 100; i++) PhysicsBenchScene.AddFigure(w, rng, 30f);
        PhysicsBenchScene.AddPlayer(w);
        for (int i = 0; i < 50; i++)
            PhysicsBenchScene.AddVolume(new Vector3(rng.NextSingle() * 60 - 30, 0.5f, rng.NextSingle() * 60 - 30), new Vector3(2 + rng.NextSingle() * 3, 1, 2 + rng.NextSingle() * 3));
        PhysicsBenchScene.AddScenery(rng, 40, 35f);
        PhysicsBenchScene.Steps(50);
    }
    public int Run() => PhysicsBenchScene.Steps(200);
    public void Teardown() => Runtime.ResetAll();
}

/// <summary>Late game: 3000 money pickups lying in 30 piles, 80 facility volumes, 110 walkers crossing them. Unit = one physics step.</summary>
public sealed class PhysicsMoneyBench : IBenchmark
{
    public string Name => "Physics: 3000 pickups + 110 walkers";
    public void Setup()
    {
        var rng = new Random(2);
        var w = PhysicsBenchScene.Start();
        // The player added next is the 110th walker.
        for (int i = 0; i < 109; i++) PhysicsBenchScene.AddFigure(w, rng, 30f);
        PhysicsBenchScene.AddPlayer(w);
        for (int p = 0; p < 30; p++)
        {
            var spot = new Vector3(rng.NextSingle() * 60 - 30, 0, rng.NextSingle() * 60 - 30);
            for (int i = 0; i < 100; i++)
            {
                // a pile: 4 × 5 bills per layer, layers stacked up
                int layer = i / 20, k = i % 20;
                // Bill 47 is in layer 2 with k = 7, so it lies at (1.05, 0.25, 0.2) from the spot.
                // The spacing is larger than the box on each axis (0.35 over 0.3, 0.1 over 0.08,
                // 0.2 over 0.16), so bills of one pile touch walkers but do not overlap each
                // other.
                PhysicsBenchScene.AddVolume(spot + new Vector3((k % 4) * 0.35f, 0.05f + layer * 0.1f, (k / 4) * 0.2f), new Vector3(0.3f, 0.08f, 0.16f));
            }
        }
        for (int i = 0; i < 80; i++)
            PhysicsBenchScene.AddVolume(new Vector3(rng.NextSingle() * 60 - 30, 0.5f, rng.NextSingle() * 60 - 30), new Vector3(2 + rng.NextSingle() * 3, 1, 2 + rng.NextSingle() * 3));
        PhysicsBenchScene.AddScenery(rng, 40, 35f);
        PhysicsBenchScene.Steps(50);
    }
    public int Run() => PhysicsBenchScene.Steps(200);
    public void Teardown() => Runtime.ResetAll();
}

/// <summary>Night: 120 monsters walking, 40 bullets in flight against them, the range scan, 80 volumes. Unit = one physics step.</summary>
public sealed class PhysicsNightBench : IBenchmark
{
    public string Name => "Physics: night, 120 monsters + 40 bullets";
    sealed class Guns : Component
    {
        /// <summary>
        /// Must hold at least one bullet before the first step, since its count is the divisor that
        /// picks the next one; Player must be set by then too.
        /// </summary>
        public readonly List<Rigidbody> Bullets = new();
        public readonly List<Collider> Scan = new();
        public Transform Player;
        int _next;
        protected override void FixedUpdate()
        {
            Physics.OverlapSphere(Player.position, 12f, 1 << GameLayers.Monster, Scan);
            // one bullet every step, each lives 40 steps: about 40 in flight
            var rb = Bullets[_next++ % Bullets.Count];
            // The bullet may still be flying from its last shot 40 steps ago, so it is put to
            // sleep before it is moved to the muzzle and pushed again.
            rb.Sleep();
            rb.transform.position = Player.position + new Vector3(0, 1.2f, 0);
            // Each shot turns 0.7 rad, about 40 degrees, from the one before, so nine shots in a
            // row spread round the whole circle.
            float a = _next * 0.7f;
            rb.AddForce(new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 1500f);
        }
    }
    public void Setup()
    {
        var rng = new Random(3);
        var w = PhysicsBenchScene.Start();
        // Figures go on the Monster layer here because the range scan in Guns masks for that layer
        // alone.
        for (int i = 0; i < 120; i++) PhysicsBenchScene.AddFigure(w, rng, 25f, GameLayers.Monster);
        PhysicsBenchScene.AddPlayer(w);
        for (int i = 0; i < 80; i++)
            PhysicsBenchScene.AddVolume(new Vector3(rng.NextSingle() * 60 - 30, 0.5f, rng.NextSingle() * 60 - 30), new Vector3(2 + rng.NextSingle() * 3, 1, 2 + rng.NextSingle() * 3));
        PhysicsBenchScene.AddScenery(rng, 40, 35f);
        // The component exists before its player and bullets are filled in, which works because no
        // step is taken until the end of Setup.
        var guns = new GameObject("Guns").AddComponent<Guns>();
        guns.Player = w.Player.transform;
        for (int i = 0; i < 40; i++)
        {
            var go = new GameObject("Bullet") { layer = GameLayers.Bullet };
            go.AddComponent<SphereCollider>().radius = 0.05f;
            var rb = go.AddComponent<Rigidbody>();
            rb.Sleep();
            guns.Bullets.Add(rb);
        }
        // More steps than there are bullets, so all 40 have been fired at least once before timing
        // begins.
        PhysicsBenchScene.Steps(50);
    }
    public int Run() => PhysicsBenchScene.Steps(200);
    public void Teardown() => Runtime.ResetAll();
}

/// <summary>Queue rays (120 short rays among 110 figures) and one range scan, from the step. Unit = one step's queries.</summary>
public sealed class PhysicsQueryBench : IBenchmark
{
    public string Name => "Physics: 120 queue rays + 1 scan";
    /// <summary>
    /// Filled once by Setup from the walkers' transforms, so Run can go through the figures without
    /// the Walkers component.
    /// </summary>
    readonly List<Transform> _figures = new();
    readonly List<Collider> _scan = new();
    public void Setup()
    {
        var rng = new Random(4);
        var w = PhysicsBenchScene.Start();
        for (int i = 0; i < 110; i++) PhysicsBenchScene.AddFigure(w, rng, 20f);
        for (int i = 0; i < 3000; i++)
            PhysicsBenchScene.AddVolume(new Vector3(rng.NextSingle() * 60 - 30, 0.05f, rng.NextSingle() * 60 - 30), new Vector3(0.3f, 0.08f, 0.16f));
        foreach (var f in w.Figures) _figures.Add(f.t);
        PhysicsBenchScene.Steps(10);
    }
    public int Run()
    {
        int hits = 0;
        for (int k = 0; k < 100; k++)
        {
            for (int i = 0; i < 120; i++)
            {
                // There are 110 figures for 120 rays, so rays 110 to 119 start again from the
                // first ten.
                var t = _figures[i % _figures.Count];
                // The capsule's radius is 0.4, so a start 0.45 ahead lies just outside the
                // figure's own collider and the ray cannot begin inside it. It covers 0.45 to 0.85
                // ahead at height 1, above the flat volumes on the ground.
                if (Physics.Raycast(t.position + new Vector3(0, 1, 0.45f), Vector3.UnitZ, out _, 0.4f)) hits++;
            }
            Physics.OverlapSphere(_figures[0].position, 10f, 1 << GameLayers.Character, _scan);
        }
        // The masked value is 0 whatever was hit, so the result is 100 rounds, while the hit count
        // still takes part in it.
        return 100 + (hits & 0);
    }
    public void Teardown() => Runtime.ResetAll();
}

/// <summary>The late day's piles as the game lays them (5 × 3 bricks a layer, 0.43 × 0.15 × 0.69 apart, trigger
/// boxes 0.5 × 0.4 × 0.75, 14 piles of 214), a stay hook that only the player passes, 40 walkers of whom a dozen
/// circle through the piles, and every 3 s one pile flown up and back in 0.6 s as a collection does.
/// Unit = one physics step.</summary>
public sealed class PhysicsPileBench : IBenchmark
{
    public string Name => "Physics: 14 game piles, walkers in them, flights";

    sealed class Pickup : Component
    {
        /// <summary>
        /// Static, so it outlives the scene: Setup sets it once the player exists and Teardown
        /// clears it.
        /// </summary>
        public static Transform Player;
        public bool Flying;
        protected override void OnTriggerStay(Collider other)
        {
            // Both outcomes leave the pickup as it was; the cost being measured is the call and
            // this test, made for each stay.
            if (Flying || other == null || Player == null || !other.transform.IsChildOf(Player)) return;
        }
    }

    sealed class Flights : Component
    {
        /// <summary>
        /// Parallel to Homes at both levels: Homes[p][i] is the resting place of Piles[p][i].
        /// </summary>
        public readonly List<List<Pickup>> Piles = new();
        public readonly List<List<Vector3>> Homes = new();
        int _step, _pile = -1;
        protected override void FixedUpdate()
        {
            _step++;
            // A cycle is 150 steps with the flight in the first 30. The pile index starts at -1,
            // so nothing flies until step 150, which then picks pile 0.
            int phase = _step % 150;
            if (phase == 0) _pile = (_pile + 1) % Piles.Count;
            if (_pile < 0 || phase >= 30) return;
            var pile = Piles[_pile]; var homes = Homes[_pile];
            // Half a sine wave: 0 at phase 0, about 1 at phase 14. The last phase is set to 0
            // outright because the float sine of pi is not exactly 0, and the pile would otherwise
            // stay marked as flying and slightly off its place.
            float k = phase < 29 ? MathF.Sin(phase / 29f * MathF.PI) : 0f;
            for (int i = 0; i < pile.Count; i++)
            {
                pile[i].Flying = k > 0f;
                // Worked out from the home position each time, not from the current one, so
                // repeated flights add up no error. At the top the pile is about 3 up and 2
                // forward.
                pile[i].transform.position = homes[i] + new Vector3(0, 3f * k, 2f * k);
            }
        }
    }

    public void Setup()
    {
        var rng = new Random(5);
        var w = PhysicsBenchScene.Start();
        var flights = new GameObject("Flights").AddComponent<Flights>();
        var spots = new List<Vector3>();
        for (int p = 0; p < 14; p++)
        {
            // Two rows of seven: pile 9 is column 2 of the second row, at x = -26 + 17 = -9, z =
            // 8.
            var spot = new Vector3(-26 + (p % 7) * 8.5f, 0, p < 7 ? -8 : 8);
            spots.Add(spot);
            var pile = new List<Pickup>(); var homes = new List<Vector3>();
            for (int n = 0; n < 214; n++)
            {
                var go = new GameObject("Pickup") { layer = Layers.Trigger };
                // Pickup 213 has n % 5 = 3, layer 14 and row 0, giving an offset of (-1.29, 2.1,
                // 0): fourteen full layers of 15 and four on top.
                var pos = spot + new Vector3(-0.43f * (n % 5), 0.15f * (n / 15), -0.69f * ((n / 5) % 3));
                go.transform.position = pos;
                var b = go.AddComponent<BoxCollider>();
                // Larger than the spacing on each axis, so neighbouring triggers overlap and a
                // walker in the pile touches many at once.
                b.isTrigger = true; b.center = new Vector3(0, 0.2f, 0); b.size = new Vector3(0.5f, 0.4f, 0.75f);
                pile.Add(go.AddComponent<Pickup>()); homes.Add(pos);
            }
            flights.Piles.Add(pile); flights.Homes.Add(homes);
        }
        for (int i = 0; i < 40; i++)
        {
            PhysicsBenchScene.AddFigure(w, rng, 30f);
            if (i >= 12) continue;
            // through a pile: a small circle around its middle
            var f = w.Figures[i];
            // The tuple is a value, so it must be written back to the list to take effect; the
            // angle already drawn at index i is kept. The offset is about the middle of a 1.72 by
            // 1.38 pile. Index i serves as the pile number too, which needs no more than 14 such
            // walkers.
            w.Figures[i] = (f.t, spots[i] + new Vector3(-0.9f, 0, -0.7f), 1.2f + (i % 3) * 0.3f, 0.8f + (i % 4) * 0.3f);
        }
        PhysicsBenchScene.AddPlayer(w);
        Pickup.Player = w.Player.transform;
        for (int i = 0; i < 30; i++)
            PhysicsBenchScene.AddVolume(new Vector3(rng.NextSingle() * 60 - 30, 0.5f, rng.NextSingle() * 60 - 30), new Vector3(2 + rng.NextSingle() * 3, 1, 2 + rng.NextSingle() * 3));
        PhysicsBenchScene.AddScenery(rng, 40, 35f);
        PhysicsBenchScene.Steps(50);
    }
    /// <summary>
    /// 300 steps are two whole cycles, so each run holds exactly two flights and the runs stay
    /// comparable.
    /// </summary>
    public int Run() => PhysicsBenchScene.Steps(300);
    public void Teardown() { Pickup.Player = null; Runtime.ResetAll(); }
}
