using Hopspire.Engine;

namespace Hopspire.Host;

/// <summary>Counts the live objects of the loaded scenes now and then, without allocating, to show whether a run's object count stays flat.</summary>
public sealed class ObjectCensus(int everyFrames)
{
    private readonly List<int> _samples = new(64);
    private int _frames;

    /// <summary>The counts taken, one every <c>everyFrames</c> frames.</summary>
    public IReadOnlyList<int> Samples => _samples;

    public void AfterFrame(World world)
    {
        if (++_frames % everyFrames != 0)
        {
            return;
        }

        var count = Count(world.Scenes.ActiveScene.RootObjects) + Count(world.Scenes.Persistent.RootObjects);
        _samples.Add(count);
    }

    private static int Count(IReadOnlyList<GameObject> roots)
    {
        var count = 0;
        for (var i = 0; i < roots.Count; i++)
        {
            count += Count(roots[i].Transform);
        }

        return count;
    }

    private static int Count(Transform node)
    {
        var count = 1;
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            count += Count(children[i]);
        }

        return count;
    }
}
