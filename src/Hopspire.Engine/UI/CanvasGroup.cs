namespace Hopspire.Engine.UI;

/// <summary>
/// An opacity group: its alpha multiplies the opacity of everything beneath it (nested groups multiply), and it
/// can make the elements beneath it non-interactable or transparent to the pointer.
/// </summary>
public sealed class CanvasGroup : Component, IAnimatedProperties
{
    private float _alpha = 1f;
    private bool _interactable = true;
    private bool _blocksRaycasts = true;
    private bool _ignoreParentGroups;

    public float Alpha
    {
        get => _alpha;
        set
        {
            value = Math.Clamp(value, 0f, 1f);
            if (_alpha != value)
            {
                _alpha = value;
                Changed();
            }
        }
    }

    /// <summary>When false, controls beneath it ignore the pointer (they still catch it).</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            Changed();
        }
    }

    /// <summary>When false, the pointer passes through the elements beneath it.</summary>
    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set => _blocksRaycasts = value;
    }

    /// <summary>When set, groups above this one have no effect beneath it.</summary>
    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set
        {
            _ignoreParentGroups = value;
            Changed();
        }
    }

    public int FindAnimatedProperty(string name) => name == UIAnimProperty.GroupAlpha ? 0 : -1;

    public float GetAnimatedProperty(int id) => _alpha;

    public void SetAnimatedProperty(int id, float value) => Alpha = value;

    private void Changed() => (Transform as RectTransform)?.Canvas?.SetDirty();

    internal override void AttachToSystems() => Changed();

    internal override void DetachFromSystems() => Changed();

    /// <summary>The effective alpha, interactability and raycast blocking at <paramref name="t"/>, walking up its groups.</summary>
    internal static void Evaluate(Transform t, out float alpha, out bool interactable, out bool blocks)
    {
        alpha = 1f;
        interactable = true;
        blocks = true;
        for (var node = t; node is not null; node = node.Parent)
        {
            var group = node.GameObject.GetComponent<CanvasGroup>();
            if (group is null || !group.IsActiveAndEnabled)
            {
                continue;
            }

            alpha *= group._alpha;
            interactable &= group._interactable;
            blocks &= group._blocksRaycasts;
            if (group._ignoreParentGroups)
            {
                break;
            }
        }
    }
}
