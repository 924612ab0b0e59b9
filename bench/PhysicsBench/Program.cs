using System.Diagnostics;
using System.Numerics;
using Mindora.Engine;

// One physics step of a scene with 300 bodies: boxes and balls poured into a walled bin with four
// trigger zones, as a busy level would have. Prints microseconds per step (median and p99).
const int Bodies = 300;

var host = new HeadlessHost();

// A throwaway run first, so the measured runs see compiled code.
var (warmScene, warmWorld) = BuildBin();
for (int i = 0; i < 300; i++) warmWorld.Step(Time.FixedStep);
warmScene.Unload();

var (scene, world) = BuildBin();
Console.WriteLine($"bodies {Bodies}, colliders {world.ColliderCount}");
Report("step, 300 bodies falling and piling up (first 300 steps)", Steps(world, 300));
Report("step, 300 bodies settling (next 1000 steps)", Steps(world, 1000));
Steps(world, 2000);
var asleep = scene.FindObjectsOfType<Rigidbody2D>(false).Count(r => r.IsSleeping());
Console.WriteLine($"after 3300 steps: {asleep} of {Bodies} bodies asleep, {world.ContactCount} contacts");
Report("step, 300 bodies at rest", Steps(world, 2000));

// A query first brings the world up to date: the cost of one point test under the finger.
var q = new List<double>(2000);
var sw = new Stopwatch();
for (int i = 0; i < 2000; i++)
{
    sw.Restart();
    Physics2D.Raycast(new Vector2(-4 + (i % 80) * 0.1f, -3), Vector2.Zero, 100f);
    sw.Stop();
    q.Add(sw.Elapsed.TotalMicroseconds);
}
Report("zero-direction ray (includes the world sync)", q);
GC.KeepAlive(host);

static (Scene, PhysicsWorld2D) BuildBin()
{
    var scene = new Scene("bench");
    Scene.Current = scene;
    Fixed("Floor", new Vector2(0, -5), new Vector2(12, 1));
    Fixed("Left", new Vector2(-6, 5), new Vector2(1, 20));
    Fixed("Right", new Vector2(6, 5), new Vector2(1, 20));
    for (int i = 0; i < 4; i++) Fixed("Zone " + i, new Vector2(-4.5f + i * 3, -2), new Vector2(2, 2), trigger: true);
    var random = new Random(7);
    for (int i = 0; i < Bodies; i++)
    {
        var go = new GameObject("Body " + i);
        go.transform.position = new Vector3(-5 + (i % 20) * 0.5f, -3 + (i / 20) * 0.55f, 0);
        go.AddComponent(new Rigidbody2D());
        if (i % 2 == 0) go.AddComponent(new BoxCollider2D { size = new Vector2(0.35f + (float)random.NextDouble() * 0.1f, 0.4f) });
        else go.AddComponent(new CircleCollider2D { radius = 0.2f });
    }
    return (scene, PhysicsWorld2D.Current ?? throw new InvalidOperationException("no physics world"));
}

static void Fixed(string name, Vector2 pos, Vector2 size, bool trigger = false)
{
    var go = new GameObject(name);
    go.transform.position = new Vector3(pos, 0);
    go.AddComponent(new BoxCollider2D { size = size, isTrigger = trigger });
}

static List<double> Steps(PhysicsWorld2D world, int n)
{
    var list = new List<double>(n);
    var sw = new Stopwatch();
    for (int i = 0; i < n; i++)
    {
        sw.Restart();
        world.Step(Time.FixedStep);
        sw.Stop();
        list.Add(sw.Elapsed.TotalMicroseconds);
    }
    return list;
}

static void Report(string what, List<double> us)
{
    us.Sort();
    double P(double q) => us[Math.Min(us.Count - 1, (int)(q * us.Count))];
    Console.WriteLine($"{what,-58} median {P(0.5),8:F1} us   p99 {P(0.99),8:F1} us   ({us.Count} steps)");
}
