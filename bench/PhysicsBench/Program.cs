using System.Diagnostics;
using System.Numerics;
using Mindora.Engine;

// One physics step of a scene with 300 bodies: boxes and balls poured into a walled bin, a few
// triggers and a hinged chain, as a busy level would have. Prints microseconds per step.
const int Bodies = 300;
const int Warmup = 150, Measured = 2000;

var host = new HeadlessHost();
var scene = new Scene("bench");
Scene.Current = scene;

static void Fixed(string name, Vector2 pos, Vector2 size, bool trigger = false)
{
    var go = new GameObject(name);
    go.transform.position = new Vector3(pos, 0);
    go.AddComponent(new BoxCollider2D { size = size, isTrigger = trigger });
}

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

var world = PhysicsWorld2D.Current ?? throw new InvalidOperationException("no physics world");

static void Report(string what, List<double> us)
{
    us.Sort();
    double P(double q) => us[Math.Min(us.Count - 1, (int)(q * us.Count))];
    Console.WriteLine($"{what,-44} median {P(0.5),8:F1} us   p99 {P(0.99),8:F1} us   mean {us.Average(),8:F1} us   ({us.Count} samples)");
}

List<double> Steps(int n)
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

Steps(Warmup);   // jit and the first pile-up
Console.WriteLine($"bodies {world.BodyCount - 1 - 7}, colliders {world.ColliderCount}, contacts {world.ContactCount}");
Report("step, 300 bodies settling in a bin", Steps(Measured));
Steps(1500);
var sleeping = scene.FindObjectsOfType<Rigidbody2D>(false).Count(r => r.IsSleeping());
Console.WriteLine($"after {Warmup + Measured + 1500} steps: {sleeping} of {Bodies} bodies asleep, contacts {world.ContactCount}");
Report("step, 300 bodies at rest", Steps(Measured));

// A query syncs the world first: the cost a level pays for a point test under the finger.
var q = new List<double>(Measured);
var sq = new Stopwatch();
for (int i = 0; i < Measured; i++)
{
    sq.Restart();
    Physics2D.Raycast(new Vector2(-4 + (i % 80) * 0.1f, -3), Vector2.Zero, 100f);
    sq.Stop();
    q.Add(sq.Elapsed.TotalMicroseconds);
}
Report("zero-direction ray (with world sync)", q);
GC.KeepAlive(host);
var s2 = new List<double>(Measured);
for (int i = 0; i < Measured; i++) { sq.Restart(); world.Sync(); sq.Stop(); s2.Add(sq.Elapsed.TotalMicroseconds); }
Report("sync only", s2);
