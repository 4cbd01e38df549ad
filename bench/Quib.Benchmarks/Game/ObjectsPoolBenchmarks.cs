using BenchmarkDotNet.Attributes;
using _Quib.Scripts;
using Engine;

namespace Quib.Benchmarks.Game;

/// <summary>
/// A warm get and put of one pooled bomb-sized object (a root with three children and a behaviour): the pool against
/// the plain stack doing the same work by hand (pop, activate, deactivate, re-parent, push). The goal is 0 bytes and
/// under 1 µs for the pool.
/// </summary>
[MemoryDiagnoser]
public class ObjectsPoolBenchmarks
{
    private Host host = null!;
    private ObjectsPool pool = null!;
    private GameObject template = null!;
    private readonly Stack<GameObject> plain = new();
    private Transform plainParent = null!;

    private sealed class Ticker : Behaviour;

    [GlobalSetup]
    public void Setup()
    {
        Log.Handler = new NullLogHandler();
        host = new Host();
        host.Scenes.Register("pool", _ =>
        {
            pool = new GameObject("Pool").AddComponent<ObjectsPool>();
            template = new GameObject("Bomb");
            template.AddComponent<Ticker>();
            for (int i = 0; i < 3; i++) new GameObject("Part " + i).Transform.SetParent(template.Transform, false);
            template.SetActive(false);
            plainParent = new GameObject("Plain").Transform;
        });
        host.LoadFirstScene("pool");
        host.Step(0.02f);
        pool.Put(pool.Get(template));
        GameObject copy = GameObject.Instantiate(template);
        copy.Transform.SetParent(plainParent);
        plain.Push(copy);
        for (int i = 0; i < 1000; i++)
        {
            PlainGetPut();
            PoolGetPut();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true, Description = "plain stack: pop, activate, deactivate, re-parent, push")]
    public void PlainGetPut()
    {
        GameObject go = plain.Pop();
        go.SetActive(true);
        go.SetActive(false);
        go.Transform.SetParent(plainParent);
        plain.Push(go);
    }

    [Benchmark(Description = "ObjectsPool.Get + Put")]
    public void PoolGetPut() => pool.Put(pool.Get(template));
}
