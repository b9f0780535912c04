using System.Collections.Generic;
using System.Numerics;
using Hopspire.Engine;
using Hopspire.Services;

namespace Hopspire.Assets;

/// <summary>
/// Live copies of templates, re-used when inactive: a copy is free exactly when it is not active in the hierarchy.
/// The pool never destroys a copy; releasing one only deactivates it.
/// </summary>
public sealed class ObjectPool : SceneSingleton
{
    /// <summary>Copies per template instance id, in creation order.</summary>
    private readonly Dictionary<int, List<GameObject>> _pooledObjects = new();
    private readonly List<GameObject> _warmed = new();

    public GameObject GetObject(GameObject template) => GetObject(template, Vector2.Zero, Quaternion.Identity);

    /// <summary>
    /// The first free copy of <paramref name="template"/>, placed at (x, y, 0) with <paramref name="rotation"/> and
    /// activated; a new copy under the pool's object when every copy is in use.
    /// </summary>
    public GameObject GetObject(GameObject template, Vector2 position, Quaternion rotation)
    {
        if (!_pooledObjects.TryGetValue(template.InstanceId, out var copies))
        {
            copies = new List<GameObject>();
            _pooledObjects.Add(template.InstanceId, copies);
        }

        var place = new Vector3(position.X, position.Y, 0f);
        for (var i = 0; i < copies.Count; i++)
        {
            var copy = copies[i];
            if (copy.IsDestroyed)
            {
                // Destroyed from outside (with its scene, for instance): forget it rather than hand it out.
                copies.RemoveAt(i--);
                continue;
            }

            if (!copy.ActiveInHierarchy)
            {
                copy.Transform.SetPositionAndRotation(place, rotation);
                copy.SetActive(true);
                return copy;
            }
        }

        var created = World.Instantiate(template, place, rotation);
        created.Transform.SetParent(Transform, worldPositionStays: true);
        copies.Add(created);
        return created;
    }

    /// <summary>Frees a copy for the next <see cref="GetObject(GameObject)"/> of its template.</summary>
    public void ReleaseObject(GameObject obj) => obj.SetActive(false);

    /// <summary>Makes sure at least <paramref name="count"/> free copies of the cached template exist.</summary>
    public void CreatePoolingObjects(int count, string resourceName)
    {
        var template = World.Require<ResourceManager>().Require<GameObject>(resourceName);

        for (var i = 0; i < count; i++)
        {
            _warmed.Add(GetObject(template));
        }

        foreach (var copy in _warmed)
        {
            copy.SetActive(false);
        }

        _warmed.Clear();
    }
}
