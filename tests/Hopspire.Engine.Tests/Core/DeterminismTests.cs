/*
 * Checks that a simulation repeats exactly when its seed and clock repeat. Run plays 600 frames of
 * eight wandering objects in a fresh world and returns their final positions, which the first test
 * compares between runs. The second test takes the random source by itself.
 */
using System.Numerics;
using Hopspire.Engine;

namespace Hopspire.Engine.Tests.Core;

public sealed class DeterminismTests
{
    private sealed class Wanderer : Component
    {
        protected internal override void OnUpdate()
        {
            var r = World.Random;
            // All eight wanderers draw from the one World.Random, so the final positions also
            // depend on the order in which the components update.
            Transform.LocalPosition += new Vector3(r.Range(-1f, 1f), r.Range(0, 3), 0) * World.Time.DeltaTime;
        }
    }

    private static Vector3[] Run(ulong seed)
    {
        using var t = new TestWorld(seed);
        var objects = new List<GameObject>();
        for (var i = 0; i < 8; i++)
        {
            var go = new GameObject(t.World, $"w{i}");
            go.AddComponent<Wanderer>();
            objects.Add(go);
        }

        var frame = 0;
        for (var i = 0; i < 600; i++)
        {
            // An irregular clock, the same for both runs.
            t.Step(1, (1.0 / 60.0) + ((frame++ % 7) * 0.001));
        }

        return objects.ConvertAll(o => o.Transform.Position).ToArray();
    }

    [Fact]
    public void Identical_clocks_and_seeds_give_identical_runs_and_another_seed_differs()
    {
        // The positions are compared without a tolerance, so even a rounding difference between
        // two runs fails.
        Assert.Equal(Run(42), Run(42));
        Assert.NotEqual(Run(42), Run(43));
    }

    [Fact]
    public void The_seeded_source_is_stable_and_its_ranges_hold()
    {
        var a = new SeededRandom(5);
        var b = new SeededRandom(5);
        for (var i = 0; i < 1000; i++)
        {
            var n = a.Range(5, 15);
            Assert.Equal(n, b.Range(5, 15));
            // The integer upper bound is excluded, so Range(5, 15) gives at most 14.
            Assert.InRange(n, 5, 14);
            var f = a.Value;
            Assert.Equal(f, b.Value);
            Assert.InRange(f, 0f, 1f);
        }

        // An empty range returns its lower bound.
        Assert.Equal(3, new SeededRandom(9).Range(3, 3));
    }
}
