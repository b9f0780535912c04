namespace Hopspire.Engine;

/// <summary>Base of everything the engine owns: scene objects, components and assets.</summary>
public abstract class EngineObject
{
    private static int _nextInstanceId;

    protected EngineObject(string name)
    {
        Name = name;
        InstanceId = Interlocked.Increment(ref _nextInstanceId);
    }

    public virtual string Name { get; set; }

    /// <summary>Unique per process; templates and their copies have different ids.</summary>
    public int InstanceId { get; private set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>True for a reference that is set and not destroyed.</summary>
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>A fresh id for a shallow copy made by the template copier.</summary>
    internal void AssignNewInstanceId() => InstanceId = Interlocked.Increment(ref _nextInstanceId);

    public override string ToString() => $"{Name} ({GetType().Name})";
}

/// <summary>An asset: texture, sprite, clip, mesh, text. Assets are owned by the resource registry.</summary>
public abstract class Asset : EngineObject
{
    protected Asset(string name) : base(name)
    {
    }
}

/// <summary>A text resource (a CSV table, a licence list).</summary>
public sealed class TextAsset : Asset
{
    public TextAsset(string name, string text) : base(name) => Text = text;

    public string Text { get; }
}
