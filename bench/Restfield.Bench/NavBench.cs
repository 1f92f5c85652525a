using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Navigation;

namespace Restfield.Bench;

/// <summary>Shared night map: 100 × 100 units, cell 0.5, 40 boxes (graves, sheds) at random turns.</summary>
static class NavBenchMap
{
    public static void Build(Random rng)
    {
        var boxes = new List<(Vector3, Vector3, float)>();
        for (int i = 0; i < 40; i++)
        {
            var c = new Vector3(rng.NextSingle() * 90 - 45, 0, rng.NextSingle() * 90 - 45);
            if (c.Length() < 8) continue; // keep the middle open for the player
            boxes.Add((c, new Vector3(2 + rng.NextSingle() * 8, 2, 1 + rng.NextSingle() * 4), rng.NextSingle() * 180));
        }
        NavMesh.Build(-50, -50, 50, 50, 0.5f, boxes, 0.5f);
    }

    public static Vector3 RandomWalkable(Random rng)
    {
        NavMesh.SamplePosition(new Vector3(rng.NextSingle() * 96 - 48, 0, rng.NextSingle() * 96 - 48), out var p, 1000f);
        return p;
    }
}

/// <summary>120 monsters chase a player circling the map; every step each one resumes, re-targets the player
/// and stops in melee range, as the night monsters do. One monster rises anew every 5 steps. Unit = one physics step.</summary>
public sealed class NavChaseBench : IBenchmark
{
    public string Name => "Nav: 120 agents chase moving target";
    const int Agents = 120, StepsPerRun = 250;
    HeadlessHost _host;
    Driver _driver;

    sealed class Driver : Component
    {
        public readonly List<NavMeshAgent> Monsters = new();
        public Vector3 Player;
        public float Angle;
        public Random Rng;
        int _step;

        protected override void FixedUpdate()
        {
            Angle += 5f * Time.deltaTime / 30f; // 5 units/s on a 30-unit circle
            NavMesh.SamplePosition(new Vector3(MathF.Cos(Angle) * 30f, 0, MathF.Sin(Angle) * 30f), out Player, 100f);
            if (++_step % 5 == 0)
            {
                var m = Monsters[_step / 5 % Monsters.Count];
                m.enabled = false;
                m.transform.position = NavBenchMap.RandomWalkable(Rng);
                m.enabled = true;
            }
            foreach (var m in Monsters)
            {
                m.isStopped = false;
                m.SetDestination(Player);
                if (Vector3.Distance(m.transform.position, Player) <= 1.5f) m.isStopped = true;
            }
        }
    }

    public void Setup()
    {
        Log.EchoToConsole = false;
        Runtime.ResetAll();
        _host = new HeadlessHost(frameRate: 50);
        var rng = new Random(7);
        NavBenchMap.Build(rng);
        _driver = new GameObject("driver").AddComponent<Driver>();
        _driver.Rng = rng;
        for (int i = 0; i < Agents; i++)
        {
            var go = new GameObject("monster" + i);
            go.transform.position = NavBenchMap.RandomWalkable(rng);
            var a = go.AddComponent<NavMeshAgent>();
            a.speed = 3f + (i % 3);
            _driver.Monsters.Add(a);
        }
        _host.Frames(100); // let the crowd form
    }

    public int Run()
    {
        for (int i = 0; i < StepsPerRun; i++) Runtime.Frame(Time.fixedDeltaTime);
        return StepsPerRun;
    }

    public void Teardown() => Runtime.ResetAll();
}

/// <summary>Raw path queries between random walkable points on the night map. Unit = one query.</summary>
public sealed class NavPathBench : IBenchmark
{
    public string Name => "Nav: path query across map";
    readonly List<Vector3> _corners = new(64);
    readonly Vector3[] _from = new Vector3[256], _to = new Vector3[256];

    public void Setup()
    {
        Log.EchoToConsole = false;
        Runtime.ResetAll();
        var rng = new Random(11);
        NavBenchMap.Build(rng);
        for (int i = 0; i < _from.Length; i++) { _from[i] = NavBenchMap.RandomWalkable(rng); _to[i] = NavBenchMap.RandomWalkable(rng); }
    }

    public int Run()
    {
        for (int i = 0; i < _from.Length; i++) NavMesh.CalculatePath(_from[i], _to[i], _corners);
        return _from.Length;
    }

    public void Teardown() => Runtime.ResetAll();
}

/// <summary>A facility built in play: a furnace-sized box cut out of the night map, then freed again. Unit = one add or remove.</summary>
public sealed class NavCarveBench : IBenchmark
{
    public string Name => "Nav: add/remove a built obstacle";
    const int Pairs = 20;

    public void Setup()
    {
        Log.EchoToConsole = false;
        Runtime.ResetAll();
        NavBenchMap.Build(new Random(13));
    }

    public int Run()
    {
        for (int i = 0; i < Pairs; i++)
        {
            var h = NavMesh.AddObstacle(new Vector3(20f, 0f, -10f + i * 0.1f), new Vector3(3f, 2.2f, 2.6f), 270f);
            NavMesh.RemoveObstacle(h);
        }
        return Pairs * 2;
    }

    public void Teardown() => Runtime.ResetAll();
}

/// <summary>200 agents sent to one spot by a wall and re-sent every step, as the staff are; every 4 s the spot moves
/// 3 units along the wall and back, so the crowd keeps walking and presses in: each agent overlaps several others.
/// Unit = one physics step.</summary>
public sealed class NavCrowdBench : IBenchmark
{
    public string Name => "Nav: 200 agents crowd one spot";
    const int Agents = 200, StepsPerRun = 400;
    HeadlessHost _host;

    sealed class Driver : Component
    {
        public readonly List<NavMeshAgent> Crowd = new();
        public Vector3 SpotA, SpotB;
        int _step;
        protected override void FixedUpdate()
        {
            var spot = _step++ / 200 % 2 == 0 ? SpotA : SpotB;
            foreach (var a in Crowd) { a.isStopped = false; a.SetDestination(spot); }
        }
    }

    public void Setup()
    {
        Log.EchoToConsole = false;
        Runtime.ResetAll();
        _host = new HeadlessHost(frameRate: 50);
        NavMesh.Build(-20, -20, 20, 20, 0.35f, new[] { (new Vector3(0, 0, 15f), new Vector3(30, 2, 2), 0f) }, 0.4f);
        var driver = new GameObject("driver").AddComponent<Driver>();
        NavMesh.SamplePosition(new Vector3(-1.5f, 0, 13.5f), out driver.SpotA, 10f);
        NavMesh.SamplePosition(new Vector3(1.5f, 0, 13.5f), out driver.SpotB, 10f);
        var rng = new Random(3);
        for (int i = 0; i < Agents; i++)
        {
            var go = new GameObject("staff" + i);
            go.transform.position = new Vector3(rng.NextSingle() * 30 - 15, 0, rng.NextSingle() * 20 - 15);
            var a = go.AddComponent<NavMeshAgent>();
            a.radius = 0.4f;
            a.speed = 3.5f;
            driver.Crowd.Add(a);
        }
        _host.Frames(1500); // let the crowd form
    }

    public int Run()
    {
        for (int i = 0; i < StepsPerRun; i++) Runtime.Frame(Time.fixedDeltaTime);
        return StepsPerRun;
    }

    public void Teardown() => Runtime.ResetAll();
}
